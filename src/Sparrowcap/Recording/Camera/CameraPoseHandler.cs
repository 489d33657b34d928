using Sparrowcap.Platform.AR;
using Sparrowcap.Platform.Engine.Core;
using Sparrowcap.Recording.Data;
using Sparrowcap.Recording.Registry;

namespace Sparrowcap.Recording.Camera;

/// <summary>
/// Records where the AR camera (the object tagged MainCamera) is and how it is turned, once per recorded frame: the
/// "cam" stream, which names the recording folders of the camera tracking scene. Registers itself when it starts.
/// </summary>
public sealed class CameraPoseHandler : Component, IInit, IGet, IStreamRecorder
{
    public RecorderStream Stream { get; } = new(RecordingStream.CameraPose);

    /// <summary>The camera object, looked up when the stream is opened (and again while it is missing).</summary>
    public SceneObject? mainCamera;

    // Each frame's record, written into the batch as it is taken.
    private readonly PoseData record = new();

    protected override void Start() => RecorderRegistration.RegisterItself(this);

    public void Init(string path, string title)
    {
        Stream.Open(Engine, path, title);
        mainCamera = Engine.FindWithTag(ARTags.MainCamera);
        if (mainCamera is null)
        {
            Engine.Log.Warning($"No object tagged {ARTags.MainCamera}: the camera pose is not recorded until one appears");
        }
    }

    public void GetFrameData(int frame, bool lastFrame)
    {
        if (!Stream.IsOpen)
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
                Stream.End(Engine);
            }
            return;
        }
        AccessingPoseData(frame, lastFrame);
    }

    /// <summary>Takes the camera's pose for the frame and adds it to the stream.</summary>
    public void AccessingPoseData(int frame, bool lastFrame) =>
        Stream.Add(Engine, frame, DataHelper.GetPoseData(mainCamera!, frame, record), lastFrame);
}
