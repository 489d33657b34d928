namespace Sparrowcap.Desktop.Rendering;

/// <summary>
/// The named texture patterns the renderer knows, generated as RGBA pixels at start-up so no image files are needed.
/// Patterns that repeat tile seamlessly, so materials can repeat them with texture coordinates beyond 0..1; pictures
/// (rug, poster, window) are meant to be stretched once over a face.
/// </summary>
public static class ProceduralTextures
{
    /// <summary>Width and height of every pattern in pixels.</summary>
    public const int Size = 256;

    private static readonly Dictionary<string, Func<int, int, Rgba>> m_Patterns = new(StringComparer.Ordinal)
    {
        ["checker"] = Checker,
        ["wood"] = Wood,
        ["wall"] = Plaster,
        ["tiles"] = Tiles,
        ["fabric"] = Fabric,
        ["cardboard"] = Cardboard,
        ["noise"] = Noise,
        ["rug"] = Rug,
        ["poster"] = Poster,
        ["window"] = Window,
        ["grid"] = Grid,
        ["dots"] = Dots,
        ["shadow"] = Shadow,
        ["wireframe"] = Wireframe,
    };

    private static readonly HashSet<string> m_Translucent = new(StringComparer.Ordinal) { "dots", "shadow", "wireframe" };

    public static IReadOnlyCollection<string> Names => m_Patterns.Keys;

    /// <summary>Patterns with see-through pixels; materials using them are drawn in the blended pass.</summary>
    public static bool IsTranslucent(string name) => m_Translucent.Contains(name);

    /// <summary>The pattern's pixels, row by row from the top, 4 bytes each; null for an unknown name.</summary>
    public static byte[]? Generate(string name)
    {
        if (!m_Patterns.TryGetValue(name, out var pattern))
        {
            return null;
        }
        var pixels = new byte[Size * Size * 4];
        for (int y = 0; y < Size; y++)
        {
            for (int x = 0; x < Size; x++)
            {
                var c = pattern(x, y);
                int i = (y * Size + x) * 4;
                pixels[i] = c.R;
                pixels[i + 1] = c.G;
                pixels[i + 2] = c.B;
                pixels[i + 3] = c.A;
            }
        }
        return pixels;
    }

    private readonly record struct Rgba(byte R, byte G, byte B, byte A = 255)
    {
        public static Rgba Shade(float r, float g, float b, float a = 1f) =>
            new(MeshGeometry.ToByte(r), MeshGeometry.ToByte(g), MeshGeometry.ToByte(b), MeshGeometry.ToByte(a));

        public static Rgba Grey(float v, float a = 1f) => Shade(v, v, v, a);
    }

    private static Rgba Checker(int x, int y)
    {
        bool light = ((x / 32) + (y / 32)) % 2 == 0;
        return light ? Rgba.Grey(0.85f) : Rgba.Shade(0.3f, 0.3f, 0.32f);
    }

    private static Rgba Wood(int x, int y)
    {
        // Planks 32 pixels wide running along x, each with its own tone and a staggered end joint; grain rings bent by
        // low-frequency noise, fine fibres, and a dark seam between planks.
        int plank = y / 32;
        int joint = (int)(Hash(plank, 11) * Size);
        bool seam = y % 32 == 0 || (x + Size - joint) % Size == 0;
        float bend = SmoothNoise(x, y + plank * 57, 64) * 30f + SmoothNoise(x, y, 16) * 4f;
        float grain = MathF.Sin((y + bend) * (2f * MathF.PI / 6f));
        float fibre = Hash(x / 3 + plank * 101, y) - 0.5f;
        float tone = 0.78f + 0.1f * grain + 0.06f * fibre + 0.14f * (Hash(plank, 3) - 0.5f);
        float k = seam ? 0.42f : tone;
        return Rgba.Shade(0.66f * k, 0.45f * k, 0.27f * k);
    }

    private static Rgba Plaster(int x, int y)
    {
        // Painted plaster: an almost even, light surface with a faint roller texture.
        float v = 0.9f + 0.05f * SmoothNoise(x, y, 64) + 0.035f * SmoothNoise(x, y, 8) + 0.02f * (Hash(x, y) - 0.5f);
        return Rgba.Grey(v);
    }

    private static Rgba Tiles(int x, int y)
    {
        // Four glazed tiles a repeat with light grout; each tile a slightly different tone, with a soft gloss.
        int cell = Size / 4;
        bool grout = x % cell < 3 || y % cell < 3;
        if (grout)
        {
            return Rgba.Shade(0.7f, 0.7f, 0.68f);
        }
        float u = (x % cell) / (float)cell, v = (y % cell) / (float)cell;
        float gloss = 0.08f * MathF.Exp(-((u - 0.3f) * (u - 0.3f) + (v - 0.3f) * (v - 0.3f)) * 12f);
        float k = 0.88f + 0.1f * Hash(x / cell, y / cell) + 0.03f * SmoothNoise(x, y, 16) + gloss;
        return Rgba.Shade(0.78f * k, 0.88f * k, 0.9f * k);
    }

    private static Rgba Fabric(int x, int y)
    {
        // Plain weave in grey (the material gives the colour): threads alternate over and under every 4 pixels.
        bool warpOnTop = ((x / 4) + (y / 4)) % 2 == 0;
        float along = warpOnTop ? MathF.Sin((y % 4 + 0.5f) / 4f * MathF.PI) : MathF.Sin((x % 4 + 0.5f) / 4f * MathF.PI);
        float k = 0.72f + 0.22f * along + 0.06f * (Hash(x, y) - 0.5f) + 0.05f * SmoothNoise(x, y, 32);
        return Rgba.Grey(k);
    }

    private static Rgba Cardboard(int x, int y)
    {
        // Brown board with fibres and a strip of packing tape across the middle.
        if (MathF.Abs(y - Size / 2f) < 18f)
        {
            float t = 0.85f + 0.08f * SmoothNoise(x, y, 16);
            return Rgba.Shade(0.82f * t, 0.7f * t, 0.5f * t);
        }
        float k = 0.8f + 0.1f * SmoothNoise(x, y, 32) + 0.08f * (Hash(x, y / 2) - 0.5f);
        return Rgba.Shade(0.74f * k, 0.56f * k, 0.36f * k);
    }

    private static Rgba Noise(int x, int y)
    {
        float v = 0.5f * SmoothNoise(x, y, 64) + 0.3f * SmoothNoise(x, y, 16) + 0.2f * Hash(x, y);
        return Rgba.Grey(v);
    }

    private static Rgba Rug(int x, int y)
    {
        // A woven rug: a cream fringe border, a navy band, and a red field with a lattice of cream diamonds.
        float u = x / (float)(Size - 1), v = y / (float)(Size - 1);
        float edge = MathF.Min(MathF.Min(u, 1f - u), MathF.Min(v, 1f - v));
        float pile = 0.9f + 0.1f * Hash(x, y) + 0.05f * SmoothNoise(x, y, 8);
        (float R, float G, float B) colour;
        if (edge < 0.035f)
        {
            colour = (0.9f, 0.85f, 0.72f);
        }
        else if (edge < 0.11f)
        {
            bool stitch = (x / 6 + y / 6) % 2 == 0;
            colour = stitch ? (0.16f, 0.2f, 0.38f) : (0.2f, 0.25f, 0.45f);
        }
        else if (edge < 0.13f)
        {
            colour = (0.9f, 0.85f, 0.72f);
        }
        else
        {
            float du = MathF.Abs((u * 6f) % 1f - 0.5f), dv = MathF.Abs((v * 4f) % 1f - 0.5f);
            float diamond = du + dv;
            colour = diamond is > 0.36f and < 0.44f ? (0.9f, 0.82f, 0.66f)
                : diamond < 0.14f ? (0.2f, 0.25f, 0.45f)
                : (0.62f, 0.16f, 0.16f);
        }
        return Rgba.Shade(colour.R * pile, colour.G * pile, colour.B * pile);
    }

    private static Rgba Poster(int x, int y)
    {
        // A travel poster: white margin, an evening sky with a low sun, two mountain ridges and a lake.
        float u = x / (float)(Size - 1), v = 1f - y / (float)(Size - 1);
        if (u < 0.05f || u > 0.95f || v < 0.07f || v > 0.93f)
        {
            return Rgba.Grey(0.95f);
        }
        float sx = (u - 0.05f) / 0.9f, sy = (v - 0.07f) / 0.86f;
        float far = 0.5f + 0.12f * MathF.Sin(sx * 7f) + 0.06f * MathF.Sin(sx * 17f + 1f);
        float near = 0.38f + 0.1f * MathF.Sin(sx * 5f + 2f) + 0.04f * MathF.Sin(sx * 23f);
        if (sy < 0.22f)
        {
            float ripple = 0.04f * MathF.Sin(y * 1.3f);
            return Rgba.Shade(0.2f + ripple, 0.42f + ripple, 0.55f + ripple);
        }
        if (sy < near)
        {
            return Rgba.Shade(0.16f, 0.3f, 0.26f);
        }
        if (sy < far)
        {
            return Rgba.Shade(0.35f, 0.45f, 0.55f);
        }
        float sun = (sx - 0.68f) * (sx - 0.68f) + (sy - 0.62f) * (sy - 0.62f) * 1.2f;
        if (sun < 0.006f)
        {
            return Rgba.Shade(1f, 0.9f, 0.6f);
        }
        float t = (sy - far) / (1f - far);
        return Rgba.Shade(0.98f - 0.5f * t, 0.66f - 0.2f * t, 0.42f + 0.3f * t);
    }

    private static Rgba Window(int x, int y)
    {
        // Daylight through four panes: a bright sky fading to white near the horizon, in a white frame and cross bars.
        float u = x / (float)(Size - 1), v = 1f - y / (float)(Size - 1);
        bool frame = u < 0.06f || u > 0.94f || v < 0.06f || v > 0.94f || MathF.Abs(u - 0.5f) < 0.025f || MathF.Abs(v - 0.55f) < 0.025f;
        if (frame)
        {
            return Rgba.Grey(0.93f);
        }
        float cloud = 0.12f * SmoothNoise(x, y / 2 + 40, 64);
        return Rgba.Shade(0.72f + 0.26f * (1f - v) + cloud, 0.85f + 0.13f * (1f - v) + cloud, 1f);
    }

    private static Rgba Grid(int x, int y)
    {
        bool major = x % 128 < 3 || y % 128 < 3;
        bool minor = x % 32 == 0 || y % 32 == 0;
        float v = major ? 0.2f : minor ? 0.55f : 0.92f;
        return Rgba.Grey(v);
    }

    private static Rgba Dots(int x, int y)
    {
        // Small soft dots on a hexagonal lattice over a faint film: a surface's mark that leaves the view open.
        const int step = 16;
        int row = y / (step / 2);
        float cx = (x + (row % 2 == 0 ? 0 : step / 2)) % step - step / 2f + 0.5f;
        float cy = y % (step / 2) - step / 4f + 0.5f;
        float r = MathF.Sqrt(cx * cx + cy * cy);
        float dot = System.Math.Clamp(2.1f - r, 0f, 1f);
        return Rgba.Grey(1f, 0.07f + 0.75f * dot);
    }

    private static Rgba Shadow(int x, int y)
    {
        // A soft round shadow: dark in the middle, fading to nothing at the edge.
        float u = x / (Size - 1f) * 2f - 1f, v = y / (Size - 1f) * 2f - 1f;
        float d = MathF.Sqrt(u * u + v * v);
        float a = d >= 1f ? 0f : (1f - d * d) * (1f - d * d);
        return Rgba.Grey(0f, a);
    }

    private static Rgba Wireframe(int x, int y)
    {
        // Only a border: on primitives (one texture square per face) this outlines every face.
        bool edge = x < 5 || y < 5 || x >= Size - 5 || y >= Size - 5;
        return edge ? Rgba.Grey(1f) : Rgba.Grey(1f, 0f);
    }

    /// <summary>A repeatable pseudo-random value in 0..1 for a lattice point.</summary>
    private static float Hash(int x, int y)
    {
        uint h = (uint)(x * 374761393 + y * 668265263);
        h = (h ^ (h >> 13)) * 1274126177u;
        h ^= h >> 16;
        return (h & 0xFFFFFF) / (float)0xFFFFFF;
    }

    /// <summary>Value noise with the given cell size in pixels, wrapping at the texture edge so it tiles.</summary>
    private static float SmoothNoise(int x, int y, int cell)
    {
        int cells = Size / cell;
        x = ((x % Size) + Size) % Size;
        y = ((y % Size) + Size) % Size;
        int cx = x / cell, cy = y / cell;
        float fx = Fade((x % cell) / (float)cell), fy = Fade((y % cell) / (float)cell);
        float a = Hash(cx % cells, cy % cells), b = Hash((cx + 1) % cells, cy % cells);
        float c = Hash(cx % cells, (cy + 1) % cells), d = Hash((cx + 1) % cells, (cy + 1) % cells);
        float top = a + (b - a) * fx, bottom = c + (d - c) * fx;
        return top + (bottom - top) * fy;
    }

    private static float Fade(float t) => t * t * (3f - 2f * t);
}
