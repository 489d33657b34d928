namespace Sparrowcap.Platform.UI.Typography;

/// <summary>Shortens a one-line text to a width by leaving out its middle, so that both ends stay readable (paths).</summary>
public static class MiddleEllipsis
{
    public const string Mark = "…";

    /// <summary>
    /// <paramref name="text"/> when it fits <paramref name="width"/>, else its start and end around "…", as long as
    /// fits; the end keeps at least as many characters as the start (a path's last folder matters most).
    /// </summary>
    public static string Fit(string text, float width, float fontSize, FontStyle style, IFontMetrics metrics)
    {
        if (text.Length == 0 || metrics.MeasureWidth(text, fontSize, style) <= width)
        {
            return text;
        }
        // The longest kept length that fits: widths grow with the kept length, so a binary search finds it.
        int low = 0, high = text.Length - 1;
        while (low < high)
        {
            int kept = (low + high + 1) / 2;
            if (metrics.MeasureWidth(Shorten(text, kept), fontSize, style) <= width)
            {
                low = kept;
            }
            else
            {
                high = kept - 1;
            }
        }
        return Shorten(text, low);
    }

    private static string Shorten(string text, int kept)
    {
        int head = kept / 2;
        int tail = kept - head;
        return string.Concat(text.AsSpan(0, head), Mark, text.AsSpan(text.Length - tail));
    }
}
