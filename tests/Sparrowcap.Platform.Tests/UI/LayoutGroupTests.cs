/*
 * Checks how vertical and horizontal layout groups, content fitting and text-driven heights place
 * rectangles on a canvas. Each test builds its own UiFixture, hangs child rectangles under a
 * group, and runs a layout through Canvas.UpdateLayout or a whole Engine.Step before it reads
 * sizes or positions. Canvas y grows upwards while a vertical group stacks from its top edge, so a
 * later child has a smaller y.
 */
using System.Numerics;
using Sparrowcap.Platform.UI;
using Sparrowcap.Platform.UI.Graphics;
using Sparrowcap.Platform.UI.Layout;
using Sparrowcap.Platform.UI.Typography;

namespace Sparrowcap.Platform.Tests.UI;

public class LayoutGroupTests
{
    private static (UiFixture, VerticalLayoutGroup, RectTransform[]) Column(TextAnchor alignment)
    {
        var f = new UiFixture(1000, 1000);
        var group = f.Add<VerticalLayoutGroup>("Column", 0, 0, 400, 600);
        group.Padding = new RectOffset(10, 20, 30, 40);
        group.Spacing = 5;
        group.ChildAlignment = alignment;
        var a = f.Rect("A", 0, 0, 100, 50, group.SceneObject);
        var b = f.Rect("B", 0, 0, 200, 80, group.SceneObject);
        // B turns about its centre, so the group has to allow for the pivot to put B's lower-left
        // corner where the test expects it.
        b.Pivot = new Vector2(0.5f, 0.5f);
        return (f, group, [a, b]);
    }

    // The inner area is x 10..380, y (from the top) 30..560; the children stack 50 + 5 + 80 = 135 high.
    [Theory]
    [InlineData(TextAnchor.UpperLeft, 10, 920, 10, 835)]
    [InlineData(TextAnchor.UpperRight, 280, 920, 180, 835)]
    [InlineData(TextAnchor.MiddleCenter, 145, 722.5f, 95, 637.5f)]
    [InlineData(TextAnchor.LowerLeft, 10, 525, 10, 440)]
    public void Vertical_group_stacks_children_inside_the_padding_and_aligns_the_block(TextAnchor alignment, float ax, float ay, float bx, float by)
    {
        var (f, group, children) = Column(alignment);
        // Moves the group up so that its top edge is at 400 + 600 = 1000. For UpperLeft, A then
        // starts at 1000 - 30 - 50 = 920 and B at 920 - 5 - 80 = 835. For MiddleCenter, half of
        // the 530 - 135 = 395 free units goes above the block, which lowers A to 722.5.
        group.RectTransform.Place(Vector2.Zero, Vector2.Zero, new Vector2(0, 400), new Vector2(400, 600));
        f.Canvas.UpdateLayout();
        RectTransformTests.AssertRect(new UiRect(ax, ay, 100, 50), children[0].CanvasRect);
        RectTransformTests.AssertRect(new UiRect(bx, by, 200, 80), children[1].CanvasRect);
        // The widest child plus side padding gives 200 + 10 + 20 = 230, and the stack plus top and
        // bottom padding gives 135 + 30 + 40 = 205. Alignment must not change either.
        Assert.Equal(new Vector2(230, 205), group.PreferredSize);
    }

    [Fact]
    public void Horizontal_group_shares_free_width_by_flexibility_and_fills_the_height_when_it_controls_sizes()
    {
        var f = new UiFixture(1000, 1000);
        var group = f.Add<HorizontalLayoutGroup>("Row", 0, 0, 600, 100);
        group.Padding = new RectOffset(10, 10, 5, 5);
        group.Spacing = 20;
        group.ChildControlWidth = true;
        group.ChildControlHeight = true;
        group.ChildForceExpandHeight = true;
        var fixedChild = f.Rect("Fixed", 0, 0, 100, 10, group.SceneObject);
        var stretchy = f.Rect("Stretchy", 0, 0, 50, 10, group.SceneObject);
        stretchy.SceneObject.AddComponent<LayoutElement>().FlexibleWidth = 1;
        var hidden = f.Rect("Hidden", 0, 0, 70, 10, group.SceneObject);
        // An inactive child takes neither width nor a gap, so just one spacing of 20 is counted
        // below.
        hidden.SceneObject.SetActive(false);

        f.Canvas.UpdateLayout();
        // 580 inner width - 100 - 50 - 20 spacing = 410 left over, all to the flexible child.
        RectTransformTests.AssertRect(new UiRect(10, 5, 100, 90), fixedChild.CanvasRect);
        // Starts after the padding, the fixed child and one gap, 10 + 100 + 20 = 130, and is 50 +
        // 410 = 460 wide. The height is 100 - 5 - 5 = 90 in place of the child's own 10.
        RectTransformTests.AssertRect(new UiRect(130, 5, 460, 90), stretchy.CanvasRect);
    }

    [Fact]
    public void Preferred_sizes_of_layout_elements_override_the_childrens_own_sizes_and_fit_the_content()
    {
        var f = new UiFixture(1080, 1920);
        var content = f.Add<VerticalLayoutGroup>("Content", 0, 0, 300, 10);
        // Anchor and pivot are both at the top-left corner, so the fitted content grows downwards
        // and its lower edge lands at 1920 - 200 = 1720.
        content.RectTransform.Place(new Vector2(0, 1), new Vector2(0, 1), Vector2.Zero, new Vector2(300, 10));
        content.Spacing = 10;
        content.SceneObject.AddComponent<ContentSizeFitter>();
        for (int i = 0; i < 3; i++)
        {
            var row = f.Rect("Row" + i, 0, 0, 300, 40, content.SceneObject);
            // The preferred 60 must win over the rectangle's 40: 3 * 60 + 2 * 10 = 200, where the
            // rectangles alone would give 140.
            row.SceneObject.AddComponent<LayoutElement>().PreferredHeight = 60;
        }
        f.Canvas.UpdateLayout();
        Assert.Equal(200, content.RectTransform.Size.Y, 3);
        RectTransformTests.AssertRect(new UiRect(0, 1720, 300, 200), content.RectTransform.CanvasRect);
    }

    [Fact]
    public void Sibling_index_decides_the_order_in_a_layout_and_in_drawing()
    {
        var f = new UiFixture(1000, 1000);
        var group = f.Add<VerticalLayoutGroup>("Column", 0, 0, 100, 300);
        var rows = new[] { "A", "B", "C" }.Select(n => f.Rect(n, 0, 0, 100, 100, group.SceneObject)).ToArray();
        foreach (var row in rows)
        {
            row.SceneObject.AddComponent<Sparrowcap.Platform.UI.Graphics.Image>();
        }
        var inserted = f.Rect("Inserted", 0, 0, 100, 100);
        inserted.SceneObject.AddComponent<Sparrowcap.Platform.UI.Graphics.Image>();
        inserted.SceneObject.SetParent(group.SceneObject, worldPositionStays: false);
        // Reparenting alone would leave the object behind C, so the index is set after SetParent,
        // once A, B and C are its siblings.
        inserted.SceneObject.SetSiblingIndex(1);

        Assert.Equal(new[] { "A", "Inserted", "B", "C" }, group.SceneObject.Children.Select(c => c.Name));
        Assert.Equal(1, inserted.SceneObject.GetSiblingIndex());
        f.Canvas.UpdateLayout();
        // The column's top is at 300, so A takes 200 to 300, Inserted 100 to 200 and B 0 to 100. C
        // overflows below the canvas but is still in the draw list, as no mask clips it here.
        Assert.Equal(100, inserted.CanvasRect.Y, 3);
        Assert.Equal(0, rows[1].CanvasRect.Y, 3);
        var drawn = f.Canvas.CollectDrawList().Select(i => i.Graphic.SceneObject.Name);
        Assert.Equal(new[] { "A", "Inserted", "B", "C" }, drawn);

        rows[2].SceneObject.SetAsFirstSibling();
        Assert.Equal(new[] { "C", "A", "Inserted", "B" }, group.SceneObject.Children.Select(c => c.Name));
    }

    [Fact]
    public void A_card_grows_with_its_text_before_the_frame_that_first_shows_it_is_drawn()
    {
        var f = new UiFixture();
        var column = f.Add<VerticalLayoutGroup>("Column", 0, 0, 600, 1000);
        column.ChildControlWidth = true;
        var card = f.Rect("Card", 0, 0, 600, 10, column.SceneObject);
        var text = card.SceneObject.CreateChild("Text").AddComponent<Text>();
        text.FontSize = 40;
        var fitter = card.SceneObject.AddComponent<TextHeightFitter>();
        fitter.Text = text;
        fitter.TextWidth = 660;
        fitter.Padding = 60;
        fitter.MinHeight = 120;
        // The first step settles the card with empty text. The test adds no LayoutElement itself,
        // so the lookup after it relies on the fitter having brought one.
        f.Engine.Step();
        var element = card.SceneObject.GetComponent<LayoutElement>()!;
        float line = ApproximateFontMetrics.Instance.LineHeight(40);

        // With no text to show, MinHeight sets the height, not the padding of 60.
        Assert.Equal(120, element.PreferredHeight);
        bool measuredBeforeDrawing = false;
        // Samples the height inside the step. A check made only after Step would also pass if the
        // card grew too late for the frame being drawn.
        f.Engine.BeforeRender += () => measuredBeforeDrawing = element.PreferredHeight == 4 * line + 60;
        // Three line breaks make four lines, the empty one included, and each is short enough not
        // to wrap at 660.
        text.Value = "Double Tap a location to\n place a Reference Object. \n\nTap long to remove it.";
        f.Engine.Step();
        Assert.True(measuredBeforeDrawing);

        // A line too long for the width wraps and counts twice.
        text.Value = new string('x', 20) + " " + new string('y', 20);
        f.Engine.Step();
        Assert.Equal(2 * line + 60, element.PreferredHeight);
    }
}
