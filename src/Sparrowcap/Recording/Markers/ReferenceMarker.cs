using System.Numerics;
using Sparrowcap.Platform.Engine.Core;
using Sparrowcap.Platform.Engine.Physics;
using Sparrowcap.Platform.Engine.Rendering;

namespace Sparrowcap.Recording.Markers;

/// <summary>
/// The look of a reference marker: a lit pin standing on the surface it was placed on — a glossy sphere head on a thin
/// stem, a small ring where it touches the surface and a soft shadow around it — one unit tall before the distance
/// scale is applied. The collider that a long tap's ray hits and the marker tag sit on the root, which is the object
/// the reference creator keeps; the drawn parts sit on its child "Pin", which grows in when the marker is placed and
/// shrinks away when it is removed.
/// </summary>
public static class ReferenceMarker
{
    /// <summary>The name the template is registered under with the engine's resources.</summary>
    public const string TemplateName = "ReferenceMarker";

    public const string PinName = "Pin";

    private static readonly Color m_Head = new(1f, 0.24f, 0.55f);
    private static readonly Color m_Stem = new(0.92f, 0.92f, 0.95f);

    /// <summary>Registers the marker template with the resources, so that scenes load it by name.</summary>
    public static void Register(ResourceRegistry resources) => resources.Register(TemplateName, CreateTemplate());

    public static Template CreateTemplate()
    {
        // One set of meshes for every marker the template makes; the renderer uploads each once.
        var stem = MarkerMeshes.Cylinder(0.5f, 1f, 12);
        var ring = MarkerMeshes.Ring(0.32f, 0.5f, 0.12f, 24);
        var shadow = MarkerMeshes.Quad();
        return new Template("Reference Marker", marker => Build(marker, stem, ring, shadow));
    }

    private static void Build(SceneObject marker, Mesh stem, Mesh ring, Mesh shadow)
    {
        marker.Tag = ReferenceCreator.MarkerTag;
        var collider = marker.AddComponent<SphereCollider>();
        collider.Center = new Vector3(0f, 0.45f, 0f);
        collider.Radius = 0.45f;
        var pin = marker.CreateChild(PinName);
        AddMesh(pin, "Shadow", shadow, new Vector3(-0.08f, 0.004f, 0.07f), new Vector3(1f, 1f, 0.9f), new Material("Reference Marker Shadow") { Color = new Color(1f, 1f, 1f, 0.75f), TextureName = "shadow", Unlit = true });
        AddMesh(pin, "Ring", ring, new Vector3(0f, 0.006f, 0f), new Vector3(0.42f, 0.08f, 0.42f), Lit("Ring", m_Head, 0.3f));
        AddMesh(pin, "Stem", stem, new Vector3(0f, 0.3f, 0f), new Vector3(0.035f, 0.6f, 0.035f), Lit("Stem", m_Stem, 0.5f));
        var head = pin.CreateChild("Head");
        head.Transform.LocalPosition = new Vector3(0f, 0.72f, 0f);
        head.Transform.LocalScale = new Vector3(0.3f, 0.3f, 0.3f);
        var headRenderer = head.AddComponent<PrimitiveRenderer>();
        headRenderer.Shape = PrimitiveShape.Sphere;
        headRenderer.Material = Lit("Head", m_Head, 0.9f);
        marker.AddComponent<MarkerAnimation>();
    }

    private static MeshRenderer AddMesh(SceneObject pin, string name, Mesh mesh, Vector3 position, Vector3 scale, Material material)
    {
        var part = pin.CreateChild(name);
        part.Transform.LocalPosition = position;
        part.Transform.LocalScale = scale;
        var renderer = part.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.Material = material;
        return renderer;
    }

    /// <summary>Shaded by the scene's light, with a highlight of <paramref name="gloss"/> (0 matt to 1 shiny).</summary>
    private static Material Lit(string part, Color color, float gloss)
    {
        var material = new Material("Reference Marker " + part) { Color = color };
        material.SetFloat(Material.GlossProperty, gloss);
        return material;
    }
}
