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
}

/// <summary>
/// A deformable mesh: its shape keys are found by name on <see cref="SharedMesh"/> and weighted by index, 0 (rest)
/// to 100 (the whole offset); the window draws the blend.
/// </summary>
public sealed class SkinnedMeshRenderer : Renderer
{
    private float[] weights = [];

    public Mesh? SharedMesh { get; set; }

    /// <summary>Increases whenever a weight changes, so the window re-blends only then.</summary>
    public int WeightsVersion { get; private set; }

    /// <summary>The weight of every shape key of the mesh, by index (keys never set weigh 0).</summary>
    public IReadOnlyList<float> Weights => weights;

    public float GetBlendShapeWeight(int index) => index >= 0 && index < weights.Length ? weights[index] : 0f;

    /// <summary>Sets the weight of the mesh's shape key <paramref name="index"/>; an index the mesh lacks is refused.</summary>
    public void SetBlendShapeWeight(int index, float weight)
    {
        int count = SharedMesh?.ShapeKeys.Count ?? 0;
        ArgumentOutOfRangeException.ThrowIfNegative(index);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(index, count);
        if (weights.Length != count)
        {
            Array.Resize(ref weights, count);
        }
        if (weights[index] != weight)
        {
            weights[index] = weight;
            WeightsVersion++;
        }
    }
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
