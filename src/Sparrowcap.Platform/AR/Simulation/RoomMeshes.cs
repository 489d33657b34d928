using System.Numerics;
using Sparrowcap.Platform.Engine.Rendering;

namespace Sparrowcap.Platform.AR.Simulation;

/// <summary>Meshes of the room's boxes with texture coordinates in metres, so that textures keep their real size.</summary>
internal static class RoomMeshes
{
    /// <summary>A box of <paramref name="size"/> around the origin; one texture repeat every <paramref name="tileSize"/> metres.</summary>
    public static Mesh Box(Vector3 size, float tileSize)
    {
        var mesh = new Mesh();
        var h = size / 2f;
        // Each face: its normal and two in-face axes (right, up) with up × right = normal.
        AddFace(mesh, Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ, h, tileSize);
        AddFace(mesh, -Vector3.UnitY, Vector3.UnitX, -Vector3.UnitZ, h, tileSize);
        AddFace(mesh, Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY, h, tileSize);
        AddFace(mesh, -Vector3.UnitX, -Vector3.UnitZ, Vector3.UnitY, h, tileSize);
        AddFace(mesh, Vector3.UnitZ, -Vector3.UnitX, Vector3.UnitY, h, tileSize);
        AddFace(mesh, -Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY, h, tileSize);
        mesh.MarkChanged();
        return mesh;
    }

    private static void AddFace(Mesh mesh, Vector3 normal, Vector3 right, Vector3 up, Vector3 half, float tileSize)
    {
        float width = MathF.Abs(Vector3.Dot(right, half)) * 2f;
        float height = MathF.Abs(Vector3.Dot(up, half)) * 2f;
        var center = normal * MathF.Abs(Vector3.Dot(normal, half));
        var r = right * (width / 2f);
        var u = up * (height / 2f);
        int first = mesh.Vertices.Count;
        mesh.Vertices.Add(center - r - u);
        mesh.Vertices.Add(center - r + u);
        mesh.Vertices.Add(center + r + u);
        mesh.Vertices.Add(center + r - u);
        float su = width / tileSize, sv = height / tileSize;
        mesh.Uv.Add(new Vector2(0, 0));
        mesh.Uv.Add(new Vector2(0, sv));
        mesh.Uv.Add(new Vector2(su, sv));
        mesh.Uv.Add(new Vector2(su, 0));
        // Wound so that the triangles' normals point along the face's normal.
        mesh.Triangles.AddRange([first, first + 1, first + 2, first, first + 2, first + 3]);
    }
}
