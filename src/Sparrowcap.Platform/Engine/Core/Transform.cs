using System.Numerics;
using Sparrowcap.Platform.Engine.Math;

namespace Sparrowcap.Platform.Engine.Core;

/// <summary>Position, rotation and scale of a scene object, local to its parent and in world space.</summary>
public sealed class Transform
{
    private Vector3 localPosition;
    private Quaternion localRotation = Quaternion.Identity;
    private Vector3 localScale = Vector3.One;

    // The world position and Euler angles last given through SetPositionAndEulerAngles, and the world pose computed
    // from them: while the computed pose stays the same, the given values are read back instead of the recomputed.
    private Vector3 givenPosition;
    private Vector3 positionAsGiven = new(float.NaN);
    private Vector3 givenEulerAngles;
    private Quaternion rotationAsGiven = new(float.NaN, float.NaN, float.NaN, float.NaN);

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
        get
        {
            var position = Parent is { } p ? p.LocalToWorld.MultiplyPoint3x4(localPosition) : localPosition;
            return position == positionAsGiven ? givenPosition : position;
        }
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
        get
        {
            var rotation = Rotation;
            return rotation == rotationAsGiven ? givenEulerAngles : Math.Rotation.ToEuler(rotation);
        }
        set => Rotation = Math.Rotation.FromEuler(value);
    }

    /// <summary>Whether the object sits at the world's origin, unturned and unscaled: its space is world space.</summary>
    public bool IsAtWorldOrigin => Position == Vector3.Zero && Rotation == Quaternion.Identity && LossyScale == Vector3.One;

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

    /// <summary>
    /// Places the object at a world position and Euler angles (degrees) that <see cref="Position"/> and
    /// <see cref="EulerAngles"/> then give back exactly, bit for bit, for as long as the object and its parents stay
    /// where they are: a pose read from a recording and put back reads as it was recorded, not as the float round
    /// trip through a rotation would give it. Angles that do not read back as themselves (outside [0, 360), or
    /// another triple for the same rotation) are read back as usual.
    /// </summary>
    public void SetPositionAndEulerAngles(Vector3 position, Vector3 eulerAngles)
    {
        Position = position;
        EulerAngles = eulerAngles;
        positionAsGiven = new Vector3(float.NaN);
        rotationAsGiven = new Quaternion(float.NaN, float.NaN, float.NaN, float.NaN);
        var computedPosition = Position;
        var computedRotation = Rotation;
        if (Near(computedPosition, position, 1e-5f * (1f + position.Length())))
        {
            givenPosition = position;
            positionAsGiven = computedPosition;
        }
        if (NearAngles(Math.Rotation.ToEuler(computedRotation), eulerAngles, 1e-3f))
        {
            givenEulerAngles = eulerAngles;
            rotationAsGiven = computedRotation;
        }
    }

    private static bool Near(Vector3 a, Vector3 b, float tolerance) =>
        MathF.Abs(a.X - b.X) <= tolerance && MathF.Abs(a.Y - b.Y) <= tolerance && MathF.Abs(a.Z - b.Z) <= tolerance;

    // Angles in degrees, alike across the wrap (359.99998 and 0.00001 are a hair apart); given ones in [0, 360) only.
    private static bool NearAngles(Vector3 a, Vector3 b, float tolerance) =>
        NearAngle(a.X, b.X, tolerance) && NearAngle(a.Y, b.Y, tolerance) && NearAngle(a.Z, b.Z, tolerance);

    private static bool NearAngle(float a, float given, float tolerance)
    {
        if (!(given >= 0f && given < 360f))
        {
            return false;
        }
        float difference = MathF.Abs(a - given) % 360f;
        return MathF.Min(difference, 360f - difference) <= tolerance;
    }

    public Vector3 TransformPoint(Vector3 local) => LocalToWorld.MultiplyPoint3x4(local);

    public Vector3 InverseTransformPoint(Vector3 world) => WorldToLocal.MultiplyPoint3x4(world);

    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    public void LookAt(Vector3 target) => Rotation = Math.Rotation.LookRotation(target - Position, Vector3.UnitY);

    public void Translate(Vector3 worldOffset) => Position += worldOffset;
}
