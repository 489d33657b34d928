using System.Numerics;

namespace Sparrowcap.Platform.UI;

/// <summary>An axis-aligned rectangle; Y grows upwards (bottom-left origin, like screen points).</summary>
public readonly record struct UiRect(float X, float Y, float Width, float Height)
{
    public Vector2 Min => new(X, Y);

    public Vector2 Max => new(X + Width, Y + Height);

    public Vector2 Size => new(Width, Height);

    public Vector2 Center => new(X + Width / 2, Y + Height / 2);

    public float Top => Y + Height;

    public float Right => X + Width;

    public static UiRect FromMinMax(Vector2 min, Vector2 max) => new(min.X, min.Y, max.X - min.X, max.Y - min.Y);

    /// <summary>Inclusive of the lower edges, exclusive of the upper ones, so touching rectangles never both hit.</summary>
    public bool Contains(Vector2 point) => point.X >= X && point.X < X + Width && point.Y >= Y && point.Y < Y + Height;

    /// <summary>The overlap of two rectangles (empty when they do not meet).</summary>
    public UiRect Intersect(UiRect other)
    {
        var min = Vector2.Max(Min, other.Min);
        var max = Vector2.Max(min, Vector2.Min(Max, other.Max));
        return FromMinMax(min, max);
    }

    public UiRect Scaled(float factor) => new(X * factor, Y * factor, Width * factor, Height * factor);

    /// <summary>The rectangle shrunk by the padding on each side.</summary>
    public UiRect Inset(float left, float right, float top, float bottom) =>
        new(X + left, Y + bottom, System.Math.Max(0, Width - left - right), System.Math.Max(0, Height - top - bottom));
}
