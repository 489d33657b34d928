/*
 * Checks the viewer's playback: the clock that picks the record shown, the gizmo and trail that
 * follow it, the camera that turns to the gizmo, and the overlay that hides itself. The clock
 * tests use a bare UpdateViewerData from Clock and advance it with Run; the gizmo and camera tests
 * import a generated pose recording through the fixture. Time passes only when a test steps the
 * engine, so frame counts are exact.
 */
using System.Numerics;
using Sparrowcap.Platform.Engine.Rendering;
using Sparrowcap.Testing;
using Sparrowcap.Viewer.Playback;
using Sparrowcap.Viewer.Screen;

namespace Sparrowcap.Tests.Viewer.Playback;

public sealed class PlaybackTests : IDisposable
{
    private readonly ViewerFixture f = new();

    public void Dispose() => f.Dispose();

    private UpdateViewerData Clock()
    {
        var clock = f.Engine.CreateObject("Clock").AddComponent<UpdateViewerData>();
        // One frame passes before the clock is handed over, so its start-up does not fall into the
        // frames a test counts.
        f.Frames(1);
        return clock;
    }

    /// <summary>The frames the clock shows over the next <paramref name="count"/> frames.</summary>
    private List<int> Run(UpdateViewerData clock, int count)
    {
        var shown = new List<int>();
        for (int i = 0; i < count; i++)
        {
            f.Frames(1);
            shown.Add(clock.frame);
        }
        return shown;
    }

    [Theory]
    [InlineData(300, 299)]
    [InlineData(3, 2)]
    [InlineData(2, 0)]
    [InlineData(1, 0)]
    [InlineData(0, 0)]
    public void The_end_is_the_last_record_and_fewer_than_three_records_show_the_first_one_only(int records, int frameEnd)
    {
        var clock = Clock();

        clock.SetFrameEnd(records);

        // The end is an index, so 300 records give 299. Two records give 0 rather than 1, along
        // with the warning that carries the count.
        Assert.Equal(frameEnd, clock.FrameEnd);
        Assert.Equal(records < 3, f.Logged(UpdateViewerData.NegativeFrameEndWarning + records));
    }

    [Fact]
    public void The_clock_steps_once_a_frame_and_wraps_after_the_end()
    {
        var clock = Clock();
        clock.SetFrameEnd(3);
        clock.frame = 0;

        Assert.Equal([1, 2, 0, 1, 2, 0], Run(clock, 6));

        clock.SetFrameEnd(1);
        // With the end at 0 the clock wraps on each frame and stays on the first record.
        Assert.Equal([0, 0, 0], Run(clock, 3));
    }

    [Fact]
    public void Pausing_twice_goes_on_where_it_stood_and_restart_while_paused_waits_on_the_last_record()
    {
        var clock = Clock();
        clock.SetFrameEnd(10);
        clock.frame = 4;

        clock.Pause();
        Assert.Equal([4, 4], Run(clock, 2));
        // Pause is a toggle: the second call resumes, and the next frame shows 5, the record after
        // the one held.
        clock.Pause();
        Assert.Equal([5, 6], Run(clock, 2));

        clock.Pause();
        clock.Reset();
        // Restarting puts the clock on the last record, 9, so that the first step after resuming
        // wraps to 0 and skips no record.
        Assert.Equal([9, 9], Run(clock, 2));
        clock.Pause();
        Assert.Equal([0, 1], Run(clock, 2));
    }

    [Fact]
    public void A_clock_beyond_a_newly_set_end_starts_over()
    {
        var clock = Clock();
        clock.frame = 50;

        clock.SetFrameEnd(20);

        // 50 lies beyond the new end, 19, so the next frame wraps to 0 instead of counting on.
        Assert.Equal([0, 1], Run(clock, 2));
    }

    [Fact]
    public void The_gizmo_follows_the_path_half_a_unit_below_and_its_trail_starts_afresh_on_each_pass()
    {
        var importer = f.Import(ViewerFixture.Poses(300, i => new Vector3(1, 2 + (0.01f * i), 3)));
        var clock = importer.GetComponent<UpdateViewerData>()!;
        var gizmo = importer.importParent!.Children[0];
        var trail = gizmo.GetComponent<TrailRenderer>()!;
        Assert.Equal(299, clock.FrameEnd);

        // Held on record 0, the gizmo shows the recorded (1, 2, 3) half a unit lower.
        EngineSteps.Until(f.Engine, () => clock.frame == 0, 10, "record 0");
        clock.Pause();
        f.Frames(2);
        Assert.Equal(new Vector3(1, 1.5f, 3), gizmo.Transform.Position, new Vector3Comparer(1e-5f));
        // Setting the frame while paused works as a seek: record 12 lies at 2 + 0.12 − 0.5 = 1.62.
        clock.frame = 12;
        f.Frames(2);
        Assert.Equal(new Vector3(1, 1.62f, 3), gizmo.Transform.Position, new Vector3Comparer(1e-5f));
        Assert.Equal(120f, gizmo.Transform.EulerAngles.Y, 3);
        clock.Pause();

        EngineSteps.Until(f.Engine, () => clock.frame == 299, 10, "record 299");
        f.Frames(1);
        // The path ends at 2 + 2.99 − 0.5 = 4.49 and begins at 1.5, so a trail not cleared at the
        // wrap would draw a line between the two.
        Assert.InRange(trail.Points.Count, 0, 2);
        f.Frames(2);
        // The pass that follows starts from record 0 without a line back from the end of the path.
        Assert.All(trail.Points, p => Assert.True(p.Position.Y < 1.6f, $"{p.Position} is from the end of the path"));
        f.Frames(60);
        // A trail that stayed empty would pass the checks above; this one shows that it grows
        // again.
        Assert.True(trail.Points.Count > 10);
    }

    [Fact]
    public void A_camera_pose_recording_without_records_keeps_its_gizmo_hidden()
    {
        var importer = f.Import(ViewerFixture.Poses(0));

        Assert.False(importer.importParent!.Children[0].ActiveSelf);
        Assert.True(f.Logged(CameraPoseImporter.NoContentsWarning));
    }

    [Fact]
    public void The_viewer_camera_turns_once_towards_the_gizmo_and_stays_level()
    {
        var importer = f.Import(ViewerFixture.Poses(200, _ => new Vector3(4, 3, 2)));
        f.Frames(3);

        var camera = f.Camera.Transform;
        var toGizmo = new Vector3(4, 2.5f, 2) - camera.Position;
        // The height is dropped from the direction, as the camera turns about the vertical axis
        // and keeps a pitch of 0.
        var heading = Vector3.Normalize(new Vector3(toGizmo.X, 0, toGizmo.Z));
        Assert.Equal(0f, camera.EulerAngles.X, 3);
        Assert.Equal(heading, camera.Forward, new Vector3Comparer(1e-4f));
        Assert.Same(importer.importParent!.Children[0].Transform, importer.GetComponent<CameraLookAtData>()!.target);
    }

    [Fact]
    public void A_pose_file_that_failed_to_parse_leaves_the_camera_where_it_was()
    {
        var before = f.Camera.Transform.Rotation;

        // Cutting off the last two characters leaves the JSON unfinished, so parsing fails.
        f.Import(ViewerFixture.Poses(10)[..^2]);
        f.Frames(3);

        Assert.True(f.Logged(CameraLookAtData.AimFailedWarning));
        Assert.Equal(before, f.Camera.Transform.Rotation);
    }

    [Fact]
    public void The_overlay_hides_three_seconds_after_each_time_it_is_shown()
    {
        var overlay = f.Engine.CreateObject("Overlay");
        overlay.AddComponent<HideOverlayAfterDelay>();

        f.Engine.Step();
        EngineSteps.Until(f.Engine, () => !overlay.ActiveSelf, 3.1f, "hiding");
        Assert.True(f.Engine.Time.Time >= 3f);

        overlay.SetActive(true);
        // The second delay is measured from this moment, which shows that the countdown starts
        // again when the overlay is shown.
        float shown = f.Engine.Time.Time;
        EngineSteps.Until(f.Engine, () => !overlay.ActiveSelf, 3.1f, "hiding again");
        Assert.InRange(f.Engine.Time.Time - shown, 3f, 3.1f);
    }
}

/// <summary>
/// Compares by the distance between the points, so the tolerance covers the three axes together.
/// </summary>
internal sealed class Vector3Comparer(float tolerance) : IEqualityComparer<Vector3>
{
    public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;

    /// <summary>
    /// Constant, since vectors that count as equal must not differ in their hash.
    /// </summary>
    public int GetHashCode(Vector3 v) => 0;
}
