using System.Numerics;

namespace Sparrowcap.Platform.Engine.Rendering;

/// <summary>Triangles with per-vertex channels: positions, colours, texture coordinates (channels 0 and 1).</summary>
public sealed class Mesh
{
    public List<Vector3> Vertices { get; } = [];

    public List<int> Triangles { get; } = [];

    public List<Color> Colors { get; } = [];

    public List<Vector2> Uv { get; } = [];

    /// <summary>Texture-coordinate channel 1.</summary>
    public List<Vector2> Uv2 { get; } = [];

    /// <summary>Shape keys: named vertex offsets blended by weight (skinned meshes).</summary>
    public Dictionary<string, Vector3[]> ShapeKeys { get; } = new(StringComparer.Ordinal);

    /// <summary>Increases on every change so renderers can cache uploads.</summary>
    public int Version { get; private set; }

    public void MarkChanged() => Version++;

    public void Clear()
    {
        Vertices.Clear();
        Triangles.Clear();
        Colors.Clear();
        Uv.Clear();
        Uv2.Clear();
        MarkChanged();
    }
}
