/*
 * Plays scripted tracking sessions through the whole app and judges them by the recordings and the
 * log they leave. The shared runner belongs to one test, since xUnit builds a new instance of the
 * class for each, and is disposed after it. A test copies the log in its inspect callback, then
 * finds the recordings, picks their streams by suffix and parses them. The sessions put strain on
 * the moments when recorders could be left open or mixed up: a restart after the settings, a stop
 * in the starting frame, a refused switch and a scene change in mid-recording.
 */
using Sparrowcap.App;
using Sparrowcap.Platform.Engine.Diagnostics;
using Sparrowcap.Platform.Json;
using Sparrowcap.Recording;
using Sparrowcap.Recording.Data;
using Sparrowcap.Scenes.CameraTracker;
using Sparrowcap.Settings.Preferences;
using Sparrowcap.Shell.Scenes;
using Sparrowcap.Tests.Scenes.Tracking;

namespace Sparrowcap.Tests.App;

/// <summary>Whole-app sessions that enter, leave and re-enter tracking around recordings.</summary>
public sealed class TrackingLifecycleSessionTests : IDisposable
{
    private readonly TrackingSceneRun run = new();

    public void Dispose() => run.Dispose();

    private static List<PoseData> Poses(string recording) =>
        JsonRecords.Parse(File.ReadAllBytes(TrackingSceneRun.Streams(recording)["cam"]), RecordJsonContext.Default.CameraPoseContainer).cameraPoseList;

    [Fact]
    public void Back_from_the_settings_tracking_starts_afresh_at_the_origin()
    {
        // The move of (0.2, 0, 0.6) is about 0.63 long, so poses still measured from the old
        // origin would lie far outside the 0.02 allowed below.
        const string Session = """
            wait 1
            device move 0.2 0 0.6 1
            press Settings
            expect-scene Settings
            press BackToTracking
            expect-scene "Camera Tracker"
            press Record
            frames 5
            press Record
            expect-text "Recording saved"
            """;
        // Filled by copying in the inspect callback, so that the lines can be checked after the
        // run has returned.
        List<LogLine> log = [];

        var result = run.Run(CameraTrackerScene.Name, Session, inspect: app => log = [.. app.Log.Lines]);

        Assert.Equal(AppRunResult.Success, result);
        var first = Poses(Assert.Single(run.Recordings()))[0];
        // Within the hand's sway of the few frames since the reset; without one it is where the device had moved to.
        Assert.True(first.pos.Length() < 0.02f, $"the first pose is at {first.pos}");
        Assert.DoesNotContain(log, l => l.Level == LogLevel.Error);
    }

    /// <summary>Every stream of the recording is one complete document, and none was left open for the quit to close.</summary>
    private static void AssertClosed(string recording, IReadOnlyList<LogLine> log, params string[] suffixes)
    {
        var streams = TrackingSceneRun.Streams(recording);
        // Assert.Subset takes the larger set first: the named suffixes must be present, and
        // further streams are allowed. Those are parsed below as well.
        Assert.Subset(streams.Keys.ToHashSet(), suffixes.ToHashSet());
        foreach (var stream in streams.Values)
        {
            // The parsing is itself the check, since a JSON document that was cut off before its
            // closing brackets throws.
            TrackingSceneRun.Parse(stream);
        }
        // A stream closed only by the quit would still parse, so the log has to show that this did
        // not happen. The log spans the session, not just this recording.
        Assert.DoesNotContain(log, l => l.Text.Contains("was still open when the app quit", StringComparison.Ordinal));
    }

    [Fact]
    public void A_stop_in_the_frame_the_recording_starts_closes_every_stream_and_the_next_take_stays_apart()
    {
        // The two adjacent "record" lines start and stop the first take with no frame between
        // them. The third and fourth frame a second take of about 20 frames.
        const string Session = """
            wait 3
            doubletap 0.35 0.42
            wait 0.5
            record
            record
            wait 1
            record
            frames 20
            record
            wait 1
            """;
        List<LogLine> log = [];

        // The preference is set before the run so that the takes include the "cloud" stream
        // expected below.
        var result = run.Run(CameraTrackerScene.Name, Session, prepare: app => app.Engine.Preferences.SetInt(PreferenceKeys.PointCloud, 1), inspect: app => log = [.. app.Log.Lines]);

        Assert.Equal(AppRunResult.Success, result);
        var recordings = run.Recordings();
        Assert.Equal(2, recordings.Length);
        foreach (var recording in recordings)
        {
            AssertClosed(recording, log, "anchor", "cam", "cloud", "intrinsics", "screen");
        }
        // The anchor stream of the first take holds the marker; the second take's stop wrote only into its own.
        var firstAnchors = JsonRecords.Parse(File.ReadAllBytes(TrackingSceneRun.Streams(recordings[0])["anchor"]), RecordJsonContext.Default.RefereceData).anchorData;
        Assert.Single(firstAnchors);
        // A take of 20 frames with a pose in each gives about 20; the range leaves room for the
        // frames in which it starts and stops.
        Assert.InRange(Poses(recordings[1]).Count, 15, 25);
    }

    [Fact]
    public void While_a_scripted_recording_runs_the_screen_refuses_to_switch_as_it_does_for_the_record_button()
    {
        // The refused switch must leave the running take untouched: the second "record" still
        // saves it, and exactly one recording with complete streams is found.
        const string Session = """
            record
            frames 10
            press Switch
            expect-text "failed to switch tracking type"
            expect-scene "Camera Tracker"
            record
            expect-text "Recording saved"
            """;
        List<LogLine> log = [];

        var result = run.Run(CameraTrackerScene.Name, Session, inspect: app => log = [.. app.Log.Lines]);

        // The result's text becomes the assertion message, so a failed expectation inside the
        // script is shown with its line.
        Assert.True(result == AppRunResult.Success, result.ToString());
        AssertClosed(Assert.Single(run.Recordings()), log, "cam", "intrinsics", "screen");
    }

    [Fact]
    public void Leaving_the_tracking_scene_while_recording_closes_every_stream_before_the_recorders_are_let_go()
    {
        // Nothing in the script leaves the scene. The change comes from the EarlyUpdate handler
        // below, and "expect-scene Settings" confirms that it took place.
        const string Session = """
            record
            frames 10
            expect-scene Settings
            wait 0.5
            """;
        List<LogLine> log = [];

        var result = run.Run(CameraTrackerScene.Name, Session, inspect: app => log = [.. app.Log.Lines], prepare: app =>
            app.Engine.EarlyUpdate += () =>
            {
                // A screen change that does not come from the refusing buttons, in the middle of the recording.
                if (app.Engine.FindObjectOfType<TrackingDataManager>() is { _recording: true, frame: 8 })
                {
                    // Reached only while a recording is running and its frame is 8, so the change
                    // falls inside the script's "frames 10".
                    StateMachine.Instance!.SetState(StateMachine.State.Settings);
                }
            });

        Assert.True(result == AppRunResult.Success, result.ToString());
        var recording = Assert.Single(run.Recordings());
        AssertClosed(recording, log, "cam", "intrinsics", "screen");
        // Closing the streams must also keep what was recorded before the change at frame 8, not
        // merely leave valid but shortened files.
        Assert.True(Poses(recording).Count >= 8);
    }
}
