using System.Numerics;
using System.Runtime.InteropServices;
using Sparrowcap.Platform.Engine.Physics;

namespace Sparrowcap.Platform.AR.Simulation;

/// <summary>Raycasts against the point cloud and the face mesh, in session space.</summary>
internal static class SurfaceHits
{
    /// <summary>How far from the ray a feature point may be, at the least and per metre along the ray.</summary>
    private const float PointTolerance = 0.01f;
    private const float PointToleranceSlope = 0.02f;

    /// <summary>The nearest point of the cloud close enough to the ray; its pose has +Y pointing back along the ray.</summary>
    public static ArRaycastResult? NearestPoint(Ray ray, ArPointCloudData cloud)
    {
        // The nearest point so far by its index: a result is built once, for the winner. A point at the same
        // distance as the nearest one does not replace it.
        ReadOnlySpan<Vector3> positions = CollectionsMarshal.AsSpan(cloud.Positions);
        var origin = ray.Origin;
        var direction = ray.Direction;
        int best = -1;
        float bestAlong = 0f;
        for (int i = 0; i < positions.Length; i++)
        {
            var offset = positions[i] - origin;
            float along = Vector3.Dot(offset, direction);
            if (along <= 0f || best >= 0 && along >= bestAlong)
            {
                continue;
            }
            float tolerance = MathF.Max(PointTolerance, PointToleranceSlope * along);
            if (offset.LengthSquared() - along * along <= tolerance * tolerance)
            {
                best = i;
                bestAlong = along;
            }
        }
        if (best < 0)
        {
            return null;
        }
        var pose = new Pose(positions[best], UpAlong(-direction));
        return new ArRaycastResult(new TrackableId(cloud.Identifiers[best]), TrackableType.FeaturePoint, pose, bestAlong);
    }

    /// <summary>The nearest point where the ray meets the face's mesh; its pose has +Y along the surface normal.</summary>
    public static ArRaycastResult? OnFace(Ray ray, ArFaceData face)
    {
        var toFace = face.Pose.Inverse();
        var origin = toFace.TransformPoint(ray.Origin);
        var direction = Vector3.Transform(ray.Direction, toFace.Rotation);
        var vertices = face.Vertices;
        var indices = face.Indices;
        float nearest = float.PositiveInfinity;
        var normal = Vector3.Zero;
        for (int t = 0; t + 2 < indices.Count; t += 3)
        {
            var a = vertices[indices[t]];
            var ab = vertices[indices[t + 1]] - a;
            var ac = vertices[indices[t + 2]] - a;
            var p = Vector3.Cross(direction, ac);
            float det = Vector3.Dot(ab, p);
            if (MathF.Abs(det) < 1e-12f)
            {
                continue;
            }
            float inverse = 1f / det;
            var s = origin - a;
            float u = Vector3.Dot(s, p) * inverse;
            if (u < 0f || u > 1f)
            {
                continue;
            }
            var q = Vector3.Cross(s, ab);
            float v = Vector3.Dot(direction, q) * inverse;
            float distance = Vector3.Dot(ac, q) * inverse;
            if (v < 0f || u + v > 1f || distance <= 0f || distance >= nearest)
            {
                continue;
            }
            nearest = distance;
            normal = Vector3.Cross(ab, ac);
        }
        if (float.IsPositiveInfinity(nearest))
        {
            return null;
        }
        var local = new Pose(origin + direction * nearest, UpAlong(Vector3.Normalize(normal)));
        return new ArRaycastResult(face.Id, TrackableType.Face, face.Pose.Multiply(local), nearest);
    }

    /// <summary>The shortest rotation that turns +Y onto <paramref name="up"/>.</summary>
    private static Quaternion UpAlong(Vector3 up)
    {
        float dot = Vector3.Dot(Vector3.UnitY, up);
        if (dot < -0.99999f)
        {
            return Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI);
        }
        var axis = Vector3.Cross(Vector3.UnitY, up);
        return Quaternion.Normalize(new Quaternion(axis, 1f + dot));
    }
}
