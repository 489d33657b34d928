/*
 * Accumulates vertices and triangle indices in two lists that a mesh graphic clears and refills on
 * each rebuild. Vertices must come before the triangles that use them, because AddTriangle checks
 * its indices against those already present.
 */
using System.Numerics;
using Sparrowcap.Platform.Engine.Rendering;

namespace Sparrowcap.Platform.UI.Graphics;

/// <summary>Collects coloured vertices (in the graphic's rectangle space, origin at the pivot) and triangles.</summary>
public sealed class UiMeshBuilder
{
    private readonly List<UiVertex> vertices = [];
    private readonly List<int> indices = [];

    public IReadOnlyList<UiVertex> Vertices => vertices;

    /// <summary>Three indices per triangle.</summary>
    public IReadOnlyList<int> Indices => indices;

    public int VertexCount => vertices.Count;

    public void Clear()
    {
        vertices.Clear();
        indices.Clear();
    }

    public void AddVertex(Vector2 position, Color color) => vertices.Add(new UiVertex(position, color));

    public void AddTriangle(int a, int b, int c)
    {
        // All three are checked before any is stored, so a bad triangle leaves the list unchanged.
        // The uint cast makes negative indices huge, so one comparison covers both ends.
        foreach (int index in (ReadOnlySpan<int>)[a, b, c])
        {
            if ((uint)index >= (uint)vertices.Count)
            {
                throw new ArgumentOutOfRangeException(nameof(a), index, $"Vertex {index} does not exist ({vertices.Count} vertices).");
            }
        }
        indices.Add(a);
        indices.Add(b);
        indices.Add(c);
    }

    /// <summary>Adds a filled quad from four corners given counter-clockwise.</summary>
    public void AddQuad(Vector2 a, Vector2 b, Vector2 c, Vector2 d, Color color)
    {
        // With 4 vertices already present, the quad becomes triangles 4-5-6 and 4-6-7.
        int start = vertices.Count;
        AddVertex(a, color);
        AddVertex(b, color);
        AddVertex(c, color);
        AddVertex(d, color);
        AddTriangle(start, start + 1, start + 2);
        AddTriangle(start, start + 2, start + 3);
    }
}

public readonly record struct UiVertex(Vector2 Position, Color Color);
