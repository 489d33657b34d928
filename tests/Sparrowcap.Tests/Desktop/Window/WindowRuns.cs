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
            onFrame(frame);
            if (frame == frames)
            {
                engine.Quit();
            }
        });
    }
}
