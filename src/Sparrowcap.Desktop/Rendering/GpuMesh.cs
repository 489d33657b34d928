using System.Numerics;

namespace Sparrowcap.Desktop.Rendering;

/// <summary>
/// A Raylib mesh uploaded from vertex streams; owns its GPU buffers and Raylib-side copies. Its buffers hold some
/// room beyond the vertices first uploaded, so that a mesh that changes every frame (a point cloud, a face) is
/// updated in place instead of built anew.
/// </summary>
public sealed class GpuMesh : IDisposable
{
    // rlgl's vertex buffer slots.
    private const int PositionBuffer = 0;
    private const int UvBuffer = 1;
    private const int NormalBuffer = 2;
    private const int ColorBuffer = 3;
    private const int Uv2Buffer = 5;

    private Raylib_cs.Mesh mesh;
    private readonly int capacity;

    private GpuMesh(Raylib_cs.Mesh mesh, int capacity, bool hasTranslucentColors, bool hasColors)
    {
        this.mesh = mesh;
        this.capacity = capacity;
        HasTranslucentColors = hasTranslucentColors;
        HasColors = hasColors;
    }

    public Raylib_cs.Mesh Mesh => mesh;

    public bool HasColors { get; }

    public bool HasTranslucentColors { get; private set; }

    public static GpuMesh Upload(VertexStreams streams)
    {
        int count = streams.VertexCount;
        // Room for a quarter more, in whole triangles.
        int capacity = (count + count / 4 + 2) / 3 * 3;
        var mesh = new Raylib_cs.Mesh(capacity, capacity / 3);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocTexCoords();
        mesh.AllocTexCoords2();
        streams.Positions.AsSpan(0, count).CopyTo(mesh.VerticesAs<Vector3>());
        streams.Normals.AsSpan(0, count).CopyTo(mesh.NormalsAs<Vector3>());
        streams.Uv.AsSpan(0, count).CopyTo(mesh.TexCoordsAs<Vector2>());
        streams.Uv2.AsSpan(0, count).CopyTo(mesh.TexCoords2As<Vector2>());
        if (streams.Colors is { } colors)
        {
            mesh.AllocColors();
            colors.AsSpan(0, count * 4).CopyTo(mesh.ColorsAs<byte>());
        }
        Raylib_cs.Raylib.UploadMesh(ref mesh, true);
        mesh.VertexCount = count;
        mesh.TriangleCount = count / 3;
        return new GpuMesh(mesh, capacity, streams.HasTranslucentColors, streams.Colors is not null);
    }

    /// <summary>Writes <paramref name="streams"/> into the buffers when they fit and carry the same channels; false when not.</summary>
    public unsafe bool TryUpdate(VertexStreams streams)
    {
        int count = streams.VertexCount;
        if (mesh.VaoId == 0 || count > capacity || (streams.Colors is not null) != HasColors)
        {
            return false;
        }
        fixed (Vector3* positions = streams.Positions)
        fixed (Vector3* normals = streams.Normals)
        fixed (Vector2* uv = streams.Uv)
        fixed (Vector2* uv2 = streams.Uv2)
        {
            Raylib_cs.Raylib.UpdateMeshBuffer(mesh, PositionBuffer, positions, count * sizeof(Vector3), 0);
            Raylib_cs.Raylib.UpdateMeshBuffer(mesh, NormalBuffer, normals, count * sizeof(Vector3), 0);
            Raylib_cs.Raylib.UpdateMeshBuffer(mesh, UvBuffer, uv, count * sizeof(Vector2), 0);
            Raylib_cs.Raylib.UpdateMeshBuffer(mesh, Uv2Buffer, uv2, count * sizeof(Vector2), 0);
        }
        if (streams.Colors is { } colors)
        {
            fixed (byte* bytes = colors)
            {
                Raylib_cs.Raylib.UpdateMeshBuffer(mesh, ColorBuffer, bytes, count * 4, 0);
            }
        }
        mesh.VertexCount = count;
        mesh.TriangleCount = count / 3;
        HasTranslucentColors = streams.HasTranslucentColors;
        return true;
    }

    public void Dispose()
    {
        if (mesh.VaoId != 0)
        {
            Raylib_cs.Raylib.UnloadMesh(mesh);
            mesh = default;
        }
    }
}
