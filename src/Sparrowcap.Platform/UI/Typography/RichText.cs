using System.Text;
using Sparrowcap.Platform.Engine.Rendering;
using Sparrowcap.Platform.UI.Graphics;

namespace Sparrowcap.Platform.UI.Typography;

/// <summary>A piece of text in one style.</summary>
public readonly record struct TextRun(string Text, FontStyle Style, Color? Color);

/// <summary>
/// Rich text: "&lt;br&gt;", line feeds and the line separator U+2028 break lines; &lt;b&gt;, &lt;i&gt;, &lt;u&gt; and
/// &lt;color=#rrggbb&gt; (each with its closing tag) style the text between them. Anything else that looks like a tag
/// is shown as written.
/// </summary>
public static class RichText
{
    public const char LineSeparator = '\u2028';

    /// <summary>The text's lines, each a list of styled runs (an empty line has no runs).</summary>
    public static List<List<TextRun>> Parse(string text, FontStyle baseStyle = FontStyle.Normal, bool richText = true)
    {
        var lines = new List<List<TextRun>> { new() };
        var current = new StringBuilder();
        var style = baseStyle;
        var colors = new Stack<Color>();

        void Flush()
        {
            if (current.Length > 0)
            {
                lines[^1].Add(new TextRun(current.ToString(), style, colors.Count > 0 ? colors.Peek() : null));
                current.Clear();
            }
        }

        void NewLine()
        {
            Flush();
            lines.Add([]);
        }

        int i = 0;
        while (i < text.Length)
        {
            char c = text[i];
            if (c == '\r' && i + 1 < text.Length && text[i + 1] == '\n')
            {
                i++;
                continue;
            }
            if (c is '\n' or '\r' or LineSeparator)
            {
                NewLine();
                i++;
                continue;
            }
            if (richText && c == '<')
            {
                int close = text.IndexOf('>', i + 1);
                if (close > i)
                {
                    string tag = text.Substring(i + 1, close - i - 1);
                    if (ApplyTag(tag, ref style, baseStyle, colors, Flush, NewLine))
                    {
                        i = close + 1;
                        continue;
                    }
                }
            }
            current.Append(c);
            i++;
        }
        Flush();
        return lines;
    }

    private static bool ApplyTag(string tag, ref FontStyle style, FontStyle baseStyle, Stack<Color> colors, Action flush, Action newLine)
    {
        string lower = tag.Trim().ToLowerInvariant();
        if (lower is "br" or "br/" or "br /")
        {
            newLine();
            return true;
        }
        FontStyle? toggled = lower.TrimStart('/') switch
        {
            "b" => FontStyle.Bold,
            "i" => FontStyle.Italic,
            "u" => FontStyle.Underline,
            _ => null,
        };
        if (toggled is { } flag)
        {
            flush();
            style = lower.StartsWith('/') ? (style & ~flag) | (baseStyle & flag) : style | flag;
            return true;
        }
        if (lower == "/color")
        {
            flush();
            if (colors.Count > 0)
            {
                colors.Pop();
            }
            return true;
        }
        if (lower.StartsWith("color=", StringComparison.Ordinal) && ColorText.TryParse(lower[6..].Trim('"', '\''), out var color))
        {
            flush();
            colors.Push(color);
            return true;
        }
        return false;
    }

    /// <summary>The text as a reader sees it: tags removed, each line break as "\n".</summary>
    public static string ToPlainText(string text, bool richText = true) =>
        string.Join('\n', Parse(text, FontStyle.Normal, richText).Select(line => string.Concat(line.Select(run => run.Text))));
}
