using System.Collections;
using Sparrowcap.Platform.Automation;
using Sparrowcap.Platform.Engine.Core;
using Sparrowcap.Platform.Engine.Tasks;

namespace Sparrowcap.Platform.AR.Simulation.Scripting;

/// <summary>
/// A script command for the simulated device: the tracking service of the AR session on the object tagged
/// <c>arSession</c>. Its arguments are checked first; then it waits a few seconds for that session to exist.
/// </summary>
public abstract class SimulatedDeviceCommand(string usage, string help) : ScriptCommand(usage, help)
{
    public sealed override IEnumerator Run(ScriptContext context, IReadOnlyList<string> args)
    {
        var action = Prepare(context, args);
        ArSimulation? device = null;
        foreach (var step in context.Settle(() => (device = Find(context.Engine)) is not null))
        {
            yield return step;
        }
        if (device is null)
        {
            throw new ScriptException($"no simulated AR device: no active object is tagged \"{ARTags.Session}\" with an AR session on it");
        }
        var run = action(device);
        while (run.MoveNext())
        {
            yield return run.Current;
        }
    }

    /// <summary>Reads the arguments (throwing <see cref="ScriptException"/> when they are wrong) and says what to do with the device.</summary>
    protected abstract Func<ArSimulation, IEnumerator> Prepare(ScriptContext context, IReadOnlyList<string> args);

    /// <summary>Lets frames run until <paramref name="operation"/> is done.</summary>
    protected static IEnumerator Until(PendingOperation operation)
    {
        while (!operation.IsDone)
        {
            yield return null;
        }
    }

    /// <summary>Lets one frame run.</summary>
    protected static IEnumerator OneFrame()
    {
        yield return null;
    }

    private static ArSimulation? Find(EngineRuntime engine) =>
        engine.FindWithTag(ARTags.Session)?.GetComponent<ARSession>()?.Service as ArSimulation;
}
