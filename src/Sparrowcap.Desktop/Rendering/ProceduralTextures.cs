namespace Sparrowcap.Desktop.Rendering;

/// <summary>
/// The named texture patterns the renderer knows, generated as RGBA pixels at start-up so no image files are needed.
/// Every pattern tiles seamlessly, so materials can repeat it with texture coordinates beyond 0..1.
/// </summary>
public static class ProceduralTextures
{
    /// <summary>Width and height of every pattern in pixels.</summary>
    public const int Size = 128;

    private static readonly Dictionary<string, Func<int, int, Rgba>> m_Patterns = new(StringComparer.Ordinal)
    {
        ["checker"] = Checker,
        ["wood"] = Wood,
        ["carpet"] = Carpet,
        ["wall"] = Wall,
        ["tiles"] = Tiles,
        ["fabric"] = Fabric,
        ["noise"] = Noise,
        ["grid"] = Grid,
        ["wireframe"] = Wireframe,
    };

    public static IReadOnlyCollection<string> Names => m_Patterns.Keys;

    /// <summary>Patterns with see-through pixels; materials using them are drawn in the blended pass.</summary>
    public static bool IsTranslucent(string name) => name == "wireframe";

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
    }

    private static Rgba Checker(int x, int y)
    {
        bool light = ((x / 16) + (y / 16)) % 2 == 0;
        return light ? Rgba.Shade(0.85f, 0.85f, 0.85f) : Rgba.Shade(0.3f, 0.3f, 0.32f);
    }

    private static Rgba Wood(int x, int y)
    {
        // Planks running along x; grain rings bent by low-frequency noise, a dark seam between planks.
        int plank = y / 32;
        float grain = MathF.Sin((y + SmoothNoise(x, y + plank * 57, 32) * 24f) * (2f * MathF.PI / 8f));
        float tone = 0.8f + 0.12f * grain + 0.08f * (Hash(plank, 3) - 0.5f);
        bool seam = y % 32 == 0;
        float k = seam ? 0.45f : tone;
        return Rgba.Shade(0.62f * k, 0.42f * k, 0.24f * k);
    }

    private static Rgba Carpet(int x, int y)
    {
        float fibre = Hash(x, y);
        float patch = SmoothNoise(x, y, 16);
        float k = 0.7f + 0.2f * patch + 0.15f * (fibre - 0.5f);
        return Rgba.Shade(0.55f * k, 0.16f * k, 0.18f * k);
    }

    private static Rgba Wall(int x, int y)
    {
        // Bricks 32×16 with every other row offset by half a brick; 2-pixel mortar joints.
        int row = y / 16;
        int shifted = x + (row % 2 == 0 ? 0 : 16);
        bool mortar = y % 16 < 2 || shifted % 32 < 2;
        if (mortar)
        {
            return Rgba.Shade(0.78f, 0.76f, 0.72f);
        }
        float k = 0.85f + 0.15f * Hash(shifted / 32 % 4, row) + 0.06f * (Hash(x, y) - 0.5f);
        return Rgba.Shade(0.66f * k, 0.3f * k, 0.22f * k);
    }

    private static Rgba Tiles(int x, int y)
    {
        bool grout = x % 32 < 2 || y % 32 < 2;
        if (grout)
        {
            return Rgba.Shade(0.45f, 0.45f, 0.47f);
        }
        float k = 0.9f + 0.1f * Hash(x / 32, y / 32);
        return Rgba.Shade(0.82f * k, 0.88f * k, 0.92f * k);
    }

    private static Rgba Fabric(int x, int y)
    {
        // Plain weave: threads alternate over and under every 4 pixels.
        bool warpOnTop = ((x / 4) + (y / 4)) % 2 == 0;
        float along = warpOnTop ? MathF.Sin((y % 4 + 0.5f) / 4f * MathF.PI) : MathF.Sin((x % 4 + 0.5f) / 4f * MathF.PI);
        float k = 0.65f + 0.3f * along + 0.05f * (Hash(x, y) - 0.5f);
        return warpOnTop ? Rgba.Shade(0.25f * k, 0.35f * k, 0.6f * k) : Rgba.Shade(0.3f * k, 0.42f * k, 0.68f * k);
    }

    private static Rgba Noise(int x, int y)
    {
        float v = 0.5f * SmoothNoise(x, y, 32) + 0.3f * SmoothNoise(x, y, 8) + 0.2f * Hash(x, y);
        return Rgba.Shade(v, v, v);
    }

    private static Rgba Grid(int x, int y)
    {
        bool major = x % 64 < 2 || y % 64 < 2;
        bool minor = x % 16 == 0 || y % 16 == 0;
        float v = major ? 0.2f : minor ? 0.55f : 0.92f;
        return Rgba.Shade(v, v, v);
    }

    private static Rgba Wireframe(int x, int y)
    {
        // Only a border: on primitives (one texture square per face) this outlines every face.
        bool edge = x < 3 || y < 3 || x >= Size - 3 || y >= Size - 3;
        return edge ? Rgba.Shade(1f, 1f, 1f) : Rgba.Shade(1f, 1f, 1f, 0f);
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
        int cx = x / cell, cy = y / cell;
        float fx = Fade((x % cell) / (float)cell), fy = Fade((y % cell) / (float)cell);
        float a = Hash(cx % cells, cy % cells), b = Hash((cx + 1) % cells, cy % cells);
        float c = Hash(cx % cells, (cy + 1) % cells), d = Hash((cx + 1) % cells, (cy + 1) % cells);
        float top = a + (b - a) * fx, bottom = c + (d - c) * fx;
        return top + (bottom - top) * fy;
    }

    private static float Fade(float t) => t * t * (3f - 2f * t);
}
