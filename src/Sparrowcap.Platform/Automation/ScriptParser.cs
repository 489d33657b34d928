using System.Text;

namespace Sparrowcap.Platform.Automation;

/// <summary>
/// Splits a session script into command lines: one command a line, words separated by blanks, "#" at the start of a
/// word begins a comment, and double quotes keep blanks and "#" inside a word (\" and \\ escape inside quotes).
/// </summary>
public static class ScriptParser
{
    /// <summary>The command lines of <paramref name="text"/>; blank and comment-only lines are left out.</summary>
    /// <exception cref="ScriptSyntaxException">A line cannot be split (an unclosed quote).</exception>
    public static IReadOnlyList<ScriptLine> Parse(string text)
    {
        var result = new List<ScriptLine>();
        string[] lines = text.Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            var words = SplitWords(lines[i].TrimEnd('\r'), i + 1);
            if (words.Count > 0)
            {
                result.Add(new ScriptLine(i + 1, words[0], words.GetRange(1, words.Count - 1)));
            }
        }
        return result;
    }

    private static List<string> SplitWords(string line, int number)
    {
        var words = new List<string>();
        var word = new StringBuilder();
        bool inWord = false;
        bool quoted = false;
        for (int i = 0; i < line.Length; i++)
        {
            char c = line[i];
            if (quoted)
            {
                if (c == '\\' && i + 1 < line.Length && line[i + 1] is '"' or '\\')
                {
                    word.Append(line[++i]);
                }
                else if (c == '"')
                {
                    quoted = false;
                }
                else
                {
                    word.Append(c);
                }
                continue;
            }
            if (char.IsWhiteSpace(c))
            {
                if (inWord)
                {
                    words.Add(word.ToString());
                    word.Clear();
                    inWord = false;
                }
                continue;
            }
            if (c == '#' && !inWord)
            {
                break;
            }
            inWord = true;
            if (c == '"')
            {
                quoted = true;
            }
            else
            {
                word.Append(c);
            }
        }
        if (quoted)
        {
            throw new ScriptSyntaxException(number, "unclosed quote");
        }
        if (inWord)
        {
            words.Add(word.ToString());
        }
        return words;
    }
}
