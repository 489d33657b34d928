/*
 * Checks which materials SurfaceLook.IsTranslucent counts as see-through, by running one theory
 * over a table of named cases. No material at all counts as opaque, while a colour alpha of 0.5,
 * the wireframe texture name or an edge fade of 1 each make the answer true.
 */
using Sparrowcap.Desktop.Rendering;
using Sparrowcap.Platform.Engine.Rendering;

namespace Sparrowcap.Tests.Desktop.Rendering;

public class SurfaceLookTests
{
    public static TheoryData<string, Material?, bool> Materials => new()
    {
        { "no material", null, false },
        { "plain", new Material("plain"), false },
        { "textured", new Material("wood") { TextureName = "wood" }, false },
        { "half transparent", new Material("glass") { Color = Color.White.WithAlpha(0.5f) }, true },
        { "see-through texture", new Material("wire") { TextureName = "wireframe" }, true },
        { "edge fade", Feathered(1f), true },
        { "edge fade off", Feathered(0f), false },
    };

    private static Material Feathered(float value)
    {
        var material = new Material("plane");
        // The property is set even for 0, so the "edge fade off" case shows that its value
        // decides, not its presence.
        material.SetFloat(SurfaceLook.EdgeFadeProperty, value);
        return material;
    }

    [Theory]
    [MemberData(nameof(Materials))]
    public void Materials_that_can_show_through_are_drawn_blended(string what, Material? material, bool translucent)
    {
        Assert.True(SurfaceLook.IsTranslucent(material) == translucent, what);
    }
}
