using System.Diagnostics;
using System.Globalization;
using BenchmarkDotNet.Attributes;
using Sparrowcap.Bench.Pairs;
using Sparrowcap.Files.Index;
using Sparrowcap.Platform.Engine.Core;

namespace Sparrowcap.Bench.Files;

/// <summary>
/// The browser's scan of 5,000 recording folders with three streams each (it finds each previewable stream,
/// measures it and sorts). Anchor: `find DIR -name '*.json'` walking the same tree, which only lists (it tells
/// folders from files by the directory entries, as the scan does, and measures nothing). Also runs as interleaved
/// pairs (<c>-- pairs scan</c>, warm), and as the first scan of a fresh process (its code not compiled yet, the
/// file system's caches as find left them) against a whole run of find (<c>-- first-scan</c>).
/// </summary>
[SimpleJob(launchCount: 1, warmupCount: 2, iterationCount: 8)]
public class RecordingScanBenchmark : IPairedBenchmark
{
    private const int FirstScans = 15;

    private string data = "";
    private EngineRuntime engine = null!;

    public string PairName => "scan";

    public int OperationsPerCall => 1;

    [GlobalSetup]
    public void Setup()
    {
        data = BenchFolders.ManyRecordings(5_000);
        engine = new EngineRuntime(new EngineOptions { PersistentDataPath = data });
    }

    [Benchmark(Baseline = true)]
    public void Find() => BenchFolders.Run("find", data, "-name", "*.json");

    [Benchmark]
    public int Scan() => new JsonDirectoryHandler(engine).GetDirectories(data).Count;

    public void Anchor() => Find();

    public void Measured() => Scan();

    public void AfterCall()
    {
    }

    public void Cleanup()
    {
    }

    /// <summary>The first scan of fresh processes against runs of find, alternating; prints the medians.</summary>
    public static int FirstScan()
    {
        string data = BenchFolders.ManyRecordings(5_000);
        var find = new List<double>();
        var scan = new List<double>();
        for (int i = 0; i < FirstScans; i++)
        {
            long start = Stopwatch.GetTimestamp();
            BenchFolders.Run("find", data, "-name", "*.json");
            find.Add(Stopwatch.GetElapsedTime(start).TotalSeconds);
            var child = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, UseShellExecute = false };
            foreach (string argument in new[] { typeof(RecordingScanBenchmark).Assembly.Location, "first-scan-once", data })
            {
                child.ArgumentList.Add(argument);
            }
            using var process = Process.Start(child)!;
            scan.Add(double.Parse(process.StandardOutput.ReadToEnd(), CultureInfo.InvariantCulture));
            process.WaitForExit();
        }
        double Median(List<double> values) => values.Order().ElementAt(values.Count / 2);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"first scan of a process: {Median(scan) * 1e3:0.0} ms, find {Median(find) * 1e3:0.0} ms; ratio {Median(scan) / Median(find):0.00} (medians of {FirstScans} alternating runs)"));
        return 0;
    }

    /// <summary>One scan, the first of this process: prints its seconds.</summary>
    public static int FirstScanOnce(string data)
    {
        var engine = new EngineRuntime(new EngineOptions { PersistentDataPath = data });
        long start = Stopwatch.GetTimestamp();
        int count = new JsonDirectoryHandler(engine).GetDirectories(data).Count;
        double seconds = Stopwatch.GetElapsedTime(start).TotalSeconds;
        if (count != 5_000)
        {
            throw new InvalidOperationException($"the scan found {count} recordings");
        }
        Console.Write(seconds.ToString(CultureInfo.InvariantCulture));
        return 0;
    }
}
