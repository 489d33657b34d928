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

    private readonly List<ShapeKey> shapeKeys = [];

    /// <summary>Shape keys: named vertex offsets, one per vertex, that a deformable renderer blends by weight.</summary>
    public IReadOnlyList<ShapeKey> ShapeKeys => shapeKeys;

    /// <summary>Increases on every change so renderers can cache uploads.</summary>
    public int Version { get; private set; }

    public void MarkChanged() => Version++;

    /// <summary>Adds a shape key and returns its index; a name can be there only once.</summary>
    public int AddShapeKey(string name, Vector3[] offsets)
    {
        if (GetShapeKeyIndex(name) >= 0)
        {
            throw new ArgumentException($"The mesh already has a shape key \"{name}\".", nameof(name));
        }
        shapeKeys.Add(new ShapeKey(name, offsets));
        MarkChanged();
        return shapeKeys.Count - 1;
    }

    /// <summary>The index of the shape key of that name (ordinal), or −1 when the mesh has none.</summary>
    public int GetShapeKeyIndex(string name) => shapeKeys.FindIndex(k => k.Name == name);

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

/// <summary>A named set of vertex offsets: at weight 100 every vertex moves by its whole offset.</summary>
public sealed record ShapeKey(string Name, Vector3[] Offsets);
