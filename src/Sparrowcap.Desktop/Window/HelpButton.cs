using System.Numerics;

namespace Sparrowcap.Desktop.Window;

/// <summary>
/// The "?" button of the window's help and who has the pointer: a press on the button, or anywhere while the help is
/// shown, toggles the help and belongs to it until released, so that the app does not see it as a touch.
/// </summary>
public sealed class HelpButton
{
    /// <summary>Window height the sizes below are given for; larger or smaller windows scale them.</summary>
    public const float ReferenceHeight = 960f;

    private const float Radius = 15f;
    private const float Margin = 10f;
    private const float Top = 108f;

    private bool pointerTaken;

    public bool IsOpen { get; private set; }

    public void Toggle() => IsOpen = !IsOpen;

    /// <summary>True while the help has the pointer (window pixels from the top-left).</summary>
    public bool TakesPointer(Vector2 pointer, bool pressed, bool down, int height)
    {
        if (pressed && (IsOpen || Contains(pointer, height)))
        {
            Toggle();
            pointerTaken = true;
        }
        bool taken = pointerTaken;
        if (!down)
        {
            pointerTaken = false;
        }
        return taken;
    }

    public static bool Contains(Vector2 pointer, int height)
    {
        var (center, radius) = Place(height);
        return Vector2.DistanceSquared(pointer, center) <= (radius + 4f) * (radius + 4f);
    }

    /// <summary>The button's centre and radius in window pixels: at the left edge, below the top bar.</summary>
    public static (Vector2 Center, float Radius) Place(int height)
    {
        float scale = height / ReferenceHeight;
        float radius = Radius * scale;
        return (new Vector2(Margin * scale + radius, Top * scale + radius), radius);
    }
}
