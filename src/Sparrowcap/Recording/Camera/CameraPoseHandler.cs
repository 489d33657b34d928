using Sparrowcap.Platform.AR;
using Sparrowcap.Platform.Engine.Core;
using Sparrowcap.Recording.Data;
using Sparrowcap.Recording.Manifest;
using Sparrowcap.Recording.Registry;

namespace Sparrowcap.Recording.Camera;

/// <summary>
/// Records where the AR camera (the object tagged MainCamera) is and how it is turned, once per recorded frame: the
/// "cam" stream, which names the recording folders of the camera tracking scene. Registers itself when it starts.
/// </summary>
public sealed class CameraPoseHandler : Component, IInit, IGet, IPrefix, IRecordedStream
{
    private static readonly EngineLocal<JsonBatch> m_JsonContents = new();

    /// <summary>The camera object, looked up when the stream is opened (and again while it is missing).</summary>
    public SceneObject? mainCamera;

    /// <summary>The open stream's file; null once it is closed.</summary>
    public string? filePath;

    public StreamTally Tally { get; } = new(RecordNumbering.Frame);

    private static RecordingStream Stream => RecordingStream.CameraPose;

    private JsonBatch Batch => m_JsonContents.For(Engine);

    protected override void Start() => RecorderRegistration.RegisterItself(this);

    public string j_Prefix() => Stream.Suffix;

    public void Init(string path, string title)
    {
        string file = Stream.FilePath(path, title);
        Batch.Open(Engine.FileSystem, file, Stream, Tally.Close);
        Tally.Open(file, Stream, Engine.Time);
        filePath = file;
        mainCamera = Engine.FindWithTag(ARTags.MainCamera);
        if (mainCamera is null)
        {
            Engine.Log.Warning($"No object tagged {ARTags.MainCamera}: the camera pose is not recorded until one appears");
        }
    }

    public void GetFrameData(int frame, bool lastFrame)
    {
        if (filePath is null)
        {
            return;
        }
        if (mainCamera is not { IsDestroyed: false })
        {
            mainCamera = Engine.FindWithTag(ARTags.MainCamera);
        }
        if (mainCamera is null)
        {
            // No camera in the closing frame: the stream still ends as a complete document.
            if (lastFrame)
            {
                Batch.End(Engine.FileSystem, filePath);
                filePath = null;
            }
            return;
        }
        AccessingPoseData(frame, lastFrame);
    }

    /// <summary>Takes the camera's pose for the frame and adds it to the stream.</summary>
    public void AccessingPoseData(int frame, bool lastFrame)
    {
        Tally.Count(frame);
        if (Batch.Add(Engine.FileSystem, filePath!, DataHelper.GetPoseData(mainCamera!, frame), RecordJsonContext.Default.PoseData, lastFrame))
        {
            filePath = null;
        }
    }
}
