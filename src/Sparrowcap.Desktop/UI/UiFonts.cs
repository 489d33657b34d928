using Raylib_cs;
using Sparrowcap.Platform.Engine.Diagnostics;
using Sparrowcap.Platform.UI.Typography;

namespace Sparrowcap.Desktop.UI;

/// <summary>
/// The UI typeface in its four styles, rasterised once at a large size and drawn smaller with trilinear filtering,
/// so that text stays smooth at every size. Also measures text for the UI layout.
/// </summary>
public sealed class UiFonts : IFontMetrics, IDisposable
{
    public const string FontFolder = "UI/Assets/Fonts";

    /// <summary>Pixel size the glyphs are rasterised at.</summary>
    private const int AtlasSize = 96;

    /// <summary>Baseline-to-baseline distance as a multiple of the font size.</summary>
    private const float LineSpacing = 1.25f;

    private readonly Font[] fonts = new Font[4];
    private readonly bool[] owned = new bool[4];

    public UiFonts(DeveloperLog log)
    {
        string folder = Path.Combine(AppContext.BaseDirectory, FontFolder);
        string[] files = ["DejaVuSans.ttf", "DejaVuSans-Bold.ttf", "DejaVuSans-Oblique.ttf", "DejaVuSans-BoldOblique.ttf"];
        int[] codepoints = Codepoints();
        for (int i = 0; i < files.Length; i++)
        {
            string path = Path.Combine(folder, files[i]);
            var font = File.Exists(path) ? Raylib.LoadFontEx(path, AtlasSize, codepoints, codepoints.Length) : default;
            if (Raylib.IsFontValid(font))
            {
                Raylib.GenTextureMipmaps(ref font.Texture);
                Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
                fonts[i] = font;
                owned[i] = true;
            }
            else
            {
                log.Warning($"UI font {path} could not be loaded; text uses the built-in font");
                fonts[i] = i == 0 ? Raylib.GetFontDefault() : fonts[0];
            }
        }
    }

    /// <summary>The font for a style (underline is drawn separately).</summary>
    public Font For(FontStyle style) => fonts[((style & FontStyle.Bold) != 0 ? 1 : 0) + ((style & FontStyle.Italic) != 0 ? 2 : 0)];

    public float MeasureWidth(string text, float fontSize, FontStyle style) =>
        text.Length == 0 ? 0 : Raylib.MeasureTextEx(For(style), text, fontSize, 0).X;

    public float LineHeight(float fontSize) => fontSize * LineSpacing;

    /// <summary>Latin-1, general punctuation (dashes, quotes, ellipsis, bullet) and a few symbols.</summary>
    private static int[] Codepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++)
        {
            list.Add(c);
        }
        for (int c = 160; c < 256; c++)
        {
            list.Add(c);
        }
        for (int c = 0x2010; c <= 0x2027; c++)
        {
            list.Add(c);
        }
        list.AddRange([0x2030, 0x2039, 0x203A, 0x20AC, 0x2122, 0x2190, 0x2191, 0x2192, 0x2193, 0x2212, 0x00D7]);
        return list.Distinct().ToArray();
    }

    public void Dispose()
    {
        for (int i = 0; i < fonts.Length; i++)
        {
            if (owned[i])
            {
                Raylib.UnloadFont(fonts[i]);
                owned[i] = false;
            }
        }
    }
}
