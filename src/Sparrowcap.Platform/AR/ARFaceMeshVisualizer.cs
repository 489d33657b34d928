namespace Sparrowcap.Platform.AR;

/// <summary>Keeps a mesh of its face (on the same object) for a mesh renderer on the object to draw.</summary>
public sealed class ARFaceMeshVisualizer : ARMeshVisualizer<ARFace>
{
    internal override void UpdateMesh()
    {
        if (Source is { Vertices.Count: > 0 } face)
        {
            MeshCopy.Fill(Mesh, face.Vertices, face.Indices, face.Uvs);
        }
    }
}
