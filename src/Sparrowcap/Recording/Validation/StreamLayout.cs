using System.Text;
using Sparrowcap.Recording.Data;

namespace Sparrowcap.Recording.Validation;

/// <summary>
/// The line layout of a stream file as the writer leaves it: the opening line {"key":[, then batch lines of exactly
/// the stream's batch size of elements each ending in ",", then the last line that closes the list and the document.
/// A stream closed without a further element takes the separator of its last batch back, so that batch line may end
/// without "," when the closing line after it holds no element. Streams written at once have one line after the
/// opening line; a point cloud's element is a run of points of one update, so its lines are not counted.
/// </summary>
internal static class StreamLayout
{
    /// <summary>One line of the file: its number (from 1), how many list elements begin on it, and how it ends.</summary>
    private readonly record struct Line(int Number, int Elements, bool EndsWithSeparator);

    /// <summary>Checks the layout; gives the line on which each element of the stream's list begins.</summary>
    public static int[] Check(ReadOnlySpan<byte> text, RecordingStream stream, string file, ProblemList problems)
    {
        if (text.IsEmpty)
        {
            problems.Add(file, 0, "the file is empty");
            return [];
        }
        var lines = new List<Line>();
        var elementLines = new List<int>();
        int depth = 0, elements = 0, lineStart = 0;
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
                    // Depth 2 is inside the document's object and its list: an element begins here.
                    if (depth == 2)
                    {
                        elements++;
                        elementLines.Add(lines.Count + 1);
                    }
                    depth++;
                    break;
                case (byte)'}' or (byte)']':
                    depth--;
                    break;
                case (byte)'\n':
                    lines.Add(new Line(lines.Count + 1, elements, i > lineStart && text[i - 1] == ','));
                    elements = 0;
                    lineStart = i + 1;
                    break;
            }
        }
        if (lineStart < text.Length)
        {
            problems.Add(file, lines.Count + 1, "the last line is cut off (no line feed at its end)");
            return [.. elementLines];
        }
        CheckLines(text, lines, stream, file, problems);
        return [.. elementLines];
    }

    private static void CheckLines(ReadOnlySpan<byte> text, List<Line> lines, RecordingStream stream, string file, ProblemList problems)
    {
        string opening = JsonFileWriter.GetContainerPrefix(stream.ContainerKey);
        int firstEnd = text.IndexOf((byte)'\n');
        if (!text[..firstEnd].SequenceEqual(Encoding.UTF8.GetBytes(opening)))
        {
            problems.Add(file, 1, $"the opening line is not {opening}");
        }
        if (lines.Count < 2)
        {
            problems.Add(file, 1, "the stream holds its opening line only: it was never closed");
            return;
        }
        if (stream.BatchThreshold == 0)
        {
            if (lines.Count != 2)
            {
                problems.Add(file, 3, $"a stream written at once has two lines, not {lines.Count}");
            }
            return;
        }
        bool counted = stream != RecordingStream.PointCloud;
        var last = lines[^1];
        for (int i = 1; i < lines.Count - 1; i++)
        {
            var line = lines[i];
            bool separatorTakenBack = i == lines.Count - 2 && last.Elements == 0;
            if (!line.EndsWithSeparator && !separatorTakenBack)
            {
                problems.Add(file, line.Number, "a batch line does not end with \",\"");
            }
            if (counted && line.Elements != stream.BatchThreshold)
            {
                problems.Add(file, line.Number, $"a batch line holds {line.Elements} records, not the stream's batch of {stream.BatchThreshold}");
            }
        }
        if (last.EndsWithSeparator)
        {
            problems.Add(file, last.Number, "the last line ends with \",\": the stream was never closed");
        }
        else if (counted && last.Elements > stream.BatchThreshold)
        {
            problems.Add(file, last.Number, $"the last line holds {last.Elements} records, more than the stream's batch of {stream.BatchThreshold}");
        }
    }
}
