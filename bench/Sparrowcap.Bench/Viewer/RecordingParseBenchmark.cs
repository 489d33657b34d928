using System.Diagnostics;
using System.Numerics;
using System.Text;
using BenchmarkDotNet.Attributes;
using Sparrowcap.Platform.Json;
using Sparrowcap.Recording.Data;
using Sparrowcap.Viewer.Import;

namespace Sparrowcap.Bench.Viewer;

/// <summary>
/// Parsing the largest file the viewer opens (64 MB) into its container: the viewer's own byte reader against the
/// records' source-generated deserialiser fed the same bytes (the baseline), and against Python's json.load of the
/// same file (one python3 process per operation; its start, about 20 ms, is included). The files hold what the
/// recorders write: batch lines of compact records with full-precision floats; a face mesh record has 468 vertices.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(launchCount: 1, warmupCount: 1, iterationCount: 6)]
public class RecordingParseBenchmark
{
    private const int TargetBytes = 64_000_000;

    private string folder = "";
    private string path = "";
    private byte[] bytes = [];

    [Params("camera pose", "face mesh")]
    public string Stream { get; set; } = "";

    [GlobalSetup]
    public void Setup()
    {
        folder = Path.Combine(Path.GetTempPath(), "sparrowcap-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        path = Path.Combine(folder, Stream == "camera pose" ? "bench_cam.json" : "bench_face.json");
        bytes = Stream == "camera pose" ? CameraPoseFile() : FaceMeshFile();
        File.WriteAllBytes(path, bytes);
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(folder, recursive: true);

    [Benchmark(Baseline = true)]
    public int StockDeserializer() => Stream == "camera pose"
        ? JsonRecords.Parse(bytes, RecordJsonContext.Default.CameraPoseContainer).cameraPoseList.Count
        : JsonRecords.Parse(bytes, RecordJsonContext.Default.MeshDataContainer).meshDataList.Count;

    [Benchmark]
    public int ViewerReader() => Stream == "camera pose"
        ? RecordingJsonReader.ReadCameraPoses(bytes).cameraPoseList.Count
        : RecordingJsonReader.ReadMeshData(bytes).meshDataList.Count;

    [Benchmark]
    public int PythonJsonLoad()
    {
        var start = new ProcessStartInfo("python3") { RedirectStandardOutput = true, UseShellExecute = false };
        foreach (string arg in new[] { "-c", "import json,sys; d=json.load(open(sys.argv[1], encoding='utf-8')); print(len(next(iter(d.values()))))", path })
        {
            start.ArgumentList.Add(arg);
        }
        using var python = Process.Start(start) ?? throw new InvalidOperationException("python3 could not be started.");
        string count = python.StandardOutput.ReadToEnd();
        python.WaitForExit();
        return python.ExitCode == 0 ? int.Parse(count, System.Globalization.CultureInfo.InvariantCulture) : throw new InvalidOperationException("python3 failed to load the file.");
    }

    private static byte[] CameraPoseFile()
    {
        var random = new Random(7);
        return StreamFile("cameraPoseList", 61, frame => JsonRecords.Serialize(new PoseData
        {
            pos = Vector(random, 3f),
            rot = Vector(random, 360f),
            frame = frame,
        }, RecordJsonContext.Default.PoseData));
    }

    private static byte[] FaceMeshFile()
    {
        var random = new Random(7);
        return StreamFile("meshDataList", 3, frame => JsonRecords.Serialize(new MeshData
        {
            pos = [.. Enumerable.Range(0, 468).Select(_ => Vector(random, 0.1f))],
            frame = frame,
        }, RecordJsonContext.Default.MeshData));
    }

    private static Vector3 Vector(Random random, float scale) =>
        new((float)random.NextDouble() * scale, (float)random.NextDouble() * scale, (float)random.NextDouble() * scale);

    /// <summary>The stream's opening line, then batch lines of <paramref name="batch"/> records, closed once 64 MB are reached.</summary>
    private static byte[] StreamFile(string key, int batch, Func<int, string> record)
    {
        var text = new StringBuilder(TargetBytes + 100_000);
        text.Append("{\"").Append(key).Append("\":[\n");
        int frame = 2;
        while (true)
        {
            for (int i = 0; i < batch; i++)
            {
                text.Append(record(frame++));
                if (text.Length >= TargetBytes)
                {
                    text.Append("]}\n");
                    return Encoding.UTF8.GetBytes(text.ToString());
                }
                text.Append(',');
            }
            text.Append('\n');
        }
    }
}
