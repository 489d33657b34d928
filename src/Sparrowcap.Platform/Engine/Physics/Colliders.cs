/*
 * Finds where a world-space ray first meets a box or a sphere; PhysicsWorld.Raycast calls
 * Intersect on each collider and compares the returned distances. The box takes the ray into local
 * space and clips it against three pairs of faces, while the sphere stays in world space and
 * solves a quadratic. Both return null when the ray misses or the shape lies wholly behind its
 * origin, and give the exit point when the ray starts inside.
 */
using System.Numerics;
using Sparrowcap.Platform.Engine.Core;

namespace Sparrowcap.Platform.Engine.Physics;

/// <summary>A shape that physics raycasts can hit.</summary>
public abstract class Collider : Component
{
    /// <summary>Distance along the ray to the first hit, or null; <paramref name="ray"/> is in world space.</summary>
    public abstract RaycastHit? Intersect(Ray ray);
}

/// <summary>A box of <see cref="Size"/> around <see cref="Center"/>, in the object's local space.</summary>
public sealed class BoxCollider : Collider
{
    public Vector3 Center { get; set; }

    public Vector3 Size { get; set; } = Vector3.One;

    public override RaycastHit? Intersect(Ray ray)
    {
        var toLocal = Transform.WorldToLocal;
        var origin = toLocal.MultiplyPoint3x4(ray.Origin) - Center;
        // Left unnormalised, so that t marks the same point on the local ray as on the world ray
        // even when the object is scaled.
        var direction = toLocal.MultiplyVector(ray.Direction);
        var half = Size / 2f;
        float tMin = float.NegativeInfinity, tMax = float.PositiveInfinity;
        int axisHit = 0;
        for (int axis = 0; axis < 3; axis++)
        {
            float o = origin[axis], d = direction[axis], h = half[axis];
            // A ray parallel to this pair of faces can't cross them, and dividing by d would blow
            // up: it misses if it starts outside them, else this axis sets no limit.
            if (MathF.Abs(d) < 1e-9f)
            {
                if (o < -h || o > h)
                {
                    return null;
                }
                continue;
            }
            float t1 = (-h - o) / d, t2 = (h - o) / d;
            if (t1 > t2)
            {
                (t1, t2) = (t2, t1);
            }
            // tMin keeps the latest entry and tMax the earliest exit; once they cross, the ray
            // misses. With o = -2, d = 1 and h = 0.5, the ray is between the faces from t = 1.5 to
            // 2.5.
            if (t1 > tMin)
            {
                tMin = t1;
                axisHit = axis;
            }
            tMax = MathF.Min(tMax, t2);
            if (tMin > tMax)
            {
                return null;
            }
        }
        float t = tMin >= 0 ? tMin : tMax;
        if (t < 0)
        {
            return null;
        }
        var localPoint = origin + direction * t + Center;
        var world = Transform.TransformPoint(localPoint);
        var normalLocal = Vector3.Zero;
        normalLocal[axisHit] = direction[axisHit] > 0 ? -1 : 1;
        var normal = Vector3.Normalize(Transform.TransformDirection(normalLocal));
        return new RaycastHit(this, world, normal, Vector3.Distance(ray.Origin, world));
    }
}

/// <summary>A sphere of <see cref="Radius"/> around <see cref="Center"/>, scaled by the largest axis of the object's scale.</summary>
public sealed class SphereCollider : Collider
{
    public Vector3 Center { get; set; }

    public float Radius { get; set; } = 0.5f;

    public override RaycastHit? Intersect(Ray ray)
    {
        var center = Transform.TransformPoint(Center);
        var scale = Transform.LossyScale;
        float radius = Radius * MathF.Max(MathF.Abs(scale.X), MathF.Max(MathF.Abs(scale.Y), MathF.Abs(scale.Z)));
        var oc = ray.Origin - center;
        float b = Vector3.Dot(oc, ray.Direction);
        float c = oc.LengthSquared() - radius * radius;
        // Leaves out the squared length of the direction, so ray.Direction must have unit length.
        // From 5 units away, aimed at the centre with radius 0.5: b = -5, c = 24.75, disc = 0.25,
        // so t = 4.5.
        float disc = b * b - c;
        if (disc < 0)
        {
            return null;
        }
        float root = MathF.Sqrt(disc);
        float t = -b - root;
        if (t < 0)
        {
            t = -b + root;
        }
        if (t < 0)
        {
            return null;
        }
        var point = ray.GetPoint(t);
        return new RaycastHit(this, point, Vector3.Normalize(point - center), t);
    }
}
