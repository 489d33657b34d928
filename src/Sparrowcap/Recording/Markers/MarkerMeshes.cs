using System.Numerics;
using Sparrowcap.Platform.Engine.Rendering;

namespace Sparrowcap.Recording.Markers;

/// <summary>The simple shapes a marker is drawn with, centred on the origin with +Y up.</summary>
public static class MarkerMeshes
{
    /// <summary>A closed cylinder of <paramref name="radius"/> and <paramref name="height"/>, centred on the origin.</summary>
    public static Mesh Cylinder(float radius, float height, int sides)
    {
        var mesh = new Mesh();
        float top = height / 2f, bottom = -height / 2f;
        for (int i = 0; i < sides; i++)
        {
            var a = Around(i, sides, radius);
            var b = Around(i + 1, sides, radius);
            // The side, then a slice of each cap.
            Quad(mesh, a with { Y = bottom }, a with { Y = top }, b with { Y = top }, b with { Y = bottom });
            Triangle(mesh, new Vector3(0, top, 0), b with { Y = top }, a with { Y = top });
            Triangle(mesh, new Vector3(0, bottom, 0), a with { Y = bottom }, b with { Y = bottom });
        }
        mesh.MarkChanged();
        return mesh;
    }

    /// <summary>A flat ring between two radii with a little <paramref name="height"/>, lying on the origin's plane.</summary>
    public static Mesh Ring(float inner, float outer, float height, int sides)
    {
        var mesh = new Mesh();
        for (int i = 0; i < sides; i++)
        {
            var ia = Around(i, sides, inner);
            var ib = Around(i + 1, sides, inner);
            var oa = Around(i, sides, outer);
            var ob = Around(i + 1, sides, outer);
            var up = new Vector3(0, height, 0);
            Quad(mesh, ia + up, oa + up, ob + up, ib + up);
            Quad(mesh, oa, ob, ob + up, oa + up);
            Quad(mesh, ib, ia, ia + up, ib + up);
        }
        mesh.MarkChanged();
        return mesh;
    }

    /// <summary>A unit square on the origin's plane (−0.5..0.5 along X and Z), texture coordinates 0..1 over it.</summary>
    public static Mesh Quad()
    {
        var mesh = new Mesh();
        mesh.Vertices.AddRange([new(-0.5f, 0, -0.5f), new(-0.5f, 0, 0.5f), new(0.5f, 0, 0.5f), new(0.5f, 0, -0.5f)]);
        mesh.Uv.AddRange([new(0, 0), new(0, 1), new(1, 1), new(1, 0)]);
        mesh.Triangles.AddRange([0, 1, 2, 0, 2, 3]);
        mesh.MarkChanged();
        return mesh;
    }

    private static Vector3 Around(int step, int steps, float radius)
    {
        float angle = MathF.Tau * step / steps;
        return new Vector3(MathF.Cos(angle) * radius, 0f, MathF.Sin(angle) * radius);
    }

    /// <summary>Separate vertices per face, so that each face is shaded flat along its own normal.</summary>
    private static void Quad(Mesh mesh, Vector3 a, Vector3 b, Vector3 c, Vector3 d)
    {
        Triangle(mesh, a, b, c);
        Triangle(mesh, a, c, d);
    }

    private static void Triangle(Mesh mesh, Vector3 a, Vector3 b, Vector3 c)
    {
        int first = mesh.Vertices.Count;
        mesh.Vertices.AddRange([a, b, c]);
        mesh.Triangles.AddRange([first, first + 1, first + 2]);
    }
}
