using System.Numerics;
using Sparrowcap.Platform.Engine.Rendering;

namespace Sparrowcap.Desktop.Rendering;

/// <summary>Turns engine meshes into vertex streams the GPU mesh takes: triangles with normals, or point sprites.</summary>
public static class MeshGeometry
{
    /// <summary>
    /// The mesh's triangles with smooth normals. Channels whose length does not match the vertex count are left out
    /// (colours then come from the material, coordinates are zero). Returns null with a reason when the triangle list
    /// cannot be drawn, and null without one when there is nothing to draw.
    /// </summary>
    /// <remarks>With <paramref name="reuse"/>, its arrays are filled instead of new ones where they are long enough.</remarks>
    public static VertexStreams? Triangles(Mesh mesh, IReadOnlyList<Vector3> positions, out string? problem, VertexStreams? reuse = null)
    {
        problem = null;
        var indices = mesh.Triangles;
        if (positions.Count == 0 || indices.Count == 0)
        {
            return null;
        }
        if (indices.Count % 3 != 0)
        {
            problem = $"its triangle list has {indices.Count} indices, not a multiple of 3";
            return null;
        }
        foreach (int index in indices)
        {
            if ((uint)index >= (uint)positions.Count)
            {
                problem = $"triangle index {index} is outside its {positions.Count} vertices";
                return null;
            }
        }

        bool hasUv = mesh.Uv.Count == positions.Count;
        bool hasUv2 = mesh.Uv2.Count == positions.Count;
        int count = indices.Count;
        var streams = Allocate(reuse, count, positions.Count, mesh.Colors);
        var smooth = SmoothNormals(positions, indices, streams);
        for (int i = 0; i < count; i++)
        {
            int v = indices[i];
            streams.Positions[i] = positions[v];
            streams.Normals[i] = smooth[v];
            if (hasUv)
            {
                streams.Uv[i] = mesh.Uv[v];
            }
            if (hasUv2)
            {
                streams.Uv2[i] = mesh.Uv2[v];
            }
            if (streams.Colors is { } colors)
            {
                WriteColor(colors, i, mesh.Colors[v]);
            }
        }
        return streams;
    }

    /// <summary>
    /// Two triangles per point, all at the point's position; each vertex's corner (−1..1) is in channel 1 so the
    /// shader can spread the square towards the camera at a world size.
    /// </summary>
    public static VertexStreams? Points(IReadOnlyList<Vector3> positions, IReadOnlyList<Color> colors, VertexStreams? reuse = null)
    {
        if (positions.Count == 0)
        {
            return null;
        }
        ReadOnlySpan<Vector2> corners = [new(-1, -1), new(1, -1), new(1, 1), new(-1, -1), new(1, 1), new(-1, 1)];
        int count = positions.Count * corners.Length;
        var streams = Allocate(reuse, count, positions.Count, colors);
        for (int p = 0; p < positions.Count; p++)
        {
            for (int k = 0; k < corners.Length; k++)
            {
                int i = p * corners.Length + k;
                streams.Positions[i] = positions[p];
                streams.Uv[i] = (corners[k] + Vector2.One) * 0.5f;
                streams.Uv2[i] = corners[k];
                if (streams.Colors is { } bytes)
                {
                    WriteColor(bytes, i, colors[p]);
                }
            }
        }
        return streams;
    }

    /// <summary>Streams for <paramref name="count"/> vertices; colours only when there is one per source vertex.</summary>
    private static VertexStreams Allocate(VertexStreams? reuse, int count, int sourceVertices, IReadOnlyList<Color> colors)
    {
        bool hasColors = colors.Count == sourceVertices;
        var streams = VertexStreams.Prepare(reuse, count, hasColors);
        if (hasColors)
        {
            for (int i = 0; i < colors.Count; i++)
            {
                if (colors[i].A < 1f)
                {
                    streams.HasTranslucentColors = true;
                    break;
                }
            }
        }
        return streams;
    }

    /// <summary>Area-weighted vertex normals; a vertex no triangle gives a direction to points up.</summary>
    private static Vector3[] SmoothNormals(IReadOnlyList<Vector3> positions, List<int> indices, VertexStreams streams)
    {
        var sums = streams.NormalSums(positions.Count);
        for (int t = 0; t < indices.Count; t += 3)
        {
            int a = indices[t], b = indices[t + 1], c = indices[t + 2];
            var face = Vector3.Cross(positions[b] - positions[a], positions[c] - positions[a]);
            sums[a] += face;
            sums[b] += face;
            sums[c] += face;
        }
        for (int i = 0; i < positions.Count; i++)
        {
            sums[i] = sums[i].LengthSquared() > 1e-20f ? Vector3.Normalize(sums[i]) : Vector3.UnitY;
        }
        return sums;
    }

    private static void WriteColor(byte[] bytes, int vertex, Color c)
    {
        bytes[vertex * 4] = ToByte(c.R);
        bytes[vertex * 4 + 1] = ToByte(c.G);
        bytes[vertex * 4 + 2] = ToByte(c.B);
        bytes[vertex * 4 + 3] = ToByte(c.A);
    }

    public static byte ToByte(float channel) => (byte)System.Math.Clamp((int)MathF.Round(channel * 255f), 0, 255);
}
