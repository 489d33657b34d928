using System.Numerics;
using Sparrowcap.Platform.Engine.Core;
using Sparrowcap.Platform.Engine.Math;
using Sparrowcap.Platform.Engine.Rendering;
using Sparrowcap.Viewer.Playback;

namespace Sparrowcap.Resources;

/// <summary>
/// The viewer's camera gizmo: a small camera (body, two film reels, lens) looking along +Z with the outline of its
/// view frustum, and a fading trail behind it that the camera-pose view clears on each pass.
/// </summary>
public static class TrailGizmos
{
    public static readonly Color BodyColor = Color.FromBytes(232, 236, 244);

    public static readonly Color AccentColor = Color.FromBytes(255, 159, 67);

    public static readonly Color FrustumColor = Color.FromBytes(86, 214, 255);

    /// <summary>
    /// How long a point of the trail stays, seconds: longer than any pass, so the trail is the whole path played so
    /// far in this pass (the view clears it when a pass ends).
    /// </summary>
    public const float TrailLifetime = 3600f;

    private const float EdgeThickness = 0.011f;

    /// <summary>The model is drawn larger than a phone so it reads at the distance of a room-sized path.</summary>
    public const float ModelScale = 1.8f;

    public static void Register(ResourceRegistry resources) => resources.Register(CameraPoseImporter.GizmoResource, new Template("TrailGizmos", Build));

    private static void Build(SceneObject root)
    {
        var gizmo = root.CreateChild("Model");
        gizmo.Transform.LocalScale = new Vector3(ModelScale);
        var body = new Material("Gizmo Body") { Color = BodyColor };
        var accent = new Material("Gizmo Accent") { Color = AccentColor };
        Part(gizmo, "Body", PrimitiveShape.Cube, new Vector3(0, 0, -0.05f), new Vector3(0.16f, 0.11f, 0.1f), body);
        Part(gizmo, "Reel Front", PrimitiveShape.Sphere, new Vector3(0, 0.085f, -0.02f), new Vector3(0.02f, 0.07f, 0.07f), body);
        Part(gizmo, "Reel Back", PrimitiveShape.Sphere, new Vector3(0, 0.085f, -0.085f), new Vector3(0.02f, 0.07f, 0.07f), body);
        Part(gizmo, "Lens Hood", PrimitiveShape.Cube, new Vector3(0, 0, 0.02f), new Vector3(0.07f, 0.07f, 0.04f), accent);
        Part(gizmo, "Lens", PrimitiveShape.Sphere, new Vector3(0, 0, 0.04f), new Vector3(0.055f, 0.055f, 0.02f), new Material("Gizmo Lens") { Color = FrustumColor, Unlit = true });

        var frustum = new Material("Gizmo Frustum") { Color = FrustumColor, Unlit = true };
        var apex = new Vector3(0, 0, 0.04f);
        Vector3[] corners = [new(-0.17f, -0.1f, 0.4f), new(0.17f, -0.1f, 0.4f), new(0.17f, 0.1f, 0.4f), new(-0.17f, 0.1f, 0.4f)];
        for (int i = 0; i < corners.Length; i++)
        {
            Edge(gizmo, "Frustum Ray " + i, apex, corners[i], frustum);
            Edge(gizmo, "Frustum Side " + i, corners[i], corners[(i + 1) % corners.Length], frustum);
        }
        // A small triangle on the frame's top edge tells up from down, as camera apps draw it.
        Edge(gizmo, "Up Left", new Vector3(-0.05f, 0.11f, 0.4f), new Vector3(0, 0.16f, 0.4f), frustum);
        Edge(gizmo, "Up Right", new Vector3(0.05f, 0.11f, 0.4f), new Vector3(0, 0.16f, 0.4f), frustum);

        var trail = root.AddComponent<TrailRenderer>();
        trail.Lifetime = TrailLifetime;
        trail.Width = 0.014f;
        trail.MinVertexDistance = 0.01f;
        trail.Material = new Material("Gizmo Trail") { Color = AccentColor, Unlit = true };
    }

    private static void Part(SceneObject gizmo, string name, PrimitiveShape shape, Vector3 position, Vector3 scale, Material material)
    {
        var part = gizmo.CreateChild(name);
        part.Transform.LocalPosition = position;
        part.Transform.LocalScale = scale;
        var renderer = part.AddComponent<PrimitiveRenderer>();
        renderer.Shape = shape;
        renderer.Material = material;
    }

    /// <summary>A thin bar from <paramref name="from"/> to <paramref name="to"/> (local points).</summary>
    private static void Edge(SceneObject gizmo, string name, Vector3 from, Vector3 to, Material material)
    {
        var direction = to - from;
        var bar = gizmo.CreateChild(name);
        bar.Transform.LocalPosition = (from + to) * 0.5f;
        bar.Transform.LocalRotation = Rotation.LookRotation(direction, MathF.Abs(direction.Y) > 0.99f * direction.Length() ? Vector3.UnitZ : Vector3.UnitY);
        bar.Transform.LocalScale = new Vector3(EdgeThickness, EdgeThickness, direction.Length());
        var renderer = bar.AddComponent<PrimitiveRenderer>();
        renderer.Material = material;
    }
}
