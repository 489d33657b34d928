/*
 * Finds the paired benchmarks in this assembly by reflection, picks those named on the command
 * line and prints one line of figures for each. The argument-parsing Run hands each chosen
 * benchmark to the private Run, which sets it up, warms it up through JitQuiet, collects the
 * timings round by round and cleans up. Both warm-up and counted rounds go through Time, so
 * AfterCall follows each call in either phase.
 */
using System.Diagnostics;
using System.Globalization;
using System.Reflection;

namespace Sparrowcap.Bench.Pairs;

/// <summary>
/// Runs each anchor and its measured work in alternating pairs (anchor first in even rounds, last in odd ones) and
/// reports the medians: of the anchor's time, of the measured time and of the ratio within each pair.
/// <c>dotnet run -c Release --project bench/Sparrowcap.Bench -- pairs [NAME…] [--rounds N]</c>.
/// </summary>
internal static class PairedRun
{
    public static int Run(IReadOnlyList<string> args)
    {
        int rounds = 31;
        var names = new List<string>();
        for (int i = 0; i < args.Count; i++)
        {
            // A --rounds in last place has no number after it and is taken as a name.
            if (args[i] == "--rounds" && i + 1 < args.Count)
            {
                rounds = int.Parse(args[++i], CultureInfo.InvariantCulture);
            }
            else
            {
                names.Add(args[i]);
            }
        }
        // Instances are created even for benchmarks that are not chosen, because PairName can only
        // be read from one; costly work therefore belongs in Setup. Each class needs a
        // parameterless constructor, which need not be public.
        var all = typeof(PairedRun).Assembly.GetTypes()
            .Where(t => typeof(IPairedBenchmark).IsAssignableFrom(t) && t is { IsClass: true, IsAbstract: false })
            .Select(t => (IPairedBenchmark)Activator.CreateInstance(t, BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance, null, null, null)!)
            .OrderBy(b => b.PairName, StringComparer.Ordinal)
            .ToList();
        // The chosen ones run in ordinal order of their names, not in the order of the arguments.
        var chosen = names.Count == 0 ? all : all.Where(b => names.Contains(b.PairName, StringComparer.OrdinalIgnoreCase)).ToList();
        if (chosen.Count == 0)
        {
            Console.Error.WriteLine($"no such paired benchmark; there are: {string.Join(", ", all.Select(b => b.PairName))}");
            return 2;
        }
        foreach (var benchmark in chosen)
        {
            Run(benchmark, rounds);
        }
        return 0;
    }

    private static void Run(IPairedBenchmark benchmark, int rounds)
    {
        // Outside the try: a Setup that throws is not followed by Cleanup.
        benchmark.Setup();
        try
        {
            // Warm-up: both sides compiled at their final tier and their caches filled before anything counts.
            JitQuiet.WarmUp(() =>
            {
                Time(benchmark.Anchor, benchmark);
                Time(benchmark.Measured, benchmark);
            });
            var anchor = new List<double>();
            var measured = new List<double>();
            var ratios = new List<double>();
            for (int round = 0; round < rounds; round++)
            {
                double a, m;
                // Swapping the order each round keeps an effect of running first or second from
                // always falling on the same side.
                if (round % 2 == 0)
                {
                    a = Time(benchmark.Anchor, benchmark);
                    m = Time(benchmark.Measured, benchmark);
                }
                else
                {
                    m = Time(benchmark.Measured, benchmark);
                    a = Time(benchmark.Anchor, benchmark);
                }
                anchor.Add(a / benchmark.OperationsPerCall);
                measured.Add(m / benchmark.OperationsPerCall);
                // Both calls perform the same number of operations, so the ratio needs no division
                // by it.
                ratios.Add(m / a);
            }
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{benchmark.PairName}: anchor {Format(Median(anchor))}, measured {Format(Median(measured))} per operation; ratio {Median(ratios):0.000} (median of {rounds} interleaved pairs, quartiles {Quantile(ratios, 0.25):0.000}–{Quantile(ratios, 0.75):0.000})"));
        }
        finally
        {
            benchmark.Cleanup();
        }
    }

    private static double Time(Action call, IPairedBenchmark benchmark)
    {
        long start = Stopwatch.GetTimestamp();
        call();
        double seconds = Stopwatch.GetElapsedTime(start).TotalSeconds;
        // Runs after the elapsed time is read, so tidying is not counted.
        benchmark.AfterCall();
        return seconds;
    }

    private static double Median(List<double> values) => Quantile(values, 0.5);

    /// <summary>
    /// Interpolates linearly between the two nearest sorted values, of which there must be at least
    /// one. With 31 values and q = 0.25, at is 7.5, giving the midpoint of sorted[7] and sorted[8].
    /// </summary>
    private static double Quantile(List<double> values, double q)
    {
        var sorted = values.Order().ToList();
        double at = q * (sorted.Count - 1);
        int low = (int)Math.Floor(at);
        // Stays on the last index when low is already there, as with a single value.
        int high = Math.Min(low + 1, sorted.Count - 1);
        return sorted[low] + ((sorted[high] - sorted[low]) * (at - low));
    }

    /// <summary>
    /// Picks the unit by size: 0.0005 gives 500.00 µs and 0.25 gives 250.00 ms.
    /// </summary>
    private static string Format(double seconds) => seconds switch
    {
        < 1e-3 => string.Create(CultureInfo.InvariantCulture, $"{seconds * 1e6:0.00} µs"),
        < 1 => string.Create(CultureInfo.InvariantCulture, $"{seconds * 1e3:0.00} ms"),
        _ => string.Create(CultureInfo.InvariantCulture, $"{seconds:0.000} s"),
    };
}
