using Sparrowcap.Platform.AR;
using Sparrowcap.Platform.Engine.Core;
using Sparrowcap.Recording.Data;

namespace Sparrowcap.Recording.Face;

/// <summary>
/// Records the tracked face's world pose once per recorded frame (the "f-pose" stream); frames without a tracked
/// face are left out, so a face lost and found again leaves a gap in the frame numbers.
/// </summary>
public sealed class FacePosHandler : FaceRecorder, IInit, IGet, IStreamRecorder
{
    public RecorderStream Stream { get; } = new(RecordingStream.FacePose);

    /// <summary>The object of the tracked face; null while none is tracked.</summary>
    public SceneObject? faceObj;

    // Each frame's record, written into the batch as it is taken.
    private readonly PoseData record = new();

    public void Init(string path, string title)
    {
        Stream.Open(Engine, path, title);
        Engine.Log.Info("init face pos");
    }

    public override void OnFaceUpdate(ARTrackablesChangedEventArgs<ARFace> change)
    {
        if (faceObj is not null && (faceObj.IsDestroyed || change.Removed.Any(face => face.SceneObject == faceObj)))
        {
            faceObj = null;
        }
        if (change.Added.Count > 0 && faceObj is null)
        {
            faceObj = change.Added[0].SceneObject;
        }
    }

    public void GetFrameData(int frame, bool lastFrame)
    {
        if (!Stream.IsOpen)
        {
            return;
        }
        if (faceObj is { IsDestroyed: false })
        {
            AccessingPoseData(frame, lastFrame);
        }
        else if (lastFrame)
        {
            // No face in the closing frame: the stream ends with the poses it got, none is made up.
            Stream.End(Engine);
        }
    }

    /// <summary>Takes the face object's world pose for the frame and adds it to the stream.</summary>
    public void AccessingPoseData(int frame, bool lastFrame) =>
        Stream.Add(Engine, frame, DataHelper.GetPoseData(faceObj!, frame, record), lastFrame);
}
