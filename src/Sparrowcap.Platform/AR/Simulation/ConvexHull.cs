using System.Numerics;

namespace Sparrowcap.Platform.AR.Simulation;

/// <summary>Convex hulls of points in a plane, clockwise seen from above (x right, y up the page).</summary>
internal static class ConvexHull
{
    /// <summary>Replaces <paramref name="hull"/> with the hull of <paramref name="points"/> (which it sorts).</summary>
    public static void Build(List<Vector2> points, List<Vector2> hull)
    {
        hull.Clear();
        points.Sort(static (a, b) => a.X != b.X ? a.X.CompareTo(b.X) : a.Y.CompareTo(b.Y));
        if (points.Count < 3)
        {
            hull.AddRange(points);
            return;
        }
        // Monotone chain: the upper chain left to right, then the lower one right to left, is clockwise.
        for (int pass = 0; pass < 2; pass++)
        {
            int start = hull.Count;
            for (int k = 0; k < points.Count; k++)
            {
                var p = points[pass == 0 ? k : points.Count - 1 - k];
                while (hull.Count >= start + 2 && Cross(hull[^2], hull[^1], p) >= -1e-9f)
                {
                    hull.RemoveAt(hull.Count - 1);
                }
                hull.Add(p);
            }
            hull.RemoveAt(hull.Count - 1);
        }
    }

    /// <summary>Whether <paramref name="p"/> lies inside (or on) a clockwise hull of three or more points.</summary>
    public static bool Contains(List<Vector2> hull, Vector2 p)
    {
        if (hull.Count < 3)
        {
            return false;
        }
        for (int i = 0; i < hull.Count; i++)
        {
            if (Cross(hull[i], hull[(i + 1) % hull.Count], p) > 1e-7f)
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>Area of a simple polygon, either orientation.</summary>
    public static float Area(IReadOnlyList<Vector2> polygon)
    {
        float twice = 0f;
        for (int i = 0; i < polygon.Count; i++)
        {
            var a = polygon[i];
            var b = polygon[(i + 1) % polygon.Count];
            twice += a.X * b.Y - b.X * a.Y;
        }
        return MathF.Abs(twice) / 2f;
    }

    /// <summary>Positive when o → a → b turns counter-clockwise.</summary>
    private static float Cross(Vector2 o, Vector2 a, Vector2 b) => (a.X - o.X) * (b.Y - o.Y) - (a.Y - o.Y) * (b.X - o.X);
}
