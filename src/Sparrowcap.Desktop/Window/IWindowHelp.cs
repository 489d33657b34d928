using System.Numerics;

namespace Sparrowcap.Desktop.Window;

/// <summary>The window's own help over the view: toggled by F1, and given the pointer first.</summary>
public interface IWindowHelp : IOverlayRenderer
{
    void Toggle();

    /// <summary>
    /// Sees the pointer (window pixels from the top-left) before the app; true while the help has it, so that the
    /// app sees no touch.
    /// </summary>
    bool TakesPointer(Vector2 pointer, bool pressed, bool down, int width, int height);
}
