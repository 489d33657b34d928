using BenchmarkDotNet.Attributes;
using Sparrowcap.Bench.Pairs;
using Sparrowcap.Platform.Storage;

namespace Sparrowcap.Bench.Files;

/// <summary>
/// Packing real recordings (<see cref="BenchFolders.RecordingCorpus"/>: a camera take with its cloud, marker and
/// movie, a face take with its mesh), each into its own archive as sharing does, with the app's zip writer.
/// Anchor: `zip -r` (its default compression) on the same folders. The archive sizes are written at set-up, per
/// recording and in all, for the size ratio. Also runs as interleaved pairs: <c>-- pairs archive</c>.
/// </summary>
[SimpleJob(launchCount: 1, warmupCount: 1, iterationCount: 5, invocationCount: 1)]
public class ArchiveBenchmark : IPairedBenchmark
{
    private IReadOnlyList<string> folders = [];
    private string target = "";

    public string PairName => "archive";

    public int OperationsPerCall => 1;

    [GlobalSetup]
    public void Setup()
    {
        folders = BenchFolders.RecordingCorpus();
        target = Path.Combine(BenchFolders.Root, "archive");
        Directory.CreateDirectory(target);
        Delete();
        long zipTotal = 0, packTotal = 0;
        foreach (string folder in folders)
        {
            BenchFolders.RunIn(folder, "zip", "-r", "-q", ArchiveOf(folder), ".");
            long zipSize = new FileInfo(ArchiveOf(folder)).Length;
            Delete();
            new ZipWriter().PackFolder(folder, ArchiveOf(folder));
            long packSize = new FileInfo(ArchiveOf(folder)).Length;
            // A real standard zip: unzip reads every entry back and checks its CRC.
            BenchFolders.Run("unzip", "-tq", ArchiveOf(folder));
            Delete();
            zipTotal += zipSize;
            packTotal += packSize;
            Console.WriteLine($"// archive of {Path.GetFileName(folder)}: zip -r {zipSize} bytes, ZipWriter {packSize} bytes, ratio {(double)packSize / zipSize:0.0000}");
        }
        Console.WriteLine($"// archive sizes in all: zip -r {zipTotal} bytes, ZipWriter {packTotal} bytes, ratio {(double)packTotal / zipTotal:0.0000}");
    }

    [IterationCleanup]
    public void Delete()
    {
        foreach (string folder in folders)
        {
            File.Delete(ArchiveOf(folder));
        }
    }

    public void Cleanup() => Delete();

    public void AfterCall() => Delete();

    public void Anchor() => ZipR();

    public void Measured() => Pack();

    [Benchmark(Baseline = true)]
    public void ZipR()
    {
        foreach (string folder in folders)
        {
            BenchFolders.RunIn(folder, "zip", "-r", "-q", ArchiveOf(folder), ".");
        }
    }

    [Benchmark]
    public void Pack()
    {
        foreach (string folder in folders)
        {
            new ZipWriter().PackFolder(folder, ArchiveOf(folder));
        }
    }

    private string ArchiveOf(string folder) => Path.Combine(target, Path.GetFileName(folder) + ".zip");
}
