/*
 * Turns one script line into a motion of the simulated phone. Prepare checks the words and
 * numbers, and reads any path file, before the base class looks for the device, so a bad line
 * fails without waiting for a session. The function it returns runs once the device is found: it
 * queues the motion there and yields frames until that motion's operation is done. Wrong input
 * surfaces as a ScriptException.
 */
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

    // Far beyond any motion of a phone in hand, and small enough that every position and angle the recorders derive
    // from it stays a finite number.
    private const float MaxMetres = 1000f;
    private const float MaxDegrees = 3600f;

    protected override Func<ArSimulation, IEnumerator> Prepare(ScriptContext context, IReadOnlyList<string> args)
    {
        // With no arguments the empty word falls through to the default case, which reports the
        // usage.
        string motion = args.Count > 0 ? args[0] : "";
        switch (motion)
        {
            case "move":
                {
                    Expect(args, 5, MoveUsage);
                    var offset = new Vector3(Within(context, args, 1, "DX", MaxMetres, "metres"), Within(context, args, 2, "DY", MaxMetres, "metres"), Within(context, args, 3, "DZ", MaxMetres, "metres"));
                    float seconds = context.Seconds(args, 4);
                    // The motion is queued only when this runs; motions play one after the other,
                    // so the wait also covers those queued earlier.
                    return device => Until(device.Device.Move(offset, seconds));
                }
            case "turn":
                {
                    Expect(args, 5, TurnUsage);
                    float yaw = Within(context, args, 1, "YAW", MaxDegrees, "degrees"), pitch = Within(context, args, 2, "PITCH", MaxDegrees, "degrees"), roll = Within(context, args, 3, "ROLL", MaxDegrees, "degrees");
                    float seconds = context.Seconds(args, 4);
                    return device => Until(device.Device.Turn(yaw, pitch, roll, seconds));
                }
            case "path":
                {
                    Expect(args, 2, PathUsage);
                    // Loaded here rather than in the returned function, so an unreadable file is
                    // reported before anything moves.
                    var path = Load(context.FullPath(args[1]));
                    return device => Until(device.Device.FollowPath(path));
                }
            default:
                throw new ScriptException($"device needs move, turn or path, got '{motion}' (usage: {MoveUsage} | {TurnUsage} | {PathUsage})");
        }
    }

    /// <summary>
    /// Reads one number and rejects it when its magnitude exceeds the limit; the limit itself
    /// passes, so 1000 metres is accepted and 1000.5 is not.
    /// </summary>
    private static float Within(ScriptContext context, IReadOnlyList<string> args, int index, string name, float limit, string unit)
    {
        float value = context.Float(args, index, name);
        if (MathF.Abs(value) > limit)
        {
            throw new ScriptException($"{name} must be between -{limit.ToString(System.Globalization.CultureInfo.InvariantCulture)} and {limit.ToString(System.Globalization.CultureInfo.InvariantCulture)} {unit}, got '{args[index]}'");
        }
        return value;
    }

    /// <summary>
    /// The count includes the motion word, which the message leaves out: "device move 1 0 0" has
    /// four entries where five are needed, and reports 4 arguments expected, 3 given. Reads
    /// args[0], so call it only after a motion word has matched.
    /// </summary>
    private static void Expect(IReadOnlyList<string> args, int count, string usage)
    {
        if (args.Count != count)
        {
            throw new ScriptException($"device {args[0]} takes {count - 1} arguments, got {args.Count - 1} (usage: {usage})");
        }
    }

    /// <summary>
    /// Turns format, I/O and access failures into script errors; other exceptions pass through
    /// unchanged.
    /// </summary>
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
