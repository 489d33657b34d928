/*
 * Finds the manager, waits for it to be idle if a recording is to start, then toggles it once; the
 * waits yield their steps to the caller, and a stage that fails throws a ScriptException.
 */
using System.Collections;
using Sparrowcap.Platform.Automation;
using Sparrowcap.Recording.Registry;

namespace Sparrowcap.Recording;

/// <summary>
/// The session-script command "record": starts or stops a recording through the tracking data manager, the way the
/// record button does, but without the on-screen controls (an automation hook).
/// </summary>
public sealed class RecordCommand() : ScriptCommand(
    "record",
    "start or stop a recording as the record button does (automation hook: bypasses the on-screen controls)")
{
    public override IEnumerator Run(ScriptContext context, IReadOnlyList<string> args)
    {
        context.ExpectArgs(args, 0);
        TrackingDataManager? manager = null;
        // The condition stores each lookup in manager, so the null check after the loop sees the
        // result of the last one.
        foreach (var step in context.Settle(() => (manager = RecorderRegistration.FindManager(context.Engine)) is not null))
        {
            yield return step;
        }
        if (manager is null)
        {
            throw new ScriptException($"no tracking data manager: no active object is tagged \"{TrackingDataManager.ManagerTag}\" with one");
        }
        // Only a start waits for idle; with a recording running, control goes straight to the
        // toggle, which stops it.
        if (!manager._recording)
        {
            foreach (var step in context.Settle(() => manager.IsIdle))
            {
                yield return step;
            }
            if (!manager.IsIdle)
            {
                throw new ScriptException("the previous recording has not closed yet");
            }
        }
        // Read before the toggle: after a stop _recording is false too, and only this flag tells
        // that from a start that failed.
        bool starting = !manager._recording;
        manager.ToggleRecording();
        if (starting && !manager._recording)
        {
            throw new ScriptException("the recording did not start (the developer log says why)");
        }
    }
}
