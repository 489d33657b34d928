/*
 * Drives iterator routines step by step on engine frames. Start runs a routine at once up to its
 * first yield, and Advance files the task by what it yielded, in the end-of-frame list or in the
 * list for all other waits. RunFramePoint and RunEndOfFramePoint drain those lists and call
 * Advance again for tasks that are due. The task's IsRunning flag decides whether it goes on,
 * while byOwner lets StopAll end a component's tasks together.
 */
using System.Collections;
using Sparrowcap.Platform.Engine.Core;
using Sparrowcap.Platform.Engine.Diagnostics;

namespace Sparrowcap.Platform.Engine.Tasks;

/// <summary>Runs step-wise tasks at the frame points they wait for.</summary>
public sealed class StepTaskScheduler
{
    private readonly EngineRuntime engine;
    private List<StepTask> frameWaiting = [];
    private List<StepTask> endOfFrameWaiting = [];
    // Spare lists swapped in at each frame point, so resuming tasks allocates nothing.
    private List<StepTask> frameSpare = [];
    private List<StepTask> endOfFrameSpare = [];
    private readonly Dictionary<Component, List<StepTask>> byOwner = [];

    internal StepTaskScheduler(EngineRuntime engine)
    {
        this.engine = engine;
    }

    public int RunningCount => frameWaiting.Count + endOfFrameWaiting.Count;

    internal StepTask Start(Component? owner, IEnumerator routine)
    {
        var task = new StepTask(owner, routine);
        if (owner is not null)
        {
            // A refused task is returned with IsRunning false, so another task that yields it
            // resumes at its next frame point.
            if (!owner.IsRunning)
            {
                engine.Log.Error($"Task of {owner.GetType().Name} not started: {owner.SceneObject.Path} is inactive or disabled");
                task.IsRunning = false;
                return task;
            }
            if (!byOwner.TryGetValue(owner, out var list))
            {
                byOwner[owner] = list = [];
            }
            list.Add(task);
        }
        // The task is registered before this first step, because a routine that ends or throws
        // here is taken out of byOwner again by Stop.
        Advance(task);
        return task;
    }

    /// <summary>Starts a task that belongs to no component (used by hosts and scripts).</summary>
    public StepTask StartUnowned(IEnumerator routine) => Start(null, routine);

    internal void Stop(StepTask task)
    {
        if (!task.IsRunning)
        {
            return;
        }
        // The waiting lists are not searched; a frame point drops the task when it meets the
        // cleared flag.
        task.IsRunning = false;
        if (task.Owner is not null && byOwner.TryGetValue(task.Owner, out var list))
        {
            list.Remove(task);
            if (list.Count == 0)
            {
                byOwner.Remove(task.Owner);
            }
        }
    }

    internal void StopAll(Component owner)
    {
        if (!byOwner.Remove(owner, out var list))
        {
            return;
        }
        foreach (var task in list)
        {
            task.IsRunning = false;
        }
    }

    private void Advance(StepTask task)
    {
        bool more;
        try
        {
            more = task.Routine.MoveNext();
        }
        catch (Exception e)
        {
            engine.Log.Failure($"Task failed in {DeveloperLog.Describe(task.Owner)}", e);
            Stop(task);
            return;
        }
        // The step itself may have stopped this task, for instance through StopAll on its owner,
        // so it must not be queued again.
        if (!task.IsRunning)
        {
            return;
        }
        if (!more)
        {
            Stop(task);
            return;
        }
        var wait = task.Routine.Current;
        task.Waiting = wait;
        task.QueuedFrame = engine.Time.FrameCount;
        if (wait is WaitForEndOfFrame)
        {
            endOfFrameWaiting.Add(task);
            return;
        }
        if (wait is WaitForSeconds seconds)
        {
            task.ResumeTime = engine.Time.TimeAsDouble + seconds.Seconds;
        }
        frameWaiting.Add(task);
    }

    /// <summary>
    /// A wait of 0.5 seconds yielded at time 2.0 is due from 2.5, less a slack of 1e-6; null and
    /// unlisted values are due at once.
    /// </summary>
    private bool IsReady(StepTask task) => task.Waiting switch
    {
        WaitForSeconds => engine.Time.TimeAsDouble >= task.ResumeTime - 1e-6,
        WaitUntil until => until.Condition(),
        PendingOperation op => op.IsDone,
        StepTask inner => !inner.IsRunning,
        _ => true,
    };

    /// <summary>Resumes the tasks waiting for the next frame, a delay, a condition or an operation.</summary>
    internal void RunFramePoint()
    {
        // The swap sends tasks queued during the loop to the other list; adding to the list being
        // enumerated would make the loop throw.
        var current = frameWaiting;
        frameWaiting = frameSpare;
        foreach (var task in current)
        {
            if (!task.IsRunning)
            {
                continue;
            }
            bool ready;
            try
            {
                // A task queued in frame 10 is first checked in frame 11, and the short circuit
                // keeps its condition from being called earlier.
                ready = task.QueuedFrame < engine.Time.FrameCount && IsReady(task);
            }
            catch (Exception e)
            {
                engine.Log.Failure($"Task wait failed in {DeveloperLog.Describe(task.Owner)}", e);
                Stop(task);
                continue;
            }
            if (ready)
            {
                Advance(task);
            }
            else
            {
                frameWaiting.Add(task);
            }
        }
        current.Clear();
        frameSpare = current;
    }

    /// <summary>Resumes the tasks waiting for the end of this frame; those that wait again go to the next one.</summary>
    internal void RunEndOfFramePoint()
    {
        var current = endOfFrameWaiting;
        endOfFrameWaiting = endOfFrameSpare;
        foreach (var task in current)
        {
            if (task.IsRunning)
            {
                Advance(task);
            }
        }
        // Emptied before it becomes the spare, or the next swap would bring these tasks back.
        current.Clear();
        endOfFrameSpare = current;
    }
}
