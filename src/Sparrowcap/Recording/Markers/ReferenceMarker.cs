using System.Numerics;
using Sparrowcap.Platform.Engine.Core;
using Sparrowcap.Platform.Engine.Physics;
using Sparrowcap.Platform.Engine.Rendering;

namespace Sparrowcap.Recording.Markers;

/// <summary>
/// The look of a reference marker: a pin standing on the surface it was placed on (a disc on the surface, a stem and
/// a bright head), one unit tall before the distance scale is applied. The collider that a long tap's ray hits and
/// the marker tag sit on the root, which is the object the reference creator keeps.
/// </summary>
public static class ReferenceMarker
{
    /// <summary>The name the template is registered under with the engine's resources.</summary>
    public const string TemplateName = "ReferenceMarker";

    private static readonly Color m_Head = new(1f, 0.22f, 0.62f);

    /// <summary>Registers the marker template with the resources, so that scenes load it by name.</summary>
    public static void Register(ResourceRegistry resources) => resources.Register(TemplateName, CreateTemplate());

    public static Template CreateTemplate() => new("Reference Marker", Build);

    private static void Build(SceneObject marker)
    {
        marker.Tag = ReferenceCreator.MarkerTag;
        var collider = marker.AddComponent<SphereCollider>();
        collider.Center = new Vector3(0f, 0.45f, 0f);
        collider.Radius = 0.45f;
        AddPart(marker, "Base", PrimitiveShape.Sphere, new Vector3(0f, 0.015f, 0f), new Vector3(0.7f, 0.03f, 0.7f), m_Head.WithAlpha(0.55f));
        AddPart(marker, "Stem", PrimitiveShape.Cube, new Vector3(0f, 0.3f, 0f), new Vector3(0.06f, 0.6f, 0.06f), Color.White);
        AddPart(marker, "Head", PrimitiveShape.Sphere, new Vector3(0f, 0.7f, 0f), new Vector3(0.35f, 0.35f, 0.35f), m_Head);
    }

    private static void AddPart(SceneObject marker, string name, PrimitiveShape shape, Vector3 position, Vector3 scale, Color color)
    {
        var part = marker.CreateChild(name);
        part.Transform.LocalPosition = position;
        part.Transform.LocalScale = scale;
        var renderer = part.AddComponent<PrimitiveRenderer>();
        renderer.Shape = shape;
        // Unlit, so that the marker stands out against the camera image in any light.
        renderer.Material = new Material("Reference Marker " + name) { Color = color, Unlit = true };
    }
}
