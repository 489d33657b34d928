namespace Sparrowcap.Platform.Engine.Tasks;

/// <summary>What a step-wise task yields to say when it resumes. Yielding null resumes at the next frame.</summary>
public abstract class TaskWait
{
}

/// <summary>Resume at the end of the current frame (after rendering); from the end-of-frame point itself, the next one.</summary>
public sealed class WaitForEndOfFrame : TaskWait
{
}

/// <summary>Resume once this many seconds of engine time have passed (never in the same frame).</summary>
public sealed class WaitForSeconds(float seconds) : TaskWait
{
    public float Seconds { get; } = seconds;
}

/// <summary>Resume at the first frame point, after the current frame, where the condition holds.</summary>
public sealed class WaitUntil(Func<bool> condition) : TaskWait
{
    public Func<bool> Condition { get; } = condition;
}

/// <summary>Work done elsewhere (scene loads, platform checks) that a task can wait for.</summary>
public abstract class PendingOperation : TaskWait
{
    public bool IsDone { get; private set; }

    public event Action<PendingOperation>? Completed;

    protected internal void Complete()
    {
        if (IsDone)
        {
            return;
        }
        IsDone = true;
        Completed?.Invoke(this);
    }
}
