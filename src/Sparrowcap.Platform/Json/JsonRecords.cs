using System.Buffers;
using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;

namespace Sparrowcap.Platform.Json;

/// <summary>
/// Compact JSON of plain records through source-generated type information, and strict parsing of whole texts.
/// Serialising reuses one buffer and one writer per thread, so records can be taken every frame without garbage.
/// </summary>
public static class JsonRecords
{
    private static readonly byte[] m_ByteOrderMark = [0xEF, 0xBB, 0xBF];

    [ThreadStatic]
    private static ArrayBufferWriter<byte>? m_Scratch;

    [ThreadStatic]
    private static Utf8JsonWriter? m_Writer;

    public static string Serialize<T>(T value, JsonTypeInfo<T> typeInfo) => Encoding.UTF8.GetString(SerializeToUtf8(value, typeInfo));

    /// <summary>The record's JSON as UTF-8 in this thread's reusable buffer, valid until the next call on the thread.</summary>
    public static ReadOnlySpan<byte> SerializeToUtf8<T>(T value, JsonTypeInfo<T> typeInfo)
    {
        var scratch = m_Scratch ??= new ArrayBufferWriter<byte>(256);
        scratch.ResetWrittenCount();
        var writer = m_Writer;
        if (writer is null)
        {
            writer = m_Writer = new Utf8JsonWriter(scratch);
        }
        else
        {
            writer.Reset(scratch);
        }
        JsonSerializer.Serialize(writer, value, typeInfo);
        writer.Flush();
        return scratch.WrittenSpan;
    }

    /// <summary>Parses a whole text into a record; anything but exactly one well-formed document of it fails.</summary>
    public static T Parse<T>(string text, JsonTypeInfo<T> typeInfo)
    {
        ArgumentNullException.ThrowIfNull(text);
        try
        {
            return NotNull(JsonSerializer.Deserialize(text, typeInfo));
        }
        catch (JsonException e)
        {
            throw Malformed<T>(e);
        }
        catch (InvalidOperationException e)
        {
            throw new JsonFormatException($"Not a well-formed {typeof(T).Name} document: {e.Message}", e);
        }
    }

    /// <inheritdoc cref="Parse{T}(string, JsonTypeInfo{T})"/>
    public static T Parse<T>(ReadOnlySpan<byte> utf8, JsonTypeInfo<T> typeInfo)
    {
        if (utf8.StartsWith(m_ByteOrderMark))
        {
            utf8 = utf8[m_ByteOrderMark.Length..];
        }
        // The reader takes broken UTF-8 inside a text and fails only when the text is read, with another error.
        if (!System.Text.Unicode.Utf8.IsValid(utf8))
        {
            throw new JsonFormatException($"Not a well-formed {typeof(T).Name} document: the text is not UTF-8.");
        }
        try
        {
            return NotNull(JsonSerializer.Deserialize(utf8, typeInfo));
        }
        catch (JsonException e)
        {
            throw Malformed<T>(e);
        }
        catch (InvalidOperationException e)
        {
            // A text holding an escape that is no character (half a surrogate pair).
            throw new JsonFormatException($"Not a well-formed {typeof(T).Name} document: {e.Message}", e);
        }
    }

    private static T NotNull<T>(T? value) =>
        value ?? throw new JsonFormatException($"The text holds null, not a {typeof(T).Name}.");

    private static JsonFormatException Malformed<T>(JsonException e) => new($"Not a well-formed {typeof(T).Name} document: {e.Message}", e);
}
