using System.Numerics;

namespace Sparrowcap.Desktop.Rendering;

/// <summary>A Raylib mesh uploaded from vertex streams; owns its GPU buffers and Raylib-side copies.</summary>
public sealed class GpuMesh : IDisposable
{
    private Raylib_cs.Mesh mesh;

    private GpuMesh(Raylib_cs.Mesh mesh, bool hasTranslucentColors, bool hasColors)
    {
        this.mesh = mesh;
        HasTranslucentColors = hasTranslucentColors;
        HasColors = hasColors;
    }

    public Raylib_cs.Mesh Mesh => mesh;

    public bool HasColors { get; }

    public bool HasTranslucentColors { get; }

    public static GpuMesh Upload(VertexStreams streams)
    {
        var mesh = new Raylib_cs.Mesh(streams.VertexCount, streams.VertexCount / 3);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocTexCoords();
        mesh.AllocTexCoords2();
        streams.Positions.CopyTo(mesh.VerticesAs<Vector3>());
        streams.Normals.CopyTo(mesh.NormalsAs<Vector3>());
        streams.Uv.CopyTo(mesh.TexCoordsAs<Vector2>());
        streams.Uv2.CopyTo(mesh.TexCoords2As<Vector2>());
        if (streams.Colors is { } colors)
        {
            mesh.AllocColors();
            colors.CopyTo(mesh.ColorsAs<byte>());
        }
        Raylib_cs.Raylib.UploadMesh(ref mesh, false);
        return new GpuMesh(mesh, streams.HasTranslucentColors, streams.Colors is not null);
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
