/*
 * Drives the recordings browser through a BrowserFixture, as a user would: recordings are written
 * to a data folder, the scene is opened, buttons are pressed by name, and entries, row looks and
 * label styles are read back. Recordings must be written before Open for the list to show them.
 * Expected arrays follow the list order, newest first, so index 0 is the latest recording whatever
 * the order of writing. Several cases leave or reopen the scene to check what outlives it.
 */
using Sparrowcap.Files;
using Sparrowcap.Files.Browser;
using Sparrowcap.Files.Index;
using Sparrowcap.Platform.UI.Typography;
using Sparrowcap.Platform.UI.Widgets;
using Sparrowcap.Scenes.Filebrowser;

namespace Sparrowcap.Tests.Files.Browser;

public sealed class FilebrowserScreenTests : IDisposable
{
    /// <summary>
    /// Styles are compared as a whole value, so a label counts as emphasised only when it is both
    /// bold and underlined; one of the two alone fails the comparison.
    /// </summary>
    private const FontStyle Emphasis = FontStyle.Bold | FontStyle.Underline;

    /// <summary>
    /// The fixed clock is what makes 2021-05-01 "today", so the stamps in the tests have to be read
    /// against it. xUnit builds a new instance of the class for each test, so no recordings carry
    /// over between them.
    /// </summary>
    private readonly BrowserFixture browser = new(new DateTime(2021, 5, 1, 22, 0, 0));

    public void Dispose() => browser.Dispose();

    [Fact]
    public void Today_selects_the_two_recordings_of_today_and_emphasises_its_label_only()
    {
        browser.Recording("2021-04-30_21-04-07");
        browser.Recording("2021-05-01_09-04-07");
        browser.Recording("2021-05-01_21-04-07");
        browser.Open();

        browser.Press(FilebrowserScene.TodayButtonName);

        Assert.Equal(["2021-05-01_21-04-07_cam", "2021-05-01_09-04-07_cam", "2021-04-30_21-04-07_cam"], browser.Entries.Select(e => e.dirName));
        Assert.Equal([true, true, false], browser.Selection);
        Assert.Equal([true, true, false], browser.SelectedLooks);
        // The label order is today, all, none, then a fourth that stays normal here.
        Assert.Equal([Emphasis, FontStyle.Normal, FontStyle.Normal, FontStyle.Normal], browser.LabelStyles);
    }

    [Fact]
    public void A_long_list_has_rows_only_around_its_view_all_selects_the_rest_and_the_scroll_is_kept_for_the_next_visit()
    {
        const int count = 300;
        var start = new DateTime(2021, 4, 1, 9, 0, 0);
        for (int i = 0; i < count; i++)
        {
            // The invariant culture keeps the stamp in Gregorian digits on a machine with another
            // calendar. The stamps run one minute apart from 09:00 to 13:59, so entry 200 of the
            // newest-first list is i = 99, the recording of 10:39.
            browser.Recording(start.AddMinutes(i).ToString("yyyy-MM-dd_HH-mm-ss", System.Globalization.CultureInfo.InvariantCulture));
        }
        browser.Open();
        var list = browser.Engine.FindObjectOfType<RecyclingList>()!;
        int made = list.RowsMade;
        Assert.InRange(made, 1, 30);

        browser.Press(FilebrowserScene.AllButtonName);
        list.ScrollTo(200);
        browser.Frames(1);

        Assert.All(browser.Selection, Assert.True);
        // An entry has an obj only while a row displays it. After the scroll that holds around
        // entry 200 and no longer for entry 0, though the selection above covers all 300.
        var shown = browser.Entries.Where(e => e.obj is not null).ToList();
        Assert.Contains(browser.Entries[200], shown);
        Assert.DoesNotContain(browser.Entries[0], shown);
        // Rows are reused for other entries while scrolling, so name and selected look must be set
        // again each time; a stale row would show here. These rows came into view after All was
        // pressed.
        Assert.All(shown, e => Assert.Equal(e.dirName, e.obj!.Name));
        Assert.All(shown, e => Assert.True(e.obj!.GetComponent<JsonFileButton>()!.selected!.ActiveSelf));
        Assert.Equal(Enumerable.Range(0, count), browser.Entries.Select(e => e.index));
        // RowsMade counts rows created, not rows visible: it may grow a little after the jump but
        // stays within 30, which proves reuse.
        Assert.InRange(list.RowsMade, made, 30);

        // The offset is read before leaving, and the list is looked up afresh after reopening.
        // Entries must drop their rows on leaving, or they would point at objects of the closed
        // scene.
        float offset = list.Scroll!.Offset;
        browser.Leave();
        Assert.All(browser.Entries, e => Assert.Null(e.obj));
        browser.Open();

        Assert.Equal(offset, browser.Engine.FindObjectOfType<RecyclingList>()!.Scroll!.Offset);
        Assert.NotNull(browser.Entries[200].obj);
    }

    [Fact]
    public void Deselecting_one_by_hand_after_all_switches_to_custom_and_keeps_the_others()
    {
        browser.Recording("2021-04-30_21-04-07");
        browser.Recording("2021-05-01_09-04-07");
        browser.Open();
        browser.Press(FilebrowserScene.AllButtonName);
        Assert.Equal([FontStyle.Normal, Emphasis, FontStyle.Normal, FontStyle.Normal], browser.LabelStyles);

        // The pressed recording is the newer of the two and so sits at index 0, which gives
        // [false, true]. A custom choice matches none of the labelled modes, hence no emphasis at
        // all.
        browser.Press("2021-05-01_09-04-07_cam");

        Assert.Equal(FilebrowserEventListener.SelectionState.custom, browser.Listener.selectionState);
        Assert.Equal([false, true], browser.Selection);
        Assert.All(browser.LabelStyles, style => Assert.Equal(FontStyle.Normal, style));

        browser.Press(FilebrowserScene.NoneButtonName);
        Assert.Equal([false, false], browser.Selection);
        Assert.Equal([FontStyle.Normal, FontStyle.Normal, Emphasis, FontStyle.Normal], browser.LabelStyles);
    }

    [Fact]
    public void The_view_button_shows_up_to_64_megabytes_and_only_with_a_previewable_stream()
    {
        // The limit works on whole megabytes: 64,999,999 bytes count as 64 and still get the
        // button, 65,000,000 count as 65 and do not. The third folder holds only an intrinsics
        // stream, so it has nothing to preview whatever its size.
        browser.Recording("2021-05-01_09-00-00", 64_999_999);
        browser.Recording("2021-05-01_10-00-00", 65_000_000);
        browser.Data.Write("2021-05-01_11-00-00_cam/2021-05-01_11-00-00_intrinsics.json", "{}");
        browser.Open();

        Assert.NotNull(browser.Engine.Find("View 2021-05-01_09-00-00_cam"));
        Assert.Null(browser.Engine.Find("View 2021-05-01_10-00-00_cam"));
        Assert.Null(browser.Engine.Find("View 2021-05-01_11-00-00_cam"));
    }

    [Fact]
    public void The_view_button_makes_the_recording_the_preview_marks_it_viewed_and_asks_for_the_viewer()
    {
        browser.Recording("2021-05-01_09-00-00");
        browser.Open();
        var entry = browser.Entries[0];
        var button = entry.obj!.GetComponent<JsonFileButton>()!;
        var requested = new List<JsonDirectory>();
        // Collecting the requests shows both which entry is passed on and that a single press
        // raises the event just once.
        button.ViewRequested.AddListener(requested.Add);

        browser.Press("View 2021-05-01_09-00-00_cam");

        Assert.Same(entry, FileManager.JsonPreview);
        Assert.True(entry.viewed);
        Assert.Same(button.viewedDataIcon, button.viewedDataImage!.Sprite);
        Assert.Equal([entry], requested);
    }

    [Fact]
    public void An_empty_data_folder_shows_the_pop_up()
    {
        browser.Open();
        Assert.Contains("Wow, such empty!\nPlease record something to \npreview and share files", browser.Texts);
    }

    [Fact]
    public void Selection_and_viewed_marks_survive_leaving_and_opening_the_browser_again()
    {
        browser.Recording("2021-05-01_09-04-07");
        browser.Recording("2021-05-01_21-04-07");
        browser.Open();
        browser.Press("2021-05-01_09-04-07_cam");
        // The mark is set on entry 0 and the selection on entry 1, so a mix-up of the two or of
        // the rows would show after reopening.
        browser.Entries[0].viewed = true;

        browser.Open();

        Assert.Equal([false, true], browser.Selection);
        Assert.Equal([false, true], browser.SelectedLooks);
        var viewedMark = browser.Entries[0].obj!.GetComponent<JsonFileButton>()!;
        Assert.Same(viewedMark.viewedDataIcon, viewedMark.viewedDataImage!.Sprite);
    }

    /// <summary>
    /// Each case presses one button, then expects the mode to be worked out from the kept
    /// selection. With one recording of yesterday and one of today, Today and All select different
    /// sets; picking only yesterday's matches neither of them nor None, so no label is emphasised.
    /// </summary>
    [Theory]
    [InlineData(FilebrowserScene.AllButtonName, new[] { false, true, false, false })]
    [InlineData(FilebrowserScene.NoneButtonName, new[] { false, false, true, false })]
    [InlineData(FilebrowserScene.TodayButtonName, new[] { true, false, false, false })]
    [InlineData("2021-04-30_21-04-07_cam", new[] { false, false, false, false })]
    public void A_selection_kept_from_an_earlier_visit_shows_the_mode_it_amounts_to(string pressed, bool[] emphasised)
    {
        browser.Recording("2021-04-30_21-04-07");
        browser.Recording("2021-05-01_09-04-07");
        browser.Open();
        browser.Press(pressed);
        browser.Leave();

        browser.Open();

        Assert.Equal(emphasised.Select(e => e ? Emphasis : FontStyle.Normal), browser.LabelStyles);
    }

    [Fact]
    public void Without_recordings_share_and_delete_are_out_of_use_and_no_choice_is_emphasised()
    {
        browser.Recording("2021-05-01_09-04-07");
        browser.Open();
        browser.Press(FilebrowserScene.AllButtonName);
        Assert.True(Action(FilebrowserScene.ShareButtonName).IsInteractable);

        browser.Press(FilebrowserScene.DeleteButtonName);
        browser.Press(FilebrowserScene.ConfirmDeleteButtonName);
        browser.Frames(1);

        Assert.Empty(browser.Entries);
        Assert.False(Action(FilebrowserScene.ShareButtonName).IsInteractable);
        Assert.False(Action(FilebrowserScene.DeleteButtonName).IsInteractable);
        // On an empty list "all", "none" and "today" would each hold trivially, so the rule is
        // that none of them is shown as chosen.
        Assert.All(browser.LabelStyles, style => Assert.Equal(FontStyle.Normal, style));
    }

    /// <summary>
    /// Finds a button by its object name; a name that is not on the screen ends the test with a
    /// null reference.
    /// </summary>
    private Platform.UI.Widgets.Button Action(string name) => browser.Engine.Find(name)!.GetComponent<Platform.UI.Widgets.Button>()!;

    [Fact]
    public void A_camera_row_shows_its_movie_beside_its_stream_so_an_8_MB_take_does_not_read_as_nothing()
    {
        string folder = browser.Recording("2021-05-01_09-04-07", 20_000);
        // SetLength gives the movie its size without writing content. The sum is 20,000 +
        // 8,200,000 = 8,220,000 bytes, shown as 8.2 MB; the stream alone would round to almost
        // nothing. The other recording has no movie, so its text lacks "with movie".
        using (var movie = File.Create(folder + "/2021-05-01_09-04-07" + FileManagement.MovieSuffix))
        {
            movie.SetLength(8_200_000);
        }
        browser.Recording("2021-05-01_10-04-07", 2_500_000);
        browser.Open();

        Assert.StartsWith("2.5 MB  ·  ", JsonFileButton.Details(browser.Entries[0]), StringComparison.Ordinal);
        Assert.StartsWith("8.2 MB with movie  ·  cam, intrinsics", JsonFileButton.Details(browser.Entries[1]), StringComparison.Ordinal);
    }
}
