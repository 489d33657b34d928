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
    private readonly RoomMeshes.Group[] looks;
    private readonly List<(Mesh Mesh, Color[] LitColors)> meshes = [];
    private readonly List<Renderer> renderers = [];
    private float shade = 1f;

    /// <summary>The room of <paramref name="layout"/>, drawn as <paramref name="looks"/>; features scattered with <paramref name="random"/>.</summary>
    public SimulatedRoom(RoomLayout layout, RoomMeshes.Group[] looks, RandomGenerator random)
    {
        Layout = layout;
        this.looks = looks;
        var features = new List<RoomFeature>();
        ulong nextId = 1;
        for (int s = 0; s < layout.Surfaces.Count; s++)
        {
            var surface = layout.Surfaces[s];
            Scatter(features, s, Vector2.Zero, surface.HalfSize, surface.FeatureDensity, random, ref nextId);
        }
        foreach (var patch in layout.Patches)
        {
            Scatter(features, patch.Surface, patch.Center, patch.HalfSize, patch.Density, random, ref nextId);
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
        foreach (var look in looks)
        {
            var mesh = new Mesh();
            mesh.Vertices.AddRange(look.Vertices);
            mesh.Uv.AddRange(look.Uv);
            mesh.Triangles.AddRange(look.Triangles);
            mesh.Colors.AddRange(look.LitColors);
            var renderer = root.CreateChild("Room " + look.Texture).AddComponent<MeshRenderer>();
            renderer.Mesh = mesh;
            // The light is baked into the vertex colours.
            renderer.Material = new Material("Room " + look.Texture) { TextureName = look.Texture, Unlit = true };
            renderer.Material.SetFloat(Material.SingleSidedProperty, 1f);
            renderer.Layer = layer;
            renderer.Visible = false;
            meshes.Add((mesh, look.LitColors));
            renderers.Add(renderer);
        }
        ApplyShade();
        Root = root;
        return root;
    }

    public void SetVisible(bool visible)
    {
        foreach (var renderer in renderers)
        {
            renderer.Visible = visible;
        }
    }

    /// <summary>Dims the room with the light level (0 dark to 1 bright).</summary>
    public void SetLight(float level)
    {
        shade = 0.15f + 0.85f * level;
        ApplyShade();
    }

    private void ApplyShade()
    {
        foreach (var (mesh, lit) in meshes)
        {
            var colors = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(mesh.Colors);
            for (int i = 0; i < colors.Length; i++)
            {
                colors[i] = new Color(lit[i].R * shade, lit[i].G * shade, lit[i].B * shade);
            }
            mesh.MarkChanged();
        }
    }

    private void Scatter(List<RoomFeature> features, int surfaceIndex, Vector2 center, Vector2 half, float density, RandomGenerator random, ref ulong nextId)
    {
        var surface = Layout.Surfaces[surfaceIndex];
        int count = (int)MathF.Round(density * 4f * half.X * half.Y);
        for (int i = 0; i < count; i++)
        {
            var local = center + new Vector2(random.Range(-half.X, half.X), random.Range(-half.Y, half.Y));
            var point = surface.PointAt(local);
            if (!Layout.IsCovered(surfaceIndex, point))
            {
                features.Add(new RoomFeature { Position = point, Surface = surfaceIndex, Id = nextId++ });
            }
        }
    }
}
