using Raylib_cs;
using Sparrowcap.Platform.Engine.Input;

namespace Sparrowcap.Desktop.Window;

/// <summary>
/// The left mouse button is finger 0; holding Left Ctrl adds finger 1 mirrored about the window centre (pinch).
/// Only fingers the mouse put down are lifted here, so fingers set by a script are left alone. The wheel scrolls
/// the list under the pointer.
/// </summary>
public sealed class PointerInput
{
    public const int PrimaryFinger = 0;
    public const int MirroredFinger = 1;

    private bool primaryDown;
    private bool mirroredDown;

    public void Poll(InputState input, int width, int height)
    {
        float wheel = Raylib.GetMouseWheelMove();
        if (wheel != 0)
        {
            input.AddScroll(TouchEmulation.ToScreen(Raylib.GetMousePosition(), width, height), wheel);
        }
        // A click pressed and released within one frame still reaches the app as a one-frame touch.
        bool touching = Raylib.IsMouseButtonDown(MouseButton.Left) || Raylib.IsMouseButtonPressed(MouseButton.Left);
        if (!touching)
        {
            Lift(input);
            return;
        }
        var position = TouchEmulation.ToScreen(Raylib.GetMousePosition(), width, height);
        input.SetFinger(PrimaryFinger, position);
        primaryDown = true;
        if (Raylib.IsKeyDown(KeyboardKey.LeftControl))
        {
            input.SetFinger(MirroredFinger, TouchEmulation.Mirror(position, width, height));
            mirroredDown = true;
        }
        else if (mirroredDown)
        {
            input.ReleaseFinger(MirroredFinger);
            mirroredDown = false;
        }
    }

    private void Lift(InputState input)
    {
        if (primaryDown)
        {
            input.ReleaseFinger(PrimaryFinger);
            primaryDown = false;
        }
        if (mirroredDown)
        {
            input.ReleaseFinger(MirroredFinger);
            mirroredDown = false;
        }
    }
}
