using System.Buffers;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Sparrowcap.Platform.Json;
using Sparrowcap.Platform.Storage;
using Sparrowcap.Recording.Data;

namespace Sparrowcap.Bench.Recording;

/// <summary>
/// The cost per frame of a batched per-frame stream (serialise, batch, amortised write of one line per 61 records,
/// the creation of the file included) against serialising the same record alone. One operation is one frame of a
/// recording of <see cref="FramesPerRecording"/> frames (100 s at 61 frames per second); the middle case leaves out
/// the file. Each recording starts by removing the previous one's file (about 0.03 µs a frame).
/// </summary>
[MemoryDiagnoser]
public class PoseStreamBenchmark
{
    private const int FramesPerRecording = 6100;

    private readonly LocalFileSystem files = new();
    private readonly JsonBatch batch = new();
    private readonly ArrayBufferWriter<byte> buffer = new();
    private readonly PoseData pose = new() { pos = new Vector3(0.1234567f, 1.5f, -2.7182817f), rot = new Vector3(359.12344f, 12.5f, 0.30000001f) };
    private string folder = "";
    private string path = "";

    [GlobalSetup]
    public void Setup()
    {
        folder = Path.Combine(Path.GetTempPath(), "sparrowcap-bench-" + Guid.NewGuid().ToString("N")).Replace('\\', '/');
        Directory.CreateDirectory(folder);
        path = RecordingStream.CameraPose.FilePath(folder, "/bench");
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(folder, recursive: true);

    [Benchmark(Baseline = true, OperationsPerInvoke = FramesPerRecording)]
    public int SerialiseOnly()
    {
        int bytes = 0;
        for (int frame = 2; frame < FramesPerRecording + 2; frame++)
        {
            pose.frame = frame;
            bytes += JsonRecords.SerializeToUtf8(pose, RecordJsonContext.Default.PoseData).Length;
        }
        return bytes;
    }

    /// <summary>Serialise and batch, the buffer emptied where a write would be: the stream without its file.</summary>
    [Benchmark(OperationsPerInvoke = FramesPerRecording)]
    public int SerialiseAndBatch()
    {
        int tick = 0;
        int writes = 0;
        for (int frame = 2; frame < FramesPerRecording + 2; frame++)
        {
            pose.frame = frame;
            var json = JsonRecords.SerializeToUtf8(pose, RecordJsonContext.Default.PoseData);
            (tick, bool write) = DataHelper.JsonContentTicker(frame == FramesPerRecording + 1, tick, RecordingStream.CameraPose.BatchThreshold, buffer, json);
            if (write)
            {
                buffer.ResetWrittenCount();
                writes++;
            }
        }
        return writes;
    }

    [Benchmark(OperationsPerInvoke = FramesPerRecording)]
    public void BatchedStream()
    {
        File.Delete(path);
        batch.Open(files, path, RecordingStream.CameraPose);
        for (int frame = 2; frame < FramesPerRecording + 2; frame++)
        {
            pose.frame = frame;
            batch.Add(files, path, pose, RecordJsonContext.Default.PoseData, lastFrame: frame == FramesPerRecording + 1);
        }
    }
}
