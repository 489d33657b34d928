/*
 * Runs WindowHost with the demo scene in real windows and checks quitting, screenshots, overlays
 * and a turn to landscape. Most tests follow one path: build an engine, run a fixed number of
 * frames, request a screenshot from the frame callback, close the window, then inspect the PNG,
 * the recorded outcome and the engine log. Outcomes are read after the window is disposed, since a
 * request still waiting is answered by then at the latest.
 */
using Raylib_cs;
using Sparrowcap.Desktop.Rendering;
using Sparrowcap.Desktop.Window;
using Sparrowcap.Platform.Engine.Core;
using Sparrowcap.Platform.Engine.Diagnostics;
using Sparrowcap.Scenes.Demo;
using Sparrowcap.Testing;

namespace Sparrowcap.Tests.Desktop.Window;

/// <summary>
/// Puts these tests in the shared window collection, because two windows can't be open in one
/// process at the same time.
/// </summary>
[Collection(WindowCollection.Name)]
public class WindowHostTests
{
    /// <summary>
    /// The scene is registered before it is loaded, and no screen size is given, so the 540 × 960
    /// expected below is the engine's default.
    /// </summary>
    private static EngineRuntime DemoEngine(string dataPath)
    {
        var engine = new EngineRuntime(new EngineOptions { PersistentDataPath = dataPath });
        engine.Scenes.Register(DemoScene.Name, DemoScene.Build);
        engine.Scenes.LoadNow(DemoScene.Name);
        return engine;
    }

    /// <summary>Records a screenshot's outcome: null once saved, the reason when it failed.</summary>
    private sealed class Outcome
    {
        /// <summary>
        /// Begins as text rather than null, so a callback that was never called can't pass for a
        /// saved screenshot.
        /// </summary>
        public string? Problem { get; private set; } = "no answer";

        public void Hear(string? problem) => Problem = problem;
    }

    [DisplayFact]
    public void A_quit_asked_before_a_frame_ends_the_run_before_that_frame_as_it_does_headless()
    {
        using var data = new TempFolder();
        int windowFrames = QuitAtThirdFrame(DemoEngine(data.Path), engine => new WindowHost(engine, WindowRuns.Unpaced));
        int headlessFrames = QuitAtThirdFrame(DemoEngine(data.Path), engine => new Sparrowcap.Platform.Hosting.HeadlessFrameHost(engine));

        Assert.Equal(2, windowFrames);
        Assert.Equal(windowFrames, headlessFrames);

        // Runs the same script on either host. The callback comes before each frame, so it sees a
        // count of 2 when the third frame is due; quitting there must leave the count at 2.
        static int QuitAtThirdFrame(EngineRuntime engine, Func<EngineRuntime, Sparrowcap.Platform.Hosting.IFrameHost> host)
        {
            var running = host(engine);
            running.Run(() =>
            {
                if (engine.Time.FrameCount == 2)
                {
                    engine.Quit();
                }
            });
            (running as IDisposable)?.Dispose();
            return engine.Time.FrameCount;
        }
    }

    [DisplayFact]
    public void The_demo_scene_is_drawn_and_saved_as_a_screenshot()
    {
        using var data = new TempFolder();
        var engine = DemoEngine(data.Path);
        string shot = data.Sub("shots/demo.png");
        var saved = new Outcome();
        // The parent of this path is an ordinary file, so no folder can be made there and saving
        // has to fail.
        string blocked = data.Write("occupied", "a file where a folder would have to be") + "/demo.png";
        var blockedOutcome = new Outcome();
        var lateOutcome = new Outcome();

        using (var window = new WindowHost(engine, WindowRuns.Unpaced))
        {
            WindowRuns.RunFrames(window, engine, 12, frame =>
            {
                // Both requests are made in the same frame, so the failing one must not spoil the
                // good one.
                if (frame == 10)
                {
                    window.ScriptHost.RequestScreenshot(shot, saved.Hear);
                    window.ScriptHost.RequestScreenshot(blocked, blockedOutcome.Hear);
                }
            });
            // The run is over and no frame follows, so this request can only be answered when the
            // window closes.
            window.ScriptHost.RequestScreenshot(data.Sub("late.png"), lateOutcome.Hear);
        }

        Assert.Null(saved.Problem);
        using var picture = PngPicture.Load(shot);
        Assert.Equal((540, 960), (picture.Width, picture.Height));
        // Hundreds of different colours show a shaded scene rather than an empty or flat picture.
        Assert.True(picture.DistinctColours > 200, $"only {picture.DistinctColours} colours");
        var sky = RaylibConvert.ToRaylib(DemoScene.Background);
        // The difference is summed over red, green and blue, so 6 allows for slight rounding only.
        Assert.True(PngPicture.Difference(picture.At(270, 10), sky) <= 6, "the top of the picture is the camera's clear colour");
        Assert.True(PngPicture.Difference(picture.At(270, 900), sky) > 100, "the floor covers the bottom of the picture");
        // The blocked and the late screenshot are expected to fail, so errors that name them are
        // left out of the check.
        Assert.DoesNotContain(engine.Log.Lines, l => l.Level == LogLevel.Error && !l.Text.Contains("occupied", StringComparison.Ordinal) && !l.Text.Contains("late.png", StringComparison.Ordinal));

        Assert.NotNull(blockedOutcome.Problem);
        Assert.NotEqual("no answer", blockedOutcome.Problem);
        Assert.Contains(engine.Log.Lines, l => l.Level == LogLevel.Error && l.Text.StartsWith($"Screenshot {blocked} could not be saved", StringComparison.Ordinal));
        Assert.Equal("the window closed before another frame was drawn", lateOutcome.Problem);
        Assert.False(File.Exists(data.Sub("late.png")));
    }

    private sealed class CornerOverlay : IOverlayRenderer
    {
        public void Draw(EngineRuntime engine) => Raylib.DrawRectangle(0, 0, 40, 30, Raylib_cs.Color.Magenta);
    }

    /// <summary>
    /// Throws on each call and counts the calls, to show whether the host goes on using an overlay
    /// after it has failed.
    /// </summary>
    private sealed class BrokenOverlay : IOverlayRenderer
    {
        public int Calls { get; private set; }

        public void Draw(EngineRuntime engine)
        {
            Calls++;
            throw new InvalidOperationException("no canvas");
        }
    }

    [DisplayFact]
    public void Overlays_draw_over_the_scene_from_the_top_left_and_a_failing_one_is_reported_once()
    {
        using var data = new TempFolder();
        var engine = DemoEngine(data.Path);
        string shot = data.Sub("overlay.png");
        var saved = new Outcome();
        var broken = new BrokenOverlay();

        using (var window = new WindowHost(engine, WindowRuns.Unpaced))
        {
            // The failing overlay is added first, so the magenta corner also proves that its
            // exception doesn't keep later overlays from drawing.
            window.AddOverlay(broken);
            window.AddOverlay(new CornerOverlay());
            WindowRuns.RunFrames(window, engine, 6, frame =>
            {
                if (frame == 4)
                {
                    window.ScriptHost.RequestScreenshot(shot, saved.Hear);
                }
            });
        }

        Assert.Null(saved.Problem);
        using var picture = PngPicture.Load(shot);
        // The rectangle is 40 wide and 30 high from the top left: (5, 5) and (35, 25) lie inside
        // it, and (45, 5) is just past its right edge.
        Assert.Equal(0, PngPicture.Difference(picture.At(5, 5), Raylib_cs.Color.Magenta));
        Assert.Equal(0, PngPicture.Difference(picture.At(35, 25), Raylib_cs.Color.Magenta));
        Assert.NotEqual(0, PngPicture.Difference(picture.At(45, 5), Raylib_cs.Color.Magenta));
        // Called in all six frames, yet logged a single time.
        Assert.Equal(6, broken.Calls);
        Assert.Single(engine.Log.Lines, l => l.Text.StartsWith("Overlay BrokenOverlay failed", StringComparison.Ordinal));
    }

    [DisplayFact]
    public void A_landscape_request_turns_the_window_and_the_screen_follows()
    {
        using var data = new TempFolder();
        var engine = DemoEngine(data.Path);
        string shot = data.Sub("landscape.png");
        var saved = new Outcome();

        using (var window = new WindowHost(engine, WindowRuns.Unpaced))
        {
            // The turn is asked for in frame 2 and the picture in frame 38, because a desktop may
            // take several frames to apply a new window size.
            WindowRuns.RunFrames(window, engine, 40, frame =>
            {
                if (frame == 2)
                {
                    engine.Screen.Orientation = ScreenOrientation.LandscapeLeft;
                }
                if (frame == 38)
                {
                    window.ScriptHost.RequestScreenshot(shot, saved.Hear);
                }
            });
            // Raylib's own size has to be read while the window is still open.
            Assert.Equal((960, 540), (Raylib.GetScreenWidth(), Raylib.GetScreenHeight()));
        }

        Assert.Equal((960, 540), (engine.Screen.Width, engine.Screen.Height));
        Assert.Null(saved.Problem);
        using var picture = PngPicture.Load(shot);
        Assert.Equal((960, 540), (picture.Width, picture.Height));
    }
}
