using System.Numerics;

namespace Sparrowcap.Desktop.Rendering;

/// <summary>
/// CPU-side vertex channels of one draw: unindexed triangles, three vertices each, in the first
/// <see cref="VertexCount"/> entries of each channel. Streams are reused from build to build of a changing mesh, so
/// their arrays may be longer than that.
/// </summary>
public sealed class VertexStreams
{
    private Vector3[] normalSums = [];

    public Vector3[] Positions { get; private set; } = [];

    public Vector3[] Normals { get; private set; } = [];

    public Vector2[] Uv { get; private set; } = [];

    /// <summary>Texture channel 1 (edge fading), or the corner of a point sprite in −1..1.</summary>
    public Vector2[] Uv2 { get; private set; } = [];

    /// <summary>RGBA bytes per vertex, or null when the colour comes from the material.</summary>
    public byte[]? Colors { get; private set; }

    /// <summary>Whether some vertex colour is not fully opaque (the draw then needs blending).</summary>
    public bool HasTranslucentColors { get; set; }

    public int VertexCount { get; private set; }

    /// <summary>
    /// Streams with room for <paramref name="count"/> vertices: <paramref name="reuse"/> when given, its arrays kept
    /// where they are long enough (grown with some room otherwise), else new ones of exactly that length.
    /// </summary>
    public static VertexStreams Prepare(VertexStreams? reuse, int count, bool colors)
    {
        var streams = reuse ?? new VertexStreams();
        int room = reuse is null ? count : count + count / 4;
        if (streams.Positions.Length < count)
        {
            streams.Positions = new Vector3[room];
            streams.Normals = new Vector3[room];
            streams.Uv = new Vector2[room];
            streams.Uv2 = new Vector2[room];
        }
        else
        {
            // A reused array's texture coordinates may hold an earlier build's values where this one writes none.
            Array.Clear(streams.Uv, 0, count);
            Array.Clear(streams.Uv2, 0, count);
        }
        if (!colors)
        {
            streams.Colors = null;
        }
        else if (streams.Colors is null || streams.Colors.Length < count * 4)
        {
            streams.Colors = new byte[room * 4];
        }
        streams.VertexCount = count;
        streams.HasTranslucentColors = false;
        return streams;
    }

    /// <summary>A zeroed scratch array of at least <paramref name="count"/> entries for summing normals per source vertex.</summary>
    public Vector3[] NormalSums(int count)
    {
        if (normalSums.Length < count)
        {
            normalSums = new Vector3[count + count / 4];
        }
        Array.Clear(normalSums, 0, count);
        return normalSums;
    }
}
