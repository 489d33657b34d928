using System.Buffers;
using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;
using Sparrowcap.Recording.Data;

namespace Sparrowcap.Bench.Recording;

/// <summary>
/// Checks that an anchor is a way to the same output: the records it serialises, one after another, give exactly the
/// list a recorded stream holds (its line breaks aside).
/// </summary>
internal static class AnchorBytes
{
    /// <exception cref="InvalidOperationException">The stream holds other text than the records serialised.</exception>
    public static void Check<T>(string streamPath, IEnumerable<T> records, JsonTypeInfo<T> typeInfo)
    {
        byte[] text = File.ReadAllBytes(streamPath);
        var outline = StreamOutline.Of(text);
        byte[] list = [.. text[outline.ListStart..outline.ListEnd].Where(b => b != (byte)'\n')];
        var buffer = new ArrayBufferWriter<byte>();
        using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { SkipValidation = true }))
        {
            foreach (var record in records)
            {
                JsonSerializer.Serialize(writer, record, typeInfo);
            }
        }
        if (!buffer.WrittenSpan.SequenceEqual(list))
        {
            int at = 0;
            while (at < list.Length && at < buffer.WrittenCount && list[at] == buffer.WrittenSpan[at])
            {
                at++;
            }
            string Around(ReadOnlySpan<byte> bytes) => Encoding.UTF8.GetString(bytes[Math.Max(0, at - 40)..Math.Min(bytes.Length, at + 40)]);
            throw new InvalidOperationException($"The anchor does not give the bytes of {streamPath}: from byte {at} the stream holds …{Around(list)}… and the anchor …{Around(buffer.WrittenSpan)}…");
        }
    }
}
