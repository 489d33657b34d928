using Sparrowcap.Platform.Engine.Core;
using Sparrowcap.Platform.Engine.Rendering;

namespace Sparrowcap.Platform.AR;

/// <summary>Keeps a mesh of its face (on the same object) for a mesh renderer on the object to draw.</summary>
public sealed class ARFaceMeshVisualizer : Component
{
    private ARFace? face;

    public Mesh Mesh { get; } = new();

    protected internal override void Awake()
    {
        face = GetComponent<ARFace>();
        if (GetComponent<MeshRenderer>() is { } renderer)
        {
            renderer.Mesh = Mesh;
        }
    }

    protected internal override void OnEnable() => UpdateMesh();

    internal void UpdateMesh()
    {
        if (face is null || face.Vertices.Count == 0)
        {
            return;
        }
        MeshCopy.Fill(Mesh, face.Vertices, face.Indices, face.Uvs);
    }
}
