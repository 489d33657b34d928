/*
 * Checks that a scroll list of 200 rows draws and hit-tests what is in view, and that changes
 * reach the next draw. The constructor builds the list and runs one frame, and xUnit makes a new
 * instance for each test, so scrolling or hiding rows in one test can't affect another. Tests
 * change the content or the scroll position and then call CollectDrawList through Draw, without
 * another engine step.
 */
using System.Numerics;
using Sparrowcap.Platform.Engine.Core;
using Sparrowcap.Platform.UI;
using Sparrowcap.Platform.UI.Events;
using Sparrowcap.Platform.UI.Graphics;
using Sparrowcap.Platform.UI.Kit;
using Sparrowcap.Platform.UI.Layout;
using Sparrowcap.Platform.UI.Widgets;

namespace Sparrowcap.Platform.Tests.UI;

/// <summary>A scroll list of many rows: drawn and hit only where it is in view, laid out again only after a change.</summary>
public sealed class LongListTests
{
    private const int RowCount = 200;
    private const float RowHeight = 100;

    private readonly UiFixture ui = new();
    private readonly SceneObject content;
    private readonly ScrollRect scroll;

    public LongListTests()
    {
        content = UiKit.ScrollList(ui.Canvas.SceneObject, "List");
        // ScrollList returns the content object, and the viewport that carries the ScrollRect is
        // its parent.
        var viewport = content.Parent!.GetComponent<RectTransform>()!;
        viewport.Place(Vector2.Zero, Vector2.Zero, new Vector2(100, 400), new Vector2(800, 1000));
        scroll = viewport.SceneObject.GetComponent<ScrollRect>()!;
        for (int i = 0; i < RowCount; i++)
        {
            var row = UiKit.Panel(content, "Row " + i);
            UiKit.Height(row, RowHeight);
            UiKit.Label(row.SceneObject, "Label", "row " + i).RectTransform.Fill(20, 0, 20, 0);
        }
        ui.Engine.Step();
    }

    private List<UiDrawItem> Draw() => ui.Canvas.CollectDrawList();

    /// <summary>
    /// Keeps the draw order and filters by the object's name, so the row labels, which are named
    /// "Label", aren't counted.
    /// </summary>
    private List<string> RowsDrawn() => Draw().Select(i => i.Graphic.SceneObject.Name).Where(n => n.StartsWith("Row ", StringComparison.Ordinal)).ToList();

    [Fact]
    public void Only_the_rows_in_view_are_drawn_each_where_its_own_rectangle_says()
    {
        // Rows repeat every 116 units, so row 8 starts 24 + 8 * 116 = 952 below the top of the
        // view, and row 9 would start at 1068, beyond it.
        var rows = RowsDrawn();

        // 1000 units of view with 24-unit padding and 16-unit gaps: rows 0 to 8 show, row 8 in part.
        Assert.Equal(Enumerable.Range(0, 9).Select(i => "Row " + i), rows);
        foreach (var item in Draw())
        {
            RectTransformTests.AssertRect(item.Graphic.RectTransform.ScreenRect, item.ScreenRect);
        }
    }

    [Fact]
    public void Scrolling_moves_the_rows_in_view_and_hit_testing_finds_the_row_under_the_finger()
    {
        // Lays out and draws the list at the top first, so the scroll has to move rows that
        // already have positions.
        Draw();
        // Zero is the bottom end of the list, so the last row comes into view.
        scroll.VerticalNormalizedPosition = 0;

        var rows = RowsDrawn();

        Assert.Equal("Row " + (RowCount - 1), rows[^1]);
        Assert.True(rows.Count < 12, $"{rows.Count} rows drawn");
        var last = ui.Engine.Find("Row " + (RowCount - 1))!.GetComponent<Image>()!;
        var centre = last.RectTransform.ScreenRect.Center;
        // The label covers the row's centre too, yet the row's Image must be the hit.
        Assert.Same(last, UiRaycaster.Raycast(ui.Engine, centre));
        // One pixel above the bottom of the screen is below the viewport, which starts 400 canvas
        // units up.
        Assert.Null(UiRaycaster.Raycast(ui.Engine, new Vector2(centre.X, 1)));
    }

    [Fact]
    public void A_change_after_a_layout_is_laid_out_at_the_next_draw()
    {
        Draw();
        content.Children[0].GetComponent<LayoutElement>()!.PreferredHeight = 300;
        var second = content.Children[1].GetComponent<RectTransform>()!;

        var drawn = Draw().Single(i => i.Graphic.SceneObject == second.SceneObject);

        var first = content.Children[0].GetComponent<RectTransform>()!.ScreenRect;
        Assert.Equal(300 * ui.Canvas.ScaleFactor, first.Height, 3);
        // Y is the lower edge and Top the upper one, so the second row starts one 16-unit gap
        // below the grown first row. Canvas units are scaled because ScreenRect is in pixels.
        Assert.Equal(first.Y - 16 * ui.Canvas.ScaleFactor, drawn.ScreenRect.Top, 3);

        content.Children[2].SetActive(false);
        // This draw also closes the gap, so it must come before the next row's rectangle is read.
        Assert.DoesNotContain(Draw(), i => i.Graphic.SceneObject == content.Children[2]);
        var third = content.Children[3].GetComponent<RectTransform>()!.ScreenRect;
        // The second row lies above the hidden one and doesn't move, so its rectangle from the
        // earlier draw still serves as the reference.
        Assert.Equal(drawn.ScreenRect.Y - 16 * ui.Canvas.ScaleFactor, third.Top, 3);
    }
}
