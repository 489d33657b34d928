using Sparrowcap.Desktop.Window;
using Sparrowcap.Platform.Engine.Core;

namespace Sparrowcap.Tests.Desktop.Window;

/// <summary>Runs a test window for a fixed number of frames, as fast as it can draw.</summary>
internal static class WindowRuns
{
    public static WindowOptions Unpaced => new(Vsync: false, TargetFps: 0);

    /// <summary>Runs the window, calling <paramref name="onFrame"/> with the frame number, until <paramref name="frames"/> have run.</summary>
    public static void RunFrames(WindowHost window, EngineRuntime engine, int frames, Action<int> onFrame)
    {
        int frame = 0;
        window.Run(() =>
        {
            frame++;
            if (frame > frames)
            {
                engine.Quit();
                return;
            }
            onFrame(frame);
        });
    }

    /// <summary>
    /// Runs a window on <paramref name="engine"/> for five frames and saves the picture of the third to
    /// <paramref name="path"/>; the screenshot's outcome, null when it was saved.
    /// </summary>
    public static string? Screenshot(EngineRuntime engine, string path)
    {
        string? problem = "no answer";
        using var window = new WindowHost(engine, Unpaced);
        RunFrames(window, engine, 5, frame =>
        {
            if (frame == 3)
            {
                window.ScriptHost.RequestScreenshot(path, p => problem = p);
            }
        });
        return problem;
    }
}
