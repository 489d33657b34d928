/*
 * Tests how indexed meshes and point clouds are turned into flat vertex streams for drawing.
 * Triangles repeats a vertex for each index that names it, and returns null either with a problem
 * text for a broken list or without one when there is nothing to draw. Points makes six vertices
 * of each point.
 */
using System.Numerics;
using Sparrowcap.Desktop.Rendering;
using Sparrowcap.Platform.Engine.Rendering;

namespace Sparrowcap.Tests.Desktop.Rendering;

public class MeshGeometryTests
{
    /// <summary>A unit square on the ground: four shared vertices, two triangles.</summary>
    private static Mesh Square()
    {
        var mesh = new Mesh();
        mesh.Vertices.AddRange([new(0, 0, 0), new(1, 0, 0), new(1, 0, 1), new(0, 0, 1)]);
        // Vertices 0 and 2 belong to both triangles, so four vertices unroll to six.
        mesh.Triangles.AddRange([0, 2, 1, 0, 3, 2]);
        return mesh;
    }

    [Fact]
    public void Triangles_are_unrolled_with_their_vertex_channels_and_a_shared_normal()
    {
        var mesh = Square();
        mesh.Uv.AddRange([new(0, 0), new(1, 0), new(1, 1), new(0, 1)]);
        mesh.Uv2.AddRange([new(0, 0), new(0.5f, 0), new(1, 0), new(0.25f, 0)]);
        mesh.Colors.AddRange([Color.Red, Color.Green, Color.Blue, Color.White]);

        var streams = MeshGeometry.Triangles(mesh, mesh.Vertices, out string? problem)!;

        Assert.Null(problem);
        Assert.Equal(6, streams.VertexCount);
        Assert.Equal([mesh.Vertices[0], mesh.Vertices[2], mesh.Vertices[1], mesh.Vertices[0], mesh.Vertices[3], mesh.Vertices[2]], streams.Positions);
        // Corner 1 comes from index 2 and corner 4 from index 3, which is why the values of those
        // vertices are expected. Colours take four bytes a corner, so bytes 4 to 7 are corner 1,
        // the blue of vertex 2.
        Assert.Equal(new Vector2(1, 1), streams.Uv[1]);
        Assert.Equal(new Vector2(0.25f, 0), streams.Uv2[4]);
        Assert.Equal(new byte[] { 0, 0, 255, 255 }, streams.Colors![4..8]);
        // Only the axis of the normal is checked, not whether it points up or down.
        Assert.All(streams.Normals, n => Assert.Equal(1f, MathF.Abs(n.Y), 5));
        Assert.False(streams.HasTranslucentColors);
    }

    [Fact]
    public void Channels_that_do_not_match_the_vertex_count_are_left_out()
    {
        var mesh = Square();
        mesh.Colors.Add(Color.Red);
        // Two entries for four vertices do not match. Mismatched colours come back as null,
        // whereas the texture coordinates are still there, filled with zeros.
        mesh.Uv.AddRange([new(1, 1), new(1, 1)]);

        var streams = MeshGeometry.Triangles(mesh, mesh.Vertices, out _)!;

        Assert.Null(streams.Colors);
        Assert.All(streams.Uv, uv => Assert.Equal(Vector2.Zero, uv));
    }

    [Fact]
    public void A_translucent_vertex_colour_asks_for_blending()
    {
        var mesh = Square();
        // One vertex of four with an alpha below 1 is enough.
        mesh.Colors.AddRange([Color.White, Color.White, Color.White.WithAlpha(0.5f), Color.White]);

        Assert.True(MeshGeometry.Triangles(mesh, mesh.Vertices, out _)!.HasTranslucentColors);
    }

    [Theory]
    [InlineData(new[] { 0, 1 }, "not a multiple of 3")]
    [InlineData(new[] { 0, 1, 4 }, "index 4 is outside its 4 vertices")]
    [InlineData(new[] { 0, -1, 2 }, "index -1 is outside")]
    public void A_broken_triangle_list_is_refused_with_the_reason(int[] triangles, string reason)
    {
        var mesh = Square();
        // The square's own valid indices are removed so that only the broken list is judged; with
        // four vertices, 0 to 3 are in range.
        mesh.Triangles.Clear();
        mesh.Triangles.AddRange(triangles);

        Assert.Null(MeshGeometry.Triangles(mesh, mesh.Vertices, out string? problem));
        Assert.Contains(reason, problem, StringComparison.Ordinal);
    }

    [Fact]
    public void An_empty_mesh_gives_nothing_to_draw_and_no_complaint()
    {
        Assert.Null(MeshGeometry.Triangles(new Mesh(), [], out string? problem));
        // The null problem tells an empty mesh apart from a refused one.
        Assert.Null(problem);
        Assert.Null(MeshGeometry.Points([], []));
    }

    [Fact]
    public void Each_point_becomes_a_square_of_corners_around_its_position()
    {
        Vector3[] points = [new(1, 2, 3), new(-1, 0, 0)];

        var streams = MeshGeometry.Points(points, [Color.Red, Color.Blue.WithAlpha(0.2f)])!;

        Assert.Equal(12, streams.VertexCount);
        // All six corners keep the point's own position; what sets them apart is the corner offset
        // in Uv2.
        Assert.All(streams.Positions[..6], p => Assert.Equal(points[0], p));
        Assert.All(streams.Positions[6..], p => Assert.Equal(points[1], p));
        // Compared as sets, because two triangles name two of the four corners twice and their
        // order does not matter.
        Assert.Equal(
            new[] { new Vector2(-1, -1), new(1, -1), new(1, 1), new(-1, 1) }.ToHashSet(),
            streams.Uv2[..6].ToHashSet());
        // Byte 24 is where the second point begins, after 6 corners of 4 bytes; its alpha is 0.2 *
        // 255 = 51.
        Assert.Equal(new byte[] { 0, 0, 255, 51 }, streams.Colors![24..28]);
        Assert.True(streams.HasTranslucentColors);
    }
}
