using System.Collections;
using System.Numerics;
using Sparrowcap.Platform.Engine.Core;
using Sparrowcap.Platform.Engine.Rendering;
using Sparrowcap.Platform.Engine.Tasks;
using Sparrowcap.Platform.UI;
using Sparrowcap.Recording.Data;

namespace Sparrowcap.Viewer.Graphs;

/// <summary>
/// Draws a face mesh recording as one faint red line per vertex, all on top of each other: across, the records
/// (centred on the pivot); up, how far the vertex is from the face's centre (100 × its squared distance − 0.65).
/// </summary>
public sealed class ImportFaceMeshGraph : Component
{
    /// <summary>The record whose point count is drawn, when the recording is long enough to have it.</summary>
    public const int SizingRecord = 25;

    public const string GraphName = "graph";

    public static readonly Color LineColor = new(1f, 0f, 0f, 0.15f);

    public IEnumerator ImportFaceMeshData(MeshDataContainer data)
    {
        yield return new WaitForEndOfFrame();
        var records = data.meshDataList;
        int c = records.Count;
        int n = PointsToDraw(records);
        for (int i = 0; i < n; i++)
        {
            var line = new List<Vector2>(c);
            for (int f = 0; f < c; f++)
            {
                // A record without this vertex leaves a gap in no line: the line takes the records that have it.
                if (i < records[f].pos.Count)
                {
                    line.Add(new Vector2(f - c / 2, 100f * records[f].pos[i].LengthSquared() - 0.65f));
                }
            }
            var graph = GenerateGraph();
            graph.thickness = 5;
            graph.points = line;
            graph.gridSize = (c, 1);
            graph.Color = LineColor;
        }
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
