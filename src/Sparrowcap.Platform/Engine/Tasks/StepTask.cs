using System.Collections;
using Sparrowcap.Platform.Engine.Core;

namespace Sparrowcap.Platform.Engine.Tasks;

/// <summary>A running step-wise task; yield it from another task to wait until it ends.</summary>
public sealed class StepTask : TaskWait
{
    internal StepTask(Component? owner, IEnumerator routine)
    {
        Owner = owner;
        Routine = routine;
    }

    public Component? Owner { get; }

    internal IEnumerator Routine { get; }

    public bool IsRunning { get; internal set; } = true;

    internal object? Waiting { get; set; }

    internal int QueuedFrame { get; set; }

    internal double ResumeTime { get; set; }
}
