using Sparrowcap.Platform.Engine.Core;
using Sparrowcap.Platform.Engine.Rendering;

namespace Sparrowcap.Shell.Visuals;

/// <summary>Puts the wireframe texture on its object's mesh material, on a copy of the material of its own.</summary>
public sealed class WireframeTextureSwitcher : Component
{
    /// <summary>The renderer's name of the wireframe texture.</summary>
    public string androidWireframe = "wireframe";

    public Material? material;

    protected override void Awake()
    {
        if (GetComponent<MeshRenderer>() is not { } renderer)
        {
            return;
        }
        material = renderer.Material?.Copy() ?? new Material(SceneObject.Name);
        material.TextureName = androidWireframe;
        renderer.Material = material;
    }
}
