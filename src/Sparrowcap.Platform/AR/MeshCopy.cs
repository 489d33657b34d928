/*
 * Refills a mesh's own lists in place: Fill clears the mesh, appends vertices, triangles and
 * texture coordinates through AddAll, and marks the mesh changed last, once the three lists belong
 * together again.
 */
using System.Numerics;
using Sparrowcap.Platform.Engine.Rendering;

namespace Sparrowcap.Platform.AR;

internal static class MeshCopy
{
    /// <summary>Replaces the mesh's vertices, triangles and texture coordinates.</summary>
    public static void Fill(Mesh mesh, IReadOnlyList<Vector3> vertices, IReadOnlyList<int> triangles, IReadOnlyList<Vector2> uvs)
    {
        mesh.Clear();
        AddAll(mesh.Vertices, vertices);
        AddAll(mesh.Triangles, triangles);
        AddAll(mesh.Uv, uvs);
        mesh.MarkChanged();
    }

    private static void AddAll<T>(List<T> target, IReadOnlyList<T> source)
    {
        target.EnsureCapacity(source.Count);
        for (int i = 0; i < source.Count; i++)
        {
            target.Add(source[i]);
        }
    }
}
