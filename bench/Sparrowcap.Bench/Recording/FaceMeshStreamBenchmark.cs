using System.Globalization;
using BenchmarkDotNet.Attributes;
using Sparrowcap.Platform.AR;
using Sparrowcap.Platform.AR.Simulation;
using Sparrowcap.Platform.Engine.Core;
using Sparrowcap.Platform.Json;
using Sparrowcap.Recording.Data;
using Sparrowcap.Recording.Face;

namespace Sparrowcap.Bench.Recording;

/// <summary>
/// The cost of one face update of the face mesh stream — the face mesh recorder copying the simulated face's 468
/// vertices, serialising the record, batching it and writing every third one — against serialising the record
/// alone. One operation is one update of a recording of <see cref="UpdatesPerRecording"/> updates (10 s at 30
/// updates a second); each recording is a new file, the previous one removed.
/// </summary>
[MemoryDiagnoser]
public class FaceMeshStreamBenchmark
{
    private const int UpdatesPerRecording = 300;

    private EngineRuntime engine = null!;
    private FaceMeshHandler recorder = null!;
    private MeshData record = null!;
    private string folder = "";
    private int recording;
    private string? lastFile;

    [GlobalSetup]
    public void Setup()
    {
        engine = new EngineRuntime(new EngineOptions { Seed = 7 });
        var simulation = new ArSimulation(engine);
        ArSandboxScenes.Register(engine.Scenes, simulation);
        engine.Scenes.LoadNow(ArSandboxScenes.FaceScene);
        var faces = engine.FindWithTag(ARTags.SessionOrigin)!.GetComponent<ARFaceManager>()!;
        for (int frame = 0; frame < 600 && faces.Trackables.Count == 0; frame++)
        {
            engine.Step();
        }
        var face = faces.Trackables.Single();
        recorder = engine.CreateObject("Face Mesh").AddComponent<FaceMeshHandler>();
        recorder.m_face = face;
        record = new MeshData { pos = [.. face.Vertices] };
        folder = Path.Combine(Path.GetTempPath(), "sparrowcap-bench-" + Guid.NewGuid().ToString("N")).Replace('\\', '/');
        Directory.CreateDirectory(folder);
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(folder, recursive: true);

    [Benchmark(Baseline = true, OperationsPerInvoke = UpdatesPerRecording)]
    public int SerialiseOnly()
    {
        int bytes = 0;
        for (int update = 1; update <= UpdatesPerRecording; update++)
        {
            record.frame = update;
            bytes += JsonRecords.SerializeToUtf8(record, RecordJsonContext.Default.MeshData).Length;
        }
        return bytes;
    }

    [Benchmark(OperationsPerInvoke = UpdatesPerRecording)]
    public void FaceUpdates()
    {
        if (lastFile is not null)
        {
            File.Delete(lastFile);
        }
        string title = "/" + recording++.ToString(CultureInfo.InvariantCulture);
        lastFile = RecordingStream.FaceMesh.FilePath(folder, title);
        recorder.Init(folder, title);
        for (int update = 1; update < UpdatesPerRecording; update++)
        {
            recorder.GetMeshDataAndWriteJson();
        }
        recorder.StopTracking();
        recorder.GetMeshDataAndWriteJson();
    }
}
