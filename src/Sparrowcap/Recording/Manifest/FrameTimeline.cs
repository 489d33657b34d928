namespace Sparrowcap.Recording.Manifest;

/// <summary>
/// The recorded frames of one recording: when each began (seconds since the first, summed from the engine's frame
/// durations), the screen size at every change, and which engine frame each one was. Frames are numbered from 2 in
/// the order they are recorded, as the per-frame streams number them.
/// </summary>
public sealed class FrameTimeline
{
    public const int FirstFrameNumber = 2;

    // Times are kept to a microsecond: a run goes on while each frame begins within half of one of its predicted time.
    private const double Resolution = 1e-6;

    private readonly List<TimeRun> runs = [];
    private readonly List<ScreenSizeChange> screenSizes = [];
    private double elapsed;

    /// <summary>Recorded frames so far.</summary>
    public int Count { get; private set; }

    public int LastFrame => FirstFrameNumber + Count - 1;

    /// <summary>The engine frame that was the first recorded frame; 0 while none is recorded.</summary>
    public int FirstEngineFrame { get; private set; }

    /// <summary>The frame times in runs of equal steps, times to a microsecond and steps to a nanosecond.</summary>
    public List<FrameTimeRun> Runs() => runs.ConvertAll(run => new FrameTimeRun
    {
        frame = run.Frame,
        count = run.Count,
        time = Math.Round(run.Time, 6),
        step = Math.Round(run.Step, 9),
    });

    public IReadOnlyList<ScreenSizeChange> ScreenSizes => screenSizes;

    public void Reset()
    {
        runs.Clear();
        screenSizes.Clear();
        elapsed = 0;
        Count = 0;
        FirstEngineFrame = 0;
    }

    /// <summary>
    /// Records the frame that runs now: engine frame <paramref name="engineFrame"/>, which began
    /// <paramref name="frameDuration"/> seconds after the previous one, on a screen of the given size and orientation.
    /// </summary>
    public void Record(int engineFrame, double frameDuration, int screenWidth, int screenHeight, string orientation)
    {
        int frame = FirstFrameNumber + Count;
        if (Count == 0)
        {
            FirstEngineFrame = engineFrame;
        }
        else
        {
            elapsed += frameDuration;
        }
        Count++;
        Extend(frame, elapsed);
        if (screenSizes.Count == 0 || screenSizes[^1].width != screenWidth || screenSizes[^1].height != screenHeight || screenSizes[^1].orientation != orientation)
        {
            screenSizes.Add(new ScreenSizeChange { frame = frame, width = screenWidth, height = screenHeight, orientation = orientation });
        }
    }

    /// <summary>
    /// The frame number the engine frame has or would have had in this recording: numbers go on by one per engine
    /// frame before the first and after the last recorded frame. <paramref name="expectedFirstEngineFrame"/> stands in
    /// while no frame is recorded.
    /// </summary>
    public int FrameOf(int engineFrame, int expectedFirstEngineFrame) =>
        engineFrame - (Count > 0 ? FirstEngineFrame : expectedFirstEngineFrame) + FirstFrameNumber;

    private void Extend(int frame, double time)
    {
        if (runs.Count > 0)
        {
            var run = runs[^1];
            if (run.Count == 1)
            {
                runs[^1] = run with { Count = 2, Step = time - run.Time };
                return;
            }
            if (Math.Abs(run.Time + run.Count * run.Step - time) <= Resolution / 2)
            {
                runs[^1] = run with { Count = run.Count + 1 };
                return;
            }
        }
        runs.Add(new TimeRun(frame, 1, time, 0));
    }

    private readonly record struct TimeRun(int Frame, int Count, double Time, double Step);
}
