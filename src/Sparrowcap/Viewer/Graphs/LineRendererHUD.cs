using System.Numerics;
using Sparrowcap.Platform.UI;
using Sparrowcap.Platform.UI.Graphics;

namespace Sparrowcap.Viewer.Graphs;

/// <summary>
/// A polyline through <see cref="points"/> (in point units; <see cref="gridSize"/> units span the rectangle from its
/// pivot), each segment its own quad <see cref="thickness"/> wide across the segment's direction as it would run on
/// a 16:9 screen. Fewer than two points, or none set, draw nothing.
/// </summary>
public sealed class LineRendererHUD : MeshGraphic
{
    /// <summary>Radians to degrees, as a 32-bit float.</summary>
    private const float Degrees = 57.29578f;

    private (int x, int y) gridSizeValue;
    private float thicknessValue;
    private List<Vector2>? pointsValue;
    private float width;
    private float height;
    private float unitWidth;
    private float unitHeight;

#pragma warning disable IDE1006 // the graph's published field names
    public (int x, int y) gridSize
    {
        get => gridSizeValue;
        set
        {
            gridSizeValue = value;
            SetVerticesDirty();
        }
    }

    public float thickness
    {
        get => thicknessValue;
        set
        {
            thicknessValue = value;
            SetVerticesDirty();
        }
    }

    public List<Vector2>? points
    {
        get => pointsValue;
        set
        {
            pointsValue = value;
            SetVerticesDirty();
        }
    }
#pragma warning restore IDE1006

    protected override void OnPopulateMesh(UiMeshBuilder mesh, UiRect rect)
    {
        width = rect.Width;
        height = rect.Height;
        unitWidth = width / gridSizeValue.x;
        unitHeight = height / gridSizeValue.y;
        if (pointsValue is not { Count: >= 2 } line)
        {
            return;
        }
        for (int i = 0; i < line.Count - 1; i++)
        {
            float angle = GetAngle(line[i], line[i + 1]) + 90f;
            DrawVerticesForPoint(line[i], line[i + 1], angle, mesh);
        }
        for (int k = 0; k < line.Count - 1; k++)
        {
            int b = 4 * k;
            mesh.AddTriangle(b, b + 1, b + 2);
            mesh.AddTriangle(b + 1, b + 2, b + 3);
        }
    }

    /// <summary>The direction from <paramref name="me"/> to <paramref name="target"/> in degrees, its differences weighted 16 across and 9 up.</summary>
    public static float GetAngle(Vector2 me, Vector2 target) =>
        MathF.Atan2((target.Y - me.Y) * 9f, (target.X - me.X) * 16f) * Degrees;

    /// <summary>The four corners of one segment's quad: each end moved half the thickness both ways along <paramref name="angle"/>.</summary>
    public void DrawVerticesForPoint(Vector2 point, Vector2 point2, float angle, UiMeshBuilder builder)
    {
        float radians = angle / Degrees;
        var across = new Vector2(MathF.Cos(radians), MathF.Sin(radians)) * (thicknessValue / 2f);
        var p = new Vector2(point.X * unitWidth, point.Y * unitHeight);
        var q = new Vector2(point2.X * unitWidth, point2.Y * unitHeight);
        builder.AddVertex(p - across, Color);
        builder.AddVertex(p + across, Color);
        builder.AddVertex(q - across, Color);
        builder.AddVertex(q + across, Color);
    }
}
