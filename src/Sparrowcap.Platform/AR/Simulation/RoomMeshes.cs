using System.Numerics;
using Sparrowcap.Platform.Engine.Rendering;

namespace Sparrowcap.Platform.AR.Simulation;

/// <summary>
/// The room's drawn geometry: every box with the same texture merged into one mesh (one draw), its faces cut into
/// cells small enough to carry the baked light in their vertex colours, texture coordinates in metres so textures
/// keep their real size.
/// </summary>
internal static class RoomMeshes
{
    /// <summary>
    /// Longest side of a cell that carries one light value at each corner, in metres: fine enough for soft shadows, coarse
    /// enough that the room stays a few thousand triangles (each costs the software rasteriser as much as many pixels).
    /// </summary>
    private const float CellSize = 0.22f;

    /// <summary>One merged mesh: its texture, its vertices in room space and the lit colour of each vertex at full light.</summary>
    public sealed record Group(string Texture, Vector3[] Vertices, Vector2[] Uv, int[] Triangles, Color[] LitColors);

    private static readonly Lazy<Group[]> m_Furnished = new(() => Build(RoomLayout.Furnished()));

    /// <summary>The furnished room's groups, built once (the layout never changes).</summary>
    public static Group[] Furnished => m_Furnished.Value;

    public static Group[] Build(RoomLayout layout)
    {
        var lighting = new RoomLighting(layout);
        var groups = new List<Group>();
        foreach (var texture in layout.Boxes.Select(b => b.Texture).Distinct())
        {
            var builder = new Builder(lighting);
            foreach (var box in layout.Boxes.Where(b => b.Texture == texture))
            {
                builder.AddBox(box, RoomLayout.TileSize(texture));
            }
            groups.Add(builder.ToGroup(texture));
        }
        return [.. groups];
    }

    private sealed class Builder(RoomLighting lighting)
    {
        private readonly List<Vector3> vertices = [];
        private readonly List<Vector2> uv = [];
        private readonly List<int> triangles = [];
        private readonly List<Color> colors = [];

        public void AddBox(RoomBox box, float tileSize)
        {
            var h = box.Size / 2f;
            // Each face: its normal and two in-face axes (right, up) with up × right = normal.
            AddFace(box, Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ, h, tileSize);
            AddFace(box, -Vector3.UnitY, Vector3.UnitX, -Vector3.UnitZ, h, tileSize);
            AddFace(box, Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY, h, tileSize);
            AddFace(box, -Vector3.UnitX, -Vector3.UnitZ, Vector3.UnitY, h, tileSize);
            AddFace(box, Vector3.UnitZ, -Vector3.UnitX, Vector3.UnitY, h, tileSize);
            AddFace(box, -Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY, h, tileSize);
        }

        public Group ToGroup(string texture) => new(texture, [.. vertices], [.. uv], [.. triangles], [.. colors]);

        private void AddFace(RoomBox box, Vector3 normal, Vector3 right, Vector3 up, Vector3 half, float tileSize)
        {
            float width = MathF.Abs(Vector3.Dot(right, half)) * 2f;
            float height = MathF.Abs(Vector3.Dot(up, half)) * 2f;
            var corner = box.Center + normal * MathF.Abs(Vector3.Dot(normal, half)) - right * (width / 2f) - up * (height / 2f);
            int columns = System.Math.Max(1, (int)MathF.Ceiling(width / CellSize));
            int rows = System.Math.Max(1, (int)MathF.Ceiling(height / CellSize));
            int first = vertices.Count;
            for (int r = 0; r <= rows; r++)
            {
                for (int c = 0; c <= columns; c++)
                {
                    float s = c / (float)columns, t = r / (float)rows;
                    var point = corner + right * (s * width) + up * (t * height);
                    vertices.Add(point);
                    uv.Add(tileSize > 0f ? new Vector2(s * width / tileSize, t * height / tileSize) : new Vector2(s, t));
                    float light = box.Glows ? 1f : lighting.At(point, normal);
                    colors.Add(new Color(box.Color.R * light, box.Color.G * light, box.Color.B * light));
                }
            }
            for (int r = 0; r < rows; r++)
            {
                for (int c = 0; c < columns; c++)
                {
                    int a = first + r * (columns + 1) + c, above = a + columns + 1;
                    // Wound so that the triangles' normals point along the face's normal.
                    triangles.AddRange([a, above, above + 1, a, above + 1, a + 1]);
                }
            }
        }
    }
}
