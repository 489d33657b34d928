using System.Numerics;
using Sparrowcap.Platform.AR.Simulation;
using Sparrowcap.Platform.Engine.Rendering;

namespace Sparrowcap.Platform.Tests.AR;

public class RoomMeshesTests
{
    private static readonly RoomLayout m_Layout = RoomLayout.Furnished();

    /// <summary>One side of a box: its outward normal, the corner with the lowest coordinates, its two edges' directions and lengths.</summary>
    private readonly record struct Face(Vector3 Normal, Vector3 Corner, Vector3 U, Vector3 V, Vector2 Size)
    {
        /// <summary>How far a point may lie off a face or outside a triangle and still count as on it: float rounding, in metres.</summary>
        public const float Slack = 1e-5f;

        public float Area => Size.X * Size.Y;

        public static IEnumerable<Face> Of(RoomBox box)
        {
            for (int axis = 0; axis < 3; axis++)
            {
                int u = (axis + 1) % 3, v = (axis + 2) % 3;
                var size = new Vector2(box.Size[u], box.Size[v]);
                yield return new Face(-Unit(axis), box.Min, Unit(u), Unit(v), size);
                yield return new Face(Unit(axis), box.Min + Unit(axis) * box.Size[axis], Unit(u), Unit(v), size);
            }
        }

        public Vector3 PointAt(Vector2 local) => Corner + U * local.X + V * local.Y;

        /// <summary>Where <paramref name="point"/> lies on the face, in metres from its corner.</summary>
        public Vector2 Local(Vector3 point) => new(Vector3.Dot(point - Corner, U), Vector3.Dot(point - Corner, V));

        public bool Holds(Vector3 point)
        {
            var local = Local(point);
            return MathF.Abs(Vector3.Dot(point - Corner, Normal)) < Slack
                && local.X > -Slack && local.X < Size.X + Slack && local.Y > -Slack && local.Y < Size.Y + Slack;
        }

        private static Vector3 Unit(int axis) => axis switch { 0 => Vector3.UnitX, 1 => Vector3.UnitY, _ => Vector3.UnitZ };
    }

    private static Vector3 Cross(RoomMeshes.Group group, int triangle)
    {
        var a = group.Vertices[group.Triangles[triangle]];
        return Vector3.Cross(group.Vertices[group.Triangles[triangle + 1]] - a, group.Vertices[group.Triangles[triangle + 2]] - a);
    }

    [Fact]
    public void The_furnished_room_draws_the_light_of_every_fine_sample_to_within_the_tolerance()
    {
        var lighting = new RoomLighting(m_Layout);
        var groups = RoomMeshes.Build(m_Layout);
        foreach (var box in m_Layout.Boxes)
        {
            var group = groups.Single(g => g.Texture == box.Texture);
            foreach (var face in Face.Of(box))
            {
                // The face's own triangles: wound to face outwards, lying on it.
                var own = Enumerable.Range(0, group.Triangles.Length / 3).Select(t => 3 * t)
                    .Where(t => Vector3.Dot(Vector3.Normalize(Cross(group, t)), face.Normal) > 0.999f)
                    .Where(t => face.Holds(group.Vertices[group.Triangles[t]]) && face.Holds(group.Vertices[group.Triangles[t + 1]]) && face.Holds(group.Vertices[group.Triangles[t + 2]]))
                    .ToArray();
                int columns = Math.Max(1, (int)MathF.Ceiling(face.Size.X / RoomMeshes.CellSize));
                int rows = Math.Max(1, (int)MathF.Ceiling(face.Size.Y / RoomMeshes.CellSize));
                for (int r = 0; r <= rows; r++)
                {
                    for (int c = 0; c <= columns; c++)
                    {
                        var point = face.PointAt(face.Size * new Vector2(c / (float)columns, r / (float)rows));
                        float light = box.Glows ? 1f : lighting.At(point, face.Normal);
                        var expected = new Color(box.Color.R * light, box.Color.G * light, box.Color.B * light);
                        var drawn = own.Select(t => Interpolated(group, face, t, point)).Where(color => color is not null).ToArray();
                        Assert.True(drawn.Length > 0, $"{box.Name} facing {face.Normal}: nothing drawn at {point}");
                        foreach (var color in drawn)
                        {
                            float error = MaxChannelDifference(color!.Value, expected);
                            Assert.True(error <= RoomMeshes.ColorTolerance + 1e-4f, $"{box.Name} facing {face.Normal} at {point}: drawn {color} for {expected} ({error * 255f:F2}/255 off)");
                        }
                    }
                }
            }
        }
    }

    [Fact]
    public void Each_group_covers_exactly_the_faces_of_its_boxes_with_textures_at_their_real_size()
    {
        foreach (var group in RoomMeshes.Build(m_Layout))
        {
            float faces = m_Layout.Boxes.Where(b => b.Texture == group.Texture).SelectMany(Face.Of).Sum(f => f.Area);
            float drawn = Enumerable.Range(0, group.Triangles.Length / 3).Sum(t => Cross(group, 3 * t).Length() / 2f);
            Assert.True(MathF.Abs(drawn - faces) < faces * 1e-4f, $"{group.Texture}: triangles cover {drawn} m², the faces {faces} m²");

            float tileSize = RoomLayout.TileSize(group.Texture);
            if (tileSize == 0f)
            {
                continue;
            }
            for (int i = 0; i < group.Triangles.Length; i += 3)
            {
                foreach (var (a, b) in new[] { (i, i + 1), (i + 1, i + 2), (i + 2, i) })
                {
                    int from = group.Triangles[a], to = group.Triangles[b];
                    float metres = Vector3.Distance(group.Vertices[from], group.Vertices[to]);
                    Assert.Equal(metres, Vector2.Distance(group.Uv[from], group.Uv[to]) * tileSize, 1e-4f);
                }
            }
        }
    }

    /// <summary>
    /// Small grids of samples and the lines a simplification must keep: a plane needs only its edges, a shadow's edge
    /// keeps the lines on both sides of its step, and a saddle (straight along every row and column, yet twisted across
    /// the cell) keeps a middle line, since the two triangles of a cell would bend it along their diagonal.
    /// </summary>
    [Theory]
    [InlineData("plane", new[] { 0, 4 }, new[] { 0, 6 })]
    [InlineData("shadow edge", new[] { 0, 2 }, new[] { 0, 2, 3, 6 })]
    [InlineData("saddle", new[] { 0, 1, 2 }, new[] { 0, 2 })]
    public void A_simplified_grid_keeps_the_lines_its_triangles_need(string field, int[] rows, int[] columns)
    {
        float[,] samples = field switch
        {
            "plane" => Grid(5, 7, (r, c) => 0.1f * c + 0.05f * r),
            "shadow edge" => Grid(3, 7, (r, c) => c <= 2 ? 0.3f : 0.8f),
            _ => Grid(3, 3, (r, c) => (c - 1) * (r - 1)),
        };
        var kept = GridSimplifier.Simplify(samples, 0.01f);
        Assert.Equal(rows, kept.Rows);
        Assert.Equal(columns, kept.Columns);
    }

    private static float[,] Grid(int rows, int columns, Func<int, int, float> value)
    {
        var grid = new float[rows, columns];
        for (int r = 0; r < rows; r++)
        {
            for (int c = 0; c < columns; c++)
            {
                grid[r, c] = value(r, c);
            }
        }
        return grid;
    }

    /// <summary>The colour triangle <paramref name="t"/> interpolates at <paramref name="point"/>; null when the point lies outside it.</summary>
    private static Color? Interpolated(RoomMeshes.Group group, Face face, int t, Vector3 point)
    {
        int i0 = group.Triangles[t], i1 = group.Triangles[t + 1], i2 = group.Triangles[t + 2];
        Vector2 p = face.Local(point), a = face.Local(group.Vertices[i0]), b = face.Local(group.Vertices[i1]), c = face.Local(group.Vertices[i2]);
        float area = Det(b - a, c - a);
        float w1 = Det(p - a, c - a) / area, w2 = Det(b - a, p - a) / area, w0 = 1f - w1 - w2;
        if (!Near(w0, b, c) || !Near(w1, c, a) || !Near(w2, a, b))
        {
            return null;
        }
        Color c0 = group.LitColors[i0], c1 = group.LitColors[i1], c2 = group.LitColors[i2];
        return new Color(w0 * c0.R + w1 * c1.R + w2 * c2.R, w0 * c0.G + w1 * c1.G + w2 * c2.G, w0 * c0.B + w1 * c1.B + w2 * c2.B);

        // Inside the edge from one vertex to the next, or off it by no more than rounding: the weight of the vertex
        // opposite an edge is the point's distance from it over the triangle's height there.
        bool Near(float weight, Vector2 from, Vector2 to) => weight * MathF.Abs(area) / Vector2.Distance(from, to) >= -Face.Slack;
    }

    private static float Det(Vector2 x, Vector2 y) => x.X * y.Y - x.Y * y.X;

    private static float MaxChannelDifference(Color x, Color y) => MathF.Max(MathF.Abs(x.R - y.R), MathF.Max(MathF.Abs(x.G - y.G), MathF.Abs(x.B - y.B)));
}
