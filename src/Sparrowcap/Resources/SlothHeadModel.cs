using System.Numerics;
using Sparrowcap.Platform.Engine.Rendering;
using Sparrowcap.Viewer.BlendShapes;

namespace Sparrowcap.Resources;

/// <summary>
/// Builds the sloth head: one vertex-coloured mesh made of simple parts (head, face mask, dark eye stripes, eyes,
/// pupils, eyelids, brows, muzzle, nose, lips, mouth, tongue) and the 52 expression shape keys that move those parts.
/// The head faces −Z (towards a viewer in front of it); +X is the head's own left, the side of the "_L" keys.
/// </summary>
public sealed class SlothHeadModel
{
    private static readonly Color m_Fur = Color.FromBytes(138, 106, 78);
    private static readonly Color m_Mask = Color.FromBytes(236, 214, 176);
    private static readonly Color m_Stripe = Color.FromBytes(66, 48, 36);
    private static readonly Color m_EyeWhite = Color.FromBytes(250, 248, 242);
    private static readonly Color m_Pupil = Color.FromBytes(24, 20, 18);
    private static readonly Color m_Lid = Color.FromBytes(92, 68, 50);
    private static readonly Color m_Nose = Color.FromBytes(44, 32, 28);
    private static readonly Color m_Lip = Color.FromBytes(84, 52, 44);
    private static readonly Color m_MouthInside = Color.FromBytes(120, 34, 40);
    private static readonly Color m_Tongue = Color.FromBytes(236, 120, 136);

    // Where the parts sit (the left one; the right one mirrors X).
    private static readonly Vector3 m_Eye = new(0.34f, 0.1f, -0.86f);
    private const float EyeRadius = 0.12f;
    private const float LidRadius = 0.145f;
    private const float MouthY = -0.4f;
    private const float MouthHalfWidth = 0.22f;

    private readonly Mesh mesh = new();
    private readonly List<Part> parts = [];

    // The shut position of every eyelid vertex (the rest position for all others).
    private readonly List<Vector3> shut = [];

    private enum Kind
    {
        Head,
        Stripe,
        Eye,
        Pupil,
        Lid,
        Brow,
        Muzzle,
        Nose,
        MouthInside,
        UpperLip,
        LowerLip,
        Tongue,
    }

    /// <summary>A run of vertices of one part; side +1 for the head's left, −1 for its right, 0 for the middle.</summary>
    private readonly record struct Part(Kind Kind, int Side, int Start, int Count);

    /// <summary>The finished mesh with all 52 shape keys.</summary>
    public static Mesh Build()
    {
        var model = new SlothHeadModel();
        model.AddParts();
        model.AddShapeKeys();
        return model.mesh;
    }

    private void AddParts()
    {
        Ellipsoid(Kind.Head, 0, Vector3.Zero, new Vector3(1f, 0.92f, 0.9f), 0f, 40, 30, HeadColor);
        foreach (int side in (ReadOnlySpan<int>)[1, -1])
        {
            var eye = Mirror(m_Eye, side);
            Ellipsoid(Kind.Stripe, side, Mirror(new Vector3(0.38f, 0.06f, -0.79f), side), new Vector3(0.28f, 0.16f, 0.1f), -24f * side, 24, 14, _ => m_Stripe);
            Ellipsoid(Kind.Eye, side, eye, new Vector3(EyeRadius), 0f, 20, 14, _ => m_EyeWhite);
            Ellipsoid(Kind.Pupil, side, eye + new Vector3(0, -0.005f, -0.095f), new Vector3(0.06f, 0.064f, 0.038f), 0f, 14, 10, _ => m_Pupil);
            Lid(side, eye);
            Ellipsoid(Kind.Brow, side, Mirror(new Vector3(0.36f, 0.33f, -0.8f), side), new Vector3(0.17f, 0.045f, 0.05f), 8f * side, 16, 10, _ => m_Stripe);
        }
        Ellipsoid(Kind.Muzzle, 0, new Vector3(0, -0.3f, -0.68f), new Vector3(0.42f, 0.3f, 0.3f), 0f, 32, 22, _ => m_Mask);
        Ellipsoid(Kind.Nose, 0, new Vector3(0, -0.12f, -0.93f), new Vector3(0.13f, 0.085f, 0.08f), 0f, 18, 12, _ => m_Nose);
        Ellipsoid(Kind.MouthInside, 0, new Vector3(0, MouthY - 0.01f, -0.9f), new Vector3(0.19f, 0.02f, 0.095f), 0f, 20, 12, _ => m_MouthInside);
        Lip(Kind.UpperLip, 0.012f);
        Lip(Kind.LowerLip, -0.012f);
        Ellipsoid(Kind.Tongue, 0, new Vector3(0, -0.46f, -0.8f), new Vector3(0.11f, 0.035f, 0.12f), 0f, 16, 10, _ => m_Tongue);
    }

    private static Color HeadColor(Vector3 p)
    {
        // A pale face mask on the front, blending into the fur at its rim.
        float mask = (p.X / 0.78f) * (p.X / 0.78f) + ((p.Y + 0.05f) / 0.7f) * ((p.Y + 0.05f) / 0.7f);
        float front = Smooth(-0.2f, -0.55f, p.Z);
        float t = front * Smooth(1.15f, 0.85f, mask);
        return Color.Lerp(m_Fur, m_Mask, t);
    }

    private static Vector3 Mirror(Vector3 v, int side) => new(v.X * side, v.Y, v.Z);

    /// <summary>0 at <paramref name="from"/>, 1 at <paramref name="to"/>, smooth between (either direction).</summary>
    private static float Smooth(float from, float to, float x)
    {
        float t = System.Math.Clamp((x - from) / (to - from), 0f, 1f);
        return t * t * (3f - 2f * t);
    }

    private static float Gauss(Vector3 p, Vector3 centre, float radius) => MathF.Exp(-Vector3.DistanceSquared(p, centre) / (radius * radius));

    /// <summary>A UV ellipsoid turned by <paramref name="roll"/> degrees about Z, triangles facing outwards.</summary>
    private void Ellipsoid(Kind kind, int side, Vector3 centre, Vector3 radii, float roll, int segments, int rings, Func<Vector3, Color> color)
    {
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, roll * MathF.PI / 180f);
        int start = mesh.Vertices.Count;
        for (int r = 0; r <= rings; r++)
        {
            float theta = MathF.PI * r / rings;
            for (int s = 0; s < segments; s++)
            {
                float phi = MathF.Tau * s / segments;
                var local = new Vector3(MathF.Sin(theta) * MathF.Cos(phi), MathF.Cos(theta), MathF.Sin(theta) * MathF.Sin(phi)) * radii;
                AddVertex(centre + Vector3.Transform(local, turn), color);
            }
        }
        Grid(start, segments, rings, wrap: true, centre);
        parts.Add(new Part(kind, side, start, mesh.Vertices.Count - start));
    }

    /// <summary>
    /// An upper eyelid: the front half of a shell round the eye. Shut, it covers the eye; at rest its rows are drawn
    /// up into a heavy lid over the top of the eye, keeping their depth so that closing only lowers them.
    /// </summary>
    private void Lid(int side, Vector3 eye)
    {
        const int Columns = 18;
        const int Rows = 12;
        int start = mesh.Vertices.Count;
        for (int r = 0; r <= Rows; r++)
        {
            float theta = MathF.PI * r / Rows;
            float restTheta = theta * 0.3f;
            for (int c = 0; c < Columns; c++)
            {
                float phi = MathF.PI * (1f + c / (float)(Columns - 1));
                var closed = eye + new Vector3(MathF.Sin(theta) * MathF.Cos(phi), MathF.Cos(theta), MathF.Sin(theta) * MathF.Sin(phi)) * LidRadius;
                var rest = closed with { Y = eye.Y + MathF.Cos(restTheta) * LidRadius };
                AddVertex(rest, _ => m_Lid);
                shut[^1] = closed;
            }
        }
        Grid(start, Columns, Rows, wrap: false, eye);
        parts.Add(new Part(Kind.Lid, side, start, mesh.Vertices.Count - start));
    }

    /// <summary>A lip: a tube along the mouth line, which curves up a little at the corners (a sloth's smile).</summary>
    private void Lip(Kind kind, float lift)
    {
        const int Steps = 24;
        const int Sides = 10;
        const float Thickness = 0.024f;
        int start = mesh.Vertices.Count;
        for (int i = 0; i <= Steps; i++)
        {
            float u = -1f + 2f * i / Steps;
            var centre = MouthPoint(u) + new Vector3(0, lift, 0);
            var tangent = Vector3.Normalize(MouthPoint(u + 0.01f) - MouthPoint(u - 0.01f));
            var normal = Vector3.Normalize(Vector3.Cross(tangent, Vector3.UnitZ));
            var binormal = Vector3.Cross(tangent, normal);
            // Thinner towards the corners.
            float thickness = Thickness * (1f - 0.55f * u * u);
            for (int s = 0; s < Sides; s++)
            {
                float a = MathF.Tau * s / Sides;
                AddVertex(centre + (normal * MathF.Cos(a) + binormal * MathF.Sin(a)) * thickness, _ => m_Lip);
            }
        }
        Grid(start, Sides, Steps, wrap: true, null);
        parts.Add(new Part(kind, 0, start, mesh.Vertices.Count - start));
    }

    /// <summary>The mouth line across the muzzle's front, u from −1 (right corner) to 1 (left corner).</summary>
    private static Vector3 MouthPoint(float u)
    {
        float x = u * MouthHalfWidth;
        float y = MouthY + 0.035f * u * u;
        float across = 1f - (x / 0.42f) * (x / 0.42f) - ((y + 0.3f) / 0.3f) * ((y + 0.3f) / 0.3f);
        float z = -0.68f - 0.3f * MathF.Sqrt(MathF.Max(across, 0f)) - 0.012f;
        return new Vector3(x, y, z);
    }

    private void AddVertex(Vector3 position, Func<Vector3, Color> color)
    {
        mesh.Vertices.Add(position);
        mesh.Colors.Add(color(position));
        shut.Add(position);
    }

    /// <summary>
    /// Two triangles per cell of a grid of (<paramref name="rows"/> + 1) × <paramref name="columns"/> vertices,
    /// turned to face away from <paramref name="centre"/> (or from each row's middle when none is given).
    /// </summary>
    private void Grid(int start, int columns, int rows, bool wrap, Vector3? centre)
    {
        var v = mesh.Vertices;
        int cellColumns = wrap ? columns : columns - 1;
        for (int r = 0; r < rows; r++)
        {
            var rowCentre = Vector3.Zero;
            for (int c = 0; c < columns; c++)
            {
                rowCentre += v[start + r * columns + c];
            }
            var inside = centre ?? rowCentre / columns;
            for (int c = 0; c < cellColumns; c++)
            {
                int a = start + r * columns + c;
                int b = start + r * columns + (c + 1) % columns;
                int d = a + columns;
                int e = b + columns;
                Triangle(a, d, b, inside);
                Triangle(b, d, e, inside);
            }
        }
    }

    private void Triangle(int a, int b, int c, Vector3 inside)
    {
        var v = mesh.Vertices;
        var normal = Vector3.Cross(v[b] - v[a], v[c] - v[a]);
        var middle = (v[a] + v[b] + v[c]) / 3f;
        if (Vector3.Dot(normal, middle - inside) < 0f)
        {
            (b, c) = (c, b);
        }
        mesh.Triangles.AddRange([a, b, c]);
    }

    private void AddShapeKeys()
    {
        Key("browInnerUp", (k, s, p) => k == Kind.Brow ? new Vector3(0, 0.09f * Smooth(0.45f, 0.22f, MathF.Abs(p.X)), 0) : default);
        Key("cheekPuff", (k, s, p) => k is Kind.Head or Kind.Muzzle
            ? new Vector3(MathF.Sign(p.X) * 0.1f, -0.01f, -0.05f) * Gauss(p with { X = MathF.Abs(p.X) }, new Vector3(0.45f, -0.32f, -0.7f), 0.24f)
            : default);
        Key("jawForward", (k, s, p) => new Vector3(0, 0, -0.07f) * Jaw(k, p));
        Key("jawLeft", (k, s, p) => new Vector3(0.08f, 0, 0) * Jaw(k, p));
        Key("jawRight", (k, s, p) => new Vector3(-0.08f, 0, 0) * Jaw(k, p));
        Key("jawOpen", (k, s, p) => new Vector3(0, -0.22f, 0.02f) * Jaw(k, p));
        Key("mouthClose", (k, s, p) => k == Kind.LowerLip ? new Vector3(0, 0.1f, 0) : default);
        Key("mouthFunnel", (k, s, p) => k switch
        {
            Kind.UpperLip => new Vector3(-0.3f * p.X, 0.035f, -0.05f),
            Kind.LowerLip => new Vector3(-0.3f * p.X, -0.045f, -0.05f),
            Kind.MouthInside => new Vector3(-0.3f * p.X, p.Y < MouthY - 0.01f ? -0.05f : 0.03f, -0.03f),
            _ => default,
        });
        Key("mouthLeft", (k, s, p) => Mouth(k) ? new Vector3(0.08f, 0, 0) : default);
        Key("mouthRight", (k, s, p) => Mouth(k) ? new Vector3(-0.08f, 0, 0) : default);
        Key("mouthPucker", (k, s, p) => k is Kind.UpperLip or Kind.LowerLip or Kind.MouthInside ? new Vector3(-0.45f * p.X, 0, -0.06f) : default);
        Key("mouthRollLower", (k, s, p) => k == Kind.LowerLip ? new Vector3(0, 0.012f, 0.03f) : default);
        Key("mouthRollUpper", (k, s, p) => k == Kind.UpperLip ? new Vector3(0, -0.012f, 0.03f) : default);
        Key("mouthShrugLower", (k, s, p) => k == Kind.LowerLip || (k == Kind.Muzzle && p.Y < MouthY) ? new Vector3(0, 0.035f, -0.02f) * (k == Kind.Muzzle ? Jaw(k, p) : 1f) : default);
        Key("mouthShrugUpper", (k, s, p) => k == Kind.UpperLip ? new Vector3(0, 0.035f, -0.02f) : default);
        Key("tongueOut", (k, s, p) => k == Kind.Tongue ? new Vector3(0, -0.06f, -0.26f) : default);

        foreach (int side in (ReadOnlySpan<int>)[1, -1])
        {
            string suffix = side > 0 ? "_L" : "_R";
            int own = side;
            Key("browDown" + suffix, (k, s, p) => k == Kind.Brow && s == own ? new Vector3(-0.02f * own, -0.07f, 0) : default);
            Key("browOuterUp" + suffix, (k, s, p) => k == Kind.Brow && s == own ? new Vector3(0, 0.09f * Smooth(0.25f, 0.5f, MathF.Abs(p.X)), 0) : default);
            Key("cheekSquint" + suffix, (k, s, p) => k is Kind.Head or Kind.Stripe or Kind.Muzzle
                ? new Vector3(0, 0.05f, -0.01f) * Gauss(p, new Vector3(0.44f * own, -0.06f, -0.78f), 0.18f)
                : default);
            Key("eyeBlink" + suffix, (k, s, p) => default, (k, s, i) => k == Kind.Lid && s == own ? shut[i] - mesh.Vertices[i] : default);
            Key("eyeSquint" + suffix, (k, s, p) => k is Kind.Head or Kind.Stripe && p.Y < m_Eye.Y
                    ? new Vector3(0, 0.04f, 0) * Gauss(p, Mirror(m_Eye, own) + new Vector3(0, -0.12f, 0.05f), 0.14f)
                    : default,
                (k, s, i) => k == Kind.Lid && s == own ? (shut[i] - mesh.Vertices[i]) * 0.4f : default);
            Key("eyeWide" + suffix, (k, s, p) => k switch
            {
                Kind.Lid when s == own => new Vector3(0, 0.05f, 0.03f),
                Kind.Brow when s == own => new Vector3(0, 0.04f, 0),
                _ => default,
            });
            Look("eyeLookDown" + suffix, own, new Vector3(0, -0.035f, 0));
            Look("eyeLookUp" + suffix, own, new Vector3(0, 0.035f, 0));
            Look("eyeLookIn" + suffix, own, new Vector3(-0.035f * own, 0, 0));
            Look("eyeLookOut" + suffix, own, new Vector3(0.035f * own, 0, 0));
            Key("mouthDimple" + suffix, (k, s, p) => Corner(k, p, own) * new Vector3(0.03f * own, 0, 0.03f));
            Key("mouthFrown" + suffix, (k, s, p) => CornerSquared(k, p, own) * new Vector3(0.01f * own, -0.08f, 0));
            Key("mouthLowerDown" + suffix, (k, s, p) => k is Kind.LowerLip || (k == Kind.MouthInside && p.Y < MouthY - 0.01f)
                ? new Vector3(0, -0.07f, 0) * Smooth(-0.08f, 0.12f, p.X * own)
                : default);
            Key("mouthPress" + suffix, (k, s, p) => k switch
            {
                Kind.UpperLip => new Vector3(0, -0.01f, 0.012f) * Smooth(-0.05f, 0.15f, p.X * own),
                Kind.LowerLip => new Vector3(0, 0.014f, 0.012f) * Smooth(-0.05f, 0.15f, p.X * own),
                _ => default,
            });
            Key("mouthSmile" + suffix, (k, s, p) => k == Kind.Muzzle
                ? new Vector3(0.02f * own, 0.07f, -0.01f) * Gauss(p, new Vector3(0.24f * own, -0.34f, -0.9f), 0.13f)
                : CornerSquared(k, p, own) * new Vector3(0.04f * own, 0.15f, 0.01f));
            Key("mouthStretch" + suffix, (k, s, p) => Corner(k, p, own) * new Vector3(0.06f * own, -0.025f, 0.01f));
            Key("mouthUpperUp" + suffix, (k, s, p) => k == Kind.UpperLip ? new Vector3(0, 0.06f, -0.01f) * Smooth(-0.08f, 0.12f, p.X * own) : default);
            Key("noseSneer" + suffix, (k, s, p) => k switch
            {
                Kind.Nose => new Vector3(0, 0.04f, 0) * Smooth(-0.06f, 0.1f, p.X * own),
                Kind.Muzzle => new Vector3(0, 0.04f, 0) * Gauss(p, new Vector3(0.13f * own, -0.14f, -0.9f), 0.1f),
                Kind.UpperLip => new Vector3(0, 0.02f, 0) * Smooth(-0.05f, 0.15f, p.X * own),
                _ => default,
            });
        }
    }

    /// <summary>How much a vertex moves with the jaw: the lower lip and mouth, the tongue and the chin.</summary>
    private static float Jaw(Kind kind, Vector3 p) => kind switch
    {
        Kind.LowerLip => 1f,
        Kind.MouthInside => p.Y < MouthY - 0.01f ? 1f : 0f,
        Kind.Tongue => 0.8f,
        Kind.Muzzle => Smooth(MouthY + 0.03f, MouthY - 0.09f, p.Y),
        _ => 0f,
    };

    private static bool Mouth(Kind kind) => kind is Kind.UpperLip or Kind.LowerLip or Kind.MouthInside;

    /// <summary>How near a lip vertex is to the mouth corner on <paramref name="side"/> (0 in the middle, 1 at the corner).</summary>
    private static float Corner(Kind kind, Vector3 p, int side) =>
        kind is Kind.UpperLip or Kind.LowerLip ? Smooth(0f, MouthHalfWidth, p.X * side) : 0f;

    private static float CornerSquared(Kind kind, Vector3 p, int side)
    {
        float c = Corner(kind, p, side);
        return c * c;
    }

    /// <summary>Moves the pupil of one eye across its eyeball.</summary>
    private void Look(string name, int side, Vector3 offset) =>
        Key(name, (k, s, p) => k == Kind.Pupil && s == side ? offset + new Vector3(0, 0, 0.006f) : default);

    /// <summary>
    /// Adds the shape key "blendShape2." + <paramref name="name"/> from an offset per part and rest position, plus,
    /// when given, an offset per part and vertex index (for keys that need more than the position, such as the lids).
    /// </summary>
    private void Key(string name, Func<Kind, int, Vector3, Vector3> byPosition, Func<Kind, int, int, Vector3>? byIndex = null)
    {
        var offsets = new Vector3[mesh.Vertices.Count];
        foreach (var part in parts)
        {
            for (int i = part.Start; i < part.Start + part.Count; i++)
            {
                offsets[i] = byPosition(part.Kind, part.Side, mesh.Vertices[i]) + (byIndex?.Invoke(part.Kind, part.Side, i) ?? default);
            }
        }
        mesh.AddShapeKey(ShapeKeyTable.ModelPrefix + name, offsets);
    }
}
