/*
 * Feeds frame durations to a FrameTimeline, rebuilds each frame's start from the runs it returns,
 * and compares that with the plain sum of the durations. A second check caps the number of runs,
 * so precision cannot be bought with a run for each frame.
 */
using Sparrowcap.Recording.Manifest;

namespace Sparrowcap.Tests.Recording.Manifest;

/// <summary>The manifest's frame times: runs of equal steps from which every frame's start reads back to a microsecond.</summary>
public class FrameTimelineTests
{
    /// <summary>
    /// The run counts are upper limits. The stall needs three: 40 even steps, the 0.25 s step, 40
    /// even steps.
    /// </summary>
    public static TheoryData<string, double[], int> Timelines => new()
    {
        // name, the durations of the frames after the first, the runs they make
        { "even 60 fps", Enumerable.Repeat(1 / 60.0, 300).ToArray(), 1 },
        { "a window's jitter of a millisecond", Enumerable.Range(0, 120).Select(i => 1 / 60.0 + (i % 2 == 0 ? 0.001 : -0.001)).ToArray(), 120 },
        { "a microsecond off now and then", Enumerable.Range(0, 90).Select(i => 1 / 30.0 + (i % 30 == 29 ? 2e-6 : 0)).ToArray(), 7 },
        { "a stall between two even stretches", [.. Enumerable.Repeat(1 / 30.0, 40), 0.25, .. Enumerable.Repeat(1 / 30.0, 40)], 3 },
    };

    [Theory]
    [MemberData(nameof(Timelines))]
    public void Every_frame_reads_back_to_a_microsecond_in_as_few_runs_as_that_allows(string name, double[] durations, int expectedRuns)
    {
        var timeline = new FrameTimeline();
        timeline.Record(100, 0, 540, 960, "portrait");
        foreach (double duration in durations)
        {
            timeline.Record(timeline.FirstEngineFrame + timeline.Count, duration, 540, 960, "portrait");
        }

        var runs = timeline.Runs();
        double real = 0;
        for (int i = 0; i <= durations.Length; i++)
        {
            // Frame i starts after the first i durations: in the stall case i = 41 gives 40/30 +
            // 0.25 = 1.5833 s.
            real += i == 0 ? 0 : durations[i - 1];
            int frame = FrameTimeline.FirstFrameNumber + i;
            var run = runs.Last(r => r.frame <= frame);
            double read = run.time + (frame - run.frame) * run.step;
            // Half a microsecond allows for rounding to whole microseconds, the rest for
            // floating-point error.
            Assert.True(Math.Abs(read - real) <= 0.5e-6 + 1e-9, $"{name}: frame {frame} reads {read} for {real}");
        }
        Assert.True(runs.Count <= expectedRuns, $"{name}: {runs.Count} runs");
    }
}
