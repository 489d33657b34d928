using System.Numerics;

namespace Sparrowcap.Desktop.Rendering;

/// <summary>CPU-side vertex channels of one draw: unindexed triangles, three vertices each.</summary>
public sealed class VertexStreams
{
    public required Vector3[] Positions { get; init; }

    public required Vector3[] Normals { get; init; }

    public required Vector2[] Uv { get; init; }

    /// <summary>Texture channel 1 (edge fading), or the corner of a point sprite in −1..1.</summary>
    public required Vector2[] Uv2 { get; init; }

    /// <summary>RGBA bytes per vertex, or null when the colour comes from the material.</summary>
    public byte[]? Colors { get; init; }

    /// <summary>Whether some vertex colour is not fully opaque (the draw then needs blending).</summary>
    public bool HasTranslucentColors { get; init; }

    public int VertexCount => Positions.Length;
}
