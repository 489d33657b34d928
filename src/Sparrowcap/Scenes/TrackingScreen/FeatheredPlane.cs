using Sparrowcap.Platform.AR;
using Sparrowcap.Platform.Engine.Core;
using Sparrowcap.Platform.Engine.Rendering;
using Sparrowcap.Shell.Visuals;

namespace Sparrowcap.Scenes.TrackingScreen;

/// <summary>
/// The template of a detected plane: a faint film with fine dots that fades out over its last 20 cm, so the room
/// stays in sight; each plane in a colour of its own, so that neighbouring planes are told apart.
/// </summary>
public static class FeatheredPlane
{
    public static Template CreateTemplate() => new("AR Plane", obj =>
    {
        obj.AddComponent<ARPlane>();
        obj.AddComponent<MeshRenderer>().Material = new Material("Feathered Plane") { Color = PlaneColors.Palette[0], TextureName = "dots", Unlit = true };
        obj.AddComponent<ARPlaneMeshVisualizer>();
        obj.AddComponent<FeatherdPlaneMeshVisualizer>();
        obj.AddComponent<PlaneColors>();
    });
}
