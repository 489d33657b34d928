/*
 * Checks the timing and the positions of touches and keys that scripts produce, as seen by the
 * InputRecorder in the scene. Scripts give points as fractions from the top left, while the
 * recorded touches are in pixels from the bottom left of the harness's 100×200 screen. Expected
 * frame numbers follow from 60 engine frames per second, counted from 1 for a fresh harness. Time
 * comparisons with a whole number as last argument round to that many decimals.
 */
using System.Numerics;
using Sparrowcap.Platform.Engine.Input;

namespace Sparrowcap.Platform.Tests.Automation;

public class TouchCommandTests
{
    private const float Step = 1f / 60f;

    /// <summary>
    /// The vertical axis is flipped: y 0.75 from the top becomes (1 - 0.75) × 200 = 50, and x 0.25
    /// becomes 25.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 200f)]
    [InlineData(1f, 1f, 100f, 0f)]
    [InlineData(0.25f, 0.75f, 25f, 50f)]
    public void Tap_touches_for_one_frame_at_the_point_measured_from_the_top_left(float x, float y, float px, float py)
    {
        var harness = new ScriptHarness();
        harness.RunOk($"frames 2\ntap {x.ToString(System.Globalization.CultureInfo.InvariantCulture)} {y.ToString(System.Globalization.CultureInfo.InvariantCulture)}\nframes 2");
        var touches = harness.Recorder.Touches;
        Assert.Equal(new[] { TouchPhase.Began, TouchPhase.Ended }, harness.Recorder.Phases);
        // The two waiting frames are 1 and 2, so the finger goes down in 3 and up in 4.
        Assert.Equal(new[] { 3, 4 }, touches.Select(t => t.Frame));
        Assert.Equal(new Vector2(px, py), touches[0].Touch.Position);
        // A tap takes two frames, which makes 2 + 2 + 2 = 6 in total.
        Assert.Equal(6, harness.Engine.Time.FrameCount);
    }

    [Fact]
    public void Doubletap_is_two_taps_on_consecutive_frames()
    {
        var harness = new ScriptHarness();
        harness.RunOk("doubletap 0.5 0.5");
        Assert.Equal(new[] { TouchPhase.Began, TouchPhase.Ended, TouchPhase.Began, TouchPhase.Ended }, harness.Recorder.Phases);
        // The second tap begins in the frame right after the first one ended, with no idle frame
        // between.
        Assert.Equal(new[] { 1, 2, 3, 4 }, harness.Recorder.Touches.Select(t => t.Frame));
    }

    [Fact]
    public void Hold_keeps_the_finger_still_for_the_given_engine_time_then_lifts_it()
    {
        var harness = new ScriptHarness();
        harness.RunOk("hold 0.5 0.5 0.1");
        var touches = harness.Recorder.Touches;
        Assert.Equal(TouchPhase.Began, touches[0].Touch.Phase);
        // The first and last entries are left out, as they are Began and Ended; the ones between
        // must not move.
        Assert.All(touches.Skip(1).SkipLast(1), t => Assert.Equal(TouchPhase.Stationary, t.Touch.Phase));
        Assert.Equal(TouchPhase.Ended, touches[^1].Touch.Phase);
        var lastDown = touches[^2];
        Assert.Equal(0.1f, lastDown.Time - touches[0].Time, 3);
        // 0.1 s is 6 frames of 1/60 s, so the finger is down in frames 1 to 7 and lifts in frame
        // 8.
        Assert.Equal(8, touches.Count);
    }

    [Fact]
    public void Drag_moves_evenly_from_start_to_end_in_the_given_time()
    {
        var harness = new ScriptHarness();
        harness.RunOk("drag 0 0 1 1 0.05");
        // 0.05 s is 3 frames, so there are three moves of a third of the way each; the finger
        // lifts one frame after reaching the end.
        Assert.Equal(new[] { TouchPhase.Began, TouchPhase.Moved, TouchPhase.Moved, TouchPhase.Moved, TouchPhase.Ended }, harness.Recorder.Phases);
        var positions = harness.Recorder.Positions;
        Assert.Equal(new Vector2(0, 200), positions[0]);
        // A third of the way from (0, 200) to (100, 0) is about (33.3, 133.3).
        Assert.Equal(new Vector2(100f / 3, 200 - 200f / 3), positions[1], (a, b) => Vector2.Distance(a, b) < 0.01f);
        Assert.Equal(new Vector2(100, 0), positions[3], (a, b) => Vector2.Distance(a, b) < 0.01f);
        var moved = harness.Recorder.Touches.Where(t => t.Touch.Phase == TouchPhase.Moved).ToList();
        Assert.Equal(0.05f, moved[^1].Time - harness.Recorder.Touches[0].Time, 3);
    }

    /// <summary>
    /// A duration of 0 still gives one move, straight to the end: 0.9 × 100 = 90 and (1 - 0.9) ×
    /// 200 = 20. Without it the drag would look like a tap.
    /// </summary>
    [Fact]
    public void A_drag_of_no_time_jumps_in_one_frame()
    {
        var harness = new ScriptHarness();
        harness.RunOk("drag 0.1 0.1 0.9 0.9 0");
        Assert.Equal(new[] { TouchPhase.Began, TouchPhase.Moved, TouchPhase.Ended }, harness.Recorder.Phases);
        Assert.Equal(new Vector2(90, 20), harness.Recorder.Positions[1], (a, b) => Vector2.Distance(a, b) < 0.01f);
    }

    [Fact]
    public void Frames_run_exactly_and_wait_follows_engine_time_not_frame_count()
    {
        var harness = new ScriptHarness();
        harness.RunOk("frames 7");
        Assert.Equal(7, harness.Engine.Time.FrameCount);

        harness.RunOk("wait 1");
        // The engine goes on from the first script, so 60 frames for one second are added to the
        // 7.
        Assert.Equal(7 + 60, harness.Engine.Time.FrameCount);
        Assert.Equal(67 * Step, harness.Engine.Time.Time, 3);

        harness.Engine.Time.TargetFrameRate = 20;
        harness.RunOk("wait 0.5\nwait 0");
        // At 20 frames per second half a second is 10 frames, and a wait of 0 adds none.
        Assert.Equal(67 + 10, harness.Engine.Time.FrameCount);
    }

    [Fact]
    public void Key_is_delivered_as_pressed_in_the_next_frame_whatever_the_letter_case()
    {
        var harness = new ScriptHarness();
        harness.RunOk("frames 1\nkey space\nkey ESCAPE\nkey Digit1");
        // A key command takes one frame, so after the single waiting frame the three keys arrive
        // in frames 2, 3 and 4.
        Assert.Equal(new[] { (2, Key.Space), (3, Key.Escape), (4, Key.Digit1) }, harness.Recorder.KeysDown);
    }
}
