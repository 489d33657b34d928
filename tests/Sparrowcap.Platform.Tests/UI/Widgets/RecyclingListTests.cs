/*
 * Exercises a scroll list that makes rows only for the items near its view and binds them to other
 * items as it scrolls. The constructor supplies the callbacks that make, bind and release a row,
 * and they keep a map from each bound row to its item. The tests move the list with Show, the
 * scroll offset or a script, run frames, and compare that map with the items expected around the
 * view. BoundItems also checks each bound row's visibility and position on the way.
 */
using System.Numerics;
using Sparrowcap.Platform.Automation;
using Sparrowcap.Platform.Automation.Commands;
using Sparrowcap.Platform.Engine.Core;
using Sparrowcap.Platform.Tests.Automation;
using Sparrowcap.Platform.UI;
using Sparrowcap.Platform.UI.Kit;
using Sparrowcap.Platform.UI.Widgets;

namespace Sparrowcap.Platform.Tests.UI.Widgets;

/// <summary>A list of a thousand items with rows only around its view, each row a button named after its item.</summary>
public sealed class RecyclingListTests
{
    private const int ItemCount = 1000;
    private const float RowHeight = 100;
    private const float ViewHeight = 1000;

    private readonly UiFixture ui = new();
    private readonly RecyclingList list;
    /// <summary>
    /// Holds bound rows only: BindRow sets an entry and ReleaseRow removes it. A hidden spare row
    /// left in here would fail the check in BoundItems.
    /// </summary>
    private readonly Dictionary<SceneObject, int> itemOfRow = [];
    private readonly List<int> pressed = [];

    public RecyclingListTests()
    {
        list = UiKit.RecyclingScrollList(ui.Canvas.SceneObject, "List", RowHeight);
        // Without spacing and padding, item i starts exactly i * 100 below the top, which the
        // expected positions and ranges rely on.
        list.Spacing = 0;
        list.Padding = 0;
        list.RectTransform.Place(Vector2.Zero, Vector2.Zero, new Vector2(100, 400), new Vector2(800, ViewHeight));
        list.MakeRow = content =>
        {
            var button = UiKit.TextButton(content.SceneObject, "Row", "row");
            // The listener is added once, when the row is made, so it looks the item up at the
            // time of the press. Capturing an index here would report a stale item after the row
            // is reused.
            button.OnClick.AddListener(() => pressed.Add(itemOfRow[button.SceneObject]));
            return button.SceneObject;
        };
        list.BindRow = (row, index) =>
        {
            row.Name = "Item " + index;
            itemOfRow[row] = index;
        };
        list.ReleaseRow = (row, _) => itemOfRow.Remove(row);
        // Reverses the naming done in BindRow and gives -1 for other names. The range is not
        // checked here: "Item 5000" gives 5000 although there are only 1000 items.
        list.IndexOfName = name => name.StartsWith("Item ", StringComparison.Ordinal) && int.TryParse(name[5..], out int index) ? index : -1;
    }

    // The items that have a row now, and whether each row sits where its item's place in the content is.
    private List<int> BoundItems()
    {
        foreach (var (row, index) in itemOfRow)
        {
            Assert.True(row.ActiveSelf);
            Assert.Equal(-index * RowHeight, row.GetComponent<RectTransform>()!.AnchoredPosition.Y);
        }
        return [.. itemOfRow.Values.Order()];
    }

    private void Frames(int count)
    {
        for (int i = 0; i < count; i++)
        {
            ui.Engine.Step();
        }
    }

    [Fact]
    public void Rows_come_a_few_a_frame_those_in_view_first_and_scrolling_reuses_them()
    {
        list.RowsMadePerFrame = 4;
        list.Show(ItemCount);

        // Show makes the first four rows itself, before any frame has run.
        Assert.Equal([0, 1, 2, 3], BoundItems());
        Frames(4);
        // Ten rows fill the view (the eleventh starts at its lower edge), three more lie beyond it.
        Assert.Equal(Enumerable.Range(0, 14), BoundItems());
        Assert.Equal(ItemCount * RowHeight, list.Scroll!.Content!.Size.Y);

        // The view now spans 50,050 to 51,050 and touches items 500 to 510; three more on either
        // side give 497 to 513. One frame is enough, because 14 rows are reused and the three new
        // ones stay below the limit of four.
        list.Scroll.Offset = 50_050;
        Frames(1);
        Assert.Equal(Enumerable.Range(497, 17), BoundItems());
        list.Scroll.Offset = 0;
        Frames(1);

        Assert.Equal(Enumerable.Range(0, 14), BoundItems());
        // Never more rows than were in use at once; the spare ones are hidden.
        Assert.Equal(17, list.RowsMade);
        Assert.Equal(3, list.Scroll.Content.SceneObject.Children.Count(c => !c.ActiveSelf));
    }

    [Fact]
    public void Showing_fewer_items_binds_every_row_again_hides_the_spare_ones_and_keeps_the_offset_in_range()
    {
        list.Show(ItemCount, offset: 90_000);
        Frames(2);
        var released = new List<int>();
        // Replaced only after the first rows are bound, so the list records just the releases
        // caused by the next Show.
        list.ReleaseRow = (row, index) =>
        {
            released.Add(index);
            itemOfRow.Remove(row);
        };

        // Three items are 300 high, less than the view, so the only offset left in range is 0.
        list.Show(3);

        // At offset 90,000 items 900 to 910 are in view, plus three on either side. All 17 are
        // released, including those whose rows are used again at once.
        Assert.Equal(Enumerable.Range(897, 17), released.Order());
        Assert.Equal([0, 1, 2], BoundItems());
        Assert.Equal(0, list.Scroll!.Offset);
        Assert.Equal(list.RowsMade - 3, list.Scroll.Content!.SceneObject.Children.Count(c => !c.ActiveSelf));
    }

    [Fact]
    public void A_script_presses_the_row_of_an_item_out_of_view_by_its_name_and_an_unknown_name_still_fails()
    {
        list.Show(ItemCount);
        Frames(3);
        var registry = BuiltInScriptCommands.CreateRegistry();

        // Item 700 lies 70,000 down and has no row yet, so the press can only work if the name
        // leads the list to scroll there and bind one.
        var runner = Run(registry, "press \"Item 700\"");

        Assert.Null(runner.Failure);
        Assert.Equal([700], pressed);
        Assert.Contains(700, BoundItems());
        Assert.Equal("no such widget: Item 5000", Run(registry, "press \"Item 5000\"").Failure!.Message);
    }

    private ScriptRunner Run(ScriptCommandRegistry registry, string script)
    {
        var runner = new ScriptRunner(ui.Engine, registry, new FakeScriptHost(canScreenshot: false), script, "test.txt");
        // The limit keeps a script that never finishes from hanging the test. BeforeFrame may
        // finish the script, so that is checked again before a frame is run.
        for (int i = 0; i < 10_000 && !runner.IsFinished; i++)
        {
            runner.BeforeFrame();
            if (!runner.IsFinished)
            {
                ui.Engine.Step();
            }
        }
        return runner;
    }
}
