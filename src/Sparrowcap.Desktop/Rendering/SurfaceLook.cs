using Sparrowcap.Platform.Engine.Rendering;

namespace Sparrowcap.Desktop.Rendering;

/// <summary>Reads the drawing-relevant parts of a material, with defaults for a renderer that has none.</summary>
public static class SurfaceLook
{
    /// <summary>The material property that fades alpha by texture channel 1 (x, clamped to 0..1).</summary>
    public const string EdgeFadeProperty = "_Feather";

    public static Color ColorOf(Material? material) => material?.Color ?? Color.White;

    public static bool IsUnlit(Material? material) => material?.Unlit ?? false;

    public static bool FadesEdges(Material? material) => material is not null && material.GetFloat(EdgeFadeProperty) > 0f;

    /// <summary>Whether the material alone calls for blending (its colour, its texture or its edge fade).</summary>
    public static bool IsTranslucent(Material? material) =>
        material is not null && (material.Color.A < 1f || FadesEdges(material) ||
            (material.TextureName is { } texture && ProceduralTextures.IsTranslucent(texture)));
}
