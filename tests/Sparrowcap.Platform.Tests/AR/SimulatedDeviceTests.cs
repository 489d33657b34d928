/*
 * Checks the simulated AR device through an ArFixture, which steps an engine by frames or seconds
 * and exposes the simulation and its camera. The tests script turns, moves and paths or press
 * keys, let engine time pass, then compare the camera transform or the device pose with numbers
 * worked out by hand. Camera positions are compared within the hand shake, while the pose itself
 * is held to tighter limits. The malformed path cases need no engine, because they call the path
 * parser directly.
 */
using System.Numerics;
using Sparrowcap.Platform.AR.Simulation;
using Sparrowcap.Platform.Engine.Core;
using Sparrowcap.Platform.Engine.Input;

namespace Sparrowcap.Platform.Tests.AR;

public class SimulatedDeviceTests
{
    /// <summary>The hand shake moves the camera by a few millimetres and a fraction of a degree.</summary>
    private const float Shake = 0.005f;

    /// <summary>
    /// Gives degrees clockwise from +Z seen from above: forward (0,0,1) gives 0 and (1,0,0) gives
    /// 90, the same sense as a positive yaw.
    /// </summary>
    private static float Heading(Vector3 forward) => MathF.Atan2(forward.X, forward.Z) * 180f / MathF.PI;

    [Fact]
    public void A_scripted_move_takes_its_time_and_goes_along_the_heading()
    {
        var f = new ArFixture().Tracking();
        // A turn of zero seconds is finished after one frame, so the heading is already 90 degrees
        // while the two-second move has hardly begun.
        var turn = f.Simulation.Device.Turn(90f, 0f, 0f, 0f);
        var move = f.Simulation.Device.Move(new Vector3(0f, 0.2f, 1f), 2f);
        f.Frames(1);
        Assert.True(turn.IsDone);
        Assert.InRange(Heading(f.Camera.Transform.Forward), 90f - 1f, 90f + 1f);

        f.Seconds(1.5f);
        // About 1.5 of the 2 seconds have passed here; the next 0.6 brings the total past 2.
        Assert.False(move.IsDone);
        f.Seconds(0.6f);
        Assert.True(move.IsDone);
        // The offset (0, 0.2, 1) is read relative to the heading: after the 90 degree turn its
        // forward metre lies along world X, while the 0.2 stays vertical, which gives (1, 0.2, 0).
        Assert.True(Vector3.Distance(new Vector3(1f, 0.2f, 0f), f.Camera.Transform.Position) < Shake, $"camera at {f.Camera.Transform.Position}");
    }

    [Fact]
    public void Keys_move_and_turn_the_device_and_motions_add_up_with_them()
    {
        var f = new ArFixture().Tracking();
        f.Engine.Input.SetKey(Key.W, true);
        f.Engine.Input.SetKey(Key.Left, true);
        f.Seconds(1f);
        f.Engine.Input.SetKey(Key.W, false);
        f.Engine.Input.SetKey(Key.Left, false);
        var pose = f.Simulation.Device.Pose;

        // Left lowers the yaw, so one second of holding it ends near minus TurnSpeed; the 2 degree
        // margin covers a frame more or less.
        Assert.InRange(pose.Yaw, -SimulatedDevice.TurnSpeed - 2f, -SimulatedDevice.TurnSpeed + 2f);
        // The length of the way is compared, not a single axis, because the device turns while it
        // moves.
        Assert.InRange(Vector3.Distance(SimulatedDevice.StartPose.Position, pose.Position), SimulatedDevice.MoveSpeed - 0.05f, SimulatedDevice.MoveSpeed + 0.05f);
        Assert.Equal(SimulatedDevice.StartPose.Position.Y, pose.Position.Y, 1e-4f);

        f.Engine.Input.SetKey(Key.Up, true);
        f.Simulation.Device.Turn(0f, 10f, 0f, 1f);
        f.Seconds(1f);
        // Up lowers the pitch while the scripted turn raises it by 10 in the same second, so both
        // must be added to the pose; if one replaced the other, the result would miss the 2 degree
        // margin.
        float expected = SimulatedDevice.StartPose.Pitch + 10f - SimulatedDevice.TiltSpeed;
        Assert.InRange(f.Simulation.Device.Pose.Pitch, expected - 2f, expected + 2f);
    }

    [Fact]
    public void A_path_is_followed_from_where_the_device_is()
    {
        var f = new ArFixture().Tracking();
        // The heading comment and the blank line are skipped. The columns are time, x, y, z, yaw,
        // pitch and roll, so the device is at z 0.5 after 1 s and at x 0.5 with yaw 30 after 2 s.
        var path = DevicePathFile.Parse("# time x y z yaw pitch roll\n0 0 0 0 0 0 0\n1 0 0 0.5 0 0 0\n\n2 0.5 0 0.5 30 0 0\n", "walk.txt");
        var done = f.Simulation.Device.FollowPath(path);

        f.Seconds(1f);
        Assert.True(Vector3.Distance(new Vector3(0f, 0f, 0.5f), f.Camera.Transform.Position) < Shake);
        // The extra 0.05 s carries the clock past the last pose at 2 s, so that the motion reports
        // itself done.
        f.Seconds(1.05f);
        Assert.True(done.IsDone);
        Assert.True(Vector3.Distance(new Vector3(0.5f, 0f, 0.5f), f.Camera.Transform.Position) < Shake);
        Assert.Equal(30f, f.Simulation.Device.Pose.Yaw, 1e-3f);
    }

    [Theory]
    [InlineData("0 0 0", "walk.txt line 1: expected TIME X Y Z YAW PITCH ROLL, got 3 values")]
    [InlineData("# header\n0 0 0 0 0 0 x", "walk.txt line 2: 'x' is not a number")]
    [InlineData("1 0 0 0 0 0 0\n0.5 0 0 0 0 0 0", "walk.txt line 2: time 0.5 goes back (times start at 0 or later and never decrease)")]
    [InlineData("-1 0 0 0 0 0 0", "walk.txt line 1: time -1 goes back (times start at 0 or later and never decrease)")]
    [InlineData("# nothing\n", "walk.txt: the path has no poses")]
    public void A_malformed_path_names_its_line(string text, string message) =>
        Assert.Equal(message, Assert.Throws<FormatException>(() => DevicePathFile.Parse(text, "walk.txt")).Message);

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Turning_the_device_sideways_turns_the_screen_only_when_it_may_rotate(bool autoRotation)
    {
        var f = new ArFixture().Tracking();
        if (autoRotation)
        {
            f.Engine.Screen.Orientation = ScreenOrientation.AutoRotation;
        }
        f.Engine.Input.TapKey(Key.R);
        f.Frames(2);

        Assert.True(f.Simulation.Device.Landscape);
        Assert.Equal(autoRotation, f.Engine.Screen.IsLandscape);
        // A rotated screen shows the image upright; a portrait-locked one shows it turned a quarter.
        float upright = Vector3.Dot(f.Camera.Transform.Up, Vector3.Normalize(Vector3.UnitY - f.Camera.Transform.Forward.Y * f.Camera.Transform.Forward));
        Assert.Equal(autoRotation ? 1f : 0f, upright, 0.02f);
        // The angle spans the screen's vertical side. Turning a 9:16 screen makes that side the
        // short one: tan(34°) × 9/16 ≈ 0.379, which is the tangent of half of 41.6°.
        Assert.Equal(autoRotation ? 41.6f : 68f, f.Camera.FieldOfView, 0.5f);
    }

    /// <summary>
    /// The number given is the pitch to end at, not a change. At 60 the device counts as face up
    /// even when held sideways, while 55 still reads as portrait.
    /// </summary>
    [Theory]
    [InlineData(0f, false, DeviceOrientation.Portrait)]
    [InlineData(0f, true, DeviceOrientation.LandscapeLeft)]
    [InlineData(60f, true, DeviceOrientation.FaceUp)]
    [InlineData(-70f, false, DeviceOrientation.FaceDown)]
    [InlineData(55f, false, DeviceOrientation.Portrait)]
    public void The_sensors_report_how_the_device_is_held(float pitchChange, bool sideways, DeviceOrientation expected)
    {
        var f = new ArFixture();
        // Before a frame has run there is no sensor reading, so the orientation is Unknown.
        Assert.Equal(DeviceOrientation.Unknown, f.Engine.Input.DeviceOrientation);
        if (sideways)
        {
            f.Simulation.Device.ToggleOrientation();
        }
        // Subtracting the start pitch cancels it: start + (60 - start) leaves the device at
        // exactly 60.
        f.Simulation.Device.Turn(0f, pitchChange - SimulatedDevice.StartPose.Pitch, 0f, 0f);
        f.Frames(2);
        Assert.Equal(expected, f.Engine.Input.DeviceOrientation);
    }
}
