using System.Numerics;

namespace Sparrowcap.Viewer.Screen;

/// <summary>
/// One line of the graph panel, worked out from recorded values: the points drawn (through every n-th value of a long
/// recording, so a line stays a few hundred points), in plot units (x the record, y the share of the plot's height),
/// and the range of values they span. Pure data, so it can be worked out away from the frame loop.
/// </summary>
public sealed record GraphLine(List<Vector2> Points, float Low, float High, int Count)
{
    /// <summary>
    /// The values' line, their lowest value on the plot's low line and their highest on the high line (or the given
    /// <paramref name="floor"/> and <paramref name="ceiling"/> there); <see cref="Low"/> and <see cref="High"/> are
    /// the range drawn (both the lowest value when all values are equal).
    /// </summary>
    public static GraphLine Of(List<float> values, float? floor = null, float? ceiling = null)
    {
        float min = floor ?? values.Min();
        float max = ceiling ?? MathF.Max(min, values.Max());
        float span = max - min;
        int step = System.Math.Max(1, (values.Count + ViewerGraphPanel.MaxLinePoints - 1) / ViewerGraphPanel.MaxLinePoints);
        var points = new List<Vector2>();
        for (int i = 0; i < values.Count; i += step)
        {
            points.Add(new Vector2(i, ViewerGraphPanel.LowLine + (ViewerGraphPanel.HighLine - ViewerGraphPanel.LowLine) * (span > 0 ? (values[i] - min) / span : 0.5f)));
        }
        return span > 0 ? new GraphLine(points, min, max, values.Count) : new GraphLine(points, min, min, values.Count);
    }
}
