using System.Numerics;

namespace Sparrowcap.Platform.Automation.Commands;

/// <summary>Scripted finger gestures: each step is a frame in which the finger is where the gesture says.</summary>
internal static class ScriptTouch
{
    /// <summary>Engine time is a float sum of frame steps; this much short of a duration still counts as reached.</summary>
    public const float TimeTolerance = 1e-4f;

    /// <summary>Finger down in one frame, up (Ended) in the next.</summary>
    public static IEnumerable<object?> Tap(ScriptContext context, Vector2 at)
    {
        var input = context.Engine.Input;
        if (!context.Host.TakesTouch(at))
        {
            input.SetFinger(context.FingerId, at);
        }
        yield return null;
        input.ReleaseFinger(context.FingerId);
        yield return null;
    }

    /// <summary>
    /// Finger down at <paramref name="from"/>, then moving to <paramref name="to"/> so that it arrives in the frame
    /// <paramref name="seconds"/> of engine time after it went down, then lifted in the frame after that.
    /// </summary>
    public static IEnumerable<object?> Move(ScriptContext context, Vector2 from, Vector2 to, float seconds)
    {
        var input = context.Engine.Input;
        var time = context.Engine.Time;
        // A finger the host's own controls take is theirs until it is lifted: the app sees none of it.
        bool taken = context.Host.TakesTouch(from);
        if (!taken)
        {
            input.SetFinger(context.FingerId, from);
        }
        yield return null;
        float down = time.Time;
        float progress = 0;
        while (progress < 1)
        {
            // The coming frame's time is not known yet; the last frame's duration predicts it (exact with a fixed step).
            float elapsed = time.Time + time.DeltaTime - down;
            progress = seconds <= 0 || elapsed >= seconds - TimeTolerance ? 1 : elapsed / seconds;
            if (!taken)
            {
                input.SetFinger(context.FingerId, Vector2.Lerp(from, to, progress));
            }
            yield return null;
        }
        input.ReleaseFinger(context.FingerId);
        yield return null;
    }
}
