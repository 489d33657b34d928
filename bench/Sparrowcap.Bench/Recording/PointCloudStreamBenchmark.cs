using System.Buffers;
using System.Numerics;
using System.Text.Json;
using BenchmarkDotNet.Attributes;
using Sparrowcap.Platform.Engine.Core;
using Sparrowcap.Recording.Data;
using Sparrowcap.Recording.Environment;
using Sparrowcap.Settings.Preferences;

namespace Sparrowcap.Bench.Recording;

/// <summary>
/// The cost per cloud update of the point cloud stream (sample, serialise, batch, amortised write of one line per 65
/// updates) for a cloud of <see cref="Points"/> points, at the default density and at every point. One operation is
/// one update of a recording of <see cref="Updates"/> updates; each recording starts by removing the previous one's
/// file. Anchor: the same sample, already taken, serialised at once with System.Text.Json's source-generated writer
/// into one reused buffer.
/// </summary>
[MemoryDiagnoser]
public class PointCloudStreamBenchmark
{
    private const int Points = 300;
    private const int Updates = 650;

    private readonly Vector3[] cloud = new Vector3[Points];
    private readonly ArrayBufferWriter<byte> buffer = new(1 << 16);
    private Vector3[] sample = [];
    private Utf8JsonWriter writer = null!;
    private PointCloudHandler handler = null!;
    private string folder = "";

    [Params(0.05f, 1f)]
    public float Density { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        folder = Path.Combine(Path.GetTempPath(), "sparrowcap-bench-" + Guid.NewGuid().ToString("N")).Replace('\\', '/');
        Directory.CreateDirectory(folder);
        var random = new Random(3);
        for (int i = 0; i < Points; i++)
        {
            cloud[i] = new Vector3(random.NextSingle() * 4 - 2, random.NextSingle() * 2.6f - 1.45f, random.NextSingle() * 5);
        }
        var engine = new EngineRuntime(new EngineOptions { PersistentDataPath = folder });
        engine.Scenes.Register("Bench", _ => { });
        engine.Scenes.LoadNow("Bench");
        engine.Preferences.SetFloat(PreferenceKeys.PointDensity, Density);
        handler = engine.CreateObject("Point Cloud Recorder").AddComponent<PointCloudHandler>();
        engine.Step();
        int step = PointCloudHandler.GetStep(Points, Density);
        var sampled = new List<Vector3>();
        for (int i = 0; i < Points - step; i += step)
        {
            sampled.Add(cloud[i]);
        }
        sampled.Add(cloud[^1]);
        sample = [.. sampled];
        writer = new Utf8JsonWriter(buffer);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        writer.Dispose();
        Directory.Delete(folder, recursive: true);
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = Updates)]
    public long SerialiseSampleOnly()
    {
        long bytes = 0;
        for (int update = 0; update < Updates; update++)
        {
            buffer.ResetWrittenCount();
            writer.Reset(buffer);
            JsonSerializer.Serialize(writer, sample, AnchorJsonContext.Default.Vector3Array);
            writer.Flush();
            bytes += buffer.WrittenCount;
        }
        return bytes;
    }

    [Benchmark(OperationsPerInvoke = Updates)]
    public void Stream()
    {
        File.Delete(RecordingStream.PointCloud.FilePath(folder, "/bench"));
        handler.Init(folder, "/bench");
        for (int update = 1; update < Updates; update++)
        {
            handler.GetCurrentPoints(cloud);
        }
        handler.StopTracking();
        handler.GetCurrentPoints(cloud);
    }
}
