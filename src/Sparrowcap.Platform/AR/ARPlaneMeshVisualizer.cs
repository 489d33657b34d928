using System.Numerics;
using Sparrowcap.Platform.Engine.Core;
using Sparrowcap.Platform.Engine.Rendering;

namespace Sparrowcap.Platform.AR;

/// <summary>
/// Keeps a mesh of its plane (on the same object): the boundary points in order, then the centre as the last
/// vertex, with a triangle fan around the centre. A mesh renderer on the object draws it.
/// </summary>
public sealed class ARPlaneMeshVisualizer : Component
{
    private ARPlane? plane;

    public Mesh Mesh { get; } = new();

    protected internal override void Awake()
    {
        plane = GetComponent<ARPlane>();
        if (GetComponent<MeshRenderer>() is { } renderer)
        {
            renderer.Mesh = Mesh;
        }
    }

    protected internal override void OnEnable() => UpdateMesh();

    /// <summary>Rebuilds the mesh from the plane's boundary.</summary>
    internal void UpdateMesh()
    {
        if (plane is null || plane.Boundary.Count < 3)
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
