using System.Collections;
using Sparrowcap.Platform.Automation;
using Sparrowcap.Recording;
using Sparrowcap.Recording.Registry;

namespace Sparrowcap.Shell.TrackingControls;

/// <summary>
/// The session-script command "record": starts or stops a recording as the record button does. On a tracking screen
/// it goes through the screen's controls, so the app ends in the state a press leaves it in (timer, button look,
/// the refusals of the other buttons while recording); without the controls it drives the tracking data manager.
/// A start first waits, as a press waits for its button, until a recorder has registered to name the recording.
/// </summary>
public sealed class RecordCommand() : ScriptCommand(
    "record",
    "start or stop a recording as the record button does (through the on-screen controls when the screen has them)")
{
    public override IEnumerator Run(ScriptContext context, IReadOnlyList<string> args)
    {
        context.ExpectArgs(args, 0);
        TrackingDataManager? manager = null;
        foreach (var step in context.Settle(() => (manager = RecorderRegistration.FindManager(context.Engine)) is { prefixs.Count: > 0 } || manager is { _recording: true }))
        {
            yield return step;
        }
        if (manager is null)
        {
            throw new ScriptException($"no tracking data manager: no active object is tagged \"{TrackingDataManager.ManagerTag}\" with one");
        }
        bool starting = !manager._recording;
        if (starting)
        {
            if (manager.prefixs.Count == 0)
            {
                throw new ScriptException("no recorder has registered with the tracking data manager, so no recording can start");
            }
            foreach (var step in context.Settle(() => manager.IsIdle))
            {
                yield return step;
            }
            if (!manager.IsIdle)
            {
                throw new ScriptException("the previous recording has not closed yet");
            }
        }
        if (context.Engine.FindWithTag(TrackingButtonEventListner.InterfaceManagerTag)?.GetComponent<TrackingButtonEventListner>() is { } controls)
        {
            controls.Press(TrackingButtonEventListner.ButtonInput.Record);
        }
        else
        {
            manager.ToggleRecording();
        }
        if (starting && !manager._recording)
        {
            throw new ScriptException("the recording did not start (the developer log says why)");
        }
    }
}
