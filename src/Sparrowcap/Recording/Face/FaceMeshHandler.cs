using System.Numerics;
using Sparrowcap.Platform.AR;
using Sparrowcap.Platform.Engine.Core;
using Sparrowcap.Recording.Data;
using Sparrowcap.Recording.Registry;

namespace Sparrowcap.Recording.Face;

/// <summary>
/// Records the tracked face's mesh vertices at every faces-changed notification (the "face" stream, which names the
/// recording folders of the face tracking scene). Its records are numbered by its own update counter, which starts
/// when the recorder is created and runs on across recordings. After a stop the next face update writes the closing
/// record. Registers itself when it starts.
/// </summary>
public sealed class FaceMeshHandler : BatchedFaceStreamRecorder
{
    private static readonly EngineLocal<List<Vector3>> m_Vertices = new();

    /// <summary>The face whose mesh is recorded; null while none is tracked.</summary>
    public ARFace? m_face;

    /// <summary>Face updates recorded since the recorder was created (never reset).</summary>
    public int frame;

    protected override RecordingStream Stream => RecordingStream.FaceMesh;

    protected override void Start() => RecorderRegistration.RegisterItself(this);

    public override void OnFaceUpdate(ARTrackablesChangedEventArgs<ARFace> change)
    {
        if (IsLost(m_face, change))
        {
            Engine.Log.Info("face lost");
            m_face = null;
        }
        if (change.Added.Count > 0)
        {
            Engine.Log.Info("face added");
            m_face = change.Added[0];
        }
        GetMeshDataAndWriteJson();
    }

    /// <summary>While recording: one record of the face's vertices (none when no face is tracked), batched by three.</summary>
    public void GetMeshDataAndWriteJson()
    {
        if (!recording)
        {
            return;
        }
        frame++;
        AddRecord(GetMeshData(frame), frame, RecordJsonContext.Default.MeshData);
    }

    /// <summary>The record of update <paramref name="f"/>; its vertex list is shared and valid until the next call.</summary>
    public MeshData GetMeshData(int f)
    {
        var record = new MeshData { frame = f };
        var vertices = m_Vertices.For(Engine);
        if (m_face is { IsDestroyed: false } && TryCopyToList(m_face.Vertices, vertices))
        {
            record.pos = vertices;
        }
        return record;
    }

    protected override void OnOpened() => Engine.Log.Info("Initialized face mesh");
}
