using Sparrowcap.Platform.Engine.Core;
using Sparrowcap.Platform.Engine.Rendering;
using Sparrowcap.Viewer.Face;

namespace Sparrowcap.Resources;

/// <summary>The unlit, glowing material of the face mesh view's point markers.</summary>
public static class SimpleEmission
{
    public static readonly Color Glow = Color.FromBytes(94, 234, 212);

    public static void Register(ResourceRegistry resources) =>
        resources.Register(FaceMeshImporter.MaterialResource, new Material("SimpleEmission") { Color = Glow, Unlit = true });
}
