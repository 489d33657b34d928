using System.Numerics;
using Sparrowcap.Platform.Engine.Core;
using Sparrowcap.Platform.Engine.Rendering;
using Sparrowcap.Platform.Engine.Scenes;

namespace Sparrowcap.Platform.AR.Simulation;

/// <summary>One feature point of the room: a textured spot the camera can track.</summary>
internal struct RoomFeature
{
    public Vector3 Position;
    public int Surface;
    public ulong Id;

    /// <summary>How many frames the feature was tracked in (capped).</summary>
    public byte Observations;
}

/// <summary>The room as the device sees it: its layout, its feature points, and the renderers that show it.</summary>
internal sealed class SimulatedRoom
{
    private readonly List<(Material Material, Color BaseColor)> materials = [];

    public SimulatedRoom(RoomLayout layout, RandomGenerator random)
    {
        Layout = layout;
        var features = new List<RoomFeature>();
        ulong nextId = 1;
        for (int s = 0; s < layout.Surfaces.Count; s++)
        {
            var surface = layout.Surfaces[s];
            Scatter(features, s, surface, Vector2.Zero, surface.HalfSize, surface.FeatureDensity, random, ref nextId);
        }
        foreach (var patch in layout.Patches)
        {
            Scatter(features, patch.Surface, layout.Surfaces[patch.Surface], patch.Center, patch.HalfSize, patch.Density, random, ref nextId);
        }
        Features = [.. features];
        Occluders = [.. layout.Boxes.Where(b => b.Occludes)];
    }

    public RoomLayout Layout { get; }

    public RoomFeature[] Features { get; }

    public RoomBox[] Occluders { get; }

    /// <summary>The object that holds the room's renderers; null until <see cref="CreateVisuals"/>.</summary>
    public SceneObject? Root { get; private set; }

    /// <summary>Whether the segment from the camera to a point is blocked by furniture.</summary>
    public bool IsHidden(Vector3 camera, Vector3 point)
    {
        // Stop just short of the point so that the box the point lies on does not hide it.
        var end = point + Vector3.Normalize(camera - point) * 0.01f;
        foreach (var box in Occluders)
        {
            if (box.Blocks(camera, end))
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>Builds the renderers (hidden until shown) in <paramref name="scene"/>, on <paramref name="layer"/>.</summary>
    public SceneObject CreateVisuals(Scene scene, int layer)
    {
        var root = scene.CreateObject("Simulated Room");
        foreach (var box in Layout.Boxes)
        {
            var obj = root.CreateChild(box.Name);
            obj.Transform.LocalPosition = box.Center;
            var renderer = obj.AddComponent<MeshRenderer>();
            renderer.Mesh = RoomMeshes.Box(box.Size, RoomLayout.TileSize(box.Texture));
            var material = new Material(box.Name) { Color = box.Color, TextureName = box.Texture };
            materials.Add((material, box.Color));
            renderer.Material = material;
            renderer.Layer = layer;
            renderer.Visible = false;
        }
        Root = root;
        return root;
    }

    public void SetVisible(bool visible)
    {
        if (Root is null)
        {
            return;
        }
        foreach (var renderer in Root.GetComponentsInChildren<Renderer>(includeInactive: true))
        {
            renderer.Visible = visible;
        }
    }

    /// <summary>Dims the room's colours with the light level (0 dark to 1 bright).</summary>
    public void SetLight(float level)
    {
        float shade = 0.15f + 0.85f * level;
        foreach (var (material, baseColor) in materials)
        {
            material.Color = new Color(baseColor.R * shade, baseColor.G * shade, baseColor.B * shade, baseColor.A);
        }
    }

    private static void Scatter(List<RoomFeature> features, int surfaceIndex, RoomSurface surface, Vector2 center, Vector2 half, float density, RandomGenerator random, ref ulong nextId)
    {
        int count = (int)MathF.Round(density * 4f * half.X * half.Y);
        for (int i = 0; i < count; i++)
        {
            var local = center + new Vector2(random.Range(-half.X, half.X), random.Range(-half.Y, half.Y));
            features.Add(new RoomFeature { Position = surface.PointAt(local), Surface = surfaceIndex, Id = nextId++ });
        }
    }
}
