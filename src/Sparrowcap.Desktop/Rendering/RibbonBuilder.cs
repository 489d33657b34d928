using System.Numerics;
using Sparrowcap.Platform.Engine.Rendering;

namespace Sparrowcap.Desktop.Rendering;

/// <summary>One corner of a ribbon triangle.</summary>
public readonly record struct RibbonVertex(Vector3 Position, Color Color);

/// <summary>
/// Builds camera-facing strips of a world width along polylines (lines and trails) as a triangle list.
/// </summary>
public static class RibbonBuilder
{
    /// <summary>A line in its material's colour.</summary>
    public static List<RibbonVertex> Line(LineRenderer line, Vector3 viewer)
    {
        var color = SurfaceLook.ColorOf(line.Material);
        return Build(line.Points, line.Width, line.Loop, viewer, _ => color);
    }

    /// <summary>
    /// A trail from its oldest point to the object itself; alpha falls with a point's age to nothing at the end of
    /// the trail's lifetime.
    /// </summary>
    public static List<RibbonVertex> Trail(TrailRenderer trail, Vector3 viewer)
    {
        var color = SurfaceLook.ColorOf(trail.Material);
        var recorded = trail.Points;
        var points = new List<Vector3>(recorded.Count + 1);
        foreach (var (position, _) in recorded)
        {
            points.Add(position);
        }
        // The trail reaches the object even between recorded points; that end is the newest.
        points.Add(trail.Transform.Position);
        float now = trail.Engine.Time.Time;
        float lifetime = MathF.Max(trail.Lifetime, 1e-4f);
        return Build(points, trail.Width, loop: false, viewer, i =>
        {
            float age = i < recorded.Count ? now - recorded[i].Time : 0f;
            return color.WithAlpha(color.A * System.Math.Clamp(1f - age / lifetime, 0f, 1f));
        });
    }

    /// <summary>
    /// Two triangles per segment. <paramref name="colorAt"/> gives the colour at each point (trails fade with it).
    /// Points closer together than a micrometre are merged; fewer than two points give nothing.
    /// </summary>
    public static List<RibbonVertex> Build(IReadOnlyList<Vector3> points, float width, bool loop, Vector3 viewer, Func<int, Color> colorAt)
    {
        var output = new List<RibbonVertex>();
        var kept = new List<int>(points.Count);
        for (int i = 0; i < points.Count; i++)
        {
            if (kept.Count == 0 || Vector3.DistanceSquared(points[kept[^1]], points[i]) > 1e-12f)
            {
                kept.Add(i);
            }
        }
        if (loop && kept.Count > 2 && Vector3.DistanceSquared(points[kept[0]], points[kept[^1]]) <= 1e-12f)
        {
            kept.RemoveAt(kept.Count - 1);
        }
        if (kept.Count < 2)
        {
            return output;
        }

        int n = kept.Count;
        bool closed = loop && n > 2;
        var left = new Vector3[n];
        var right = new Vector3[n];
        var lastSide = Vector3.UnitX;
        float half = width * 0.5f;
        for (int k = 0; k < n; k++)
        {
            var p = points[kept[k]];
            var previous = k > 0 ? points[kept[k - 1]] : closed ? points[kept[n - 1]] : p;
            var next = k < n - 1 ? points[kept[k + 1]] : closed ? points[kept[0]] : p;
            var tangent = next - previous;
            var side = Vector3.Cross(tangent, viewer - p);
            // Looking straight along the line gives no side direction: keep the last one.
            lastSide = side.LengthSquared() > 1e-16f ? Vector3.Normalize(side) : lastSide;
            left[k] = p - lastSide * half;
            right[k] = p + lastSide * half;
        }

        int segments = closed ? n : n - 1;
        for (int s = 0; s < segments; s++)
        {
            int a = s, b = (s + 1) % n;
            var ca = colorAt(kept[a]);
            var cb = colorAt(kept[b]);
            output.Add(new RibbonVertex(left[a], ca));
            output.Add(new RibbonVertex(right[a], ca));
            output.Add(new RibbonVertex(right[b], cb));
            output.Add(new RibbonVertex(left[a], ca));
            output.Add(new RibbonVertex(right[b], cb));
            output.Add(new RibbonVertex(left[b], cb));
        }
        return output;
    }
}
