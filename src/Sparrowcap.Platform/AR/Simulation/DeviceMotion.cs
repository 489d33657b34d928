using Sparrowcap.Platform.Engine.Tasks;

namespace Sparrowcap.Platform.AR.Simulation;

/// <summary>A scripted device motion that a task can wait for; done when the motion has finished.</summary>
public sealed class DeviceMotionOperation : PendingOperation
{
    internal void Finish() => Complete();
}

/// <summary>A motion the device makes over time, as an offset from the pose it started at.</summary>
internal abstract class DeviceMotion
{
    public DeviceMotionOperation Operation { get; } = new();

    public abstract float Duration { get; }

    /// <summary>The offset (position in room space) <paramref name="time"/> seconds into the motion.</summary>
    public abstract DevicePose OffsetAt(float time, DevicePose start);
}

/// <summary>Moves and turns by a fixed amount, easing in and out; the move is given in the heading frame at the start.</summary>
internal sealed class EasedMotion(DevicePose change, float seconds) : DeviceMotion
{
    public override float Duration => seconds;

    public override DevicePose OffsetAt(float time, DevicePose start)
    {
        float t = seconds <= 0f ? 1f : System.Math.Clamp(time / seconds, 0f, 1f);
        float eased = t * t * (3f - 2f * t);
        var full = change with { Position = start.FromHeading(change.Position) };
        return full * eased;
    }
}

/// <summary>Follows timed poses, straight from one to the next; positions are in the heading frame at the start.</summary>
internal sealed class PathMotion : DeviceMotion
{
    private readonly IReadOnlyList<TimedDevicePose> poses;

    public PathMotion(IReadOnlyList<TimedDevicePose> poses)
    {
        if (poses.Count == 0)
        {
            throw new ArgumentException("A device path needs at least one pose.", nameof(poses));
        }
        this.poses = poses;
    }

    public override float Duration => poses[^1].Time;

    public override DevicePose OffsetAt(float time, DevicePose start)
    {
        var offset = Interpolate(time);
        return offset with { Position = start.FromHeading(offset.Position) };
    }

    private DevicePose Interpolate(float time)
    {
        if (time <= poses[0].Time)
        {
            // Before the first timed pose the device goes there from where it started.
            return poses[0].Time <= 0f ? poses[0].Offset : poses[0].Offset * (time / poses[0].Time);
        }
        for (int i = 1; i < poses.Count; i++)
        {
            if (time <= poses[i].Time)
            {
                var a = poses[i - 1];
                var b = poses[i];
                float span = b.Time - a.Time;
                return span <= 0f ? b.Offset : DevicePose.Lerp(a.Offset, b.Offset, (time - a.Time) / span);
            }
        }
        return poses[^1].Offset;
    }
}
