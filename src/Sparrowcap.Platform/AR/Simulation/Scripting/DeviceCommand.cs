using System.Collections;
using System.Numerics;
using Sparrowcap.Platform.Automation;

namespace Sparrowcap.Platform.AR.Simulation.Scripting;

/// <summary>"device move|turn|path": moves the simulated phone; the line lasts as long as the motion.</summary>
public sealed class DeviceCommand() : SimulatedDeviceCommand(
    "device move|turn|path ...",
    "move DX DY DZ SECONDS (metres right, up, forward), turn YAW PITCH ROLL SECONDS (degrees right, down, roll) or path FILE (timed poses): the simulated phone's motion; the line lasts as long as it")
{
    private const string MoveUsage = "device move DX DY DZ SECONDS";
    private const string TurnUsage = "device turn YAW PITCH ROLL SECONDS";
    private const string PathUsage = "device path FILE";

    protected override Func<ArSimulation, IEnumerator> Prepare(ScriptContext context, IReadOnlyList<string> args)
    {
        string motion = args.Count > 0 ? args[0] : "";
        switch (motion)
        {
            case "move":
                {
                    Expect(args, 5, MoveUsage);
                    var offset = new Vector3(context.Float(args, 1, "DX"), context.Float(args, 2, "DY"), context.Float(args, 3, "DZ"));
                    float seconds = context.Seconds(args, 4);
                    return device => Until(device.Device.Move(offset, seconds));
                }
            case "turn":
                {
                    Expect(args, 5, TurnUsage);
                    float yaw = context.Float(args, 1, "YAW"), pitch = context.Float(args, 2, "PITCH"), roll = context.Float(args, 3, "ROLL");
                    float seconds = context.Seconds(args, 4);
                    return device => Until(device.Device.Turn(yaw, pitch, roll, seconds));
                }
            case "path":
                {
                    Expect(args, 2, PathUsage);
                    var path = Load(context.FullPath(args[1]));
                    return device => Until(device.Device.FollowPath(path));
                }
            default:
                throw new ScriptException($"device needs move, turn or path, got '{motion}' (usage: {MoveUsage} | {TurnUsage} | {PathUsage})");
        }
    }

    private static void Expect(IReadOnlyList<string> args, int count, string usage)
    {
        if (args.Count != count)
        {
            throw new ScriptException($"device {args[0]} takes {count - 1} arguments, got {args.Count - 1} (usage: {usage})");
        }
    }

    private static List<TimedDevicePose> Load(string path)
    {
        try
        {
            return DevicePathFile.Load(path);
        }
        catch (FormatException e)
        {
            throw new ScriptException(e.Message);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ScriptException($"cannot read the device path {path}: {e.Message}");
        }
    }
}
