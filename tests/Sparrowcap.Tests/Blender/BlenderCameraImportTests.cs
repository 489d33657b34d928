/*
 * Records camera walks with the app, imports them through the Blender add-on and compares the
 * saved scene with the streams and manifest of the recording. Record produces the take,
 * BlenderRun.Import writes the .blend file and returns a report, and BlenderRun.Probe opens that
 * file to list facts about it, so the import has to come before the probe. The tests cover an even
 * recording with markers and a point cloud, the add-on installed from its package, and a recording
 * whose frames have uneven lengths.
 */
using Sparrowcap.App;
using Sparrowcap.Platform.Engine.Core;
using Sparrowcap.Scenes.CameraTracker;
using Sparrowcap.Settings.Preferences;
using static Sparrowcap.Tests.Blender.BlenderAxes;

namespace Sparrowcap.Tests.Blender;

/// <summary>Camera recordings made by the app, imported by the Blender add-on and read back from the saved .blend file.</summary>
public sealed class BlenderCameraImportTests : BlenderImportTest
{
    // Two markers on the table, then a walk to the side while turning left past the heading the session started
    // with, so that the recorded yaw wraps from 0 to 360.
    private const string Walk = """
        wait 3
        doubletap 0.35 0.42
        wait 0.5
        doubletap 0.62 0.43
        wait 0.5
        press Record
        device move 0.3 0 0.2 1.5
        device turn -40 8 0 1.5
        press Record
        wait 1
        """;

    [Theory]
    [MemberData(nameof(Blenders.All), MemberType = typeof(Blenders))]
    public void A_walk_with_two_markers_lines_up_in_Blender_to_a_hundredth_of_a_pixel(string blender)
    {
        string recording = Record(Walk);
        string blend = Temp.Sub("walk") + "/walk.blend";

        var (report, output, exit) = BlenderRun.Import(blender, recording, blend, "--verify");
        var facts = BlenderRun.Probe(blender, blend);

        Assert.True(exit == 0, output);
        var verify = report.GetProperty("verify");
        var screen = Stream(recording, "screen", "screenPosData");
        // A screen record is either compared or counted as skipped, so the two must add up to the
        // whole stream; otherwise records could drop out and the error figures would still look
        // good.
        Assert.Equal(screen.GetArrayLength(), verify.GetProperty("count").GetInt32() + verify.GetProperty("skipped").GetInt32());
        Assert.InRange(verify.GetProperty("median").GetDouble(), 0, 0.01);
        Assert.InRange(verify.GetProperty("worst").GetDouble(), 0, 0.1);

        var manifest = Manifest(recording);
        double step = manifest.GetProperty("frameTimes")[0].GetProperty("step").GetDouble();
        // Blender holds a frame rate as fps divided by fpsBase, for example 30 / 1.001 for 29.97.
        // The recorded step is in seconds, so its inverse is compared, to three decimals.
        Assert.Equal(1 / step, facts.GetProperty("fps").GetInt32() / facts.GetProperty("fpsBase").GetDouble(), 3);
        Assert.Equal(manifest.GetProperty("frameCount").GetInt32(), facts.GetProperty("frameEnd").GetInt32() - facts.GetProperty("frameStart").GetInt32() + 1);

        var anchors = Stream(recording, "anchor", "anchorData");
        Assert.Equal(2, anchors.GetArrayLength());
        for (int i = 0; i < 2; i++)
        {
            // Anchors count from 0 and marker names from 1. Position swaps y and z before the
            // comparison.
            Near(Position(anchors[i]), Numbers(facts.GetProperty("objects").GetProperty($"Marker {i + 1}").GetProperty("location")), 1e-6, $"Marker {i + 1}");
        }

        var poses = Stream(recording, "cam", "cameraPoseList");
        double[] yaws = [.. poses.EnumerateArray().Select(p => p.GetProperty("rot").GetProperty("y").GetDouble())];
        // Checks the recording, not the import: without a wrap in the recorded yaw, the jump test
        // below would pass without proving anything.
        Assert.True(yaws.Any(y => y < 10) && yaws.Any(y => y > 300), "the walk's heading should wrap past 0/360");
        for (int axis = 0; axis < 3; axis++)
        {
            var (frames, angles) = Curve(facts, "sparrowcap camera", $"rotation_euler[{axis}]");
            Assert.Equal(poses.GetArrayLength(), frames.Length);
            // 0.1 rad is about 5.7 degrees between neighbouring keys. A yaw keyed as recorded
            // would go from 359 to 1 degree, a jump of about 6.25 rad, and fail.
            Assert.All(angles.Zip(angles.Skip(1)), p => Assert.True(Math.Abs(p.Second - p.First) < 0.1, $"the camera's rotation jumps from {p.First} to {p.Second} rad"));
        }
        var cloud = Stream(recording, "cloud", "points");
        Assert.Equal(cloud.GetArrayLength(), facts.GetProperty("objects").GetProperty("Point cloud").GetProperty("vertices").GetInt32());
        Assert.Equal(screen.GetArrayLength(), Curve(facts, "Reference point", "location[0]").Frames.Length);
    }

    [Theory]
    [MemberData(nameof(Blenders.All), MemberType = typeof(Blenders))]
    public void The_packaged_add_on_installs_into_Blender_imports_from_the_file_menu_and_verifies(string blender)
    {
        string recording = Record(Walk);

        string[] objects = BlenderRun.InstallAndImport(blender, Temp.Sub("blender-user"), recording);

        // The second argument may hold more than the named objects, as it does here: its last
        // entry is the outcome of the verify step, not an object.
        Assert.Superset(new HashSet<string> { "sparrowcap camera", "Marker 1", "Marker 2", "Point cloud", "Reference point" }, objects.ToHashSet());
        Assert.Equal("verify FINISHED", objects[^1]);
    }

    [Theory]
    [MemberData(nameof(Blenders.All), MemberType = typeof(Blenders))]
    public void Uneven_frames_are_keyed_at_their_recorded_times(string blender)
    {
        // Frames of about 33, 50, 22 and 33 ms, so that no single step describes the recording and
        // the importer has to use the recorded times.
        float[] pattern = [1f / 30, 1f / 20, 1f / 45, 1f / 30];
        string recording = Record("""
            wait 1
            press Record
            device turn 20 0 0 1
            press Record
            wait 0.5
            """, new RepeatingClock(pattern));
        string blend = Temp.Sub("uneven") + "/uneven.blend";

        var (report, output, exit) = BlenderRun.Import(blender, recording, blend);
        var facts = BlenderRun.Probe(blender, blend);

        Assert.True(exit == 0, output);
        Assert.False(report.GetProperty("even").GetBoolean());
        var manifest = Manifest(recording);
        // The manifest stores times as runs of equal steps, expanded here to one time per frame. A
        // run with time 1.0, step 0.05 and count 3 gives 1.0, 1.05 and 1.1. Index 0 belongs to
        // firstFrame.
        double[] times = [.. manifest.GetProperty("frameTimes").EnumerateArray()
            .SelectMany(run => Enumerable.Range(0, run.GetProperty("count").GetInt32())
                .Select(i => run.GetProperty("time").GetDouble() + i * run.GetProperty("step").GetDouble()))];
        double rate = facts.GetProperty("fps").GetInt32() / facts.GetProperty("fpsBase").GetDouble();
        int first = manifest.GetProperty("firstFrame").GetInt32();
        var poses = Stream(recording, "cam", "cameraPoseList");
        // A key sits at the first frame plus its time in scene frames: with first 1, a time of
        // 0.05 s and a rate of 30, it lands on 1 + 1.5 = 2.5. A pose's frame number has first
        // subtracted to index times.
        double[] expected = [.. poses.EnumerateArray().Select(p => first + times[p.GetProperty("frame").GetInt32() - first] * rate)];
        Near(expected, Curve(facts, "sparrowcap camera", "location[0]").Frames, 1e-3, "camera keyframe");
        // At least one key must lie clearly between whole frames, or an importer that rounded its
        // keys could pass as well.
        Assert.Contains(expected, f => Math.Abs(f - Math.Round(f)) > 0.05);
    }

    /// <summary>A recording with the point cloud.</summary>
    private string Record(string script, IFrameClock? clock = null)
    {
        var result = Run.Run(CameraTrackerScene.Name, script, clock: clock, prepare: app => app.Engine.Preferences.SetInt(PreferenceKeys.PointCloud, 1));
        Assert.Equal(AppRunResult.Success, result);
        // Holds for one recording per test; a test that recorded twice into the same folder would
        // fail here.
        return Assert.Single(Run.Recordings());
    }

    /// <summary>Frame durations repeating in a fixed pattern.</summary>
    private sealed class RepeatingClock(float[] pattern) : IFrameClock
    {
        private int next;

        /// <summary>
        /// The requested rate is ignored. With four durations, the fifth call returns the first one
        /// again.
        /// </summary>
        public float NextFrameDuration(int targetFrameRate) => pattern[next++ % pattern.Length];
    }
}
