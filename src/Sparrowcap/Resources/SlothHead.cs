using Sparrowcap.Platform.Engine.Core;
using Sparrowcap.Platform.Engine.Rendering;
using Sparrowcap.Viewer.BlendShapes;

namespace Sparrowcap.Resources;

/// <summary>The blend shape view's head model: a friendly sloth whose deformable mesh carries the 52 expression keys.</summary>
public static class SlothHead
{
    public const string MeshObjectName = "Sloth Mesh";

    /// <summary>
    /// Registers the template; its mesh is built once, when the first head is made (only the blend shape view shows
    /// one, so a start does not wait for it), and shared, each instance weighting its own keys.
    /// </summary>
    public static void Register(ResourceRegistry resources)
    {
        var mesh = new Lazy<Mesh>(SlothHeadModel.Build);
        resources.Register(BlendShapeImporter.HeadResource, new Template("SlothHead", head =>
        {
            var renderer = head.CreateChild(MeshObjectName).AddComponent<SkinnedMeshRenderer>();
            renderer.SharedMesh = mesh.Value;
        }));
    }
}
