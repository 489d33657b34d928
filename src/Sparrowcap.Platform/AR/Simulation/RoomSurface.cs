using System.Numerics;

namespace Sparrowcap.Platform.AR.Simulation;

/// <summary>
/// A flat rectangle of the room that carries feature points and may be detected as a plane. Local coordinates
/// (u, v) run along <see cref="AxisU"/> and <see cref="AxisV"/>; with the normal as Y they form the plane's axes.
/// </summary>
internal sealed class RoomSurface
{
    public RoomSurface(string name, Vector3 center, Vector3 normal, Vector3 axisV, Vector2 halfSize, float featureDensity, float albedo, PlaneAlignment detectedAs)
    {
        Name = name;
        Center = center;
        Normal = Vector3.Normalize(normal);
        AxisV = Vector3.Normalize(axisV);
        AxisU = Vector3.Cross(Normal, AxisV);
        HalfSize = halfSize;
        FeatureDensity = featureDensity;
        Albedo = albedo;
        DetectedAs = detectedAs;
        Rotation = Engine.Math.Rotation.LookRotation(AxisV, Normal);
    }

    public string Name { get; }

    public Vector3 Center { get; }

    public Vector3 Normal { get; }

    public Vector3 AxisU { get; }

    public Vector3 AxisV { get; }

    public Vector2 HalfSize { get; }

    /// <summary>Feature points per square metre.</summary>
    public float FeatureDensity { get; }

    /// <summary>How much light the surface reflects, 0 to 1.</summary>
    public float Albedo { get; }

    /// <summary>The kind of plane the surface becomes once detected; None for surfaces that never become planes.</summary>
    public PlaneAlignment DetectedAs { get; }

    /// <summary>The plane rotation: +Y along the normal, +X along u, +Z along v.</summary>
    public Quaternion Rotation { get; }

    public Vector3 PointAt(Vector2 local) => Center + AxisU * local.X + AxisV * local.Y;

    public Vector2 LocalOf(Vector3 point)
    {
        var d = point - Center;
        return new Vector2(Vector3.Dot(d, AxisU), Vector3.Dot(d, AxisV));
    }

    /// <summary>Distance along the ray to the surface's infinite plane, when the ray meets its front side ahead.</summary>
    public float? IntersectFront(Vector3 origin, Vector3 direction)
    {
        float facing = Vector3.Dot(direction, Normal);
        if (facing >= -1e-6f)
        {
            return null;
        }
        float t = Vector3.Dot(Center - origin, Normal) / facing;
        return t > 0 ? t : null;
    }
}
