using System.Text.Json;
using Sparrowcap.Recording.Data;

namespace Sparrowcap.Recording.Validation;

/// <summary>
/// One stream file of a recording, read and checked on its own: its layout, strict JSON, the container's members
/// and the shape of every record. <see cref="Records"/> is set only when all of that holds, so the checks across
/// streams may read it without further care.
/// </summary>
internal sealed class StreamFile : IDisposable
{
    private static readonly byte[] m_ByteOrderMark = [0xEF, 0xBB, 0xBF];

    private readonly JsonDocument? document;
    private readonly int[] elementLines;

    private StreamFile(string name, RecordingStream stream, JsonDocument? document, int[] elementLines, bool wellFormed)
    {
        Name = name;
        Stream = stream;
        this.document = document;
        this.elementLines = elementLines;
        if (document is not null)
        {
            var root = document.RootElement;
            if (root.ValueKind == JsonValueKind.Object && root.TryGetProperty(stream.ContainerKey, out var list) && list.ValueKind == JsonValueKind.Array)
            {
                Count = list.GetArrayLength();
                Records = wellFormed ? list : null;
            }
        }
    }

    /// <summary>The file's name inside the recording folder.</summary>
    public string Name { get; }

    public RecordingStream Stream { get; }

    /// <summary>The stream's list of records, when the whole file is well formed.</summary>
    public JsonElement? Records { get; }

    /// <summary>How many records the list holds, when the file parsed.</summary>
    public int? Count { get; }

    /// <summary>A member of the document after the list (the intrinsics' closing members), when the whole file is well formed.</summary>
    public JsonElement? Member(string name) =>
        Records is not null && document!.RootElement.TryGetProperty(name, out var member) ? member : null;

    /// <summary>The line on which the record at <paramref name="index"/> begins (0 when unknown).</summary>
    public int LineOf(int index) => index < elementLines.Length ? elementLines[index] : 0;

    public static StreamFile Read(byte[] bytes, string name, RecordingStream stream, ProblemList problems)
    {
        ReadOnlyMemory<byte> text = bytes;
        if (text.Span.StartsWith(m_ByteOrderMark))
        {
            problems.Add(name, 1, "the file begins with a byte-order mark");
            text = text[m_ByteOrderMark.Length..];
        }
        if (!System.Text.Unicode.Utf8.IsValid(text.Span))
        {
            problems.Add(name, 0, "the file is not UTF-8 text");
            return new StreamFile(name, stream, null, [], wellFormed: false);
        }
        var outline = StreamOutline.Of(text.Span);
        StreamLayout.Check(text.Span, outline, stream, name, problems);
        int[] lines = [.. outline.Elements.Select(e => e.Line)];
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(text);
        }
        catch (JsonException e)
        {
            problems.Add(name, (int)(e.LineNumber ?? -1) + 1, "not a complete JSON document: " + e.Message);
            return new StreamFile(name, stream, null, lines, wellFormed: false);
        }
        bool wellFormed;
        try
        {
            wellFormed = CheckContainer(document.RootElement, name, stream, lines, problems);
        }
        catch (InvalidOperationException e)
        {
            // A member name holding an escape that is no character (half a surrogate pair).
            problems.Add(name, 0, "holds a name that is not valid text: " + e.Message);
            wellFormed = false;
        }
        return new StreamFile(name, stream, document, lines, wellFormed);
    }

    public void Dispose() => document?.Dispose();

    // The document's object holds the list under the stream's key and, for the intrinsics, the closing members.
    private static bool CheckContainer(JsonElement root, string name, RecordingStream stream, int[] lines, ProblemList problems)
    {
        bool wellFormed = true;
        var closing = StreamShapes.ClosingMembers(stream);
        string[] expected = [stream.ContainerKey, .. closing.Select(m => m.Name)];
        string[] actual = root.ValueKind == JsonValueKind.Object ? [.. root.EnumerateObject().Select(p => p.Name)] : [];
        if (!actual.SequenceEqual(expected, StringComparer.Ordinal))
        {
            problems.Add(name, 0, $"the document holds the members {Join(actual)}, not {Join(expected)}");
            return false;
        }
        var list = root.GetProperty(stream.ContainerKey);
        if (list.ValueKind != JsonValueKind.Array)
        {
            problems.Add(name, 1, $"\"{stream.ContainerKey}\" is not a list");
            return false;
        }
        var record = StreamShapes.Record(stream);
        int index = 0;
        foreach (var element in list.EnumerateArray())
        {
            int line = index < lines.Length ? lines[index] : 0;
            record.Check(element, $"{stream.ContainerKey}[{index}]", message =>
            {
                wellFormed = false;
                problems.Add(name, line, message);
            });
            index++;
        }
        int last = lines.Length > 0 ? lines[^1] : 0;
        foreach (var (member, shape) in closing)
        {
            shape.Check(root.GetProperty(member), member, message =>
            {
                wellFormed = false;
                problems.Add(name, last, message);
            });
        }
        return wellFormed;
    }

    private static string Join(string[] names) => names.Length == 0 ? "nothing" : string.Join(", ", names.Select(n => "\"" + n + "\""));
}
