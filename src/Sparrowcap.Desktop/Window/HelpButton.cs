using System.Numerics;

namespace Sparrowcap.Desktop.Window;

/// <summary>
/// The "?" button of the window's help and who has the pointer: a press on the button, or anywhere while the help is
/// shown, toggles the help and belongs to it until released, so that the app does not see it as a touch.
/// </summary>
public sealed class HelpButton
{
    // Sizes for a 540 × 960 window (either way up), scaled as the app's canvases scale: by the shorter side's share
    // of 540 or the longer side's of 960, whichever is less, so the button keeps its size beside the app's controls.
    private const float ReferenceShortSide = 540f;
    private const float ReferenceLongSide = 960f;

    private const float Radius = 11f;

    // In the top-left corner, above the screens' top bars and their buttons: the one place that is clear on every
    // screen of the app, portrait and landscape (below the bars sit selection pills, cards and lists).
    private const float Margin = 2f;

    private bool pointerTaken;

    public bool IsOpen { get; private set; }

    public void Toggle() => IsOpen = !IsOpen;

    /// <summary>True while the help has the pointer (window pixels from the top-left).</summary>
    public bool TakesPointer(Vector2 pointer, bool pressed, bool down, int width, int height)
    {
        if (pressed && (IsOpen || Contains(pointer, width, height)))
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

    public static bool Contains(Vector2 pointer, int width, int height)
    {
        var (center, radius) = Place(width, height);
        return Vector2.DistanceSquared(pointer, center) <= (radius + 4f) * (radius + 4f);
    }

    /// <summary>The button's centre and radius in window pixels: in the top-left corner.</summary>
    public static (Vector2 Center, float Radius) Place(int width, int height)
    {
        float scale = Scale(width, height);
        float corner = (Margin + Radius) * scale;
        return (new Vector2(corner, corner), Radius * scale);
    }

    /// <summary>Window pixels per unit of the sizes given for a 540 × 960 window.</summary>
    public static float Scale(int width, int height) =>
        MathF.Min(Math.Min(width, height) / ReferenceShortSide, Math.Max(width, height) / ReferenceLongSide);
}
