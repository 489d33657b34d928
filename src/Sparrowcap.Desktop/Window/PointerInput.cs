using System.Numerics;
using Raylib_cs;
using Sparrowcap.Platform.Engine.Input;

namespace Sparrowcap.Desktop.Window;

/// <summary>The mouse as one frame sees it: where it is, its left button, and presses that came and went between frames.</summary>
public readonly record struct MouseSample(Vector2 Position, bool Down, bool Pressed, int ClicksBetweenFrames, float Wheel, bool SecondFinger);

/// <summary>
/// The left mouse button is finger 0; holding Left Ctrl adds finger 1 mirrored about the window centre (pinch).
/// Only fingers the mouse put down are lifted here, so fingers set by a script are left alone. The wheel scrolls
/// the list under the pointer. A click pressed and released between two frames still reaches the app as a touch
/// of one frame, so it is a tap.
/// </summary>
public sealed class PointerInput
{
    public const int PrimaryFinger = 0;
    public const int MirroredFinger = 1;

    private bool primaryDown;
    private bool mirroredDown;

    /// <summary>
    /// Hands the mouse to the engine, with <paramref name="between"/> presses that came and went since the last frame;
    /// while <paramref name="heldByWindow"/> (the window's own controls have it) the app sees no finger.
    /// </summary>
    public void Poll(InputState input, int width, int height, int between, bool heldByWindow)
    {
        var sample = new MouseSample(
            Raylib.GetMousePosition(),
            Raylib.IsMouseButtonDown(MouseButton.Left),
            Raylib.IsMouseButtonPressed(MouseButton.Left),
            between,
            Raylib.GetMouseWheelMove(),
            Raylib.IsKeyDown(KeyboardKey.LeftControl));
        Apply(input, heldByWindow ? sample with { Down = false, Pressed = false, ClicksBetweenFrames = 0 } : sample, width, height);
    }

    /// <summary>Turns one frame's mouse into fingers and scrolling.</summary>
    public void Apply(InputState input, MouseSample mouse, int width, int height)
    {
        if (mouse.Wheel != 0)
        {
            input.AddScroll(TouchEmulation.ToScreen(mouse.Position, width, height), mouse.Wheel);
        }
        bool touching = mouse.Down || mouse.Pressed || mouse.ClicksBetweenFrames > 0;
        if (!touching)
        {
            Lift(input);
            return;
        }
        var position = TouchEmulation.ToScreen(mouse.Position, width, height);
        input.SetFinger(PrimaryFinger, position);
        primaryDown = true;
        if (mouse.SecondFinger)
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
