using System.Numerics;
using Sparrowcap.Platform.Engine.Core;
using Sparrowcap.Platform.Engine.Math;

namespace Sparrowcap.Platform.AR;

/// <summary>A position and a rotation; the pose of a trackable or of the device camera.</summary>
public readonly record struct Pose(Vector3 Position, Quaternion Rotation)
{
    public static Pose Identity => new(Vector3.Zero, Quaternion.Identity);

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);

    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    /// <summary>A point given in this pose's local space, in the space the pose is given in.</summary>
    public Vector3 TransformPoint(Vector3 local) => Position + Vector3.Transform(local, Rotation);

    /// <summary>A point of the pose's space in the pose's local space.</summary>
    public Vector3 InverseTransformPoint(Vector3 point) => Vector3.Transform(point - Position, Quaternion.Inverse(Rotation));

    /// <summary>This pose applied after <paramref name="local"/>: the pose of something placed at <paramref name="local"/> inside this one.</summary>
    public Pose Multiply(Pose local) => new(TransformPoint(local.Position), Quaternion.Normalize(Rotation * local.Rotation));

    public Pose Inverse()
    {
        var inverse = Quaternion.Inverse(Rotation);
        return new Pose(Vector3.Transform(-Position, inverse), inverse);
    }

    /// <summary>A pose given in the local space of <paramref name="space"/>, in world space.</summary>
    public Pose GetTransformedBy(Transform space) => GetTransformedBy(space.LocalToWorld, space.Rotation);

    /// <summary>
    /// A pose given in the local space of a transform whose local-to-world matrix and world rotation are
    /// <paramref name="localToWorld"/> and <paramref name="rotation"/>, in world space: for many poses in one space,
    /// whose matrix a transform works out again on every access.
    /// </summary>
    public Pose GetTransformedBy(in Matrix4 localToWorld, Quaternion rotation) =>
        new(localToWorld.MultiplyPoint3x4(Position), Quaternion.Normalize(rotation * Rotation));

    /// <summary>Places <paramref name="transform"/> at this pose, given in the space of the transform's parent.</summary>
    public void ApplyLocally(Transform transform)
    {
        transform.LocalPosition = Position;
        transform.LocalRotation = Rotation;
    }
}
