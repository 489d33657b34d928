using System.Numerics;
using Sparrowcap.Platform.Engine.Math;

namespace Sparrowcap.Platform.Engine.Core;

/// <summary>Position, rotation and scale of a scene object, local to its parent and in world space.</summary>
public sealed class Transform
{
    private Vector3 localPosition;
    private Quaternion localRotation = Quaternion.Identity;
    private Vector3 localScale = Vector3.One;

    internal Transform(SceneObject owner)
    {
        SceneObject = owner;
    }

    public SceneObject SceneObject { get; }

    public Transform? Parent => SceneObject.Parent?.Transform;

    public Vector3 LocalPosition
    {
        get => localPosition;
        set => localPosition = value;
    }

    public Quaternion LocalRotation
    {
        get => localRotation;
        set => localRotation = Quaternion.Normalize(value);
    }

    /// <summary>
    /// Whether this object's scale places something that is laid out (a UI rectangle): only then does a change of
    /// scale count as a layout change, so a blinking eye or a marker sized by its distance lays no screen out anew.
    /// </summary>
    public bool ScaleMovesLayout { get; set; }

    public Vector3 LocalScale
    {
        get => localScale;
        set
        {
            if (localScale != value)
            {
                localScale = value;
                if (ScaleMovesLayout)
                {
                    SceneChanges.LayoutChanged();
                }
            }
        }
    }

    public Vector3 LocalEulerAngles
    {
        get => Math.Rotation.ToEuler(localRotation);
        set => LocalRotation = Math.Rotation.FromEuler(value);
    }

    public Vector3 Position
    {
        get => Parent is { } p ? p.LocalToWorld.MultiplyPoint3x4(localPosition) : localPosition;
        set => localPosition = Parent is { } p ? p.WorldToLocal.MultiplyPoint3x4(value) : value;
    }

    public Quaternion Rotation
    {
        get => Parent is { } p ? Quaternion.Normalize(p.Rotation * localRotation) : localRotation;
        set => LocalRotation = Parent is { } p ? Quaternion.Inverse(p.Rotation) * value : value;
    }

    /// <summary>World rotation as Euler angles in degrees.</summary>
    public Vector3 EulerAngles
    {
        get => Math.Rotation.ToEuler(Rotation);
        set => Rotation = Math.Rotation.FromEuler(value);
    }

    /// <summary>Product of the scales up the hierarchy (exact only without rotated non-uniform parents).</summary>
    public Vector3 LossyScale => Parent is { } p ? p.LossyScale * localScale : localScale;

    public Matrix4 LocalMatrix => Matrix4.TRS(localPosition, localRotation, localScale);

    public Matrix4 LocalToWorld => Parent is { } p ? p.LocalToWorld * LocalMatrix : LocalMatrix;

    public Matrix4 WorldToLocal => LocalToWorld.Inverse();

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);

    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    public Vector3 TransformPoint(Vector3 local) => LocalToWorld.MultiplyPoint3x4(local);

    public Vector3 InverseTransformPoint(Vector3 world) => WorldToLocal.MultiplyPoint3x4(world);

    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    public void LookAt(Vector3 target) => Rotation = Math.Rotation.LookRotation(target - Position, Vector3.UnitY);

    public void Translate(Vector3 worldOffset) => Position += worldOffset;
}
