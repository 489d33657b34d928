using System.Numerics;
using Sparrowcap.Platform.Engine.Math;
using Sparrowcap.Platform.Engine.Rendering;

namespace Sparrowcap.Desktop.Rendering;

/// <summary>Engine values in Raylib's form.</summary>
public static class RaylibConvert
{
    /// <summary>
    /// Raylib's matrix stores the column-vector matrix row by row (m0, m4, m8, m12 first), which is the engine's own
    /// layout; Raylib-cs marshals it through System.Numerics' fields in memory order.
    /// </summary>
    public static Matrix4x4 ToRaylib(Matrix4 m) => new(
        m.e00, m.e01, m.e02, m.e03,
        m.e10, m.e11, m.e12, m.e13,
        m.e20, m.e21, m.e22, m.e23,
        m.e30, m.e31, m.e32, m.e33);

    public static Raylib_cs.Color ToRaylib(Color c) =>
        new(MeshGeometry.ToByte(c.R), MeshGeometry.ToByte(c.G), MeshGeometry.ToByte(c.B), MeshGeometry.ToByte(c.A));
}
