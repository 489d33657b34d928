/*
 * Turns rich text into positioned lines for a rectangle of a given width and height. Layout has
 * RichText split the text into paragraphs, Wrap fills lines with their tokens through a
 * LineBuilder, and lines that overflow are cut before alignment gives the rest their positions.
 * PreferredHeight runs the same path and uses only the line count, so its height matches the
 * breaks Layout makes at that width. No state outlives a call: a LineBuilder serves one line and
 * is spent once Finish has returned its runs.
 */
using Sparrowcap.Platform.Engine.Rendering;

namespace Sparrowcap.Platform.UI.Typography;

/// <summary>A styled piece of a laid-out line; X is from the line's start.</summary>
public readonly record struct PlacedRun(string Text, FontStyle Style, Color? Color, float X, float Width);

/// <summary>One line of laid-out text: X from the rectangle's left edge, Top from its top edge (downwards).</summary>
public sealed record TextLine(IReadOnlyList<PlacedRun> Runs, float Width, float X, float Top)
{
    /// <summary>
    /// Lacks the spaces dropped at wraps and includes an added ellipsis, so joining the lines does
    /// not give back the source text.
    /// </summary>
    public string PlainText => string.Concat(Runs.Select(r => r.Text));
}

/// <summary>Breaks rich text into lines that fit a width and places them by alignment and overflow mode.</summary>
public static class TextLayout
{
    private const string EllipsisMark = "…";

    /// <summary>
    /// The result has at least one line: even an empty text parses to one empty paragraph, which
    /// still takes up a line's height.
    /// </summary>
    public static List<TextLine> Layout(string text, TextSettings settings, IFontMetrics metrics, float width, float height)
    {
        var wrapped = new List<(List<PlacedRun> Runs, float Width)>();
        foreach (var paragraph in RichText.Parse(text, settings.Style, settings.RichText))
        {
            // An infinite width lets a paragraph run on unbroken, so only the breaks found by the
            // parser remain.
            Wrap(paragraph, settings, metrics, settings.WordWrap ? width : float.PositiveInfinity, wrapped);
        }
        float lineHeight = metrics.LineHeight(settings.FontSize) * settings.LineSpacing;
        if (settings.Overflow == TextOverflow.Ellipsis && !settings.WordWrap)
        {
            // Unwrapped lines run on past the width: each one that does ends in the ellipsis where it is cut.
            for (int i = 0; i < wrapped.Count; i++)
            {
                if (wrapped[i].Width > width + 0.01f)
                {
                    wrapped[i] = AddEllipsis(wrapped[i].Runs, settings, metrics, width);
                }
            }
        }
        if (settings.Overflow != TextOverflow.Overflow)
        {
            // At least one line stays, however low the rectangle. The 0.01 keeps rounding from
            // costing a line when the height is just what the lines need: at a line height of 48,
            // both 96 and 95.995 give two lines.
            int fits = System.Math.Max(1, (int)System.Math.Floor((height + 0.01f) / lineHeight));
            if (wrapped.Count > fits)
            {
                wrapped.RemoveRange(fits, wrapped.Count - fits);
                if (settings.Overflow == TextOverflow.Ellipsis)
                {
                    // The last kept line gets the mark even if it fits the width, because the mark
                    // stands for the lines removed below it.
                    wrapped[^1] = AddEllipsis(wrapped[^1].Runs, settings, metrics, width);
                }
            }
        }
        float total = wrapped.Count * lineHeight;
        // Negative when the lines are taller than the rectangle: three lines of 48 in a height of
        // 100, middle aligned, start at (100 - 144) * 0.5 = -22 and stick out equally above and
        // below.
        float top = (height - total) * settings.Alignment.FractionFromTop();
        float h = settings.Alignment.HorizontalFraction();
        var lines = new List<TextLine>(wrapped.Count);
        for (int i = 0; i < wrapped.Count; i++)
        {
            var (runs, lineWidth) = wrapped[i];
            lines.Add(new TextLine(runs, lineWidth, (width - lineWidth) * h, top + i * lineHeight));
        }
        return lines;
    }

    /// <summary>The height the text needs at a width (all lines, no truncation).</summary>
    public static float PreferredHeight(string text, TextSettings settings, IFontMetrics metrics, float width) =>
        Layout(text, settings with { Overflow = TextOverflow.Overflow }, metrics, width, float.PositiveInfinity).Count
        * metrics.LineHeight(settings.FontSize) * settings.LineSpacing;

    /// <summary>
    /// Adds at least one line to the output, so an empty paragraph keeps its place as a blank line.
    /// </summary>
    private static void Wrap(List<TextRun> paragraph, TextSettings settings, IFontMetrics metrics, float width, List<(List<PlacedRun>, float)> output)
    {
        var line = new LineBuilder(settings.FontSize, metrics);
        foreach (var (token, run) in Tokens(paragraph))
        {
            bool isSpace = char.IsWhiteSpace(token[0]);
            if (isSpace && line.IsEmpty && line.WrappedHere)
            {
                continue;
            }
            float tokenWidth = line.Measure(token, run.Style);
            // Spaces never start a new line; they may run past the width, since Finish trims them
            // if the line ends there.
            if (!isSpace && !line.IsEmpty && line.Width + tokenWidth > width)
            {
                output.Add(line.Finish());
                line = new LineBuilder(settings.FontSize, metrics) { WrappedHere = true };
            }
            // A word wider than a whole line is split by characters. The line is empty here, as
            // the check above has already ended one with content.
            if (!isSpace && tokenWidth > width)
            {
                foreach (char c in token)
                {
                    string piece = c.ToString();
                    // An empty line takes its character even when that alone is too wide, so every
                    // line makes progress.
                    if (!line.IsEmpty && line.Width + line.Measure(piece, run.Style) > width)
                    {
                        output.Add(line.Finish());
                        line = new LineBuilder(settings.FontSize, metrics) { WrappedHere = true };
                    }
                    line.Add(piece, run);
                }
                continue;
            }
            line.Add(token, run);
        }
        output.Add(line.Finish());
    }

    /// <summary>Words and runs of spaces, each with the run it came from.</summary>
    private static IEnumerable<(string Token, TextRun Run)> Tokens(List<TextRun> paragraph)
    {
        foreach (var run in paragraph)
        {
            int start = 0;
            for (int i = 1; i <= run.Text.Length; i++)
            {
                // A token ends where space and non-space meet or where the run ends: "go  on"
                // gives "go", "  " and "on". Tokens are therefore never empty, which Wrap relies
                // on when it reads the first character.
                if (i == run.Text.Length || char.IsWhiteSpace(run.Text[i]) != char.IsWhiteSpace(run.Text[i - 1]))
                {
                    yield return (run.Text[start..i], run);
                    start = i;
                }
            }
        }
    }

    private static (List<PlacedRun>, float) AddEllipsis(List<PlacedRun> runs, TextSettings settings, IFontMetrics metrics, float width)
    {
        string plain = string.Concat(runs.Select(r => r.Text)).TrimEnd();
        var style = runs.Count > 0 ? runs[^1].Style : settings.Style;
        var color = runs.Count > 0 ? runs[^1].Color : null;
        // The whole line is measured in its last run's style. With 22 units a character and a
        // width of 120, "Recording" is cut to "Reco…" (110). If nothing fits, the mark stands
        // alone, even if it is too wide.
        while (plain.Length > 0 && metrics.MeasureWidth(plain + EllipsisMark, settings.FontSize, style) > width)
        {
            plain = plain[..^1];
        }
        var line = new LineBuilder(settings.FontSize, metrics);
        int remaining = plain.Length;
        // Deals the shortened length back to the runs so that they keep their own styles: with 7
        // characters left, "Take " keeps 5 and a following "seven" keeps "se". This works because
        // the text was only cut at its end.
        foreach (var run in runs)
        {
            if (remaining == 0)
            {
                break;
            }
            string kept = run.Text[..System.Math.Min(run.Text.Length, remaining)];
            line.Add(kept, new TextRun(kept, run.Style, run.Color));
            remaining -= kept.Length;
        }
        line.Add(EllipsisMark, new TextRun(EllipsisMark, style, color));
        return line.Finish();
    }

    private sealed class LineBuilder(float fontSize, IFontMetrics metrics)
    {
        private readonly List<PlacedRun> runs = [];

        /// <summary>
        /// Also the X of the next run to be added; it counts trailing spaces until Finish removes
        /// them.
        /// </summary>
        public float Width { get; private set; }

        public bool IsEmpty => runs.Count == 0;

        /// <summary>The line began at a wrap, so leading spaces are dropped.</summary>
        public bool WrappedHere { get; init; }

        public float Measure(string text, FontStyle style) => metrics.MeasureWidth(text, fontSize, style);

        public void Add(string text, TextRun run)
        {
            // Neighbours of the same look become one run, measured again as a whole because the
            // metrics need not give a joined text the sum of its parts' widths.
            if (runs.Count > 0 && runs[^1].Style == run.Style && runs[^1].Color == run.Color)
            {
                var last = runs[^1];
                string joined = last.Text + text;
                float joinedWidth = Measure(joined, run.Style);
                runs[^1] = last with { Text = joined, Width = joinedWidth };
                Width = last.X + joinedWidth;
                return;
            }
            float w = Measure(text, run.Style);
            runs.Add(new PlacedRun(text, run.Style, run.Color, Width, w));
            Width += w;
        }

        /// <summary>The line without trailing spaces, so that alignment sees only the visible text.</summary>
        public (List<PlacedRun>, float) Finish()
        {
            while (runs.Count > 0)
            {
                var last = runs[^1];
                string trimmed = last.Text.TrimEnd();
                if (trimmed.Length == last.Text.Length)
                {
                    break;
                }
                // A run of nothing but spaces goes entirely, and the loop then looks at the run
                // before it, which may end in spaces too.
                if (trimmed.Length == 0)
                {
                    runs.RemoveAt(runs.Count - 1);
                    Width = last.X;
                    continue;
                }
                runs[^1] = last with { Text = trimmed, Width = Measure(trimmed, last.Style) };
                Width = last.X + runs[^1].Width;
                break;
            }
            return (runs, Width);
        }
    }
}

/// <summary>How a text widget sets its text.</summary>
public sealed record TextSettings(float FontSize, FontStyle Style, TextAnchor Alignment, TextOverflow Overflow, bool WordWrap = true, bool RichText = true, float LineSpacing = 1f);
