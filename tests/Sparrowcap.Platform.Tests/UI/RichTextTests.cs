/*
 * Covers the way of a text from markup to the screen. RichText turns tags and line breaks into
 * plain text or styled runs, and the Text widget shows the result of that. TextLayout then wraps,
 * aligns and cuts lines to a box, and MiddleEllipsis shortens a single string from its middle. The
 * layout tests use the approximate metrics, whose equal character widths let the expected results
 * be worked out by hand.
 */
using Sparrowcap.Platform.Engine.Rendering;
using Sparrowcap.Platform.UI;
using Sparrowcap.Platform.UI.Graphics;
using Sparrowcap.Platform.UI.Typography;

namespace Sparrowcap.Platform.Tests.UI;

public class RichTextTests
{
    /// <summary>
    /// A tag that isn't understood stays visible as typed. In the last case the named colour is not
    /// accepted, so its opening tag remains while the closing tag is still removed. A carriage
    /// return with a line feed makes one break, not two.
    /// </summary>
    [Theory]
    [InlineData("one<br>two", "one\ntwo")]
    [InlineData("one<BR>two<br/>three", "one\ntwo\nthree")]
    [InlineData("Wow, such empty!\u2028Please record something to \u2028preview and share files", "Wow, such empty!\nPlease record something to \npreview and share files")]
    [InlineData("<br>message", "\nmessage")]
    [InlineData("a\r\nb\nc", "a\nb\nc")]
    [InlineData("<b>bold</b> and <color=#ff0000>red</color>", "bold and red")]
    [InlineData("1 < 2 and <unknown> tag", "1 < 2 and <unknown> tag")]
    [InlineData("<color=blue>named</color>", "<color=blue>named")]
    public void Tags_are_removed_and_every_kind_of_line_break_becomes_a_new_line(string rich, string shown)
    {
        Assert.Equal(shown, RichText.ToPlainText(rich));
    }

    [Fact]
    public void Styles_nest_and_close_independently()
    {
        // Bold closes while italic, opened inside it, is still open, so "c" keeps italic alone.
        // The colour's last two hex digits are its alpha: 80 is 128 of 255.
        var lines = RichText.Parse("<b>a<i>b</b>c</i><u>d</u><color=#00ff0080>e</color>f");
        var runs = Assert.Single(lines);
        Assert.Equal(
            new[]
            {
                new TextRun("a", FontStyle.Bold, null),
                new TextRun("b", FontStyle.Bold | FontStyle.Italic, null),
                new TextRun("c", FontStyle.Italic, null),
                new TextRun("d", FontStyle.Underline, null),
                new TextRun("e", FontStyle.Normal, new Color(0, 1, 0, 128 / 255f)),
                new TextRun("f", FontStyle.Normal, null),
            },
            runs);
    }

    [Fact]
    public void A_text_widget_reports_what_it_shows()
    {
        var f = new UiFixture();
        var text = f.Add<Text>("Label", 0, 0, 500, 100);
        text.Value = "folder doesn't contain valid json contents <br><br>/data/x";
        Assert.Equal("folder doesn't contain valid json contents \n\n/data/x", text.DisplayedText);
        // The value is not set again: switching the markup off is enough to show the same string
        // with its tags.
        text.RichText = false;
        Assert.Equal("folder doesn't contain valid json contents <br><br>/data/x", text.DisplayedText);
    }

    // With the approximate metric every character of a 10-unit font is 5.5 wide and a line is 12 high.
    [Theory]
    [InlineData("alpha beta gamma", 40, new[] { "alpha", "beta", "gamma" })]
    [InlineData("alpha beta gamma", 60, new[] { "alpha beta", "gamma" })]
    [InlineData("alpha beta gamma", 200, new[] { "alpha beta gamma" })]
    [InlineData("abcdefghijkl", 33, new[] { "abcdef", "ghijkl" })]
    [InlineData("one<br><br>two", 200, new[] { "one", "", "two" })]
    public void Lines_wrap_at_spaces_and_break_long_words_to_fit_the_width(string text, float width, string[] expected)
    {
        var settings = new TextSettings(10, FontStyle.Normal, TextAnchor.UpperLeft, TextOverflow.Overflow);
        // A width of 60 holds ten characters (55), so "alpha beta" stays together, and 40 holds
        // seven. At 33 exactly six characters fit, which shows that a line may be as wide as the
        // box. The height of 1000 leaves room for all the lines.
        var lines = TextLayout.Layout(text, settings, ApproximateFontMetrics.Instance, width, 1000);
        Assert.Equal(expected, lines.Select(l => l.PlainText));
    }

    [Fact]
    public void Alignment_places_lines_and_truncation_with_ellipsis_keeps_what_fits()
    {
        var centred = new TextSettings(10, FontStyle.Normal, TextAnchor.MiddleCenter, TextOverflow.Overflow);
        var line = Assert.Single(TextLayout.Layout("abcd", centred, ApproximateFontMetrics.Instance, 100, 100));
        Assert.Equal((100 - 22) / 2f, line.X, 3);
        Assert.Equal((100 - 12) / 2f, line.Top, 3);

        var ellipsis = centred with { Alignment = TextAnchor.UpperLeft, Overflow = TextOverflow.Ellipsis };
        // The box holds five characters (27.5 of 30) and two lines (24 of 25). The third line is
        // dropped, and the ellipsis on the second marks the loss, just fitting as its fifth
        // character.
        var lines = TextLayout.Layout("aaaa bbbb cccc", ellipsis, ApproximateFontMetrics.Instance, 30, 25);
        Assert.Equal(new[] { "aaaa", "bbbb…" }, lines.Select(l => l.PlainText));

        // A line that is not wrapped is cut at the width too, not left to run past it.
        var oneLine = ellipsis with { WordWrap = false };
        var cut = Assert.Single(TextLayout.Layout("aaaa bbbb cccc", oneLine, ApproximateFontMetrics.Instance, 30, 100));
        Assert.EndsWith("…", cut.PlainText, StringComparison.Ordinal);
        Assert.True(cut.Width <= 30, $"the cut line is {cut.Width} wide");
        // A line that fits, here 22 of 30, must not get an ellipsis.
        Assert.Equal("aaaa", Assert.Single(TextLayout.Layout("aaaa", oneLine, ApproximateFontMetrics.Instance, 30, 100)).PlainText);
    }

    /// <summary>
    /// The ellipsis takes one place and the rest is shared between both ends, with an odd one going
    /// to the end of the text: 15 gives 7 + 1 + 7, and 16 gives 7 + 1 + 8. With room for two, only
    /// the last character stays beside the ellipsis. Empty text stays empty.
    /// </summary>
    [Theory]
    [InlineData("/home/me/recordings/2024_cam", 40, "/home/me/recordings/2024_cam")]
    [InlineData("/home/me/recordings/2024_cam", 15, "/home/m…024_cam")]
    [InlineData("/home/me/recordings/2024_cam", 16, "/home/m…2024_cam")]
    [InlineData("/home/me/recordings/2024_cam", 2, "…m")]
    [InlineData("/home/me/recordings/2024_cam", 1, "…")]
    [InlineData("", 1, "")]
    public void A_text_too_wide_loses_its_middle_and_keeps_as_much_of_both_ends_as_fits(string text, int characters, string shown)
    {
        // The approximate metrics give every character the same advance, so widths count characters.
        var metrics = ApproximateFontMetrics.Instance;
        float width = metrics.MeasureWidth(new string('x', characters), 10, FontStyle.Normal);

        Assert.Equal(shown, MiddleEllipsis.Fit(text, width, 10, FontStyle.Normal, metrics));
    }
}
