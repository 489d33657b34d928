using System.Numerics;
using Sparrowcap.Platform.Engine.Rendering;

namespace Sparrowcap.Platform.AR.Simulation;

/// <summary>A patch of a surface that carries extra feature points (a poster, tiles).</summary>
internal readonly record struct FeaturePatch(int Surface, Vector2 Center, Vector2 HalfSize, float Density);

/// <summary>
/// The furnished room the simulated device stands in (room space: metres, floor at y = 0, the device starting near
/// the middle and facing the table along +Z): what is drawn, what hides what, and which surfaces carry features.
/// Daylight comes in through a window in the right wall, behind the device's start.
/// </summary>
internal sealed class RoomLayout
{
    public const float Height = 2.6f;

    private static readonly Vector3 m_Up = Vector3.UnitY;
    private static readonly Vector3 m_Forward = Vector3.UnitZ;

    /// <summary>
    /// Where the window's daylight travels: down from the right and a little forward, the way the tracking scenes
    /// light what they put in the room.
    /// </summary>
    public static readonly Vector3 KeyLightDirection = Vector3.Transform(Vector3.UnitZ, Engine.Math.Rotation.FromEuler(50f, 330f, 0f));

    public List<RoomBox> Boxes { get; } = [];

    public List<RoomSurface> Surfaces { get; } = [];

    public List<FeaturePatch> Patches { get; } = [];

    /// <summary>Metres of surface one repeat of each texture covers; 0 for pictures stretched once over each face.</summary>
    public static float TileSize(string texture) => texture switch
    {
        "wood" => 1.2f,
        "wall" => 1.5f,
        "tiles" => 0.6f,
        "fabric" => 0.5f,
        "cardboard" => 0.6f,
        "checker" => 0.12f,
        "rug" or "poster" or "window" => 0f,
        _ => 1f,
    };

    public static RoomLayout Furnished()
    {
        var room = new RoomLayout();
        var wall = new Color(0.93f, 0.89f, 0.82f);
        var sideWall = new Color(0.80f, 0.86f, 0.80f);
        var white = new Color(0.95f, 0.94f, 0.92f);

        // Structure: floor, ceiling and four walls around x -2.5..2.5, z -2..4.
        room.Boxes.Add(new RoomBox("Floor", new Vector3(0, -0.05f, 1), new Vector3(5, 0.1f, 6), new Color(0.92f, 0.86f, 0.8f), "wood", false));
        room.Boxes.Add(new RoomBox("Ceiling", new Vector3(0, Height + 0.05f, 1), new Vector3(5, 0.1f, 6), new Color(0.96f, 0.96f, 0.94f), "wall", false));
        room.Boxes.Add(new RoomBox("Back Wall", new Vector3(0, Height / 2, 4.05f), new Vector3(5.2f, Height, 0.1f), wall, "wall", false));
        room.Boxes.Add(new RoomBox("Front Wall", new Vector3(0, Height / 2, -2.05f), new Vector3(5.2f, Height, 0.1f), wall, "wall", false));
        room.Boxes.Add(new RoomBox("Left Wall", new Vector3(-2.55f, Height / 2, 1), new Vector3(0.1f, Height, 6), sideWall, "wall", false));
        room.Boxes.Add(new RoomBox("Right Wall", new Vector3(2.55f, Height / 2, 1), new Vector3(0.1f, Height, 6), sideWall, "wall", false));
        room.AddSurface("Floor", new Vector3(0, 0, 1), m_Up, m_Forward, new Vector2(2.5f, 3f), 45f, 0.45f, PlaneAlignment.HorizontalUp);
        room.AddSurface("Ceiling", new Vector3(0, Height, 1), -m_Up, m_Forward, new Vector2(2.5f, 3f), 1.5f, 0.85f, PlaneAlignment.None);
        int backWall = room.AddSurface("Back Wall", new Vector3(0, Height / 2, 4), -m_Forward, m_Up, new Vector2(2.5f, Height / 2), 10f, 0.75f, PlaneAlignment.Vertical);
        room.AddSurface("Front Wall", new Vector3(0, Height / 2, -2), m_Forward, m_Up, new Vector2(2.5f, Height / 2), 10f, 0.75f, PlaneAlignment.Vertical);
        int leftWall = room.AddSurface("Left Wall", new Vector3(-2.5f, Height / 2, 1), Vector3.UnitX, m_Up, new Vector2(3f, Height / 2), 10f, 0.72f, PlaneAlignment.Vertical);
        room.AddSurface("Right Wall", new Vector3(2.5f, Height / 2, 1), -Vector3.UnitX, m_Up, new Vector2(3f, Height / 2), 10f, 0.72f, PlaneAlignment.Vertical);

        // Skirting boards along the walls, and the window the daylight comes through.
        room.Boxes.Add(new RoomBox("Skirting Back", new Vector3(0, 0.04f, 3.992f), new Vector3(5f, 0.08f, 0.016f), white, "wall", false));
        room.Boxes.Add(new RoomBox("Skirting Front", new Vector3(0, 0.04f, -1.992f), new Vector3(5f, 0.08f, 0.016f), white, "wall", false));
        room.Boxes.Add(new RoomBox("Skirting Left", new Vector3(-2.492f, 0.04f, 1), new Vector3(0.016f, 0.08f, 6f), white, "wall", false));
        room.Boxes.Add(new RoomBox("Skirting Right", new Vector3(2.492f, 0.04f, 1), new Vector3(0.016f, 0.08f, 6f), white, "wall", false));
        room.Boxes.Add(new RoomBox("Window", new Vector3(2.49f, 1.5f, 0.4f), new Vector3(0.02f, 1.2f, 1.4f), Color.White, "window", false, Glows: true));

        // A rug under the table (a plane of its own, as tracking finds it), a poster on the back wall and tiles on the
        // left wall add texture.
        var rug = new RoomBox("Rug", new Vector3(0, 0.004f, 1.5f), new Vector3(2.4f, 0.008f, 1.7f), Color.White, "rug", false);
        room.Boxes.Add(rug);
        room.AddSurface("Rug", rug.Center + new Vector3(0, 0.004f, 0), m_Up, m_Forward, new Vector2(1.2f, 0.85f), 90f, 0.35f, PlaneAlignment.HorizontalUp);
        var poster = new RoomBox("Poster", new Vector3(0.6f, 1.55f, 3.985f), new Vector3(1.1f, 0.75f, 0.03f), Color.White, "poster", false);
        room.Boxes.Add(poster);
        room.AddPatch(backWall, poster, new Vector2(0.55f, 0.375f), 220f);
        var tiles = new RoomBox("Tiles", new Vector3(-2.485f, 1.2f, 0.6f), new Vector3(0.03f, 0.6f, 1.5f), Color.White, "tiles", false);
        room.Boxes.Add(tiles);
        room.AddPatch(leftWall, tiles, new Vector2(0.75f, 0.3f), 160f);

        // The table with two things on it, and a footstool in front of it.
        var tableWood = new Color(0.8f, 0.62f, 0.5f);
        var top = new RoomBox("Table Top", new Vector3(0, 0.735f, 1.5f), new Vector3(1.4f, 0.04f, 0.8f), tableWood, "wood", true);
        room.AddFurniture(top, 140f, 0.35f, PlaneAlignment.HorizontalUp, PlaneAlignment.None);
        foreach (var (x, z) in new[] { (-0.64f, 1.16f), (0.64f, 1.16f), (-0.64f, 1.84f), (0.64f, 1.84f) })
        {
            room.Boxes.Add(new RoomBox("Table Leg", new Vector3(x, 0.3575f, z), new Vector3(0.05f, 0.715f, 0.05f), tableWood, "wood", true));
        }
        room.AddFurniture(new RoomBox("Book", new Vector3(0.35f, 0.79f, 1.42f), new Vector3(0.26f, 0.07f, 0.19f), new Color(0.22f, 0.36f, 0.66f), "fabric", true),
            260f, 0.3f, PlaneAlignment.None, PlaneAlignment.None);
        room.AddFurniture(new RoomBox("Cube", new Vector3(-0.38f, 0.815f, 1.58f), new Vector3(0.12f, 0.12f, 0.12f), Color.White, "checker", true),
            320f, 0.6f, PlaneAlignment.None, PlaneAlignment.None);
        room.AddFurniture(new RoomBox("Footstool", new Vector3(0.32f, 0.2f, 0.8f), new Vector3(0.42f, 0.4f, 0.42f), new Color(0.7f, 0.46f, 0.3f), "fabric", true),
            110f, 0.45f, PlaneAlignment.HorizontalUp, PlaneAlignment.None);

        // Boxes in the far corner, a cabinet on the right, a sofa behind the user.
        var cardboard = new Color(1f, 0.95f, 0.9f);
        room.AddFurniture(new RoomBox("Box", new Vector3(-1.75f, 0.25f, 3.1f), new Vector3(0.5f, 0.5f, 0.5f), cardboard, "cardboard", true),
            90f, 0.5f, PlaneAlignment.HorizontalUp, PlaneAlignment.None);
        room.AddFurniture(new RoomBox("Small Box", new Vector3(-1.72f, 0.65f, 3.12f), new Vector3(0.36f, 0.3f, 0.36f), cardboard, "cardboard", true),
            90f, 0.5f, PlaneAlignment.HorizontalUp, PlaneAlignment.None);
        room.AddFurniture(new RoomBox("Cabinet", new Vector3(2.2f, 0.42f, 2.4f), new Vector3(0.55f, 0.84f, 1.3f), new Color(1f, 1f, 1f), "wood", true),
            60f, 0.65f, PlaneAlignment.HorizontalUp, PlaneAlignment.Vertical);
        var sofa = new Color(0.38f, 0.52f, 0.48f);
        room.AddFurniture(new RoomBox("Sofa Seat", new Vector3(0, 0.22f, -1.5f), new Vector3(1.8f, 0.44f, 0.8f), sofa, "fabric", true),
            70f, 0.3f, PlaneAlignment.HorizontalUp, PlaneAlignment.None);
        room.AddFurniture(new RoomBox("Sofa Back", new Vector3(0, 0.6f, -1.85f), new Vector3(1.8f, 0.75f, 0.2f), sofa, "fabric", true),
            70f, 0.3f, PlaneAlignment.None, PlaneAlignment.None);
        return room;
    }

    /// <summary>
    /// Whether a point of surface <paramref name="surface"/> is covered by another surface lying flat on it (the floor
    /// under the rug): the camera sees the covering surface's features there instead.
    /// </summary>
    public bool IsCovered(int surface, Vector3 point)
    {
        var own = Surfaces[surface];
        for (int s = 0; s < Surfaces.Count; s++)
        {
            var other = Surfaces[s];
            if (s == surface || Vector3.Dot(other.Normal, own.Normal) < 0.99f)
            {
                continue;
            }
            float above = Vector3.Dot(other.Center - point, own.Normal);
            var local = other.LocalOf(point);
            if (above > 0f && above < 0.02f && MathF.Abs(local.X) <= other.HalfSize.X && MathF.Abs(local.Y) <= other.HalfSize.Y)
            {
                return true;
            }
        }
        return false;
    }

    private int AddSurface(string name, Vector3 center, Vector3 normal, Vector3 axisV, Vector2 halfSize, float density, float albedo, PlaneAlignment detectedAs)
    {
        Surfaces.Add(new RoomSurface(name, center, normal, axisV, halfSize, density, albedo, detectedAs));
        return Surfaces.Count - 1;
    }

    /// <summary>Extra features where a flat thing hangs on a surface (the patch centred on the thing).</summary>
    private void AddPatch(int surface, RoomBox on, Vector2 halfSize, float density) =>
        Patches.Add(new FeaturePatch(surface, Surfaces[surface].LocalOf(on.Center), halfSize, density));

    /// <summary>Adds a box and its top and side faces as surfaces (the bottom rests on something).</summary>
    private void AddFurniture(RoomBox box, float density, float albedo, PlaneAlignment top, PlaneAlignment sides)
    {
        Boxes.Add(box);
        var half = box.Size / 2f;
        var c = box.Center;
        AddSurface(box.Name + " Top", c + new Vector3(0, half.Y, 0), m_Up, m_Forward, new Vector2(half.X, half.Z), density, albedo, top);
        AddSurface(box.Name + " Right", c + new Vector3(half.X, 0, 0), Vector3.UnitX, m_Up, new Vector2(half.Z, half.Y), density, albedo, SideAlignment(sides, half.Z, half.Y));
        AddSurface(box.Name + " Left", c - new Vector3(half.X, 0, 0), -Vector3.UnitX, m_Up, new Vector2(half.Z, half.Y), density, albedo, SideAlignment(sides, half.Z, half.Y));
        AddSurface(box.Name + " Back", c + new Vector3(0, 0, half.Z), m_Forward, m_Up, new Vector2(half.X, half.Y), density, albedo, SideAlignment(sides, half.X, half.Y));
        AddSurface(box.Name + " Front", c - new Vector3(0, 0, half.Z), -m_Forward, m_Up, new Vector2(half.X, half.Y), density, albedo, SideAlignment(sides, half.X, half.Y));
    }

    /// <summary>Only sides of a useful size become vertical planes.</summary>
    private static PlaneAlignment SideAlignment(PlaneAlignment sides, float halfWidth, float halfHeight) =>
        sides != PlaneAlignment.None && halfWidth * halfHeight * 4f >= 0.5f ? sides : PlaneAlignment.None;
}
