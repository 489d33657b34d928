using System.Numerics;

namespace Sparrowcap.Platform.AR;

/// <summary>
/// Keeps a mesh of its plane (on the same object): the boundary points in order, then the centre as the last
/// vertex, with a triangle fan around the centre. A mesh renderer on the object draws it.
/// </summary>
public sealed class ARPlaneMeshVisualizer : ARMeshVisualizer<ARPlane>
{
    internal override void UpdateMesh()
    {
        if (Source is not { Boundary.Count: >= 3 } plane)
        {
            return;
        }
        var boundary = plane.Boundary;
        int n = boundary.Count;
        Mesh.Clear();
        foreach (var point in boundary)
        {
            Mesh.Vertices.Add(new Vector3(point.X, 0f, point.Y));
            Mesh.Uv.Add(point);
        }
        Mesh.Vertices.Add(Vector3.Zero);
        Mesh.Uv.Add(Vector2.Zero);
        for (int i = 0; i < n; i++)
        {
            Mesh.Triangles.Add(n);
            Mesh.Triangles.Add(i);
            Mesh.Triangles.Add((i + 1) % n);
        }
        Mesh.MarkChanged();
    }
}
