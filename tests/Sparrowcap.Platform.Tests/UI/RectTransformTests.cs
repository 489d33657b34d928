using System.Numerics;
using Sparrowcap.Platform.UI;

namespace Sparrowcap.Platform.Tests.UI;

public class RectTransformTests
{
    public static TheoryData<Vector2, Vector2, Vector2, Vector2, Vector2, UiRect> Placements => new()
    {
        // point anchor at the centre, centred pivot: the rectangle is centred on the parent's centre
        { new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(100, 50), new UiRect(450, 475, 100, 50) },
        // anchored at the top-right corner with the pivot there, moved inwards
        { new(1, 1), new(1, 1), new(1, 1), new(-10, -20), new(100, 50), new UiRect(890, 930, 100, 50) },
        // bottom-left pivot at the bottom centre
        { new(0.5f, 0), new(0.5f, 0), Vector2.Zero, Vector2.Zero, new(100, 50), new UiRect(500, 0, 100, 50) },
        // stretched over the whole parent, 10 in on every side
        { Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, new(-20, -20), new UiRect(10, 10, 980, 980) },
        // stretched along the top edge, 80 high, pivot at the top
        { new(0, 1), new(1, 1), new(0.5f, 1), Vector2.Zero, new(0, 80), new UiRect(0, 920, 1000, 80) },
        // stretched vertically between a quarter and three quarters, pinned left
        { new(0, 0.25f), new(0, 0.75f), new(0, 0.5f), new(5, 0), new(40, 0), new UiRect(5, 250, 40, 500) },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void Anchors_pivot_position_and_size_delta_place_the_rectangle_in_its_parent(Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 position, Vector2 sizeDelta, UiRect expected)
    {
        var f = new UiFixture(1000, 1000);
        var parent = f.Rect("Parent", 0, 0, 1000, 1000);
        var child = f.Rect("Child", 0, 0, 0, 0, parent.SceneObject);
        child.AnchorMin = anchorMin;
        child.AnchorMax = anchorMax;
        child.Pivot = pivot;
        child.AnchoredPosition = position;
        child.SizeDelta = sizeDelta;

        AssertRect(expected, child.CanvasRect);
        Assert.Equal(expected.Size, child.Size);
    }

    [Fact]
    public void Nested_rectangles_follow_their_parents_and_scale_about_the_pivot()
    {
        var f = new UiFixture(1000, 1000);
        var panel = f.Rect("Panel", 100, 200, 400, 300);
        var inner = f.Rect("Inner", 0, 0, 0, 0, panel.SceneObject);
        inner.Fill(left: 10, bottom: 20, right: 30, top: 40);
        var leaf = f.Rect("Leaf", 0, 0, 0, 0, inner.SceneObject);
        leaf.Place(new Vector2(1, 1), new Vector2(1, 1), Vector2.Zero, new Vector2(50, 50));

        AssertRect(new UiRect(110, 220, 360, 240), inner.CanvasRect);
        AssertRect(new UiRect(420, 410, 50, 50), leaf.CanvasRect);

        // Doubling the panel about its lower-left pivot doubles everything inside it away from that corner.
        panel.LocalScale = new Vector2(2, 2);
        AssertRect(new UiRect(120, 240, 720, 480), inner.CanvasRect);
        AssertRect(new UiRect(740, 620, 100, 100), leaf.CanvasRect);
        Assert.Equal(new Vector2(2, 2), leaf.CanvasScale);

        var local = leaf.ScreenToLocalPoint(new Vector2(790, 670) * f.Canvas.ScaleFactor);
        Assert.Equal(-25f, local.X, 3);
        Assert.Equal(-25f, local.Y, 3);
    }

    [Fact]
    public void Offsets_move_one_corner_and_keep_the_other()
    {
        var f = new UiFixture(1000, 1000);
        var rect = f.Rect("R", 100, 100, 200, 100);
        rect.OffsetMax = new Vector2(400, 250);
        AssertRect(new UiRect(100, 100, 300, 150), rect.CanvasRect);
        rect.OffsetMin = new Vector2(0, 50);
        AssertRect(new UiRect(0, 50, 400, 200), rect.CanvasRect);
    }

    internal static void AssertRect(UiRect expected, UiRect actual)
    {
        Assert.Equal(expected.X, actual.X, 3);
        Assert.Equal(expected.Y, actual.Y, 3);
        Assert.Equal(expected.Width, actual.Width, 3);
        Assert.Equal(expected.Height, actual.Height, 3);
    }
}
