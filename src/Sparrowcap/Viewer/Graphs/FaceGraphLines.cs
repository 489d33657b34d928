using System.Numerics;
using Sparrowcap.Recording.Data;

namespace Sparrowcap.Viewer.Graphs;

/// <summary>
/// The face graph's lines, worked out away from the frame loop: one per face point, across the records (centred on
/// the middle record) and up 100 × the point's squared distance from the face's centre − 0.65, each thinned to the
/// plot's pixel columns (a column keeps its lowest and its highest point, in the order they came, so the line keeps
/// its shape); and the nose tip, the point drawn highlighted until another is picked.
/// </summary>
public sealed class FaceGraphLines
{
    private FaceGraphLines(List<List<Vector2>> lines, int noseTip)
    {
        Lines = lines;
        NoseTip = noseTip;
        float low = float.MaxValue, high = float.MinValue;
        foreach (var line in lines)
        {
            foreach (var p in line)
            {
                low = MathF.Min(low, p.Y);
                high = MathF.Max(high, p.Y);
            }
        }
        (Low, High) = low <= high ? (low, high) : (0f, 0f);
    }

    /// <summary>The lowest and highest y of all lines (thinning keeps both).</summary>
    public float Low { get; }

    public float High { get; }

    /// <summary>One point list per face point, in the graph's point units.</summary>
    public IReadOnlyList<List<Vector2>> Lines { get; }

    /// <summary>The index of the point that stands out farthest in front of the face (its nose tip); -1 without points.</summary>
    public int NoseTip { get; }

    /// <summary>The y of a face point at a position: 100 × its squared distance from the face's centre − 0.65.</summary>
    public static float Value(Vector3 position) => 100f * position.LengthSquared() - 0.65f;

    /// <param name="records">the recording's records</param>
    /// <param name="points">how many lines to draw (see <see cref="ImportFaceMeshGraph.PointsToDraw"/>)</param>
    /// <param name="columns">the plot's width in pixels: lines of more records are thinned to two points a column</param>
    public static FaceGraphLines Build(List<MeshData> records, int points, int columns)
    {
        int c = records.Count;
        bool thin = c > 2 * columns;
        var lines = new List<List<Vector2>>(points);
        for (int i = 0; i < points; i++)
        {
            lines.Add(thin ? Thinned(records, i, columns) : Whole(records, i));
        }
        return new FaceGraphLines(lines, NoseTipOf(records, points));
    }

    private static List<Vector2> Whole(List<MeshData> records, int point)
    {
        int c = records.Count;
        var line = new List<Vector2>(c);
        for (int f = 0; f < c; f++)
        {
            // A record without this point leaves no gap: the line takes the records that have it.
            if (point < records[f].pos.Count)
            {
                line.Add(new Vector2(f - c / 2, Value(records[f].pos[point])));
            }
        }
        return line;
    }

    private static List<Vector2> Thinned(List<MeshData> records, int point, int columns)
    {
        int c = records.Count;
        var line = new List<Vector2>(2 * columns + 2);
        int column = -1;
        Vector2 low = default, high = default;
        for (int f = 0; f < c; f++)
        {
            if (point >= records[f].pos.Count)
            {
                continue;
            }
            var p = new Vector2(f - c / 2, Value(records[f].pos[point]));
            int at = (int)((long)f * columns / c);
            if (at != column)
            {
                Flush(line, column, low, high);
                column = at;
                low = high = p;
            }
            else if (p.Y < low.Y)
            {
                low = p;
            }
            else if (p.Y > high.Y)
            {
                high = p;
            }
        }
        Flush(line, column, low, high);
        return line;
    }

    private static void Flush(List<Vector2> line, int column, Vector2 low, Vector2 high)
    {
        if (column < 0)
        {
            return;
        }
        if (low.X == high.X)
        {
            line.Add(low);
            return;
        }
        line.Add(low.X < high.X ? low : high);
        line.Add(low.X < high.X ? high : low);
    }

    /// <summary>
    /// The nose tip in the first record with points: of the points near the face's middle (left to right), the one
    /// farthest out of the face (its largest z, the axis pointing out of the face).
    /// </summary>
    private static int NoseTipOf(List<MeshData> records, int points)
    {
        var record = records.Find(r => r.pos.Count > 0);
        if (record is null || points == 0)
        {
            return -1;
        }
        int count = System.Math.Min(points, record.pos.Count);
        float minX = float.MaxValue, maxX = float.MinValue;
        for (int i = 0; i < count; i++)
        {
            minX = MathF.Min(minX, record.pos[i].X);
            maxX = MathF.Max(maxX, record.pos[i].X);
        }
        float middle = (minX + maxX) / 2f, band = MathF.Max(1e-6f, (maxX - minX) * 0.08f);
        int best = 0;
        for (int i = 0; i < count; i++)
        {
            var p = record.pos[i];
            if (MathF.Abs(p.X - middle) <= band && (MathF.Abs(record.pos[best].X - middle) > band || p.Z > record.pos[best].Z))
            {
                best = i;
            }
        }
        return best;
    }
}
