using Raylib_cs;
using Sparrowcap.Platform.Engine.Diagnostics;

namespace Sparrowcap.Desktop.Rendering;

/// <summary>The procedural textures on the GPU, found by the name a material gives.</summary>
public sealed class TextureLibrary : IDisposable
{
    private readonly Dictionary<string, Texture2D> textures = new(StringComparer.Ordinal);
    private readonly HashSet<string> reportedUnknown = new(StringComparer.Ordinal);
    private readonly DeveloperLog log;

    public unsafe TextureLibrary(DeveloperLog log)
    {
        this.log = log;
        White = new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        foreach (string name in ProceduralTextures.Names)
        {
            byte[] pixels = ProceduralTextures.Generate(name)!;
            fixed (byte* data = pixels)
            {
                var image = new Image
                {
                    Data = data,
                    Width = ProceduralTextures.Size,
                    Height = ProceduralTextures.Size,
                    Mipmaps = 1,
                    Format = PixelFormat.UncompressedR8G8B8A8,
                };
                var texture = Raylib.LoadTextureFromImage(image);
                Raylib.GenTextureMipmaps(ref texture);
                // Bilinear within the nearest mipmap level: on software GL it costs half of blending two levels, and
                // the room's textures look the same at the camera's distances.
                Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
                Raylib.SetTextureWrap(texture, TextureWrap.Repeat);
                textures[name] = texture;
            }
        }
    }

    /// <summary>Raylib's 1×1 white texture, for untextured surfaces.</summary>
    public Texture2D White { get; }

    /// <summary>The named texture; white for none, and white with one warning for a name that is not known.</summary>
    public Texture2D Get(string? name)
    {
        if (string.IsNullOrEmpty(name))
        {
            return White;
        }
        if (textures.TryGetValue(name, out var texture))
        {
            return texture;
        }
        if (reportedUnknown.Add(name))
        {
            log.Warning($"Unknown texture \"{name}\"; known are {string.Join(", ", ProceduralTextures.Names)}.");
        }
        return White;
    }

    public void Dispose()
    {
        foreach (var texture in textures.Values)
        {
            Raylib.UnloadTexture(texture);
        }
        textures.Clear();
    }
}
