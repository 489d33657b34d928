using System.Collections;
using System.Numerics;
using Sparrowcap.Platform.Engine.Core;
using Sparrowcap.Platform.Engine.Rendering;
using Sparrowcap.Platform.Engine.Tasks;
using Sparrowcap.Platform.UI;
using Sparrowcap.Platform.UI.Graphics;
using Sparrowcap.Recording.Data;

namespace Sparrowcap.Viewer.Graphs;

/// <summary>
/// Draws a face mesh recording as one line per vertex, all on top of each other: across, the records (centred on
/// the pivot); up, how far the vertex is from the face's centre (100 × its squared distance − 0.65). The lines are
/// thin and faint, so that where many run together they read as shading; one of them — the nose tip, or the point
/// whose line a finger touches — is drawn bright on <see cref="highlightLine"/>. The lines are worked out once, away
/// from the frame loop, thinned to the pixels they cover, and drawn as one cached picture (<see cref="CachedLayer"/>).
/// </summary>
public sealed class ImportFaceMeshGraph : Component
{
    /// <summary>The record whose point count is drawn, when the recording is long enough to have it.</summary>
    public const int SizingRecord = 25;

    public const string GraphName = "graph";

    /// <summary>Each line's colour: faint, so that density reads as shading.</summary>
    public static readonly Color LineColor = new(1f, 0.38f, 0.38f, 0.07f);

    public static readonly Color HighlightColor = new(1f, 0.9f, 0.45f, 1f);

    /// <summary>Line widths in the canvas's units (two to a pixel of a 540-pixel-wide window).</summary>
    public const float LineThickness = 2f;

    public const float HighlightThickness = 5f;

    /// <summary>The bright line of the picked point; outside this object, so that picking does not repaint the rest.</summary>
    public LineRendererHUD? highlightLine;

    private readonly List<LineRendererHUD> lines = [];
    private int records;

    /// <summary>The point whose line is drawn bright; -1 before the lines are made.</summary>
    public int Highlighted { get; private set; } = -1;

    /// <summary>Raised with the point's index when another line is picked.</summary>
    public event Action<int>? HighlightChanged;

    /// <summary>The lowest and highest y of the lines once they are made, for a screen that fits them to its plot.</summary>
    public (float Low, float High)? Range { get; private set; }

    public IEnumerator ImportFaceMeshData(MeshDataContainer data)
    {
        yield return new WaitForEndOfFrame();
        var list = data.meshDataList;
        int n = PointsToDraw(list);
        int columns = System.Math.Max(16, (int)MathF.Ceiling((GetComponent<RectTransform>()?.ScreenRect ?? default).Width));
        var work = new BackgroundWork<FaceGraphLines>(Engine.WorkRunner, () => FaceGraphLines.Build(list, n, columns));
        yield return work.Wait;
        if (work.Result is not { } built)
        {
            Engine.Log.Warning($"The face graph could not be drawn: {work.Failure?.GetType().Name}: {work.Failure?.Message}");
            yield break;
        }
        records = list.Count;
        Range = (built.Low, built.High);
        if (GetComponent<CachedLayer>() is null)
        {
            SceneObject.AddComponent<CachedLayer>();
        }
        foreach (var points in built.Lines)
        {
            var graph = GenerateGraph();
            graph.thickness = LineThickness;
            graph.points = points;
            graph.gridSize = (records, 1);
            graph.Color = LineColor;
            lines.Add(graph);
        }
        Highlight(built.NoseTip);
    }

    protected override void Update()
    {
        // A finger on the graph picks the line nearest to it at that record.
        if (lines.Count == 0 || Engine.Input.TouchCount != 1)
        {
            return;
        }
        var touch = Engine.Input.GetTouch(0);
        var rect = (GetComponent<RectTransform>()?.ScreenRect ?? default);
        if (touch.Position.X < rect.X || touch.Position.X > rect.X + rect.Width || touch.Position.Y < rect.Y || touch.Position.Y > rect.Y + rect.Height)
        {
            return;
        }
        // Point units: x from −records/2 at the left edge, y 0 at the middle and 1 a rectangle's height.
        float x = (touch.Position.X - rect.X) / rect.Width * records - records / 2f;
        float y = (touch.Position.Y - rect.Y) / rect.Height - 0.5f;
        Highlight(Nearest(x, y));
    }

    /// <summary>Draws the line of point <paramref name="index"/> bright.</summary>
    public void Highlight(int index)
    {
        if (index < 0 || index >= lines.Count || index == Highlighted)
        {
            return;
        }
        Highlighted = index;
        if (highlightLine is not null)
        {
            highlightLine.points = lines[index].points;
            highlightLine.gridSize = (records, 1);
            highlightLine.thickness = HighlightThickness;
            highlightLine.Color = HighlightColor;
        }
        HighlightChanged?.Invoke(index);
    }

    /// <summary>The line that runs nearest to (x, y) at x, in point units.</summary>
    public int Nearest(float x, float y)
    {
        int best = -1;
        float nearest = float.MaxValue;
        for (int i = 0; i < lines.Count; i++)
        {
            if (lines[i].points is not { Count: > 0 } points)
            {
                continue;
            }
            float distance = MathF.Abs(At(points, x) - y);
            if (distance < nearest)
            {
                nearest = distance;
                best = i;
            }
        }
        return best;
    }

    // The line's height at x, between the points on either side.
    private static float At(List<Vector2> points, float x)
    {
        int lo = 0, hi = points.Count - 1;
        if (x <= points[0].X)
        {
            return points[0].Y;
        }
        if (x >= points[hi].X)
        {
            return points[hi].Y;
        }
        while (hi - lo > 1)
        {
            int mid = (lo + hi) / 2;
            if (points[mid].X <= x)
            {
                lo = mid;
            }
            else
            {
                hi = mid;
            }
        }
        float t = points[hi].X > points[lo].X ? (x - points[lo].X) / (points[hi].X - points[lo].X) : 0f;
        return points[lo].Y + t * (points[hi].Y - points[lo].Y);
    }

    /// <summary>
    /// How many lines to draw: the point count of record 25 — or, in a recording shorter than that or whose record 25
    /// is empty, of the first record that has points.
    /// </summary>
    public static int PointsToDraw(List<MeshData> records)
    {
        if (records.Count > SizingRecord && records[SizingRecord].pos.Count > 0)
        {
            return records[SizingRecord].pos.Count;
        }
        return records.Find(r => r.pos.Count > 0)?.pos.Count ?? 0;
    }

    /// <summary>A new line object filling this object's rectangle.</summary>
    public LineRendererHUD GenerateGraph()
    {
        var obj = Engine.CreateObject(GraphName);
        var rect = obj.AddComponent<RectTransform>();
        var graph = obj.AddComponent<LineRendererHUD>();
        graph.RaycastTarget = false;
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.Pivot = new Vector2(0.5f, 0.5f);
        rect.SizeDelta = Vector2.Zero;
        obj.Transform.Position = Vector3.Zero;
        obj.SetParent(SceneObject, worldPositionStays: false);
        return graph;
    }

    /// <summary>The largest y of the points.</summary>
    /// <exception cref="InvalidOperationException">"Empty list" for a list without points.</exception>
    public static float FindMaxValue(List<Vector2> list) => GraphMath.Max(list.Select(p => p.Y), list.Count);
}
