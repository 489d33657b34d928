using Sparrowcap.Platform.AR;
using Sparrowcap.Platform.Engine.Core;
using Sparrowcap.Platform.Engine.Rendering;
using Sparrowcap.Shell.Visuals;

namespace Sparrowcap.Scenes.TrackingScreen;

/// <summary>The template of a detected plane: a translucent grid that fades out over its last 20 cm.</summary>
public static class FeatheredPlane
{
    public static readonly Color Tint = new(0.25f, 0.85f, 1f, 0.45f);

    public static Template CreateTemplate() => new("AR Plane", obj =>
    {
        obj.AddComponent<ARPlane>();
        obj.AddComponent<MeshRenderer>().Material = new Material("Feathered Plane") { Color = Tint, TextureName = "grid", Unlit = true };
        obj.AddComponent<ARPlaneMeshVisualizer>();
        obj.AddComponent<FeatherdPlaneMeshVisualizer>();
    });
}
