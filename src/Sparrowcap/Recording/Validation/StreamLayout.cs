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
    public static void Check(ReadOnlySpan<byte> text, StreamOutline outline, RecordingStream stream, string file, ProblemList problems)
    {
        if (text.IsEmpty)
        {
            problems.Add(file, 0, "the file is empty");
            return;
        }
        var lines = outline.Lines;
        if (lines.Count == 0 || lines[^1].Index != text.Length - 1)
        {
            problems.Add(file, lines.Count + 1, "the last line is cut off (no line feed at its end)");
            return;
        }
        string opening = JsonFileWriter.GetContainerPrefix(stream.ContainerKey);
        if (!text[..lines[0].Index].SequenceEqual(Encoding.UTF8.GetBytes(opening)))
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
        int[] elements = new int[lines.Count + 1];
        foreach (var element in outline.Elements)
        {
            elements[element.Line - 1]++;
        }
        int last = lines.Count - 1;
        for (int i = 1; i < last; i++)
        {
            bool separatorTakenBack = i == last - 1 && elements[last] == 0;
            if (!lines[i].AfterSeparator && !separatorTakenBack)
            {
                problems.Add(file, i + 1, "a batch line does not end with \",\"");
            }
            if (counted && elements[i] != stream.BatchThreshold)
            {
                problems.Add(file, i + 1, $"a batch line holds {elements[i]} records, not the stream's batch of {stream.BatchThreshold}");
            }
        }
        if (lines[last].AfterSeparator)
        {
            problems.Add(file, last + 1, "the last line ends with \",\": the stream was never closed");
        }
        else if (counted && elements[last] > stream.BatchThreshold)
        {
            problems.Add(file, last + 1, $"the last line holds {elements[last]} records, more than the stream's batch of {stream.BatchThreshold}");
        }
    }
}
