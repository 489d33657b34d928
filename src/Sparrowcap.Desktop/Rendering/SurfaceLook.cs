using Sparrowcap.Platform.Engine.Rendering;

namespace Sparrowcap.Desktop.Rendering;

/// <summary>Reads the drawing-relevant parts of a material, with defaults for a renderer that has none.</summary>
public static class SurfaceLook
{
    /// <summary>The material property that fades alpha by texture channel 1 (x, clamped to 0..1).</summary>
    public const string EdgeFadeProperty = "_Feather";

    /// <summary>
    /// With an edge fade, a value above 0 turns it into a feathered edge: alpha stays whole up to a channel-1 x of 1
    /// and falls smoothly to 0 at this value (a plane's feathering coordinates, 1 where its feathering band starts).
    /// </summary>
    public const string FeatherEndProperty = "_ShortestUVMapping";

    public static Color ColorOf(Material? material) => material?.Color ?? Color.White;

    public static bool IsUnlit(Material? material) => material?.Unlit ?? false;

    /// <summary>Whether the mesh is closed and wound outwards, so that only its front faces need drawing.</summary>
    public static bool IsSingleSided(Material? material) => material is not null && material.GetFloat(Material.SingleSidedProperty) > 0f;

    /// <summary>The highlight of a lit surface, 0 (matt) to 1.</summary>
    public static float Gloss(Material? material) => System.Math.Clamp(material?.GetFloat(Material.GlossProperty) ?? 0f, 0f, 1f);

    public static bool FadesEdges(Material? material) => material is not null && material.GetFloat(EdgeFadeProperty) > 0f;

    /// <summary>Where a feathered edge reaches alpha 0 in channel-1 x; 0 for the plain clamped fade.</summary>
    public static float FeatherEnd(Material? material) => System.Math.Max(0f, material?.GetFloat(FeatherEndProperty) ?? 0f);

    /// <summary>Whether the material alone calls for blending (its colour, its texture or its edge fade).</summary>
    public static bool IsTranslucent(Material? material) =>
        material is not null && (material.Color.A < 1f || FadesEdges(material) ||
            (material.TextureName is { } texture && ProceduralTextures.IsTranslucent(texture)));
}
