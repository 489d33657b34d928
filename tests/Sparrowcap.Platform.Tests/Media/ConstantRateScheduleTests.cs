using Sparrowcap.Platform.Media;

namespace Sparrowcap.Platform.Tests.Media;

public class ConstantRateScheduleTests
{
    /// <summary>
    /// The frame each image shows when frames beginning at <paramref name="starts"/> (the last one lasting until
    /// <paramref name="end"/>, where the movie ends) are placed on a movie of <paramref name="rate"/>.
    /// </summary>
    private static List<int> ImageFrames(double rate, double[] starts, double end)
    {
        var schedule = new ConstantRateSchedule(rate);
        var log = new ImageFrameLog();
        long expectedFirst = 0;
        for (int i = 0; i < starts.Length; i++)
        {
            var (first, count) = schedule.Place(starts[i], i + 1 < starts.Length ? starts[i + 1] : end);
            if (count > 0)
            {
                Assert.Equal(expectedFirst, first);
                expectedFirst += count;
                log.Add(i, count);
            }
        }
        Assert.Equal(expectedFirst, schedule.Images);
        long total = schedule.EndAt(end);
        log.Add(starts.Length - 1, (int)(total - expectedFirst));
        var frames = new List<int>();
        foreach (var run in log.Runs)
        {
            Assert.Equal(frames.Count, run.Image);
            frames.AddRange(Enumerable.Range(0, run.Count).Select(i => run.Frame + (i * run.Step)));
        }
        return frames;
    }

    private static double[] Even(int count, float step)
    {
        var starts = new double[count];
        for (int i = 1; i < count; i++)
        {
            // Summed as the engine sums its frame steps.
            starts[i] = starts[i - 1] + step;
        }
        return starts;
    }

    public static TheoryData<string, double, double[], double, int[]> Cases => new()
    {
        { "frames at the movie's rate", 30, Even(5, 1f / 30), 5 / 30.0, [0, 1, 2, 3, 4] },
        { "frames twice as fast: every other one", 30, Even(8, 1f / 60), 8 / 60.0, [0, 2, 4, 6] },
        { "frames at 20 a second: some repeat", 30, Even(6, 1f / 20), 0.3, [0, 1, 1, 2, 3, 3, 4, 5, 5] },
        { "the last frame lasts until the movie ends", 30, [0, 1 / 30.0, 2 / 30.0], 0.2, [0, 1, 2, 2, 2, 2] },
        { "uneven frames: each image shows the nearest", 30, [0, 0.030, 0.070, 0.100, 0.180, 0.200], 0.2333, [0, 1, 2, 3, 3, 4, 5] },
        { "a stall of a quarter second holds its image", 60, [0, 1 / 60.0, 0.2667, 0.2833], 0.3, [0, 1, 1, 1, 1, 1, 1, 1, 1, 2, 2, 2, 2, 2, 2, 2, 2, 3] },
        { "frames before the first count for nothing", 30, [-0.2, -0.1, 0, 1 / 30.0], 2 / 30.0, [2, 3] },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Each_image_shows_the_frame_that_began_nearest_its_time(string what, double rate, double[] starts, double end, int[] expected)
    {
        Assert.True(expected.SequenceEqual(ImageFrames(rate, starts, end)), $"{what}: {string.Join(",", ImageFrames(rate, starts, end))}");
    }

    /// <summary>
    /// The frame each image shows when only the frames <see cref="ConstantRateSchedule.MayFill"/> asks for are
    /// rendered and placed (each lasting until the next one rendered), as a capture does; and how many were rendered.
    /// </summary>
    private static (List<int> Frames, int Rendered) RenderedImageFrames(double rate, double[] starts, double end)
    {
        var schedule = new ConstantRateSchedule(rate);
        var log = new ImageFrameLog();
        int? waiting = null;
        int rendered = 0;
        for (int i = 0; i < starts.Length; i++)
        {
            if (!schedule.MayFill(starts[System.Math.Max(0, i - 1)], starts[i]))
            {
                continue;
            }
            rendered++;
            if (waiting is int before)
            {
                log.Add(before, schedule.Place(starts[before], starts[i]).Count);
            }
            waiting = i;
        }
        log.Add(waiting!.Value, schedule.Place(starts[waiting.Value], end).Count);
        long placed = schedule.Images;
        log.Add(waiting.Value, (int)(schedule.EndAt(end) - placed));
        var frames = new List<int>();
        foreach (var run in log.Runs)
        {
            frames.AddRange(Enumerable.Range(0, run.Count).Select(i => run.Frame + (i * run.Step)));
        }
        return (frames, rendered);
    }

    /// <summary>Frame starts a step apart, each step off by up to <paramref name="jitter"/> of it (a seeded spread).</summary>
    private static double[] Jittered(int count, double step, double jitter, int seed)
    {
        var random = new Random(seed);
        var starts = new double[count];
        for (int i = 1; i < count; i++)
        {
            starts[i] = starts[i - 1] + (step * (1 + (jitter * ((2 * random.NextDouble()) - 1))));
        }
        return starts;
    }

    public static TheoryData<string, double, double[], int> SkippingCases => new()
    {
        // What was rendered, at most: about one and a quarter frames for each image where frames are faster.
        { "frames at the movie's rate: every one", 30, Even(300, 1f / 30), 300 },
        { "frames twice as fast", 30, Even(600, 1f / 60), 400 },
        { "an uncapped window at 160 frames a second", 30, Even(1600, 1f / 160), 400 },
        { "uneven fast frames, a third either way", 30, Jittered(1600, 1 / 160.0, 1 / 3.0, 7), 400 },
        { "uneven frames about the movie's rate", 60, Jittered(600, 1 / 60.0, 0.2, 11), 600 },
        { "frames slower than the movie", 60, Jittered(200, 1 / 25.0, 0.2, 13), 200 },
    };

    [Theory]
    [MemberData(nameof(SkippingCases))]
    public void Rendering_only_the_frames_that_may_fill_an_image_keeps_each_image_on_its_nearest_frame(string what, double rate, double[] starts, int mostRendered)
    {
        double end = starts[^1] + (starts[^1] - starts[^2]);
        var (frames, rendered) = RenderedImageFrames(rate, starts, end);

        var every = ImageFrames(rate, starts, end);
        Assert.True(every.SequenceEqual(frames), $"{what}: {string.Join(",", frames.Zip(every).Select((p, k) => (k, p)).Where(x => x.p.First != x.p.Second).Take(5))}");
        Assert.True(rendered <= mostRendered, $"{what}: {rendered} of {starts.Length} frames rendered for {frames.Count} images");
    }

    [Fact]
    public void A_frame_far_longer_than_the_one_before_may_go_unrendered_and_its_image_shows_the_nearest_rendered_one()
    {
        // Frames every 5 ms until one lasts 30 ms: it is the nearest to the image at 1/30 s (13 ms before it), but was
        // not expected to last past it, so the image shows the frame after it (17 ms after), within the long frame.
        double[] starts = [0, 0.005, 0.010, 0.015, 0.020, 0.050, 0.055, 0.060, 0.065, 0.070];

        Assert.Equal([0, 4, 8], ImageFrames(30, starts, 0.075));
        Assert.Equal([0, 5, 8], RenderedImageFrames(30, starts, 0.075).Frames);
    }

    [Theory]
    [InlineData(60)]
    [InlineData(30)]
    public void A_long_even_take_is_one_image_per_frame_to_the_end_and_one_run(int rate)
    {
        const int frames = 24_000;
        var frameImages = ImageFrames(rate, Even(frames, 1f / rate), frames / (double)rate);

        Assert.Equal(Enumerable.Range(0, frames), frameImages);
    }

    [Fact]
    public void Runs_hold_a_step_until_it_changes_and_a_repeat_starts_a_run()
    {
        var log = new ImageFrameLog();
        foreach (int frame in new[] { 2, 3, 4, 4, 6, 8, 10, 11 })
        {
            log.Add(frame, 1);
        }

        Assert.Equal([new(0, 3, 2, 1), new(3, 4, 4, 2), new(7, 1, 11, 0)], log.Runs);
        Assert.Equal((8, 11), (log.Images, log.LastFrame));
    }
}
