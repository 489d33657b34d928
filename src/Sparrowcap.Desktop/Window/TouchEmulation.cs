using System.Numerics;

namespace Sparrowcap.Desktop.Window;

/// <summary>Where the mouse's emulated fingers are, in the engine's screen pixels (from the bottom-left corner).</summary>
public static class TouchEmulation
{
    /// <summary>A window position (pixels from the top-left), kept inside the window as a finger on glass would be.</summary>
    public static Vector2 ToScreen(Vector2 window, int width, int height)
    {
        float x = System.Math.Clamp(window.X, 0f, width);
        float y = System.Math.Clamp(window.Y, 0f, height);
        return new Vector2(x, height - y);
    }

    /// <summary>The second finger of a pinch: the first one mirrored about the window centre.</summary>
    public static Vector2 Mirror(Vector2 screen, int width, int height) => new(width - screen.X, height - screen.Y);
}
