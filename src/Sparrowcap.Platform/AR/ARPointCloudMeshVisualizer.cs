using Sparrowcap.Platform.Engine.Core;
using Sparrowcap.Platform.Engine.Rendering;

namespace Sparrowcap.Platform.AR;

/// <summary>
/// Shows the point cloud on the same object as points of a mesh renderer on that object. The object is expected to
/// sit where session space is (at the session origin).
/// </summary>
public sealed class ARPointCloudMeshVisualizer : Component
{
    private ARPointCloud? cloud;

    public Mesh Mesh { get; } = new();

    protected internal override void Awake()
    {
        cloud = GetComponent<ARPointCloud>();
        if (GetComponent<MeshRenderer>() is { } renderer)
        {
            renderer.Mesh = Mesh;
        }
    }

    internal void UpdateMesh()
    {
        Mesh.Clear();
        if (cloud?.Positions is { } positions)
        {
            Mesh.Vertices.AddRange(positions);
        }
        Mesh.MarkChanged();
    }
}
