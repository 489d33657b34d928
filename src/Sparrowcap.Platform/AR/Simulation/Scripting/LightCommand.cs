/*
 * Checks the level before the device is looked up, then stores it on the device and lets one frame
 * run before the script goes on.
 */
using System.Collections;
using Sparrowcap.Platform.Automation;

namespace Sparrowcap.Platform.AR.Simulation.Scripting;

/// <summary>"light LEVEL": how brightly the simulated room is lit.</summary>
public sealed class LightCommand() : SimulatedDeviceCommand(
    "light LEVEL",
    "light the simulated room at LEVEL, 0 (dark) to 1 (bright; 0.8 at start): the camera's brightness estimate and tracking follow")
{
    protected override Func<ArSimulation, IEnumerator> Prepare(ScriptContext context, IReadOnlyList<string> args)
    {
        context.ExpectArgs(args, 1);
        float level = context.Float(args, 0, "LEVEL");
        // Both ends are allowed: 0 and 1 pass, while 1.2 stops the command with the device's level
        // untouched.
        if (level is < 0f or > 1f)
        {
            throw new ScriptException($"LEVEL must be between 0 (dark) and 1 (bright), got '{args[0]}'");
        }
        return device =>
        {
            device.LightLevel = level;
            return OneFrame();
        };
    }
}
