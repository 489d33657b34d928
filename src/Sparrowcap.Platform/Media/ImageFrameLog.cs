namespace Sparrowcap.Platform.Media;

/// <summary>Which frame each image of a movie shows, kept in runs of frames an equal step apart.</summary>
public sealed class ImageFrameLog
{
    private readonly List<ImageFrameRun> runs = [];

    /// <summary>Images described so far.</summary>
    public long Images { get; private set; }

    public IReadOnlyList<ImageFrameRun> Runs => runs;

    /// <summary>The frame the last image shows; null before the first.</summary>
    public int? LastFrame => runs.Count > 0 ? runs[^1].Frame + ((runs[^1].Count - 1) * runs[^1].Step) : null;

    /// <summary>The next <paramref name="count"/> images show <paramref name="frame"/>.</summary>
    public void Add(int frame, int count)
    {
        for (int i = 0; i < count; i++)
        {
            Extend(frame);
        }
    }

    private void Extend(int frame)
    {
        if (runs.Count > 0)
        {
            var run = runs[^1];
            int step = frame - (run.Frame + ((run.Count - 1) * run.Step));
            if (step >= 0 && (run.Count == 1 || step == run.Step))
            {
                runs[^1] = run with { Count = run.Count + 1, Step = step };
                Images++;
                return;
            }
        }
        runs.Add(new ImageFrameRun(Images, 1, frame, 0));
        Images++;
    }
}
