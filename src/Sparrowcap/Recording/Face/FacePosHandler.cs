using Sparrowcap.Platform.AR;
using Sparrowcap.Platform.Engine.Core;
using Sparrowcap.Recording.Data;
using Sparrowcap.Recording.Manifest;

namespace Sparrowcap.Recording.Face;

/// <summary>
/// Records the tracked face's world pose once per recorded frame (the "f-pose" stream); frames without a tracked
/// face are left out, so a face lost and found again leaves a gap in the frame numbers.
/// </summary>
public sealed class FacePosHandler : FaceRecorder, IInit, IGet, IPrefix, IRecordedStream
{
    private static readonly EngineLocal<JsonBatch> m_JsonContents = new();

    /// <summary>The object of the tracked face; null while none is tracked.</summary>
    public SceneObject? faceObj;

    public string? filePath;

    public StreamTally Tally { get; } = new(RecordNumbering.Frame);

    private static RecordingStream Stream => RecordingStream.FacePose;

    private JsonBatch Batch => m_JsonContents.For(Engine);

    public string j_Prefix() => Stream.Suffix;

    public void Init(string path, string title)
    {
        string file = Stream.FilePath(path, title);
        Batch.Open(Engine.FileSystem, file, Stream, Tally.Close);
        Tally.Open(file, Stream, Engine.Time);
        filePath = file;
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
        if (filePath is null)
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
            Batch.End(Engine.FileSystem, filePath);
            filePath = null;
        }
    }

    /// <summary>Takes the face object's world pose for the frame and adds it to the stream.</summary>
    public void AccessingPoseData(int frame, bool lastFrame)
    {
        Tally.Count(frame);
        if (Batch.Add(Engine.FileSystem, filePath!, DataHelper.GetPoseData(faceObj!, frame), RecordJsonContext.Default.PoseData, lastFrame))
        {
            filePath = null;
        }
    }
}
