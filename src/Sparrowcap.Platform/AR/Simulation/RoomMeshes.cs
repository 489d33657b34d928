using System.Numerics;
using Sparrowcap.Platform.Engine.Rendering;

namespace Sparrowcap.Platform.AR.Simulation;

/// <summary>
/// The room's drawn geometry: every box with the same texture merged into one mesh (one draw), the baked light
/// sampled on a fine grid over each face and carried in the vertex colours of the grid lines the light needs
/// (<see cref="GridSimplifier"/>), texture coordinates in metres so textures keep their real size.
/// </summary>
internal static class RoomMeshes
{
    /// <summary>
    /// Longest side of a cell of the grid the light is sampled on, in metres: fine enough for soft contact shadows and
    /// the window light's shadow edges.
    /// </summary>
    internal const float CellSize = 0.22f;

    /// <summary>
    /// How far the drawn colour may stray from the colour the sampled light gives, per channel (0 to 1): grid lines
    /// that the triangles around them reproduce this closely are left out, since every triangle costs the software
    /// rasteriser as much as many pixels. Two steps of the 8-bit vertex colours: a deviation this small is smooth, with
    /// no edge of its own, and does not show (the room's shade and textures only scale it down); one step would keep
    /// about a fifth more triangles.
    /// </summary>
    internal const float ColorTolerance = 2f / 255f;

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
            var grid = FaceGrid.Of(box, normal, right, up, half);
            var light = new float[grid.Rows + 1, grid.Columns + 1];
            for (int r = 0; r <= grid.Rows; r++)
            {
                for (int c = 0; c <= grid.Columns; c++)
                {
                    light[r, c] = box.Glows ? 1f : lighting.At(grid.PointAt(r, c), normal);
                }
            }
            // Every channel of the lit colour is the light times at most the brightest channel.
            float brightest = MathF.Max(box.Color.R, MathF.Max(box.Color.G, box.Color.B));
            var kept = GridSimplifier.Simplify(light, ColorTolerance / brightest);
            int first = vertices.Count;
            foreach (int r in kept.Rows)
            {
                foreach (int c in kept.Columns)
                {
                    vertices.Add(grid.PointAt(r, c));
                    uv.Add(grid.UvAt(r, c, tileSize));
                    float level = light[r, c];
                    colors.Add(new Color(box.Color.R * level, box.Color.G * level, box.Color.B * level));
                }
            }
            int stride = kept.Columns.Length;
            for (int r = 0; r + 1 < kept.Rows.Length; r++)
            {
                for (int c = 0; c + 1 < stride; c++)
                {
                    int a = first + r * stride + c, above = a + stride;
                    // Wound so that the triangles' normals point along the face's normal.
                    triangles.AddRange([a, above, above + 1, a, above + 1, a + 1]);
                }
            }
        }
    }

    /// <summary>The grid the light is sampled on over one face: <see cref="Columns"/> cells along right, <see cref="Rows"/> along up.</summary>
    private readonly record struct FaceGrid(Vector3 Corner, Vector3 Right, Vector3 Up, float Width, float Height, int Columns, int Rows)
    {
        public static FaceGrid Of(RoomBox box, Vector3 normal, Vector3 right, Vector3 up, Vector3 half)
        {
            float width = MathF.Abs(Vector3.Dot(right, half)) * 2f;
            float height = MathF.Abs(Vector3.Dot(up, half)) * 2f;
            var corner = box.Center + normal * MathF.Abs(Vector3.Dot(normal, half)) - right * (width / 2f) - up * (height / 2f);
            int columns = System.Math.Max(1, (int)MathF.Ceiling(width / CellSize));
            int rows = System.Math.Max(1, (int)MathF.Ceiling(height / CellSize));
            return new FaceGrid(corner, right, up, width, height, columns, rows);
        }

        public Vector3 PointAt(int row, int column) => Corner + Right * (column / (float)Columns * Width) + Up * (row / (float)Rows * Height);

        /// <summary>In metres over <paramref name="tileSize"/>, or the whole texture over the face when it is 0.</summary>
        public Vector2 UvAt(int row, int column, float tileSize)
        {
            float s = column / (float)Columns, t = row / (float)Rows;
            return tileSize > 0f ? new Vector2(s * Width / tileSize, t * Height / tileSize) : new Vector2(s, t);
        }
    }
}
