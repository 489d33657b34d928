/*
 * Checks the generated textures by name: the list offered, the size of each picture, that
 * generating it twice gives the same bytes, and that IsTranslucent agrees with the alpha values.
 */
using Sparrowcap.Desktop.Rendering;

namespace Sparrowcap.Tests.Desktop.Rendering;

public class ProceduralTexturesTests
{
    /// <summary>
    /// Taken from the library itself, so a newly added pattern is tested without a change here.
    /// </summary>
    public static TheoryData<string> Names => new(ProceduralTextures.Names);

    [Fact]
    public void The_library_offers_the_patterns_scenes_name()
    {
        Assert.Equal(
            ["cardboard", "checker", "dots", "fabric", "grid", "noise", "poster", "rug", "shadow", "tiles", "wall", "window", "wireframe", "wood"],
            ProceduralTextures.Names.Order(StringComparer.Ordinal));
        // An unknown name gives null and does not throw.
        Assert.Null(ProceduralTextures.Generate("marble"));
    }

    [Theory]
    [MemberData(nameof(Names))]
    public void Every_pattern_is_a_repeatable_picture_whose_translucency_matches_its_pixels(string name)
    {
        byte[] pixels = ProceduralTextures.Generate(name)!;

        Assert.Equal(ProceduralTextures.Size * ProceduralTextures.Size * 4, pixels.Length);
        Assert.Equal(pixels, ProceduralTextures.Generate(name));
        // Each pixel is read as one number, alpha included, so two pixels differing only in alpha
        // count as two colours.
        var colours = Enumerable.Range(0, pixels.Length / 4).Select(i => BitConverter.ToUInt32(pixels, i * 4)).ToHashSet();
        Assert.True(colours.Count >= 2, $"{name} is a single colour");
        bool seeThrough = Enumerable.Range(0, pixels.Length / 4).Any(i => pixels[i * 4 + 3] < 255);
        Assert.Equal(seeThrough, ProceduralTextures.IsTranslucent(name));
    }
}
