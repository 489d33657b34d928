using Sparrowcap.Desktop.Rendering;
using Sparrowcap.Platform.Automation;

namespace Sparrowcap.Desktop.Window;

/// <summary>What a session script may ask of the window: screenshots of the next rendered frame.</summary>
public sealed class WindowScriptHost(ScreenshotWriter screenshots) : IScriptHost
{
    public bool CanScreenshot => true;

    /// <summary>Failures are developer-log errors (the writer logs them); the script sees the file missing.</summary>
    public void RequestScreenshot(string path) => screenshots.Request(path);
}
