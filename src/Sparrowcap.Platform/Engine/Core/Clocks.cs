using System.Diagnostics;
using System.Diagnostics.CodeAnalysis;

namespace Sparrowcap.Platform.Engine.Core;

/// <summary>Engine time source: how long the frame that is starting took.</summary>
public interface IFrameClock
{
    /// <summary>Seconds since the previous frame; <paramref name="targetFrameRate"/> is the engine's wish (0 = none).</summary>
    float NextFrameDuration(int targetFrameRate);

    /// <summary>
    /// Whether engine time follows the wall: then work on other threads runs beside the frames. A clock that does
    /// not (a fixed step, headless) makes frames wait for such work, so that it takes no engine time and a run
    /// ends the same every time.
    /// </summary>
    bool FollowsRealTime => false;
}

/// <summary>A fixed step per frame: 1 / target frame rate, or the default step when none is set.</summary>
public sealed class FixedStepClock(float defaultStep = 1f / 60f) : IFrameClock
{
    public float DefaultStep { get; } = defaultStep;

    public float NextFrameDuration(int targetFrameRate) => targetFrameRate > 0 ? 1f / targetFrameRate : DefaultStep;
}

/// <summary>Real elapsed time between frames (the window's clock).</summary>
[SuppressMessage("ApiDesign", "RS0030:Do not use banned APIs", Justification = "The window's engine clock is the one place that measures real time.")]
public sealed class RealTimeClock : IFrameClock
{
    private readonly Stopwatch watch = Stopwatch.StartNew();
    private double last;

    public bool FollowsRealTime => true;

    public float NextFrameDuration(int targetFrameRate)
    {
        double now = watch.Elapsed.TotalSeconds;
        double delta = last == 0 ? 1.0 / 60.0 : now - last;
        last = now;
        return (float)System.Math.Clamp(delta, 0.0, 0.25);
    }
}

/// <summary>Local date and time for time stamps; separate from engine time so tests can fix it.</summary>
public interface IWallClock
{
    DateTime Now { get; }
}

[SuppressMessage("ApiDesign", "RS0030:Do not use banned APIs", Justification = "The app's wall clock is the one place that reads the date and time.")]
public sealed class SystemWallClock : IWallClock
{
    public DateTime Now => DateTime.Now;
}

/// <summary>A wall clock that shows a set time; tests move it forward by hand.</summary>
public sealed class FixedWallClock(DateTime start) : IWallClock
{
    public DateTime Now { get; set; } = start;

    public void Advance(TimeSpan by) => Now += by;
}

/// <summary>Engine time as components read it.</summary>
public sealed class EngineTime
{
    /// <summary>Seconds of engine time since start, at the beginning of this frame.</summary>
    public float Time => (float)TimeAsDouble;

    /// <summary>
    /// <see cref="Time"/> in double precision, as it is kept: a float sum of frame steps falls seconds behind within
    /// an hour, so waits and time limits measure with this.
    /// </summary>
    public double TimeAsDouble { get; internal set; }

    /// <summary>Duration of the last frame in seconds.</summary>
    public float DeltaTime { get; internal set; }

    /// <summary>Frames begun since start (the first frame is 1).</summary>
    public int FrameCount { get; internal set; }

    /// <summary>Frames per second the engine aims for; 0 lets the host decide.</summary>
    public int TargetFrameRate { get; set; }
}
