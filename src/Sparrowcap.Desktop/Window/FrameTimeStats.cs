using System.Globalization;

namespace Sparrowcap.Desktop.Window;

/// <summary>
/// Frame times of a window run, for measuring the renderer: collected after a warm-up (scene loads, first uploads)
/// into a buffer made once, summarised as mean and median when the run ends.
/// </summary>
public sealed class FrameTimeStats(int capacity = 1 << 16)
{
    /// <summary>Frames at the start that are not counted.</summary>
    public const int WarmUpFrames = 30;

    private readonly float[] seconds = new float[capacity];
    private int seen;
    private int count;

    public int Count => count;

    public void Add(float frameSeconds)
    {
        if (++seen <= WarmUpFrames || count == seconds.Length)
        {
            return;
        }
        seconds[count++] = frameSeconds;
    }

    public string Summary()
    {
        if (count == 0)
        {
            return "no frames measured";
        }
        double sum = 0;
        for (int i = 0; i < count; i++)
        {
            sum += seconds[i];
        }
        var sorted = seconds.AsSpan(0, count).ToArray();
        Array.Sort(sorted);
        float median = sorted[count / 2];
        return string.Create(CultureInfo.InvariantCulture, $"{count} frames: mean frame time {sum / count * 1000.0:0.00} ms, median {median * 1000f:0.00} ms");
    }
}
