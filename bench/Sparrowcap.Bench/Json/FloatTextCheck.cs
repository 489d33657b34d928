using System.Diagnostics;
using System.Globalization;
using System.Text;
using Sparrowcap.Platform.Json;

namespace Sparrowcap.Bench.Json;

/// <summary>
/// The records' float formatter against the runtime's on every one of the 2^32 bit patterns: the text must be the
/// same for every finite float (the streams' bytes depend on it), and the time of one pass of each over the same
/// floats, side by side on every core. The anchor is the runtime's own UTF-8 formatting
/// (<see cref="float.TryFormat(Span{byte}, out int, ReadOnlySpan{char}, IFormatProvider?)"/> with the invariant
/// culture), the cheapest way to the same text without the app's formatter. Takes about a minute on 15 cores.
/// </summary>
internal static class FloatTextCheck
{
    private const int Blocks = 1 << 16;

    public static int Run()
    {
        long finite = 0, differing = 0, oursTicks = 0, runtimeTicks = 0;
        var examples = new List<string>();
        Parallel.For(0, Blocks, block =>
        {
            Span<byte> ours = stackalloc byte[32];
            Span<byte> runtime = stackalloc byte[32];
            long count = 0, wrong = 0;
            long start = Stopwatch.GetTimestamp();
            for (uint low = 0; low < Blocks; low++)
            {
                float value = BitConverter.UInt32BitsToSingle(((uint)block << 16) | low);
                if (float.IsFinite(value))
                {
                    FloatText.TryWrite(value, ours, out _);
                }
            }
            long middle = Stopwatch.GetTimestamp();
            for (uint low = 0; low < Blocks; low++)
            {
                float value = BitConverter.UInt32BitsToSingle(((uint)block << 16) | low);
                if (float.IsFinite(value))
                {
                    value.TryFormat(runtime, out _, default, CultureInfo.InvariantCulture);
                }
            }
            long end = Stopwatch.GetTimestamp();
            for (uint low = 0; low < Blocks; low++)
            {
                uint bits = ((uint)block << 16) | low;
                float value = BitConverter.UInt32BitsToSingle(bits);
                if (!float.IsFinite(value))
                {
                    continue;
                }
                count++;
                FloatText.TryWrite(value, ours, out int oursLength);
                value.TryFormat(runtime, out int runtimeLength, default, CultureInfo.InvariantCulture);
                if (!ours[..oursLength].SequenceEqual(runtime[..runtimeLength]))
                {
                    wrong++;
                    lock (examples)
                    {
                        if (examples.Count < 10)
                        {
                            examples.Add($"{bits:X8}: {Encoding.ASCII.GetString(ours[..oursLength])} for {Encoding.ASCII.GetString(runtime[..runtimeLength])}");
                        }
                    }
                }
            }
            Interlocked.Add(ref finite, count);
            Interlocked.Add(ref differing, wrong);
            Interlocked.Add(ref oursTicks, middle - start);
            Interlocked.Add(ref runtimeTicks, end - middle);
        });
        Console.WriteLine($"float text: {finite} finite floats, {differing} written otherwise than the runtime writes them");
        examples.ForEach(Console.WriteLine);
        Console.WriteLine($"float text: {oursTicks * 1e9 / Stopwatch.Frequency / finite:F1} ns a float, the runtime's {runtimeTicks * 1e9 / Stopwatch.Frequency / finite:F1} ns; ratio {(double)oursTicks / runtimeTicks:F3}");
        return differing == 0 ? 0 : 1;
    }
}
