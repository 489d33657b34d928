namespace Sparrowcap.Recording.Data;

/// <summary>
/// Where the parts of a stream file's text lie, found without parsing it: the lines, and the elements of the
/// stream's list (the values directly inside the document's list, whether or not the text after them is whole).
/// A stream cut off anywhere still has an outline up to the cut, so its last complete element can be found.
/// </summary>
public sealed class StreamOutline
{
    /// <summary>One element of the list: where its text begins and ends (end exclusive; -1 when the text is cut off inside it) and its line (from 1).</summary>
    public readonly record struct Element(int Start, int End, int Line);

    /// <summary>One line: the index of its line feed, and whether the character before that is ",".</summary>
    public readonly record struct LineEnd(int Index, bool AfterSeparator);

    private StreamOutline(List<Element> elements, List<LineEnd> lines, int listStart, int listEnd)
    {
        Elements = elements;
        Lines = lines;
        ListStart = listStart;
        ListEnd = listEnd;
    }

    public IReadOnlyList<Element> Elements { get; }

    public IReadOnlyList<LineEnd> Lines { get; }

    /// <summary>The index just after the "[" that opens the list; -1 when the text holds none.</summary>
    public int ListStart { get; }

    /// <summary>The index of the "]" that closes the list; -1 when the list is not closed.</summary>
    public int ListEnd { get; }

    /// <summary>The index just after the last element whose text is whole; <see cref="ListStart"/> when there is none.</summary>
    public int LastCompleteElementEnd
    {
        get
        {
            for (int i = Elements.Count - 1; i >= 0; i--)
            {
                if (Elements[i].End >= 0)
                {
                    return Elements[i].End;
                }
            }
            return ListStart;
        }
    }

    /// <summary>How many elements are whole.</summary>
    public int CompleteElements => Elements.Count(e => e.End >= 0);

    public static StreamOutline Of(ReadOnlySpan<byte> text)
    {
        var elements = new List<Element>();
        var lines = new List<LineEnd>();
        int depth = 0, listStart = -1, listEnd = -1;
        bool inString = false, escaped = false;
        for (int i = 0; i < text.Length; i++)
        {
            byte b = text[i];
            if (inString)
            {
                if (escaped)
                {
                    escaped = false;
                }
                else if (b == '\\')
                {
                    escaped = true;
                }
                else if (b == '"')
                {
                    inString = false;
                }
                continue;
            }
            switch (b)
            {
                case (byte)'"':
                    inString = true;
                    break;
                case (byte)'{' or (byte)'[':
                    // Depth 1 is inside the document's object, depth 2 inside its list: a value there is an element.
                    if (depth == 1 && b == '[' && listStart < 0)
                    {
                        listStart = i + 1;
                    }
                    else if (depth == 2 && listEnd < 0)
                    {
                        elements.Add(new Element(i, -1, lines.Count + 1));
                    }
                    depth++;
                    break;
                case (byte)'}' or (byte)']':
                    depth--;
                    if (depth == 2 && listEnd < 0 && elements.Count > 0)
                    {
                        elements[^1] = elements[^1] with { End = i + 1 };
                    }
                    else if (depth == 1 && b == ']' && listEnd < 0 && listStart >= 0)
                    {
                        listEnd = i;
                    }
                    break;
                case (byte)'\n':
                    lines.Add(new LineEnd(i, i > 0 && text[i - 1] == ','));
                    break;
            }
        }
        return new StreamOutline(elements, lines, listStart, listEnd);
    }
}
