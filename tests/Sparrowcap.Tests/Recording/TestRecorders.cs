using System.Numerics;
using System.Text;
using Sparrowcap.Platform.Engine.Core;
using Sparrowcap.Recording;
using Sparrowcap.Recording.Data;

namespace Sparrowcap.Tests.Recording;

/// <summary>What a recorder was asked to do, in order.</summary>
internal abstract class LoggingRecorder : Component
{
    public readonly List<string> calls = [];

    /// <summary>The call (e.g. "Init", "Frame 5", "Stop") at which the recorder fails with an I/O error.</summary>
    public string? failAt;

    public string? filePath;

    protected void Called(string call)
    {
        calls.Add(call);
        if (call == failAt)
        {
            throw new IOException("disk full");
        }
    }
}

/// <summary>A per-frame pose stream, batched like the camera pose recorder.</summary>
internal sealed class PoseRecorder : LoggingRecorder, IInit, IGet, IPrefix
{
    public RecordingStream stream = RecordingStream.CameraPose;

    private JsonBatch? batch;

    public readonly List<int> frames = [];

    public void Init(string path, string title)
    {
        Called("Init");
        filePath = stream.FilePath(path, title);
        batch = new JsonBatch();
        batch.Open(Engine.FileSystem, filePath, stream);
    }

    public void GetFrameData(int frame, bool lastFrame)
    {
        Called(lastFrame ? $"Last {frame}" : $"Frame {frame}");
        frames.Add(frame);
        batch!.Add(Engine.FileSystem, filePath!, DataHelper.GetPoseData(SceneObject, frame), RecordJsonContext.Default.PoseData, lastFrame);
    }

    public string j_Prefix() => stream.Suffix;
}

/// <summary>A stream written at once when the recording stops, like the anchor recorder.</summary>
internal sealed class MarkerRecorder : LoggingRecorder, IInit, IStop, IPrefix
{
    public readonly List<Vector3> markers = [];

    public RecordingStream stream = RecordingStream.Anchors;

    public void Init(string path, string title)
    {
        Called("Init");
        filePath = stream.FilePath(path, title);
        JsonFileWriter.WriteDataToFile(Engine.FileSystem, filePath, "", stream.ContainerKey, false);
    }

    public void StopTracking()
    {
        Called("Stop");
        var text = new StringBuilder();
        foreach (var marker in markers)
        {
            text.Append(text.Length > 0 ? JsonFileWriter.w : "").Append(Platform.Json.JsonRecords.Serialize(marker, RecordJsonContext.Default.Vector3));
        }
        JsonFileWriter.WriteDataToFile(Engine.FileSystem, filePath!, text + JsonFileWriter.f, "", true);
    }

    public string j_Prefix() => stream.Suffix;
}

/// <summary>A per-frame recorder without a prefix or a file.</summary>
internal sealed class FrameProbe : LoggingRecorder, IGet
{
    public void GetFrameData(int frame, bool lastFrame) => Called(lastFrame ? $"Last {frame}" : $"Frame {frame}");
}
