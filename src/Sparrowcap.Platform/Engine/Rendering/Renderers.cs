using System.Numerics;
using Sparrowcap.Platform.Engine.Core;

namespace Sparrowcap.Platform.Engine.Rendering;

/// <summary>Anything the window draws for the object it sits on.</summary>
public abstract class Renderer : Component
{
    public Material? Material { get; set; }

    /// <summary>Layer bits; a camera draws the renderers whose layer is in its mask.</summary>
    public int Layer { get; set; } = 1;

    /// <summary>Hidden renderers keep their state but are not drawn.</summary>
    public bool Visible { get; set; } = true;
}

public enum PrimitiveShape
{
    Cube,
    Sphere,
}

/// <summary>A unit cube or sphere (diameter 1) scaled by the transform.</summary>
public sealed class PrimitiveRenderer : Renderer
{
    public PrimitiveShape Shape { get; set; } = PrimitiveShape.Cube;
}

/// <summary>A custom mesh, drawn with its vertex colours when it has them, else the material's colour.</summary>
public sealed class MeshRenderer : Renderer
{
    public Mesh Mesh { get; set; } = new();

    /// <summary>Draw vertices as points of this size in metres instead of triangles (0 = triangles).</summary>
    public float PointSize { get; set; }

    /// <summary>Shape-key weights in 0..100 for skinned meshes.</summary>
    public Dictionary<string, float> ShapeKeyWeights { get; } = new(StringComparer.Ordinal);
}

/// <summary>A polyline through world points.</summary>
public sealed class LineRenderer : Renderer
{
    public List<Vector3> Points { get; } = [];

    public float Width { get; set; } = 0.01f;

    public bool Loop { get; set; }
}

/// <summary>A trail that follows its object, keeping the positions of the last <see cref="Lifetime"/> seconds.</summary>
public sealed class TrailRenderer : Renderer
{
    private readonly List<(Vector3 Position, float Time)> points = [];

    public float Lifetime { get; set; } = 5f;

    public float Width { get; set; } = 0.01f;

    /// <summary>Minimum distance between recorded points.</summary>
    public float MinVertexDistance { get; set; } = 0.005f;

    public IReadOnlyList<(Vector3 Position, float Time)> Points => points;

    public void Clear() => points.Clear();

    protected internal override void Update()
    {
        float now = Engine.Time.Time;
        var p = Transform.Position;
        if (points.Count == 0 || Vector3.Distance(points[^1].Position, p) >= MinVertexDistance)
        {
            points.Add((p, now));
        }
        int expired = 0;
        while (expired < points.Count && now - points[expired].Time > Lifetime)
        {
            expired++;
        }
        if (expired > 0)
        {
            points.RemoveRange(0, expired);
        }
    }
}

/// <summary>A light for the window's shading (direction from the object's forward axis).</summary>
public sealed class DirectionalLight : Component
{
    public Color Color { get; set; } = Color.White;

    public float Intensity { get; set; } = 1f;
}
