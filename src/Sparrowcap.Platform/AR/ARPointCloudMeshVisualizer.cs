namespace Sparrowcap.Platform.AR;

/// <summary>
/// Shows the point cloud on the same object as points of a mesh renderer on that object. The object is expected to
/// sit where session space is (at the session origin).
/// </summary>
public sealed class ARPointCloudMeshVisualizer : ARMeshVisualizer<ARPointCloud>
{
    internal override void UpdateMesh()
    {
        Mesh.Clear();
        if (Source?.Positions is { } positions)
        {
            Mesh.Vertices.AddRange(positions);
        }
        Mesh.MarkChanged();
    }
}
