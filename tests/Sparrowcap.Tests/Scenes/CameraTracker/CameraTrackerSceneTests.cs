/*
 * Runs the camera tracker headless through a scripted walk and reads back what it recorded. Both
 * tests pass the same script to TrackingSceneRun, which also validates the recordings, then pick
 * the streams by suffix and parse them. With the default preference on, the path, the frame
 * numbers and the intrinsics are checked; with it off, only the cam stream may exist. xUnit
 * creates a new instance for each test, so each has its own temporary folder, which Dispose
 * removes.
 */
using System.Numerics;
using System.Text.Json;
using Sparrowcap.App;
using Sparrowcap.Scenes.CameraTracker;
using Sparrowcap.Tests.Scenes.Tracking;

namespace Sparrowcap.Tests.Scenes.CameraTracker;

public sealed class CameraTrackerSceneTests : IDisposable
{
    // The phone slides half a metre to the right, then turns 30 degrees, while it records.
    private const string Walk = "wait 0.5\nrecord\ndevice move 0.5 0 0 1\ndevice turn 30 0 0 1\nwait 0.3\nrecord\nwait 0.3\n";

    private readonly TrackingSceneRun run = new();

    public void Dispose() => run.Dispose();

    private static Vector3 Vector(JsonElement v) => new(v.GetProperty("x").GetSingle(), v.GetProperty("y").GetSingle(), v.GetProperty("z").GetSingle());

    [Fact]
    public void A_scripted_walk_records_the_camera_path_and_intrinsics_as_complete_streams()
    {
        Assert.Equal(AppRunResult.Success, run.Run(CameraTrackerScene.Name, Walk));

        string recording = Assert.Single(run.Recordings());
        Assert.EndsWith("2024-06-07_08-09-10_cam", recording);
        // Streams drops the first 20 characters of each name, the 19 of the time stamp and an
        // underscore, so the keys are bare suffixes.
        var streams = TrackingSceneRun.Streams(recording);
        Assert.Equal(["anchor", "cam", "intrinsics", "screen"], streams.Keys.Order());

        var poses = TrackingSceneRun.Parse(streams["cam"]).GetProperty("cameraPoseList");
        int[] frames = TrackingSceneRun.Frames(poses);
        // The numbers must run from 2 without a gap or a repeat. The expected length comes from
        // the data itself, so an empty list would pass here; the range check below rules that out.
        Assert.Equal(Enumerable.Range(2, frames.Length), frames);
        // Between the two record commands lie a 1 s slide, a 1 s turn and a 0.3 s wait: 2.3 s, or
        // about 69 frames at 30 per second.
        Assert.InRange(frames.Length, 60, 80);

        var first = poses[0];
        var last = poses[poses.GetArrayLength() - 1];
        var moved = Vector(last.GetProperty("pos")) - Vector(first.GetProperty("pos"));
        Assert.Equal(0.5f, moved.X, 0.05f);
        Assert.InRange(MathF.Abs(moved.Y) + MathF.Abs(moved.Z), 0f, 0.05f);
        // This is a plain difference of angles, so it holds only while the turn does not cross the
        // wrap-around: from 350 to 20 degrees it would give −330 instead of 30.
        float turned = Vector(last.GetProperty("rot")).Y - Vector(first.GetProperty("rot")).Y;
        Assert.Equal(30f, turned, 3f);

        var intrinsics = TrackingSceneRun.Parse(streams["intrinsics"]);
        Assert.Equal(["cameraProjection", "cameraConfig", "resolution"], intrinsics.EnumerateObject().Select(p => p.Name));
        // The projections carry exactly the frame numbers of the poses, so the two streams can be
        // matched record by record.
        Assert.Equal(frames, TrackingSceneRun.Frames(intrinsics.GetProperty("cameraProjection")));
        // The camera runs in its second configuration (1280x720 at 30 fps), not in the first it offers.
        var config = intrinsics.GetProperty("cameraConfig");
        Assert.Equal((30, 1280f, 720f), (config.GetProperty("fps").GetInt32(), config.GetProperty("width").GetSingle(), config.GetProperty("height").GetSingle()));
        var resolution = intrinsics.GetProperty("resolution");
        Assert.Equal((540f, 960f), (resolution.GetProperty("screenWidth").GetSingle(), resolution.GetProperty("screenHeight").GetSingle()));
    }

    [Fact]
    public void Without_the_default_preference_the_intrinsics_recorder_takes_no_part()
    {
        Assert.Equal(AppRunResult.Success, run.Run(CameraTrackerScene.Name, Walk, defaultOn: false));

        var streams = TrackingSceneRun.Streams(Assert.Single(run.Recordings()));
        // The anchor and screen streams are absent here too, not just the intrinsics.
        Assert.Equal(["cam"], streams.Keys);
        int[] frames = TrackingSceneRun.Frames(TrackingSceneRun.Parse(streams["cam"]).GetProperty("cameraPoseList"));
        Assert.Equal(Enumerable.Range(2, frames.Length), frames);
    }
}
