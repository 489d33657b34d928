using System.Text;
using System.Text.Json;
using Sparrowcap.Recording.Data;

namespace Sparrowcap.Recording.Recovery;

/// <summary>
/// Closes a stream that was cut off: everything after its last complete element goes (a half-written element, a
/// separator), and the stream's closing text follows. A text that does not begin with the stream's opening line,
/// or that would not then be one strict JSON document, is left as it is: it cannot be cut back to a known boundary.
/// </summary>
public static class StreamRepair
{
    /// <summary>The closed text and how many elements it keeps.</summary>
    public readonly record struct Repaired(byte[] Text, int ElementsKept);

    /// <summary>True when the text is one strict JSON document of UTF-8 text already.</summary>
    public static bool IsComplete(ReadOnlyMemory<byte> text)
    {
        if (!System.Text.Unicode.Utf8.IsValid(text.Span))
        {
            return false;
        }
        try
        {
            using var document = JsonDocument.Parse(text);
            return true;
        }
        catch (JsonException)
        {
            return false;
        }
    }

    /// <summary>The repaired text, or null when this stream's text cannot be closed safely.</summary>
    public static Repaired? Close(ReadOnlySpan<byte> text, RecordingStream stream, string closingText)
    {
        byte[] opening = Encoding.UTF8.GetBytes(JsonFileWriter.GetContainerPrefix(stream.ContainerKey) + "\n");
        byte[] closing = Encoding.UTF8.GetBytes(closingText + "\n");
        if (text.IsEmpty)
        {
            // Nothing of the stream reached the file: no text to say what it was, and no record. An empty list
            // closed after it would claim a whole stream that recorded nothing.
            return null;
        }
        if (opening.AsSpan().StartsWith(text))
        {
            // Created, but its opening line was never (or not wholly) written: the stream has no element yet.
            return Checked([.. opening, .. closing], 0);
        }
        if (!text.StartsWith(opening))
        {
            return null;
        }
        var outline = StreamOutline.Of(text);
        int end = outline.LastCompleteElementEnd;
        if (end < WrittenLinesEnd(outline))
        {
            // A whole line reached the file and its records cannot all be kept: the text is damaged, not cut off.
            return null;
        }
        byte[] repaired = end == outline.ListStart
            ? [.. opening, .. closing]
            : [.. text[..end], .. closing];
        return Checked(repaired, outline.CompleteElements);
    }

    // Where the content of the last whole line ends (before its separator): everything up to there must be kept.
    private static int WrittenLinesEnd(StreamOutline outline)
    {
        int lastLineEnd = outline.Lines[^1].Index;
        return lastLineEnd <= outline.ListStart ? outline.ListStart : outline.Lines[^1].AfterSeparator ? lastLineEnd - 1 : lastLineEnd;
    }

    private static Repaired? Checked(byte[] text, int elements) => IsComplete(text) ? new Repaired(text, elements) : null;
}
