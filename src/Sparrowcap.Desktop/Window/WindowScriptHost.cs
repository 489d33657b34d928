using Sparrowcap.Desktop.Rendering;
using Sparrowcap.Platform.Automation;

namespace Sparrowcap.Desktop.Window;

/// <summary>What a session script may ask of the window: screenshots of the next rendered frame.</summary>
public sealed class WindowScriptHost(ScreenshotWriter screenshots) : IScriptHost
{
    public bool CanScreenshot => true;

    public void RequestScreenshot(string path, Action<string?> done) => screenshots.Request(path, done);
}
