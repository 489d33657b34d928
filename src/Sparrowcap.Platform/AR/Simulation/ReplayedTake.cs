using System.Numerics;

namespace Sparrowcap.Platform.AR.Simulation;

/// <summary>
/// A recorded pose as the recording holds it: a position and Euler angles in degrees (z about Z, then x about X,
/// then y about Y, fixed axes), in session space.
/// </summary>
public readonly record struct RecordedPose(Vector3 Position, Vector3 EulerAngles)
{
    public Pose ToPose() => new(Position, Engine.Math.Rotation.FromEuler(EulerAngles));
}

/// <summary>
/// One recorded frame of a take to replay: when it began (seconds after the take's first frame), the camera's pose
/// for a camera take, and for a face take the face's pose (null while no face was tracked) with its expression
/// coefficients or mesh vertices when the face changed in that frame.
/// </summary>
public sealed record ReplayedFrame(double Time, RecordedPose? Camera, RecordedPose? Face, float[]? BlendShapes = null, Vector3[]? FaceVertices = null);

/// <summary>
/// A take replayed through the simulated device: its frames, played at their recorded times from an anchor frame on.
/// The replay loops until a recording is started, which plays it once from its first frame in step with the
/// recording's first frame.
/// </summary>
public sealed class ReplayedTake
{
    private readonly IReadOnlyList<ReplayedFrame> frames;
    private readonly double tolerance;
    private int anchorFrame = -1;
    private double anchorTime;
    private bool looping = true;

    public ReplayedTake(IReadOnlyList<ReplayedFrame> frames)
    {
        if (frames.Count == 0)
        {
            throw new ArgumentException("A replayed take needs at least one frame.", nameof(frames));
        }
        this.frames = frames;
        double step = double.MaxValue;
        for (int i = 1; i < frames.Count; i++)
        {
            if (frames[i].Time - frames[i - 1].Time is > 0 and var gap)
            {
                step = Math.Min(step, gap);
            }
        }
        // A frame shows once its recorded time is reached; a quarter of the shortest step absorbs the rounding of times.
        tolerance = step == double.MaxValue ? 1e-4 : step / 4;
    }

    public IReadOnlyList<ReplayedFrame> Frames => frames;

    /// <summary>The frame shown now; -1 before the replay has started.</summary>
    public int Index { get; private set; } = -1;

    /// <summary>Playing once (for a recording) and on its last frame.</summary>
    public bool Finished => !looping && Index == frames.Count - 1;

    /// <summary>Plays the take once, from its first frame at the engine frame <paramref name="engineFrame"/>; until then the first frame shows.</summary>
    public void PlayOnceFrom(int engineFrame)
    {
        anchorFrame = engineFrame;
        looping = false;
        Index = 0;
    }

    /// <summary>Loops the take again from its first frame, starting with the next engine frame (after a recording).</summary>
    public void Loop()
    {
        looping = true;
        anchorFrame = -1;
    }

    /// <summary>Whether the replay loops (no recording follows it).</summary>
    public bool IsLooping => looping;

    /// <summary>Moves on to engine frame <paramref name="frameCount"/> at <paramref name="time"/>; says whether the frame shown changed.</summary>
    internal bool Advance(int frameCount, double time)
    {
        int before = Index;
        if (anchorFrame < 0 || (looping && frameCount >= anchorFrame && time - anchorTime > frames[^1].Time + tolerance))
        {
            // Start (or loop back) now.
            anchorFrame = frameCount;
        }
        if (frameCount == anchorFrame)
        {
            anchorTime = time;
        }
        if (frameCount < anchorFrame)
        {
            Index = 0;
            return Index != before;
        }
        double elapsed = time - anchorTime;
        int index = Math.Max(Index, 0);
        if (frameCount == anchorFrame)
        {
            index = 0;
        }
        while (index + 1 < frames.Count && frames[index + 1].Time <= elapsed + tolerance)
        {
            index++;
        }
        Index = index;
        return Index != before || frameCount == anchorFrame;
    }
}
