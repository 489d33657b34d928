using Sparrowcap.Platform.Engine.Core;

namespace Sparrowcap.Platform.Hosting;

/// <summary>
/// The one shape of every host's frame loop: the host's own work for the coming frame (which may end the loop), the
/// caller's work before the frame (a script's lines, which may quit the app), and then, unless the app was asked to
/// quit, one engine frame. So a script's "quit" ends the run in the same frame in the window as headless.
/// </summary>
public static class FrameLoop
{
    /// <param name="prepareFrame">The host's work before a frame; false ends the loop (the window was closed).</param>
    /// <param name="runFrame">Runs one engine frame (with the host's drawing).</param>
    public static void Run(EngineRuntime engine, Func<bool> prepareFrame, Action beforeEachFrame, Action runFrame)
    {
        while (!engine.IsQuitRequested && prepareFrame())
        {
            beforeEachFrame();
            if (engine.IsQuitRequested)
            {
                break;
            }
            runFrame();
        }
    }
}
