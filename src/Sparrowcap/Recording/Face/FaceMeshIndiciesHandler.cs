using System.Numerics;
using Sparrowcap.Platform.AR;
using Sparrowcap.Platform.Engine.Core;
using Sparrowcap.Platform.Json;
using Sparrowcap.Recording.Data;
using Sparrowcap.Recording.Manifest;

namespace Sparrowcap.Recording.Face;

/// <summary>
/// Writes the face mesh's shape once per recording (the "face_mesh" stream): vertices, triangle indices and texture
/// coordinates, taken from the first face update after the stream opened in which the face offers all three (an
/// update just after the stop still counts). A recording that saw no complete mesh ends with an empty list.
/// </summary>
public sealed class FaceMeshIndiciesHandler : FaceStreamRecorder
{
    private static readonly EngineLocal<List<Vector3>> m_Vertices = new();
    private static readonly EngineLocal<List<int>> m_Indices = new();
    private static readonly EngineLocal<List<Vector2>> m_Uvs = new();

    /// <summary>The face whose mesh is written.</summary>
    public ARFace? m_face;

    /// <summary>Whether a complete geometry has been taken.</summary>
    public bool write;

    protected override RecordingStream Stream => RecordingStream.FaceMeshGeometry;

    protected override RecordNumbering Numbering => RecordNumbering.None;

    public override void OnFaceUpdate(ARTrackablesChangedEventArgs<ARFace> change)
    {
        if (change.Added.Count > 0 && !write)
        {
            m_face = change.Added[0];
        }
        if (IsLost(m_face, change))
        {
            m_face = null;
        }
        if (recording)
        {
            GetMeshIndices();
        }
    }

    /// <summary>Writes the geometry and closes the stream once the face offers a complete mesh.</summary>
    public void GetMeshIndices()
    {
        var geometry = GetMeshGeometry();
        if (!write)
        {
            return;
        }
        string file = filePath!;
        write = false;
        string text = JsonRecords.Serialize(geometry, RecordJsonContext.Default.MeshGeometry) + JsonFileWriter.f;
        Tally.Count(0);
        WriteLastLine(() => JsonFileWriter.WriteDataToFile(Engine.FileSystem, file, text, "", true));
    }

    /// <summary>
    /// The face's geometry when it offers vertices, indices and texture coordinates (its lists are shared and valid
    /// until the next call); otherwise a record with empty lists.
    /// </summary>
    public MeshGeometry GetMeshGeometry()
    {
        var geometry = new MeshGeometry();
        if (m_face is not { IsDestroyed: false } face)
        {
            return geometry;
        }
        var vertices = m_Vertices.For(Engine);
        var indices = m_Indices.For(Engine);
        var uvs = m_Uvs.For(Engine);
        if (TryCopyToList(face.Vertices, vertices) && TryCopyToList(face.Indices, indices) && TryCopyToList(face.Uvs, uvs) && !write)
        {
            geometry.pos = vertices;
            geometry.indices = indices;
            geometry.uvs = uvs;
            write = true;
        }
        return geometry;
    }

    protected override void OpenStream(string file)
    {
        write = false;
        JsonFileWriter.WriteDataToFile(Engine.FileSystem, file, "", Stream.ContainerKey, false);
    }

    protected override void OnOpened() => Engine.Log.Info("init face mesh indicies handler");

    protected override void CloseStream(string file) => JsonFileWriter.WriteDataToFile(Engine.FileSystem, file, JsonFileWriter.f, "", true);
}
