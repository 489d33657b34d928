using System.Numerics;
using Raylib_cs;
using Sparrowcap.Platform.UI;

namespace Sparrowcap.Desktop.UI;

/// <summary>Drawing helpers in window pixels from the top-left corner, as Raylib draws.</summary>
internal static class UiDraw
{
    /// <summary>A UI rectangle (pixels from the bottom-left) in window coordinates.</summary>
    public static Rectangle ToWindow(UiRect rect, int screenHeight) => new(rect.X, screenHeight - rect.Y - rect.Height, rect.Width, rect.Height);

    public static Vector2 ToWindow(Vector2 point, int screenHeight) => new(point.X, screenHeight - point.Y);

    public static void RoundedRect(Rectangle rect, float radius, Color color)
    {
        float shortSide = MathF.Min(rect.Width, rect.Height);
        if (radius <= 0.5f || shortSide <= 0)
        {
            Raylib.DrawRectangleRec(rect, color);
            return;
        }
        float roundness = System.Math.Clamp(2 * radius / shortSide, 0, 1);
        Raylib.DrawRectangleRounded(rect, roundness, Segments(radius), color);
    }

    public static void RoundedOutline(Rectangle rect, float radius, float thickness, Color color)
    {
        float shortSide = MathF.Min(rect.Width, rect.Height);
        float roundness = shortSide <= 0 ? 0 : System.Math.Clamp(2 * radius / shortSide, 0, 1);
        Raylib.DrawRectangleRoundedLinesEx(rect, roundness, Segments(radius), thickness, color);
    }

    /// <summary>Enough segments per corner for a smooth curve at this radius.</summary>
    public static int Segments(float radius) => System.Math.Clamp((int)(radius / 2), 6, 32);

    /// <summary>A filled triangle in any winding (Raylib culls the other one).</summary>
    public static void Triangle(Vector2 a, Vector2 b, Vector2 c, Color color)
    {
        if (Cross(a, b, c) > 0)
        {
            (b, c) = (c, b);
        }
        Raylib.DrawTriangle(a, b, c, color);
    }

    /// <summary>A thick polyline with round joints and ends.</summary>
    public static void Polyline(ReadOnlySpan<Vector2> points, float thickness, Color color)
    {
        for (int i = 0; i + 1 < points.Length; i++)
        {
            Raylib.DrawLineEx(points[i], points[i + 1], thickness, color);
        }
        foreach (var p in points)
        {
            Raylib.DrawCircleV(p, thickness / 2, color);
        }
    }

    public static float Cross(Vector2 a, Vector2 b, Vector2 c) => (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
}
