using BenchmarkDotNet.Attributes;
using Sparrowcap.Files.Index;
using Sparrowcap.Platform.Engine.Core;

namespace Sparrowcap.Bench.Files;

/// <summary>
/// The browser's scan of 5,000 recording folders with three streams each, against `find DIR -name '*.json'` on the
/// same tree (which only lists; the scan also finds each previewable stream, measures it and sorts).
/// </summary>
[SimpleJob(launchCount: 1, warmupCount: 2, iterationCount: 8)]
public class RecordingScanBenchmark
{
    private string data = "";
    private EngineRuntime engine = null!;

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
}
