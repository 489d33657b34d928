using System.Globalization;
using Sparrowcap.Platform.Engine.Core;
using Sparrowcap.Platform.Engine.Diagnostics;

namespace Sparrowcap.Desktop.Window;

/// <summary>
/// Logs every window frame that took longer than <see cref="Threshold"/> by the wall clock (the engine's own frame
/// time is capped, so a stall would hide in it), and keeps the longest frame of the run. The first frames, which
/// load the first scene and upload the first textures, are not counted.
/// </summary>
public sealed class LongFrameLog(IWallClock clock, DeveloperLog log)
{
    /// <summary>A frame longer than this is a stall a user sees.</summary>
    public static readonly TimeSpan Threshold = TimeSpan.FromMilliseconds(50);

    private DateTime? previous;
    private int frames;

    /// <summary>The longest frame counted so far.</summary>
    public TimeSpan Longest { get; private set; }

    /// <summary>Told once per frame, when the frame has ended.</summary>
    public void FrameEnded()
    {
        var now = clock.Now;
        if (previous is { } start && ++frames > FrameTimeStats.WarmUpFrames)
        {
            var took = now - start;
            if (took > Longest)
            {
                Longest = took;
            }
            if (took > Threshold)
            {
                log.Info(string.Create(CultureInfo.InvariantCulture, $"Long frame: {took.TotalMilliseconds:0.0} ms"));
            }
        }
        previous = now;
    }
}
