using System.Numerics;

namespace Sparrowcap.Platform.Automation;

/// <summary>What the host that shows the frames offers a script beyond the engine.</summary>
public interface IScriptHost
{
    /// <summary>False when nothing is rendered (headless).</summary>
    bool CanScreenshot { get; }

    /// <summary>
    /// Saves the next rendered frame as a PNG file at <paramref name="path"/> (absolute). Once it is written, or
    /// cannot be, <paramref name="done"/> hears null or the reason, on the main thread.
    /// </summary>
    void RequestScreenshot(string path, Action<string?> done);

    /// <summary>
    /// Whether a finger going down at <paramref name="screenPoint"/> (pixels from the bottom-left) is taken by the
    /// host's own controls (the window's help button), as a click there would be; the app then sees no touch.
    /// </summary>
    bool TakesTouch(Vector2 screenPoint) => false;
}
