/*
 * Checks the meshes and points the graph components produce, without comparing rendered pixels.
 * Node puts a rectangle on a canvas, Graphic adds a mesh graphic to it, and reading the Mesh
 * property afterwards yields the vertices and indices to compare. FaceGraph feeds face records
 * through the JSON parser and the importer's task, then collects the line of each face point from
 * the child objects. Other tests call the static helpers for thinning, angles and maxima directly.
 */
using System.Numerics;
using Sparrowcap.Platform.UI;
using Sparrowcap.Platform.UI.Graphics;
using Sparrowcap.Recording.Data;
using Sparrowcap.Viewer.Graphs;

namespace Sparrowcap.Tests.Viewer.Graphs;

public sealed class GraphTests : IDisposable
{
    /// <summary>
    /// xUnit creates the class anew for each test, so tests share no engine and no scene objects.
    /// </summary>
    private readonly ViewerFixture f = new();

    public void Dispose() => f.Dispose();

    /// <summary>A graphic on a canvas, its rectangle <paramref name="size"/> with the pivot at its lower left corner.</summary>
    private T Graphic<T>(Vector2 size) where T : MeshGraphic, new() => Node(size, Vector2.Zero).SceneObject.AddComponent<T>();

    /// <summary>
    /// The pivot decides where the local origin lies: the lower left corner at (0, 0), the middle
    /// of the rectangle at (0.5, 0.5).
    /// </summary>
    private RectTransform Node(Vector2 size, Vector2 pivot)
    {
        var canvas = f.Engine.CreateObject("Canvas").AddComponent<Canvas>();
        var node = canvas.SceneObject.CreateChild("Graphic").AddComponent<RectTransform>();
        node.SizeDelta = size;
        node.Pivot = pivot;
        return node;
    }

    private static List<Vector2> Positions(UiMeshBuilder mesh) => mesh.Vertices.Select(v => v.Position).ToList();

    [Fact]
    public void One_grid_cell_is_an_outline_frame_of_the_thickness()
    {
        var grid = Graphic<GridRenderer>(new Vector2(100, 100));
        // About 7.07 on both axes, which puts an inner corner √(50 + 50) = 10 from its outer one:
        // the thickness is measured along the diagonal.
        float d = MathF.Sqrt(50);

        var mesh = grid.Mesh;

        // The outer corners come first, clockwise from the lower left, then the inner ones in the
        // same order, so inner corner i + 4 belongs to outer corner i.
        Assert.Equal([new(0, 0), new(0, 100), new(100, 100), new(100, 0), new(d, d), new(d, 100 - d), new(100 - d, 100 - d), new(100 - d, d)], Positions(mesh));
        // A side is two triangles between the outer and inner corners, such as 0, 1, 5 and 5, 4, 0
        // for the left one.
        Assert.Equal([0, 1, 5, 5, 4, 0, 1, 2, 6, 6, 5, 1, 2, 3, 7, 7, 6, 2, 3, 0, 4, 4, 7, 3], mesh.Indices);
    }

    [Fact]
    public void Grid_cells_follow_each_other_row_by_row_with_their_own_vertices()
    {
        var grid = Graphic<GridRenderer>(new Vector2(100, 100));
        grid.GridSize = (2, 1);

        var mesh = grid.Mesh;

        Assert.Equal(16, mesh.VertexCount);
        Assert.Equal(Positions(mesh).Take(8).Select(p => p with { X = p.X + 50 }), Positions(mesh).Skip(8));
        // A cell takes 24 indices (4 sides × 2 triangles × 3), so index 24 opens the second cell
        // and must point to its first vertex, 8.
        Assert.Equal(8, mesh.Indices[24]);
        Assert.Equal(15, mesh.Indices.Max());
    }

    [Fact]
    public void A_polyline_segment_is_a_quad_of_the_thickness_across_it()
    {
        var line = Graphic<LineRendererHUD>(new Vector2(10, 10));
        line.gridSize = (1, 1);
        line.thickness = 2;
        line.points = [new(0, 0), new(1, 0)];

        var mesh = line.Mesh;

        // One grid unit spans the 10 wide rectangle, so the segment ends at x = 10; the thickness
        // of 2 is split into 1 below and 1 above.
        var expected = new Vector2[] { new(0, -1), new(0, 1), new(10, -1), new(10, 1) };
        Assert.All(expected.Zip(Positions(mesh)), pair => Assert.True(Vector2.Distance(pair.First, pair.Second) < 1e-5f, $"{pair.Second} is not {pair.First}"));
        Assert.Equal([0, 1, 2, 1, 2, 3], mesh.Indices);
    }

    [Fact]
    public void A_polyline_of_one_point_or_none_draws_nothing()
    {
        var line = Graphic<LineRendererHUD>(new Vector2(10, 10));
        line.gridSize = (1, 1);
        Assert.Equal(0, line.Mesh.VertexCount);
        line.points = [new(0.5f, 0.5f)];
        Assert.Equal(0, line.Mesh.VertexCount);
    }

    [Fact]
    public void The_segment_angle_weights_its_differences_sixteen_across_and_nine_up()
    {
        // The differences are multiplied by 16 and 9 before the arctangent: (16, 9) becomes (256,
        // 81), about 17.56°, where the plain angle would be 29.36°.
        Assert.Equal(MathF.Atan2(81, 256) * 180 / MathF.PI, LineRendererHUD.GetAngle(Vector2.Zero, new Vector2(16, 9)), 3);
        Assert.Equal(17.56f, LineRendererHUD.GetAngle(Vector2.Zero, new Vector2(16, 9)), 2);
    }

    [Theory]
    [InlineData(101, -50, 50)]
    [InlineData(100, -50, 49)]
    public void The_face_graph_centres_its_records_on_the_pivot(int records, float first, float last)
    {
        // x is the record's index minus half the count, rounded down: 101 records run from 0 − 50
        // to 100 − 50, 100 records from −50 to 49.
        var lines = FaceGraph(Enumerable.Repeat(3, records).ToArray());

        Assert.Equal(3, lines.Count);
        Assert.All(lines, l => Assert.Equal((first, last), (l.points![0].X, l.points[^1].X)));
        Assert.All(lines, l => Assert.Equal((records, 1), l.gridSize));
        // A value is 100 × the squared distance from the origin − 0.65, here 100 × 0.000904 − 0.65
        // = −0.5596.
        Assert.Equal(100f * new Vector3(0.002f, 0, -0.03f).LengthSquared() - 0.65f, lines[2].points![0].Y, 5);
    }

    [Fact]
    public void A_short_face_recording_is_graphed_from_the_first_record_with_points_and_short_records_leave_their_points_out()
    {
        // The leading record without points is dropped, which leaves three at x = −1, 0 and 1.
        // Point 3 is missing from the middle one, so its line goes straight from −1 to 1.
        var lines = FaceGraph(0, 4, 2, 4);

        Assert.Equal(4, lines.Count);
        Assert.Equal([-1f, 0f, 1f], lines[0].points!.Select(p => p.X));
        Assert.Equal([-1f, 1f], lines[3].points!.Select(p => p.X));
    }

    private List<LineRendererHUD> FaceGraph(params int[] points)
    {
        var graph = Node(new Vector2(400, 200), new Vector2(0.5f, 0.5f)).SceneObject.AddComponent<ImportFaceMeshGraph>();
        var data = Sparrowcap.Platform.Json.JsonRecords.Parse(ViewerFixture.Meshes(points), RecordJsonContext.Default.MeshDataContainer);
        graph.StartTask(graph.ImportFaceMeshData(data));
        // The import runs as a task of the engine, so the lines are read after a few frames, in
        // the order of the face points.
        f.Frames(3);
        return graph.SceneObject.Children.Select(c => c.GetComponent<LineRendererHUD>()!).ToList();
    }

    [Fact]
    public void A_long_face_recording_is_thinned_to_two_points_a_pixel_column_keeping_each_lines_lowest_and_highest()
    {
        // 2000 records of one point whose distance swings; 50 columns keep at most 100 points.
        var records = Enumerable.Range(0, 2000).Select(r => new MeshData { pos = [new Vector3(0.05f + 0.02f * MathF.Sin(r * 0.37f), 0, 0)] }).ToList();

        var line = Assert.Single(FaceGraphLines.Build(records, 1, 50).Lines);

        Assert.InRange(line.Count, 50, 100);
        var all = records.Select(r => FaceGraphLines.Value(r.pos[0])).ToList();
        // Taking every nth record could miss the peaks; the extremes of the full data have to
        // survive the thinning.
        Assert.Equal(all.Min(), line.Min(p => p.Y), 5);
        Assert.Equal(all.Max(), line.Max(p => p.Y), 5);
        // The lowest and highest of a column must be put in order of time, not of value.
        Assert.True(line.Zip(line.Skip(1)).All(p => p.First.X < p.Second.X), "the points go back in time");
        // A short recording keeps every record.
        Assert.Equal(60, FaceGraphLines.Build(records.Take(60).ToList(), 1, 50).Lines[0].Count);
    }

    [Fact]
    public void The_nose_tip_is_highlighted_first_and_a_touch_picks_the_line_nearest_to_it()
    {
        // Three points: left cheek, nose tip (farthest out of the face, in the middle), right cheek.
        var records = Enumerable.Range(0, 30).Select(r => new MeshData { pos = [new(-0.06f, 0, 0.01f), new(0, 0, 0.05f), new(0.06f, 0.02f, 0.02f)] }).ToList();
        var holder = Node(new Vector2(400, 200), new Vector2(0.5f, 0.5f));
        var graph = holder.SceneObject.AddComponent<ImportFaceMeshGraph>();
        var highlight = Node(new Vector2(400, 200), new Vector2(0.5f, 0.5f)).SceneObject.AddComponent<LineRendererHUD>();
        // Set before the task starts, since the import fills the highlight line.
        graph.highlightLine = highlight;

        graph.StartTask(graph.ImportFaceMeshData(new MeshDataContainer { meshDataList = records }));
        f.Frames(3);

        // The flat lines lie at −0.28, −0.40 and −0.21. The nose tip's is the lowest, so the
        // highlight does not simply go to the largest value.
        Assert.Equal(1, graph.Highlighted);
        Assert.Equal(graph.SceneObject.Children[1].GetComponent<LineRendererHUD>()!.points, highlight.points);
        Assert.NotNull(graph.GetComponent<CachedLayer>());
        // Point 2 lies highest (100 × 0.004 − 0.65 = −0.25); asked near there, its line is the nearest.
        Assert.Equal(2, graph.Nearest(0f, -0.24f));
        Assert.Equal(0, graph.Nearest(5f, 100f * 0.0037f - 0.65f));
    }

    [Fact]
    public void The_largest_value_is_found_and_an_empty_list_is_refused()
    {
        // With negative values alone, a search that started from 0 would wrongly return 0.
        Assert.Equal(-2f, WindowGraph.FindMaxValue([-5, -2, -9]));
        Assert.Equal(-2f, ImportFaceMeshGraph.FindMaxValue([new(0, -5), new(1, -2), new(2, -9)]));
        Assert.Equal("Empty list", Assert.Throws<InvalidOperationException>(() => WindowGraph.FindMaxValue([])).Message);
        Assert.Equal("Empty list", Assert.Throws<InvalidOperationException>(() => ImportFaceMeshGraph.FindMaxValue([])).Message);
    }

    [Fact]
    public void The_window_graph_shows_its_sample_list_as_dots_joined_by_bars()
    {
        var canvas = f.Engine.CreateObject("Canvas").AddComponent<Canvas>();
        var holder = canvas.SceneObject.CreateChild("Graph");
        // Kept inactive until the container is assigned, because the graph is drawn when the
        // object becomes active.
        holder.SetActive(false);
        var container = holder.AddComponent<RectTransform>();
        container.SizeDelta = new Vector2(500, 300);
        var graph = holder.AddComponent<WindowGraph>();
        graph.graphContainer = container;
        holder.SetActive(true);

        var dots = holder.Children.Where(c => c.Name == WindowGraph.DotName).Select(c => c.GetComponent<RectTransform>()!).ToList();
        Assert.Equal(10, dots.Count);
        Assert.Equal(new Vector2(25, 6), dots[0].AnchoredPosition);
        // Ten dots share the width of 500, so they stand 50 apart with the first at 25: dot 2 is
        // at 25 + 2 × 50. It reaches the container's full height.
        Assert.Equal(new Vector2(125, 300), dots[2].AnchoredPosition);
        Assert.All(dots, d => Assert.Equal((Vector2.Zero, Vector2.Zero, new Vector2(40, 40)), (d.AnchorMin, d.AnchorMax, d.SizeDelta)));
        var bars = holder.Children.Where(c => c.Name == WindowGraph.ConnectionName).Select(c => c.GetComponent<LineRendererHUD>()!).ToList();
        Assert.Equal(9, bars.Count);
        Assert.Equal([dots[0].AnchoredPosition, dots[1].AnchoredPosition], bars[0].points!);
    }

}
