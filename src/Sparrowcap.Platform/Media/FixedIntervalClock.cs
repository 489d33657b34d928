namespace Sparrowcap.Platform.Media;

/// <summary>
/// Stamps images at a fixed interval: the n-th image is stamped n / frame rate seconds after the first, however much
/// real time passed between them. With automatic ticking every read of <see cref="Timestamp"/> takes one step.
/// </summary>
public sealed class FixedIntervalClock
{
    private const double NanosecondsPerSecond = 1e9;

    private long ticks;

    public FixedIntervalClock(double frameRate, bool autoTick = true)
    {
        if (!(frameRate > 0) || double.IsInfinity(frameRate))
        {
            throw new ArgumentOutOfRangeException(nameof(frameRate), frameRate, "The frame rate must be a positive number.");
        }
        FrameRate = frameRate;
        AutoTick = autoTick;
    }

    public double FrameRate { get; }

    public bool AutoTick { get; }

    /// <summary>Nanoseconds since the first image, for the image being taken now.</summary>
    public long Timestamp
    {
        get
        {
            long stamp = (long)System.Math.Round(ticks * NanosecondsPerSecond / FrameRate);
            if (AutoTick)
            {
                ticks++;
            }
            return stamp;
        }
    }

    /// <summary>Moves the clock on by one image.</summary>
    public void Tick() => ticks++;
}
