/*
 * Floods the control port of a running app with datagrams over loopback UDP while stepping its
 * frames by hand, then compares the app's own counters with the number sent. One datagram in three
 * is pure noise from Noise, the others come from Spoilt, which starts from a real command. Sending
 * starts only once the channel listens, and the final real command shows that it outlived the
 * flood.
 */
using System.Buffers.Binary;
using Sparrowcap.Platform.Engine.Diagnostics;
using Sparrowcap.Tests.LiveLink;

namespace Sparrowcap.Tests.Fuzzing;

/// <summary>
/// Random and spoilt datagrams at the app's live-link control port: none applies a command, each is counted as
/// ignored, nothing fails, and the channel still answers a real command afterwards.
/// </summary>
public sealed class ControlChannelFuzzTests
{
    /// <summary>
    /// UDP drops what the receiving socket cannot hold, and a dropped datagram would never be
    /// counted, so a frame runs after every 40 to let the app catch up.
    /// </summary>
    private const int PerFrame = 40;

    [Fact]
    public void Ten_thousand_bad_datagrams_are_each_counted_and_none_is_applied()
    {
        int count = FuzzRun.Count(10_000);
        using var receiver = new LiveLinkReceiver();
        using var app = new LinkedApp(receiver.Target);
        app.UntilListening();
        var mutator = new Mutator(23);
        var random = new Random(23);

        for (int i = 0; i < count; i++)
        {
            app.SendToControl(i % 3 == 0 ? Noise(random) : Spoilt(mutator, random));
            if (i % PerFrame == PerFrame - 1)
            {
                app.Steps(1);
            }
        }
        EngineStepsUntilCounted(app, count);

        Assert.Equal(0, app.Status.CommandsApplied);
        Assert.Equal(count, app.Status.CommandsIgnored);
        Assert.Empty(app.Recordings());
        Assert.DoesNotContain(app.Engine.Log.Lines, l => l.Level == LogLevel.Error);
        Assert.Equal((3, 0, false, 99u), app.Ask(3, 99).Reply);
    }

    private static void EngineStepsUntilCounted(LinkedApp app, int count) =>
        Sparrowcap.Testing.EngineSteps.Until(app.Engine, () => app.Status.CommandsIgnored >= count, 10, $"{count} datagrams counted");

    /// <summary>
    /// A quarter are exactly 32 bytes, the length of a real command, so that length alone does not
    /// give them away; the others have 0 to 1499 bytes.
    /// </summary>
    private static byte[] Noise(Random random)
    {
        var bytes = new byte[random.Next(4) == 0 ? 32 : random.Next(0, 1500)];
        random.NextBytes(bytes);
        return bytes;
    }

    // A real command spoilt at random, then broken in one of the ways that make it no command for certain.
    private static byte[] Spoilt(Mutator mutator, Random random)
    {
        var command = LiveLinkDatagram.Command((byte)random.Next(1, 4), (uint)random.Next());
        var bytes = random.Next(2) == 0 ? mutator.Mutate(command) : command;
        if (bytes.Length < 32)
        {
            return bytes;
        }
        // A mutated command that grew is left too long half the time; otherwise it is cut to 32
        // bytes and must be broken below, since the mutation may have spared those bytes.
        bytes = bytes.Length > 32 && random.Next(2) == 0 ? bytes : bytes[..32];
        if (bytes.Length > 32)
        {
            return bytes;
        }
        switch (random.Next(7))
        {
            case 0:
                // XOR with a value from 1 to 255 cannot leave the byte as it was.
                bytes[random.Next(4)] ^= (byte)random.Next(1, 256);
                break;
            case 1:
                bytes[4] = (byte)random.Next(2, 256);
                break;
            case 2:
                // Gives any value but 16, the one a real command must keep here.
                bytes[5] = (byte)(random.Next(2) == 0 ? random.Next(0, 16) : random.Next(17, 256));
                break;
            case 3:
                // Leaves out 1 to 3, the same range the commands above are drawn from.
                bytes[24] = (byte)(random.Next(2) == 0 ? 0 : random.Next(4, 256));
                break;
            case 4:
                bytes[25 + random.Next(3)] = (byte)random.Next(1, 256);
                break;
            case 5:
                BinaryPrimitives.WriteDoubleLittleEndian(bytes.AsSpan(12), random.Next(3) switch { 0 => double.NaN, 1 => double.PositiveInfinity, _ => double.NegativeInfinity });
                break;
            default:
                return bytes[..random.Next(0, 32)];
        }
        return bytes;
    }
}
