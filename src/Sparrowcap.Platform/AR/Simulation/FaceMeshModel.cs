using System.Numerics;
using Sparrowcap.Platform.Engine.Rendering;

namespace Sparrowcap.Platform.AR.Simulation;

/// <summary>
/// The synthetic face mesh: by default the tracked one, 468 vertices on an oval grid of 26 rows and 18 columns shaped
/// like a face (brow, eye sockets, nose, lips, chin), with fixed triangles and texture coordinates, and a displacement
/// per expression; a finer grid of the same face is what the camera image shows. Face space: +Z out of the face, +Y
/// up, +X to the face's own right; the origin is inside the head.
/// </summary>
internal sealed class FaceMeshModel
{
    public const int Rows = 26;
    public const int Columns = 18;
    public const int VertexCount = Rows * Columns;

    private const float Cut = 0.02f;

    private readonly (int Shape, int[] Vertices, Vector3[] Offsets)[] effects;

    public FaceMeshModel(int rows = Rows, int columns = Columns)
    {
        int count = rows * columns;
        var oval = new Vector2[count];
        Neutral = new Vector3[count];
        Colors = new Color[count];
        Uvs = new Vector2[count];
        for (int r = 0; r < rows; r++)
        {
            for (int c = 0; c < columns; c++)
            {
                int i = r * columns + c;
                float s = 2f * c / (columns - 1) - 1f;
                float t = 1f - 2f * r / (rows - 1);
                // Square to disc, so that the grid's rim is the face's oval outline.
                var d = new Vector2(s * MathF.Sqrt(1f - t * t / 2f), t * MathF.Sqrt(1f - s * s / 2f));
                oval[i] = d;
                Neutral[i] = Surface(d);
                Colors[i] = Paint(d);
                Uvs[i] = new Vector2(c / (float)(columns - 1), 1f - r / (float)(rows - 1));
            }
        }
        var indices = new List<int>();
        for (int r = 0; r < rows - 1; r++)
        {
            for (int c = 0; c < columns - 1; c++)
            {
                int a = r * columns + c, b = a + 1, below = a + columns, belowNext = below + 1;
                // Wound so that the triangles' normals point out of the face.
                indices.AddRange([a, below, b, b, below, belowNext]);
            }
        }
        Indices = [.. indices];
        effects = BuildEffects(oval);
    }

    public Vector3[] Neutral { get; }

    public int[] Indices { get; }

    public Vector2[] Uvs { get; }

    /// <summary>Skin, lips, brows and eyes painted on the vertices, for the face the camera image shows.</summary>
    public Color[] Colors { get; }

    /// <summary>Writes the face with the given expression coefficients (indexed by <see cref="ARFaceBlendShape"/>).</summary>
    public void Deform(ReadOnlySpan<float> coefficients, List<Vector3> vertices)
    {
        vertices.Clear();
        vertices.AddRange(Neutral);
        var span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(vertices);
        foreach (var (shape, indices, offsets) in effects)
        {
            float weight = coefficients[shape];
            if (weight < 1e-3f)
            {
                continue;
            }
            for (int k = 0; k < indices.Length; k++)
            {
                span[indices[k]] += offsets[k] * weight;
            }
        }
    }

    /// <summary>The neutral face at a point of the unit oval (x across, y up).</summary>
    public static Vector3 Surface(Vector2 d)
    {
        float narrowing = d.Y < 0 ? 1f - 0.22f * d.Y * d.Y : 1f - 0.06f * d.Y * d.Y;
        float x = 0.074f * d.X * narrowing;
        float y = 0.1f * d.Y + 0.005f;
        float z = 0.088f * MathF.Sqrt(MathF.Max(0f, 1f - 0.8f * d.X * d.X - 0.3f * d.Y * d.Y)) - 0.012f;
        z += 0.022f * Bump(d, 0f, -0.05f, 0.11f, 0.3f);          // nose ridge
        z += 0.012f * Bump(d, 0f, -0.22f, 0.1f, 0.09f);          // nose tip
        z += 0.006f * Bump(d, 0f, -0.45f, 0.22f, 0.06f);         // upper lip
        z += 0.005f * Bump(d, 0f, -0.58f, 0.18f, 0.06f);         // lower lip
        z -= 0.002f * Bump(d, 0f, -0.515f, 0.25f, 0.03f);        // between the lips
        z += 0.007f * Bump(d, 0f, -0.85f, 0.2f, 0.1f);           // chin
        foreach (float side in new[] { -1f, 1f })
        {
            z += 0.004f * Bump(d, 0.17f * side, -0.25f, 0.07f, 0.06f);   // nostril wings
            z -= 0.01f * Bump(d, 0.36f * side, 0.18f, 0.14f, 0.1f);      // eye sockets
            z += 0.005f * Bump(d, 0.36f * side, 0.36f, 0.22f, 0.07f);    // brows
            z += 0.005f * Bump(d, 0.58f * side, 0f, 0.18f, 0.15f);       // cheekbones
        }
        return new Vector3(x, y, z);
    }

    private static Color Paint(Vector2 d)
    {
        var color = new Color(0.87f, 0.67f, 0.56f);
        // Lips, a little blush on the cheeks, shaded sockets (the eyes themselves are parts of their own) and brows
        // that arch towards the temples.
        color = Color.Lerp(color, new Color(0.74f, 0.38f, 0.38f), Bump(d, 0f, -0.515f, 0.2f, 0.065f) * 1.25f);
        foreach (float side in new[] { -1f, 1f })
        {
            color = Color.Lerp(color, new Color(0.9f, 0.58f, 0.52f), Bump(d, 0.55f * side, -0.2f, 0.16f, 0.12f) * 0.45f);
            color = Color.Lerp(color, new Color(0.72f, 0.54f, 0.46f), Bump(d, 0.36f * side, 0.2f, 0.15f, 0.08f) * 0.5f);
            float arch = 0.37f + 0.05f * MathF.Exp(-(d.X - 0.38f * side) * (d.X - 0.38f * side) / 0.02f) - 0.04f * (MathF.Abs(d.X) - 0.36f) * (MathF.Abs(d.X) > 0.36f ? 1f : 0f);
            color = Color.Lerp(color, new Color(0.26f, 0.17f, 0.11f), Bump(d, 0.37f * side, arch, 0.15f, 0.035f) * 1.6f);
        }
        return color;
    }

    private static float Bump(Vector2 d, float cx, float cy, float sx, float sy)
    {
        float dx = (d.X - cx) / sx, dy = (d.Y - cy) / sy;
        return MathF.Exp(-0.5f * (dx * dx + dy * dy));
    }

    /// <summary>Where an expression moves the face: a soft spot, or the whole lower face for the jaw.</summary>
    private readonly record struct Region(float X, float Y, float SizeX, float SizeY, bool Jaw)
    {
        public float Weight(Vector2 d)
        {
            if (!Jaw)
            {
                return Bump(d, X, Y, SizeX, SizeY);
            }
            float t = System.Math.Clamp((d.Y + 0.3f) / -0.5f, 0f, 1f);
            return t * t * (3f - 2f * t) * (1f - 0.3f * d.X * d.X);
        }

        public Region Mirrored => this with { X = -X };
    }

    /// <summary>
    /// The expressions that move the mesh. Each row is given for the face's left side (−X) and mirrored for the right
    /// one; rows without a right-hand shape are symmetric. Eye gaze and the tongue do not move the mesh.
    /// </summary>
    private static (int, int[], Vector3[])[] BuildEffects(Vector2[] oval)
    {
        var jaw = new Region(0, 0, 0, 0, true);
        (ARFaceBlendShape Left, ARFaceBlendShape? Right, Region Region, Vector3 Offset)[] rows =
        [
            (ARFaceBlendShape.BrowDownLeft, ARFaceBlendShape.BrowDownRight, new(-0.36f, 0.36f, 0.2f, 0.09f, false), new(0.0015f, -0.005f, -0.001f)),
            (ARFaceBlendShape.BrowOuterUpLeft, ARFaceBlendShape.BrowOuterUpRight, new(-0.55f, 0.38f, 0.13f, 0.09f, false), new(0, 0.006f, 0)),
            (ARFaceBlendShape.CheekSquintLeft, ARFaceBlendShape.CheekSquintRight, new(-0.5f, -0.08f, 0.16f, 0.12f, false), new(0, 0.004f, 0.002f)),
            (ARFaceBlendShape.CheekPuff, ARFaceBlendShape.CheekPuff, new(-0.5f, -0.35f, 0.18f, 0.16f, false), new(-0.006f, 0, 0.006f)),
            (ARFaceBlendShape.EyeBlinkLeft, ARFaceBlendShape.EyeBlinkRight, new(-0.36f, 0.2f, 0.13f, 0.06f, false), new(0, -0.006f, 0.001f)),
            (ARFaceBlendShape.EyeSquintLeft, ARFaceBlendShape.EyeSquintRight, new(-0.36f, 0.12f, 0.14f, 0.06f, false), new(0, 0.003f, 0)),
            (ARFaceBlendShape.EyeWideLeft, ARFaceBlendShape.EyeWideRight, new(-0.36f, 0.25f, 0.13f, 0.06f, false), new(0, 0.003f, 0.0005f)),
            (ARFaceBlendShape.MouthDimpleLeft, ARFaceBlendShape.MouthDimpleRight, new(-0.34f, -0.5f, 0.08f, 0.08f, false), new(-0.002f, 0, -0.003f)),
            (ARFaceBlendShape.MouthFrownLeft, ARFaceBlendShape.MouthFrownRight, new(-0.3f, -0.53f, 0.12f, 0.1f, false), new(0, -0.005f, 0)),
            (ARFaceBlendShape.MouthLowerDownLeft, ARFaceBlendShape.MouthLowerDownRight, new(-0.12f, -0.6f, 0.1f, 0.07f, false), new(0, -0.004f, 0)),
            (ARFaceBlendShape.MouthPressLeft, ARFaceBlendShape.MouthPressRight, new(-0.12f, -0.52f, 0.1f, 0.06f, false), new(0, 0, -0.002f)),
            (ARFaceBlendShape.MouthSmileLeft, ARFaceBlendShape.MouthSmileRight, new(-0.3f, -0.5f, 0.13f, 0.1f, false), new(-0.004f, 0.007f, -0.002f)),
            (ARFaceBlendShape.MouthStretchLeft, ARFaceBlendShape.MouthStretchRight, new(-0.3f, -0.55f, 0.12f, 0.1f, false), new(-0.005f, -0.002f, 0)),
            (ARFaceBlendShape.MouthUpperUpLeft, ARFaceBlendShape.MouthUpperUpRight, new(-0.12f, -0.43f, 0.1f, 0.06f, false), new(0, 0.004f, 0)),
            (ARFaceBlendShape.NoseSneerLeft, ARFaceBlendShape.NoseSneerRight, new(-0.16f, -0.12f, 0.08f, 0.1f, false), new(0, 0.004f, 0.001f)),
            (ARFaceBlendShape.MouthLeft, ARFaceBlendShape.MouthRight, new(0, -0.5f, 0.25f, 0.12f, false), new(-0.008f, 0, 0)),
            (ARFaceBlendShape.JawLeft, ARFaceBlendShape.JawRight, jaw, new(-0.008f, 0, 0)),
            (ARFaceBlendShape.JawOpen, null, jaw, new(0, -0.022f, -0.004f)),
            (ARFaceBlendShape.JawForward, null, jaw, new(0, 0, 0.006f)),
            (ARFaceBlendShape.BrowInnerUp, null, new(0, 0.36f, 0.22f, 0.09f, false), new(0, 0.006f, 0)),
            (ARFaceBlendShape.MouthClose, null, new(0, -0.55f, 0.2f, 0.08f, false), new(0, 0.004f, 0)),
            (ARFaceBlendShape.MouthPucker, null, new(0, -0.5f, 0.18f, 0.1f, false), new(0, 0, 0.008f)),
            (ARFaceBlendShape.MouthFunnel, null, new(0, -0.5f, 0.15f, 0.12f, false), new(0, 0, 0.006f)),
            (ARFaceBlendShape.MouthRollLower, null, new(0, -0.6f, 0.18f, 0.05f, false), new(0, 0.002f, -0.004f)),
            (ARFaceBlendShape.MouthRollUpper, null, new(0, -0.42f, 0.18f, 0.05f, false), new(0, -0.002f, -0.004f)),
            (ARFaceBlendShape.MouthShrugLower, null, new(0, -0.65f, 0.2f, 0.07f, false), new(0, 0.004f, 0.002f)),
            (ARFaceBlendShape.MouthShrugUpper, null, new(0, -0.42f, 0.2f, 0.06f, false), new(0, 0.003f, 0)),
        ];
        var result = new List<(int, int[], Vector3[])>();
        foreach (var (left, right, region, offset) in rows)
        {
            result.Add(Effect(left, region, offset, oval));
            if (right is { } mirrored)
            {
                result.Add(Effect(mirrored, region.Mirrored, offset with { X = -offset.X }, oval));
            }
        }
        return [.. result];
    }

    private static (int, int[], Vector3[]) Effect(ARFaceBlendShape shape, Region region, Vector3 offset, Vector2[] oval)
    {
        var vertices = new List<int>();
        var offsets = new List<Vector3>();
        for (int i = 0; i < oval.Length; i++)
        {
            float weight = region.Weight(oval[i]);
            if (weight > Cut)
            {
                vertices.Add(i);
                offsets.Add(offset * weight);
            }
        }
        return ((int)shape, [.. vertices], [.. offsets]);
    }
}
