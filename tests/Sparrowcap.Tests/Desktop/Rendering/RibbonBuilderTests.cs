/*
 * Tests the building of lines and trails as strips of triangles turned towards a viewer. Each
 * segment between two distinct points gives six vertices, which is what the counts rest on. Build
 * takes its points directly, while Trail reads them from a TrailRenderer that an engine has
 * stepped.
 */
using System.Numerics;
using Sparrowcap.Desktop.Rendering;
using Sparrowcap.Platform.Engine.Core;
using Sparrowcap.Platform.Engine.Rendering;

namespace Sparrowcap.Tests.Desktop.Rendering;

public class RibbonBuilderTests
{
    private static readonly Vector3 m_Above = new(0, 10, 0);

    [Fact]
    public void A_line_seen_from_above_is_a_flat_strip_of_its_width_across_the_view()
    {
        Vector3[] points = [new(0, 0, 0), new(1, 0, 0), new(2, 0, 0)];

        var strip = RibbonBuilder.Build(points, 0.2f, loop: false, m_Above, _ => Color.Red);

        // Two segments of six vertices; the width of 0.2 puts the edges 0.1 to either side of the
        // line.
        Assert.Equal(12, strip.Count);
        Assert.All(strip, v => Assert.Equal(0f, v.Position.Y, 5));
        Assert.All(strip, v => Assert.Equal(0.1f, MathF.Abs(v.Position.Z), 5));
        Assert.Equal(0f, strip.Min(v => v.Position.X), 5);
        Assert.Equal(2f, strip.Max(v => v.Position.X), 5);
    }

    [Theory]
    [InlineData(false, 2)]
    [InlineData(true, 3)]
    public void A_loop_closes_with_a_segment_back_to_the_start(bool loop, int segments)
    {
        // Three points make two segments, 12 vertices, and the closing one brings a loop to 18.
        Vector3[] points = [new(0, 0, 0), new(1, 0, 0), new(0, 0, 1)];

        Assert.Equal(segments * 6, RibbonBuilder.Build(points, 0.1f, loop, m_Above, _ => Color.White).Count);
    }

    [Fact]
    public void Repeated_points_are_merged_and_a_single_point_draws_nothing()
    {
        // Four points merge into two, which leaves one segment.
        Vector3[] repeated = [new(0, 0, 0), new(0, 0, 0), new(1, 0, 0), new(1, 0, 0)];

        Assert.Equal(6, RibbonBuilder.Build(repeated, 0.1f, loop: false, m_Above, _ => Color.White).Count);
        Assert.Empty(RibbonBuilder.Build([new(0, 0, 0), new(0, 0, 0)], 0.1f, loop: false, m_Above, _ => Color.White));
    }

    [Fact]
    public void A_line_looked_at_end_on_keeps_a_side_direction_instead_of_collapsing()
    {
        // The first segment runs straight away from the viewer at z = -5, so the view and the line
        // are parallel and their cross product is zero; normalising that would give NaN.
        Vector3[] points = [new(0, 0, 0), new(0, 0, 1), new(1, 0, 1)];

        var strip = RibbonBuilder.Build(points, 0.2f, loop: false, viewer: new Vector3(0, 0, -5), _ => Color.White);

        Assert.All(strip, v => Assert.True(float.IsFinite(v.Position.X) && float.IsFinite(v.Position.Y) && float.IsFinite(v.Position.Z)));
        // The first two vertices are the two sides of the strip at its start, so their distance is
        // the full width.
        Assert.Equal(0.2f, Vector3.Distance(strip[0].Position, strip[1].Position), 4);
    }

    [Fact]
    public void A_trail_reaches_its_object_and_fades_towards_its_old_end()
    {
        var engine = new EngineRuntime();
        var mover = engine.CreateObject("Mover");
        var trail = mover.AddComponent<TrailRenderer>();
        trail.Lifetime = 1f;
        trail.Material = new Material("Trail") { Color = new Color(1, 0.5f, 0, 0.8f) };
        for (int frame = 0; frame < 50; frame++)
        {
            mover.Transform.Position = new Vector3(frame * 0.1f, 0, 0);
            engine.Step();
        }
        // The last step saw the object at 4.9. It moves on without another step, so the strip
        // reaches 5.05 only if Trail adds the current position itself.
        mover.Transform.Position = new Vector3(5.05f, 0, 0);

        var strip = RibbonBuilder.Trail(trail, m_Above);

        Assert.Equal(5.05f, strip.Max(v => v.Position.X), 4);
        var newest = strip.MaxBy(v => v.Position.X);
        var oldest = strip.MinBy(v => v.Position.X);
        // The newest end keeps the material's full alpha of 0.8.
        Assert.Equal(0.8f, newest.Color.A, 4);
        Assert.True(oldest.Color.A < 0.2f, $"oldest alpha {oldest.Color.A}");
        Assert.Equal(1f, newest.Color.R);
        // Vertices at the same x are grouped and their highest alpha taken; from the old end to
        // the new one it must never fall.
        var alphaByX = strip.GroupBy(v => MathF.Round(v.Position.X, 3)).OrderBy(g => g.Key).Select(g => g.Max(v => v.Color.A)).ToList();
        Assert.Equal(alphaByX.Order(), alphaByX);
    }
}
