using System.Numerics;
using BenchmarkDotNet.Attributes;
using Sparrowcap.Platform.Json;
using Sparrowcap.Platform.Storage;
using Sparrowcap.Recording.Data;

namespace Sparrowcap.Bench.Recording;

/// <summary>
/// Closing a 42 MB face stream whose last batch line (ending in ",") is already in the file, as a face lost at the
/// end of a long recording does. The app cuts the separator off the open file's end; the baseline reads the whole
/// file back, drops the separator and writes it again through a temporary file renamed over it, which is how such a
/// stream used to close and what stalled the frame. Each iteration closes a freshly written stream.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(launchCount: 1, warmupCount: 1, iterationCount: 5, invocationCount: 1)]
public class LongStreamCloseBenchmark
{
    private const long StreamBytes = 42_000_000;

    private readonly LocalFileSystem files = new();
    private readonly JsonBatch batch = new();
    private byte[] record = [];
    private string folder = "";
    private string path = "";

    [GlobalSetup]
    public void Setup()
    {
        var mesh = new MeshData { frame = 1, pos = [.. Enumerable.Range(0, 468).Select(i => new Vector3(i * 0.001f, -i * 0.002f, 0.05f + (i * 0.0001f)))] };
        record = JsonRecords.SerializeToUtf8(mesh, RecordJsonContext.Default.MeshData).ToArray();
        folder = Path.Combine(Path.GetTempPath(), "sparrowcap-bench-" + Guid.NewGuid().ToString("N")).Replace('\\', '/');
        Directory.CreateDirectory(folder);
        path = RecordingStream.FaceMesh.FilePath(folder, "/bench");
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(folder, recursive: true);

    /// <summary>A new open stream of whole batches, its last line ending in ",".</summary>
    [IterationSetup]
    public void WriteStream()
    {
        File.Delete(path);
        batch.Open(files, path, RecordingStream.FaceMesh);
        do
        {
            batch.Add(files, path, record, lastFrame: false);
        }
        while (new FileInfo(path).Length < StreamBytes || batch.curTick != 0);
    }

    [Benchmark(Baseline = true)]
    public void ReadAndRewrite()
    {
        JsonFileWriter.Close(files, path);
        string text = files.ReadAllText(path);
        if (!text.EndsWith(JsonFileWriter.w + "\n", StringComparison.Ordinal))
        {
            throw new InvalidOperationException("The stream does not end with a batch line.");
        }
        files.WriteAllTextAtomically(path, text[..^2] + "\n" + JsonFileWriter.f + "\n");
    }

    [Benchmark]
    public void CutSeparator() => batch.End(files, path);
}
