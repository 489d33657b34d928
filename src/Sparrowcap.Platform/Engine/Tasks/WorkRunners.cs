using System.Diagnostics.CodeAnalysis;

namespace Sparrowcap.Platform.Engine.Tasks;

/// <summary>
/// Where background work runs: beside the frame loop on pool threads (the window), or at once on the calling thread
/// so that runs on the fixed-step clock stay repeatable frame for frame (headless runs, tests).
/// </summary>
public interface IWorkRunner
{
    Task<T> Run<T>(Func<T> work);
}

[SuppressMessage("ApiDesign", "RS0030:Do not use banned APIs", Justification = "The window's work runner is the one place that hands work to pool threads.")]
public sealed class ThreadPoolWorkRunner : IWorkRunner
{
    public Task<T> Run<T>(Func<T> work) => Task.Run(work);
}

public sealed class InlineWorkRunner : IWorkRunner
{
    public Task<T> Run<T>(Func<T> work)
    {
        try
        {
            return Task.FromResult(work());
        }
        catch (Exception e)
        {
            // Handed to the waiting task as the work's failure, as a pool thread would hand it.
            return Task.FromException<T>(e);
        }
    }
}
