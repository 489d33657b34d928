using System.Numerics;
using Sparrowcap.Desktop.Rendering;
using Sparrowcap.Platform.Automation;

namespace Sparrowcap.Desktop.Window;

/// <summary>
/// What a session script may ask of the window: screenshots of the next rendered frame, and touches that meet the
/// window's own controls before the app (<paramref name="windowTakesTouch"/>).
/// </summary>
public sealed class WindowScriptHost(ScreenshotWriter screenshots, Func<Vector2, bool> windowTakesTouch) : IScriptHost
{
    public bool CanScreenshot => true;

    public void RequestScreenshot(string path, Action<string?> done) => screenshots.Request(path, done);

    public bool TakesTouch(Vector2 screenPoint) => windowTakesTouch(screenPoint);
}
