using Raylib_cs;

namespace Sparrowcap.Tests.Desktop.Window;

/// <summary>A PNG file's pixels, read with Raylib's image loader (no window needed).</summary>
internal sealed class PngPicture : IDisposable
{
    private Image image;

    private PngPicture(string path)
    {
        image = Raylib.LoadImage(path);
        Assert.True(image.Width > 0 && image.Height > 0, $"{path} is not a readable image");
    }

    public int Width => image.Width;

    public int Height => image.Height;

    public static PngPicture Load(string path) => new(path);

    /// <summary>The pixel at x, y from the top-left corner.</summary>
    public Color At(int x, int y) => Raylib.GetImageColor(image, x, y);

    /// <summary>Distinct colours among every other pixel of every other row.</summary>
    public int DistinctColours
    {
        get
        {
            var seen = new HashSet<(byte, byte, byte)>();
            for (int y = 0; y < Height; y += 2)
            {
                for (int x = 0; x < Width; x += 2)
                {
                    var c = At(x, y);
                    seen.Add((c.R, c.G, c.B));
                }
            }
            return seen.Count;
        }
    }

    public static int Difference(Color a, Color b) => Math.Abs(a.R - b.R) + Math.Abs(a.G - b.G) + Math.Abs(a.B - b.B);

    public void Dispose()
    {
        Raylib.UnloadImage(image);
        image = default;
    }
}
