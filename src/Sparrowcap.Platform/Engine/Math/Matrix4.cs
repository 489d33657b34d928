/*
 * Builds the transforms that cameras and rotation code use, combines them and applies them to
 * points and directions. Scale, rotation and pose matrices come from the static factories; the
 * product operator chains them with the right-hand factor acting first, so projection * view takes
 * a world point to view space and then to clip space. Inversion, equality and hashing go through
 * System.Numerics, whose layout is the transpose of this one, so the two conversion methods must
 * stay exact mirrors of each other. No method here changes the matrix it is called on; only the
 * public fields and the indexer's setter do.
 */
using System.Numerics;

namespace Sparrowcap.Platform.Engine.Math;

/// <summary>
/// A 4×4 float matrix for column vectors (p' = M · p). Field eRC is row R, column C; fields are declared row by row,
/// which is also the member order of its JSON form.
/// </summary>
public struct Matrix4 : IEquatable<Matrix4>
{
    /// <summary>
    /// A default value is all zeros, not the identity, so the factories name only their non-zero
    /// elements. In an affine matrix e03, e13 and e23 hold the translation and the bottom row is 0,
    /// 0, 0, 1.
    /// </summary>
    public float e00, e01, e02, e03;
    public float e10, e11, e12, e13;
    public float e20, e21, e22, e23;
    public float e30, e31, e32, e33;

    /// <summary>
    /// Each access makes a new value, so changing the returned copy cannot affect later callers.
    /// </summary>
    public static Matrix4 Identity => new() { e00 = 1, e11 = 1, e22 = 1, e33 = 1 };

    public float this[int row, int column]
    {
        // Row and column are matched separately, so the exception names whichever index is outside
        // 0..3.
        readonly get => row switch
        {
            0 => column switch { 0 => e00, 1 => e01, 2 => e02, 3 => e03, _ => throw new ArgumentOutOfRangeException(nameof(column)) },
            1 => column switch { 0 => e10, 1 => e11, 2 => e12, 3 => e13, _ => throw new ArgumentOutOfRangeException(nameof(column)) },
            2 => column switch { 0 => e20, 1 => e21, 2 => e22, 3 => e23, _ => throw new ArgumentOutOfRangeException(nameof(column)) },
            3 => column switch { 0 => e30, 1 => e31, 2 => e32, 3 => e33, _ => throw new ArgumentOutOfRangeException(nameof(column)) },
            _ => throw new ArgumentOutOfRangeException(nameof(row)),
        };
        set
        {
            // Flattens the pair into the declaration order of the fields: row 2, column 3 gives 2
            // * 4 + 3 = 11, which is e23.
            switch (row * 4 + column)
            {
                case 0: e00 = value; break;
                case 1: e01 = value; break;
                case 2: e02 = value; break;
                case 3: e03 = value; break;
                case 4: e10 = value; break;
                case 5: e11 = value; break;
                case 6: e12 = value; break;
                case 7: e13 = value; break;
                case 8: e20 = value; break;
                case 9: e21 = value; break;
                case 10: e22 = value; break;
                case 11: e23 = value; break;
                case 12: e30 = value; break;
                case 13: e31 = value; break;
                case 14: e32 = value; break;
                case 15: e33 = value; break;
                default: throw new ArgumentOutOfRangeException(nameof(row));
            }
        }
    }

    /// <summary>OpenGL-style perspective projection: view space looks along −Z, clip space is −1..1 on every axis.</summary>
    public static Matrix4 Perspective(float verticalFovDegrees, float aspect, float near, float far)
    {
        // Dividing by 360 instead of 180 halves the angle while converting it to radians: 60
        // degrees becomes tan 30° ≈ 0.577, so f ≈ 1.732.
        float f = 1f / MathF.Tan(verticalFovDegrees * MathF.PI / 360f);
        // e32 = -1 with e33 left at 0 makes clip w equal -z, the distance in front of the camera.
        // The e22 and e23 terms then give clip z = -near at view z = -near and clip z = far at
        // view z = -far, which become -1 and 1 after the divide by w. Near and far must differ,
        // and aspect is width over height.
        return new Matrix4
        {
            e00 = f / aspect,
            e11 = f,
            e22 = (far + near) / (near - far),
            e23 = 2f * far * near / (near - far),
            e32 = -1f,
        };
    }

    /// <summary>
    /// Equals translation * rotation * scale, so a point is scaled first, then turned, then moved.
    /// With no rotation, scale 2 and position (5, 0, 0), the point (1, 0, 0) lands on (7, 0, 0).
    /// </summary>
    public static Matrix4 TRS(Vector3 position, Quaternion rotation, Vector3 scale)
    {
        var r = Rotation(rotation);
        // Scaling before rotating multiplies whole columns of the rotation: X scales column 0, Y
        // column 1, Z column 2.
        return new Matrix4
        {
            e00 = r.e00 * scale.X,
            e01 = r.e01 * scale.Y,
            e02 = r.e02 * scale.Z,
            e03 = position.X,
            e10 = r.e10 * scale.X,
            e11 = r.e11 * scale.Y,
            e12 = r.e12 * scale.Z,
            e13 = position.Y,
            e20 = r.e20 * scale.X,
            e21 = r.e21 * scale.Y,
            e22 = r.e22 * scale.Z,
            e23 = position.Z,
            e33 = 1,
        };
    }

    /// <summary>
    /// Expects a unit quaternion, since the terms are not divided by its length; Rotation.ToEuler
    /// normalizes before calling. For 90 degrees about Y, y = w ≈ 0.7071, so e02 ≈ 1 and e20 ≈ -1,
    /// and +Z turns to +X.
    /// </summary>
    public static Matrix4 Rotation(Quaternion q)
    {
        float x = q.X, y = q.Y, z = q.Z, w = q.W;
        return new Matrix4
        {
            e00 = 1 - 2 * (y * y + z * z),
            e01 = 2 * (x * y - w * z),
            e02 = 2 * (x * z + w * y),
            e10 = 2 * (x * y + w * z),
            e11 = 1 - 2 * (x * x + z * z),
            e12 = 2 * (y * z - w * x),
            e20 = 2 * (x * z - w * y),
            e21 = 2 * (y * z + w * x),
            e22 = 1 - 2 * (x * x + y * y),
            e33 = 1,
        };
    }

    /// <summary>
    /// Factors may be negative: ViewProjection.WorldToCamera passes (1, 1, -1) to flip Z into view
    /// space.
    /// </summary>
    public static Matrix4 Scale(Vector3 s) => new() { e00 = s.X, e11 = s.Y, e22 = s.Z, e33 = 1 };

    // Written out element by element (row · column, summed left to right): walking the elements through the
    // indexer cost a switch per read, and the sums are the same in the same order.
    public static Matrix4 operator *(Matrix4 a, Matrix4 b) => new()
    {
        e00 = (a.e00 * b.e00) + (a.e01 * b.e10) + (a.e02 * b.e20) + (a.e03 * b.e30),
        e01 = (a.e00 * b.e01) + (a.e01 * b.e11) + (a.e02 * b.e21) + (a.e03 * b.e31),
        e02 = (a.e00 * b.e02) + (a.e01 * b.e12) + (a.e02 * b.e22) + (a.e03 * b.e32),
        e03 = (a.e00 * b.e03) + (a.e01 * b.e13) + (a.e02 * b.e23) + (a.e03 * b.e33),
        e10 = (a.e10 * b.e00) + (a.e11 * b.e10) + (a.e12 * b.e20) + (a.e13 * b.e30),
        e11 = (a.e10 * b.e01) + (a.e11 * b.e11) + (a.e12 * b.e21) + (a.e13 * b.e31),
        e12 = (a.e10 * b.e02) + (a.e11 * b.e12) + (a.e12 * b.e22) + (a.e13 * b.e32),
        e13 = (a.e10 * b.e03) + (a.e11 * b.e13) + (a.e12 * b.e23) + (a.e13 * b.e33),
        e20 = (a.e20 * b.e00) + (a.e21 * b.e10) + (a.e22 * b.e20) + (a.e23 * b.e30),
        e21 = (a.e20 * b.e01) + (a.e21 * b.e11) + (a.e22 * b.e21) + (a.e23 * b.e31),
        e22 = (a.e20 * b.e02) + (a.e21 * b.e12) + (a.e22 * b.e22) + (a.e23 * b.e32),
        e23 = (a.e20 * b.e03) + (a.e21 * b.e13) + (a.e22 * b.e23) + (a.e23 * b.e33),
        e30 = (a.e30 * b.e00) + (a.e31 * b.e10) + (a.e32 * b.e20) + (a.e33 * b.e30),
        e31 = (a.e30 * b.e01) + (a.e31 * b.e11) + (a.e32 * b.e21) + (a.e33 * b.e31),
        e32 = (a.e30 * b.e02) + (a.e31 * b.e12) + (a.e32 * b.e22) + (a.e33 * b.e32),
        e33 = (a.e30 * b.e03) + (a.e31 * b.e13) + (a.e32 * b.e23) + (a.e33 * b.e33),
    };

    /// <summary>
    /// Leaves w undivided, because ViewProjection.WorldToViewport needs the clip w itself for its
    /// own divide.
    /// </summary>
    public readonly Vector4 Multiply(Vector4 v) => new(
        e00 * v.X + e01 * v.Y + e02 * v.Z + e03 * v.W,
        e10 * v.X + e11 * v.Y + e12 * v.Z + e13 * v.W,
        e20 * v.X + e21 * v.Y + e22 * v.Z + e23 * v.W,
        e30 * v.X + e31 * v.Y + e32 * v.Z + e33 * v.W);

    /// <summary>Transforms a point, dividing by w (for projections).</summary>
    public readonly Vector3 MultiplyPoint(Vector3 p)
    {
        // The 1 in w lets the translation column take effect.
        var v = Multiply(new Vector4(p, 1));
        // A w of 0 throws nothing; the float division yields infinite or NaN components.
        return new Vector3(v.X, v.Y, v.Z) / v.W;
    }

    /// <summary>Transforms a point by an affine matrix (no divide).</summary>
    public readonly Vector3 MultiplyPoint3x4(Vector3 p) => new(
        e00 * p.X + e01 * p.Y + e02 * p.Z + e03,
        e10 * p.X + e11 * p.Y + e12 * p.Z + e13,
        e20 * p.X + e21 * p.Y + e22 * p.Z + e23);

    /// <summary>
    /// For directions and offsets: the translation column is skipped, as if w were 0. Scale still
    /// applies, so a unit vector may come back with another length.
    /// </summary>
    public readonly Vector3 MultiplyVector(Vector3 v) => new(
        e00 * v.X + e01 * v.Y + e02 * v.Z,
        e10 * v.X + e11 * v.Y + e12 * v.Z,
        e20 * v.X + e21 * v.Y + e22 * v.Z);

    /// <summary>
    /// For a pure rotation this is also the inverse. A translation in the last column ends up in
    /// the bottom row.
    /// </summary>
    public readonly Matrix4 Transposed() => new()
    {
        e00 = e00,
        e01 = e10,
        e02 = e20,
        e03 = e30,
        e10 = e01,
        e11 = e11,
        e12 = e21,
        e13 = e31,
        e20 = e02,
        e21 = e12,
        e22 = e22,
        e23 = e32,
        e30 = e03,
        e31 = e13,
        e32 = e23,
        e33 = e33,
    };

    /// <summary>
    /// ViewProjection.WorldToCamera uses this to turn a camera's pose into a view matrix, and
    /// Camera.ScreenPointToRay to go from clip space back to the world.
    /// </summary>
    public readonly Matrix4 Inverse()
    {
        // System.Numerics stores the transpose of our layout; invert there and map back.
        if (!Matrix4x4.Invert(ToNumerics(), out var inverse))
        {
            // Reached for a singular matrix, for example a TRS with 0 as one of its scale factors.
            throw new InvalidOperationException("The matrix has no inverse.");
        }
        // Mapping back is valid because the inverse of a transpose is the transpose of the
        // inverse.
        return FromNumerics(inverse);
    }

    /// <summary>The same transform as a System.Numerics matrix (row-vector layout).</summary>
    public readonly Matrix4x4 ToNumerics() => new(
        e00, e10, e20, e30,
        e01, e11, e21, e31,
        e02, e12, e22, e32,
        e03, e13, e23, e33);

    /// <summary>
    /// Undoes ToNumerics by swapping rows and columns: M41, the X translation in the row-vector
    /// layout, goes to e03.
    /// </summary>
    public static Matrix4 FromNumerics(Matrix4x4 m) => new()
    {
        e00 = m.M11,
        e01 = m.M21,
        e02 = m.M31,
        e03 = m.M41,
        e10 = m.M12,
        e11 = m.M22,
        e12 = m.M32,
        e13 = m.M42,
        e20 = m.M13,
        e21 = m.M23,
        e22 = m.M33,
        e23 = m.M43,
        e30 = m.M14,
        e31 = m.M24,
        e32 = m.M34,
        e33 = m.M44,
    };

    /// <summary>
    /// Compares elements without a tolerance, so matrices that differ only by rounding are unequal.
    /// </summary>
    public readonly bool Equals(Matrix4 other) => ToNumerics().Equals(other.ToNumerics());

    public override readonly bool Equals(object? obj) => obj is Matrix4 other && Equals(other);

    /// <summary>
    /// Hashes the same converted form that Equals compares; change the two together.
    /// </summary>
    public override readonly int GetHashCode() => ToNumerics().GetHashCode();

    public static bool operator ==(Matrix4 left, Matrix4 right) => left.Equals(right);

    public static bool operator !=(Matrix4 left, Matrix4 right) => !left.Equals(right);
}
