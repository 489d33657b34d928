/*
 * Fills a given scene with a fixed set of objects that exercises the camera, light, primitives,
 * custom meshes, points, lines and trails. Build creates everything in one pass; AddPrimitive
 * places the five plain shapes, while three mesh builders compute their geometry in code and
 * return a fresh Mesh for a MeshRenderer. No created object is kept in a static field, so each
 * call builds its own set. Once Build has returned, the motion set up here comes from the two
 * Spinner components.
 */
using System.Numerics;
using Sparrowcap.Platform.Engine.Math;
using Sparrowcap.Platform.Engine.Rendering;
using Sparrowcap.Platform.Engine.Scenes;

namespace Sparrowcap.Scenes.Demo;

/// <summary>
/// A small room that shows the renderer at work: a textured floor, lit cubes and spheres, a spinning arm that draws a
/// trail, a vertex-coloured pyramid, a ring of points and a line.
/// </summary>
public static class DemoScene
{
    public const string Name = "Demo";

    public static readonly Color Background = new(0.55f, 0.7f, 0.85f);

    public static void Build(Scene scene)
    {
        var camera = scene.CreateObject("Main Camera");
        camera.Tag = "MainCamera";
        // The position has to be set before LookAt, which aims from where the camera stands. The
        // target lies 1.1 lower and 3.7 further along Z, a downward tilt of about 17 degrees.
        camera.Transform.Position = new Vector3(0f, 1.6f, -3.2f);
        camera.Transform.LookAt(new Vector3(0f, 0.5f, 0.5f));
        var cam = camera.AddComponent<Camera>();
        cam.ClearColor = Background;
        cam.FieldOfView = 60f;

        var light = scene.CreateObject("Light");
        light.Transform.Rotation = Rotation.FromEuler(50f, 30f, 0f);
        light.AddComponent<DirectionalLight>();

        var floor = scene.CreateObject("Floor");
        // A side of 8 with 4 repeats makes one copy of the texture cover 2 by 2 units.
        floor.AddComponent<MeshRenderer>().Mesh = TiledQuad(8f, 4f);
        floor.GetComponent<MeshRenderer>()!.Material = new Material("Floor") { TextureName = "wood" };

        // The y of the crate, block, ball and marble is half their size, which rests a shape one
        // unit across on the floor at y = 0, so a new size needs a new y. The frame, at 0.9 with
        // size 0.5, hangs in the air.
        AddPrimitive(scene, "Crate", PrimitiveShape.Cube, new Vector3(-1f, 0.3f, 0.8f), 0.6f, 25f, new Material("Crate") { TextureName = "checker", Color = new Color(1f, 0.85f, 0.6f) });
        AddPrimitive(scene, "Block", PrimitiveShape.Cube, new Vector3(1.1f, 0.25f, 1.4f), 0.5f, -15f, new Material("Block") { TextureName = "wall" });
        AddPrimitive(scene, "Ball", PrimitiveShape.Sphere, new Vector3(0.9f, 0.35f, 0.3f), 0.7f, 0f, new Material("Ball") { Color = new Color(0.9f, 0.25f, 0.2f) });
        AddPrimitive(scene, "Marble", PrimitiveShape.Sphere, new Vector3(-0.3f, 0.2f, 1.8f), 0.4f, 0f, new Material("Marble") { TextureName = "tiles", Color = new Color(0.5f, 0.8f, 1f) });
        AddPrimitive(scene, "Frame", PrimitiveShape.Cube, new Vector3(-1.4f, 0.9f, 2.2f), 0.5f, 40f, new Material("Frame") { TextureName = "wireframe", Color = new Color(1f, 0.9f, 0.2f), Unlit = true });

        var pivot = scene.CreateObject("Spinner");
        pivot.Transform.Position = new Vector3(0f, 0.9f, 1f);
        pivot.AddComponent<Spinner>().DegreesPerSecond = 120f;
        var tip = pivot.CreateChild("Tip");
        // Being a child 0.6 away from the pivot, the tip is carried round a circle of that radius
        // when the pivot turns, at 120 degrees per second once in 3 seconds.
        tip.Transform.LocalPosition = new Vector3(0.6f, 0f, 0f);
        tip.Transform.LocalScale = new Vector3(0.12f, 0.12f, 0.12f);
        tip.AddComponent<PrimitiveRenderer>().Shape = PrimitiveShape.Sphere;
        tip.GetComponent<PrimitiveRenderer>()!.Material = new Material("Tip") { Color = new Color(1f, 0.8f, 0.1f), Unlit = true };
        var trail = tip.AddComponent<TrailRenderer>();
        // In 1.2 seconds the tip covers 144 degrees, so the trail stays an open arc of two fifths
        // of the circle.
        trail.Lifetime = 1.2f;
        trail.Width = 0.05f;
        trail.Material = new Material("Trail") { Color = new Color(1f, 0.55f, 0.1f), Unlit = true };

        var pyramid = scene.CreateObject("Pyramid");
        pyramid.Transform.Position = new Vector3(0f, 0f, 2.2f);
        // The mesh has its base at y = 0, so scaling the height to 0.9 does not lift it off the
        // floor.
        pyramid.Transform.LocalScale = new Vector3(0.8f, 0.9f, 0.8f);
        pyramid.AddComponent<MeshRenderer>().Mesh = ColouredPyramid();
        pyramid.AddComponent<Spinner>().DegreesPerSecond = -30f;

        var ring = scene.CreateObject("Point Ring");
        ring.Transform.Position = new Vector3(0f, 1.6f, 2.2f);
        var points = ring.AddComponent<MeshRenderer>();
        points.Mesh = PointRing(24, 0.5f);
        points.PointSize = 0.05f;

        var line = scene.CreateObject("Line").AddComponent<LineRenderer>();
        // Raised 0.02 above the floor, because a line in the same plane would compete with it for
        // depth.
        line.Points.AddRange([new Vector3(-2f, 0.02f, 0f), new Vector3(-1.5f, 0.02f, 1.5f), new Vector3(-0.5f, 0.02f, 2.8f)]);
        line.Width = 0.03f;
        line.Material = new Material("Line") { Color = new Color(0.1f, 0.9f, 0.4f), Unlit = true };
    }

    private static void AddPrimitive(Scene scene, string name, PrimitiveShape shape, Vector3 position, float size, float yaw, Material material)
    {
        var obj = scene.CreateObject(name);
        obj.Transform.Position = position;
        obj.Transform.Rotation = Rotation.FromEuler(0f, yaw, 0f);
        obj.Transform.LocalScale = new Vector3(size, size, size);
        var renderer = obj.AddComponent<PrimitiveRenderer>();
        renderer.Shape = shape;
        renderer.Material = material;
    }

    /// <summary>A flat square on the ground whose texture repeats <paramref name="repeats"/> times along each side.</summary>
    private static Mesh TiledQuad(float size, float repeats)
    {
        var mesh = new Mesh();
        float h = size / 2f;
        mesh.Vertices.AddRange([new Vector3(-h, 0f, -h), new Vector3(h, 0f, -h), new Vector3(h, 0f, h), new Vector3(-h, 0f, h)]);
        mesh.Uv.AddRange([new Vector2(0f, 0f), new Vector2(repeats, 0f), new Vector2(repeats, repeats), new Vector2(0f, repeats)]);
        // Both triangles are wound so that the cross product of their first two edges points to
        // +Y; swapping two indices would turn that half face down.
        mesh.Triangles.AddRange([0, 2, 1, 0, 3, 2]);
        mesh.MarkChanged();
        return mesh;
    }

    /// <summary>A four-sided pyramid with a colour per corner.</summary>
    private static Mesh ColouredPyramid()
    {
        var mesh = new Mesh();
        mesh.Vertices.AddRange([new Vector3(-0.5f, 0f, -0.5f), new Vector3(0.5f, 0f, -0.5f), new Vector3(0.5f, 0f, 0.5f), new Vector3(-0.5f, 0f, 0.5f), new Vector3(0f, 1f, 0f)]);
        // Colours pair with vertices by index, so this list must keep the length and order of the
        // one above; white belongs to the apex, vertex 4.
        mesh.Colors.AddRange([Color.Red, Color.Green, Color.Blue, Color.Yellow, Color.White]);
        // Four sides around the apex, then two triangles for the base, wound so that the edge
        // cross products point outward.
        mesh.Triangles.AddRange([0, 4, 1, 1, 4, 2, 2, 4, 3, 3, 4, 0, 0, 1, 2, 0, 2, 3]);
        mesh.MarkChanged();
        return mesh;
    }

    /// <summary>
    /// Gives vertices and colours but no triangles. The count must be at least 2, since the colour
    /// step divides by count - 1.
    /// </summary>
    private static Mesh PointRing(int count, float radius)
    {
        var mesh = new Mesh();
        for (int i = 0; i < count; i++)
        {
            // Dividing by count leaves the last point one step short of a full turn: 24 points
            // stand 15 degrees apart and end at 345, so none lands on the first.
            float a = i * 2f * MathF.PI / count;
            mesh.Vertices.Add(new Vector3(MathF.Cos(a) * radius, MathF.Sin(a) * radius, 0f));
            // Here the divisor is count - 1, so the blend runs from exactly 0 to exactly 1; the
            // cast prevents an integer division that would give 0 for all but the last point.
            mesh.Colors.Add(Color.Lerp(new Color(0.2f, 0.4f, 1f), new Color(1f, 0.3f, 0.8f), i / (float)(count - 1)));
        }
        mesh.MarkChanged();
        return mesh;
    }
}
