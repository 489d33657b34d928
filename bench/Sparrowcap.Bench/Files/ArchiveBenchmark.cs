using BenchmarkDotNet.Attributes;
using Sparrowcap.Platform.Storage;

namespace Sparrowcap.Bench.Files;

/// <summary>
/// Packing a 100 MB recording with the app's zip writer against `zip -r` (its default compression) on the same
/// folder. The archive sizes are written to the log at set-up, for the size ratio.
/// </summary>
[SimpleJob(launchCount: 1, warmupCount: 1, iterationCount: 5, invocationCount: 1)]
public class ArchiveBenchmark
{
    private string folder = "";
    private string target = "";

    [GlobalSetup]
    public void Setup()
    {
        folder = BenchFolders.LargeRecording(100);
        target = Path.Combine(BenchFolders.Root, "archive.zip");
        Delete();
        ZipR();
        long zipSize = new FileInfo(target).Length;
        Delete();
        Pack();
        long packSize = new FileInfo(target).Length;
        Delete();
        Console.WriteLine($"// archive sizes: zip -r {zipSize} bytes, ZipWriter {packSize} bytes, ratio {(double)packSize / zipSize:0.000}");
    }

    [IterationCleanup]
    public void Delete() => File.Delete(target);

    [Benchmark(Baseline = true)]
    public void ZipR() => BenchFolders.RunIn(folder, "zip", "-r", "-q", target, ".");

    [Benchmark]
    public void Pack() => new ZipWriter().PackFolder(folder, target);
}
