/*
 * Maps the single word to a flag before the device is looked up, then sets it on the device and
 * yields one frame.
 */
using System.Collections;
using Sparrowcap.Platform.Automation;

namespace Sparrowcap.Platform.AR.Simulation.Scripting;

/// <summary>"face hide|show": the user turns away from the front camera, or back to it.</summary>
public sealed class FaceCommand() : SimulatedDeviceCommand(
    "face hide|show",
    "take the user's face out of the front camera's sight (the face is lost at the next camera frame) or bring it back")
{
    protected override Func<ArSimulation, IEnumerator> Prepare(ScriptContext context, IReadOnlyList<string> args)
    {
        context.ExpectArgs(args, 1);
        bool hidden = args[0] switch
        {
            "hide" => true,
            "show" => false,
            _ => throw new ScriptException($"face needs hide or show, got '{args[0]}'"),
        };
        return device =>
        {
            // Set before the yield, so the frame that follows already runs with the new value and
            // the next script line comes after it.
            device.FaceHidden = hidden;
            return OneFrame();
        };
    }
}
