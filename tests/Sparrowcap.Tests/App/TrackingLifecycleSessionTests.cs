using Sparrowcap.App;
using Sparrowcap.Platform.Engine.Diagnostics;
using Sparrowcap.Platform.Json;
using Sparrowcap.Recording.Data;
using Sparrowcap.Scenes.CameraTracker;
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
        List<LogLine> log = [];

        var result = run.Run(CameraTrackerScene.Name, Session, inspect: app => log = [.. app.Log.Lines]);

        Assert.Equal(AppRunResult.Success, result);
        var first = Poses(Assert.Single(run.Recordings()))[0];
        // Within the hand's sway of the few frames since the reset; without one it is where the device had moved to.
        Assert.True(first.pos.Length() < 0.02f, $"the first pose is at {first.pos}");
        Assert.DoesNotContain(log, l => l.Level == LogLevel.Error);
    }
}
