using System.Buffers;
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using BenchmarkDotNet.Attributes;
using Sparrowcap.App;
using Sparrowcap.Bench.Pairs;
using Sparrowcap.Platform.AR;
using Sparrowcap.Platform.Engine.Core;
using Sparrowcap.Platform.Engine.Rendering;
using Sparrowcap.Recording.Camera;
using Sparrowcap.Recording.Data;
using Sparrowcap.Recording.Environment;
using Sparrowcap.Recording.Markers;
using Sparrowcap.Scenes.CameraTracker;
using Sparrowcap.Settings.Preferences;

namespace Sparrowcap.Bench.Recording;

/// <summary>
/// One recorded frame of the camera tracking scene with every stream on — camera pose, intrinsics, screen position
/// and the point cloud sample, each recorder taking its record, serialising, batching and writing its lines. The
/// recorders are the real scene's, on the simulated room; one operation is one frame of a recording of
/// <see cref="FramesPerRecording"/> frames (10 s at 30 fps), each recording in new files (removed between
/// iterations, outside the measurement).
/// Anchor: the same records, already built (pose, projection, screen position and the cloud's sampled points),
/// serialised with System.Text.Json's source-generated writer into one reused buffer — the cheapest honest way to
/// the same bytes (checked against a recording's streams before anything is timed). Also runs as interleaved pairs: <c>-- pairs camera-scene</c>.
/// </summary>
[MemoryDiagnoser]
[InvocationCount(16)]
public class CameraSceneRecordingBenchmark : IPairedBenchmark
{
    private const int FramesPerRecording = 300;

    private readonly ArrayBufferWriter<byte> buffer = new(1 << 16);
    private readonly PoseData[] poses = new PoseData[FramesPerRecording];
    private readonly CameraProjectionMatrix[] projections = new CameraProjectionMatrix[FramesPerRecording];
    private readonly ScreenPosData[] screens = new ScreenPosData[FramesPerRecording];
    private Vector3[] sample = [];
    private Utf8JsonWriter writer = null!;
    private SparrowcapApp app = null!;
    private string root = "";
    private string folder = "";
    private CameraPoseHandler pose = null!;
    private CameraIntrinsicsHandler intrinsics = null!;
    private WorldToScreenPosHandler screen = null!;
    private PointCloudHandler cloud = null!;
    private SceneObject camera = null!;
    private Camera arCamera = null!;
    private IReadOnlyList<Vector3> points = [];
    private Vector3 marker;
    private int recording;

    [GlobalSetup]
    public void Setup()
    {
        root = Path.Combine(Path.GetTempPath(), "sparrowcap-bench-" + Guid.NewGuid().ToString("N")).Replace('\\', '/');
        app = new SparrowcapApp(new AppOptions
        {
            DataDir = root + "/data",
            ConfigDir = root + "/config",
            StateDir = root + "/state",
            Headless = true,
            Seed = 7,
            StartScene = CameraTrackerScene.Name,
        });
        app.Engine.Preferences.SetInt(PreferenceKeys.Default, 1);
        app.Engine.Preferences.SetInt(PreferenceKeys.PointCloud, 1);
        app.Start();
        // Look at the room until the session tracks and the cloud has points.
        while (app.Engine.Time.Time < 3f)
        {
            app.Engine.Step();
        }
        pose = app.Engine.FindObjectOfType<CameraPoseHandler>()!;
        intrinsics = app.Engine.FindObjectOfType<CameraIntrinsicsHandler>()!;
        screen = app.Engine.FindObjectOfType<WorldToScreenPosHandler>()!;
        cloud = app.Engine.FindObjectOfType<PointCloudHandler>()!;
        camera = app.Engine.FindWithTag(ARTags.MainCamera)!;
        arCamera = camera.GetComponent<Camera>()!;
        points = app.Engine.FindWithTag(ARTags.PointCloud)!.GetComponent<ARPointCloud>()!.Positions!;
        // A marker well inside the view (off the centre lines), so that the screen position follows it as it does
        // once the user placed one.
        marker = camera.Transform.Position + (camera.Transform.Forward * 1.5f) + (camera.Transform.Right * 0.2f) + (camera.Transform.Up * 0.15f);
        app.Engine.FindObjectOfType<ReferenceCreator>()!.CreateAnchor(marker);
        folder = root + "/data/bench";
        Directory.CreateDirectory(folder);
        // The anchor's records: what the recorders take in these frames (the camera stands still meanwhile).
        for (int i = 0; i < FramesPerRecording; i++)
        {
            poses[i] = DataHelper.GetPoseData(camera, i + 2);
            projections[i] = new CameraProjectionMatrix { cameraProjectionMatrix = arCamera.ProjectionMatrix, frame = i + 2 };
            screens[i] = WorldToScreenPosHandler.VPToScreenPoint(arCamera, arCamera.PixelWidth, arCamera.PixelHeight, marker, i + 2);
        }
        int step = PointCloudHandler.GetStep(points.Count, cloud.pointDensity);
        var sampled = new List<Vector3>();
        for (int i = 0; i < points.Count - step; i += step)
        {
            sampled.Add(points[i]);
        }
        sampled.Add(points[^1]);
        sample = [.. sampled];
        // One writer for every value: without validation it separates consecutive values with commas, as the
        // streams do.
        writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { SkipValidation = true });
        CheckAnchor();
    }

    // One recording, its streams held against the anchor's records: the anchor is a way to the same bytes.
    private void CheckAnchor()
    {
        RecordFrames();
        string title = "/" + (recording - 1).ToString(CultureInfo.InvariantCulture);
        AnchorBytes.Check(RecordingStream.CameraPose.FilePath(folder, title), poses, AnchorJsonContext.Default.PoseData);
        AnchorBytes.Check(RecordingStream.ScreenPosition.FilePath(folder, title), screens, AnchorJsonContext.Default.ScreenPosData);
        AnchorBytes.Check(RecordingStream.CameraIntrinsics.FilePath(folder, title), projections, AnchorJsonContext.Default.CameraProjectionMatrix);
        AnchorBytes.Check(RecordingStream.PointCloud.FilePath(folder, title), Enumerable.Repeat(sample, FramesPerRecording).SelectMany(s => s), AnchorJsonContext.Default.Vector3);
        RemoveRecordings();
    }

    public string PairName => "camera-scene";

    public int OperationsPerCall => FramesPerRecording;

    public void Anchor() => SerialiseIntoBuffer();

    public void Measured() => RecordFrames();

    public void AfterCall() => RemoveRecordings();

    // The recordings of an iteration go once it is measured, so that removing files is not part of the cost.
    [IterationCleanup]
    public void RemoveRecordings()
    {
        foreach (var file in Directory.GetFiles(folder))
        {
            File.Delete(file);
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        writer.Dispose();
        app.Dispose();
        Directory.Delete(root, recursive: true);
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = FramesPerRecording)]
    public long SerialiseIntoBuffer()
    {
        long bytes = 0;
        for (int i = 0; i < FramesPerRecording; i++)
        {
            buffer.ResetWrittenCount();
            writer.Reset(buffer);
            JsonSerializer.Serialize(writer, poses[i], AnchorJsonContext.Default.PoseData);
            JsonSerializer.Serialize(writer, projections[i], AnchorJsonContext.Default.CameraProjectionMatrix);
            JsonSerializer.Serialize(writer, screens[i], AnchorJsonContext.Default.ScreenPosData);
            JsonSerializer.Serialize(writer, sample, AnchorJsonContext.Default.Vector3Array);
            writer.Flush();
            bytes += buffer.WrittenCount;
        }
        return bytes;
    }

    [Benchmark(OperationsPerInvoke = FramesPerRecording)]
    public void RecordFrames()
    {
        string title = "/" + recording++.ToString(CultureInfo.InvariantCulture);
        pose.Init(folder, title);
        intrinsics.Init(folder, title);
        screen.Init(folder, title);
        cloud.Init(folder, title);
        for (int frame = 2; frame < FramesPerRecording + 2; frame++)
        {
            bool last = frame == FramesPerRecording + 1;
            if (last)
            {
                cloud.StopTracking();
            }
            cloud.GetCurrentPoints(points);
            pose.GetFrameData(frame, last);
            intrinsics.GetFrameData(frame, last);
            screen.GetFrameData(frame, last);
        }
    }
}
