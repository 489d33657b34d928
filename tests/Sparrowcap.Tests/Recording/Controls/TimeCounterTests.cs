/*
 * Tests the recording timer in two ways: its text formatting directly, and its counting inside an
 * engine driven by a fixed clock of 0.1 seconds per step. The scene callback creates the counter
 * and its label, so both exist once LoadNow returns.
 */
using Sparrowcap.Platform.Engine.Core;
using Sparrowcap.Platform.UI.Graphics;
using Sparrowcap.Recording.Controls;

namespace Sparrowcap.Tests.Recording.Controls;

public class TimeCounterTests
{
    [Theory]
    [InlineData(0.0, "00:00")]
    [InlineData(7.9, "00:07")]
    [InlineData(65.4, "01:05")]
    [InlineData(6000.0, "100:00")]
    [InlineData(7507.0, "125:07")]
    public void The_label_shows_whole_minutes_and_seconds_with_at_least_two_digits(double seconds, string label)
    {
        // Fractions are cut off, not rounded, so 7.9 gives 00:07. Minutes do not roll over into
        // hours: 7507 is 125 * 60 + 7.
        Assert.Equal(label, TimeCounter.Format(seconds));
    }

    [Fact]
    public void The_timer_counts_while_shown_without_drifting_and_starts_over_when_shown_again()
    {
        // Frames of a tenth of a second: summed as 32-bit floats they would be seconds off after 100 minutes.
        var engine = new EngineRuntime(new EngineOptions { Clock = new FixedStepClock(0.1f) });
        TimeCounter? counter = null;
        engine.Scenes.Register("Timer", scene =>
        {
            var obj = scene.CreateObject("Timer");
            counter = obj.AddComponent<TimeCounter>();
            counter.text = obj.AddComponent<Text>();
        });
        engine.Scenes.LoadNow("Timer");
        var label = counter!.text!;

        engine.Step();
        Assert.Equal("00:00", label.Value);
        // Half a frame of tolerance makes the loop end at 65.4, the 654th counted frame, despite
        // float rounding.
        while (counter.time < 65.4f - 0.05f)
        {
            engine.Step();
        }
        Assert.Equal("01:05", label.Value);
        // Continues from frame 654 to 60,000, which is 6000 seconds. Losing a single frame would
        // leave the label at 99:59.
        for (int frame = 654; frame < 60_000; frame++)
        {
            engine.Step();
        }
        Assert.Equal("100:00", label.Value);

        counter.SceneObject.SetActive(false);
        Assert.False(counter.recording);
        // No engine step follows, so activation itself must reset both the label and the time.
        counter.SceneObject.SetActive(true);
        Assert.Equal("00:00", label.Value);
        Assert.Equal(0f, counter.time);
    }
}
