namespace Sparrowcap.Platform.Engine.Tasks;

/// <summary>
/// Work that runs away from the frame loop (where the engine's <see cref="IWorkRunner"/> puts it); a step-wise task
/// yields <see cref="Wait"/> and then reads <see cref="Result"/> or <see cref="Failure"/> back on the main thread.
/// The work must not touch scene objects.
/// </summary>
public sealed class BackgroundWork<T> where T : class
{
    private readonly Task<T> task;

    public BackgroundWork(IWorkRunner runner, Func<T> work)
    {
        task = runner.Run(work);
        Wait = new WaitUntil(() => task.IsCompleted);
    }

    /// <summary>Resumes the yielding task at the first frame point after the work ended.</summary>
    public TaskWait Wait { get; }

    public bool IsDone => task.IsCompleted;

    /// <summary>What the work returned; null while it runs or when it failed.</summary>
    public T? Result => task.IsCompletedSuccessfully ? task.Result : null;

    /// <summary>What the work threw; null while it runs or when it succeeded.</summary>
    public Exception? Failure => task.Exception?.GetBaseException();
}
