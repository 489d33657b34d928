/*
 * Checks that FloatText writes a finite float as the same characters the runtime's invariant
 * ToString gives, and that JSON built on it matches System.Text.Json byte for byte. Single floats
 * go through two helpers, one for each writer, whose texts are compared for chosen literals and
 * then for a wide sweep of bit patterns. Whole records are serialized through TestJsonContext and
 * again through PlainJsonContext, which serves as the reference. The remaining tests cover
 * refusals: numbers that are not finite, and spans that are too short.
 */
using System.Buffers;
using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization;
using Sparrowcap.Platform.Engine.Math;
using Sparrowcap.Platform.Json;

namespace Sparrowcap.Platform.Tests.Json;

/// <summary>The records of <see cref="TestJsonContext"/> written by System.Text.Json alone: its own numbers, member names camel-cased.</summary>
[JsonSourceGenerationOptions(IncludeFields = true, PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase)]
[JsonSerializable(typeof(SampleRecord))]
internal sealed partial class PlainJsonContext : JsonSerializerContext
{
}

public class FloatTextTests
{
    private static string Runtime(float value) => value.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Takes finite values only, since a refused write fails the assertion here. The buffer has the
    /// full MaxLength because TryWrite refuses a shorter one whatever the value, and only the bytes
    /// it reports as written are decoded.
    /// </summary>
    private static string Ours(float value)
    {
        Span<byte> text = stackalloc byte[FloatText.MaxLength];
        Assert.True(FloatText.TryWrite(value, text, out int written));
        return Encoding.ASCII.GetString(text[..written]);
    }

    // Every layout: plain, a point inside, leading zeros, trailing zeros, both exponent signs, subnormals, the
    // extremes, and the values on either side of where the layout changes.
    [Theory]
    [InlineData(0f, "0")]
    [InlineData(-0f, "-0")]
    [InlineData(1f, "1")]
    [InlineData(-0.3f, "-0.3")]
    [InlineData(123.456f, "123.456")]
    [InlineData(1234567.9f, "1234567.9")]
    [InlineData(0.0001f, "0.0001")]
    [InlineData(0.00015f, "0.00015")]
    [InlineData(1e-5f, "1E-05")]
    [InlineData(-1.2345e-5f, "-1.2345E-05")]
    [InlineData(100000000f, "100000000")]
    [InlineData(123456789f, "123456790")]
    [InlineData(1e9f, "1E+09")]
    [InlineData(1.5e9f, "1.5E+09")]
    [InlineData(16777216f, "16777216")]
    [InlineData(3.4028235e38f, "3.4028235E+38")]
    [InlineData(-3.4028235e38f, "-3.4028235E+38")]
    [InlineData(1.17549435e-38f, "1.1754944E-38")]
    [InlineData(1.4e-45f, "1E-45")]
    [InlineData(1.0000001f, "1.0000001")]
    [InlineData(0.1f + 0.2f, "0.3")]
    [InlineData(2.6356637f, "2.6356637")]
    public void Floats_are_written_as_the_runtime_writes_them(float value, string text)
    {
        // The literal is held against the runtime too, so a wrong expectation shows up apart from
        // a wrong writer. For example, 123456789f is stored as 123456792, and its shortest digits
        // that read back, 12345679, are padded to 123456790.
        Assert.Equal(text, Runtime(value));
        Assert.Equal(text, Ours(value));
    }

    [Fact]
    public void Every_exponent_and_a_spread_of_mantissas_give_the_runtimes_text()
    {
        // A prime stride through the bit patterns (every exponent, both signs, mantissas of every shape), and each
        // power of ten with the floats next to it, where the digits kept and the layout change.
        var mismatches = new List<string>();
        // Skips NaN and the infinities, which the sweep also meets and which have no text. Only
        // the first ten mismatches are kept, each with its bits in hex, so that a broad failure
        // stays readable.
        void Check(float value)
        {
            if (float.IsFinite(value) && Ours(value) is var ours && ours != Runtime(value) && mismatches.Count < 10)
            {
                mismatches.Add($"{BitConverter.SingleToUInt32Bits(value):X8}: {ours} for {Runtime(value)}");
            }
        }
        // The counter is a long because a uint would wrap past its maximum and the loop would
        // never end. About a million patterns are tried, some 2049 for each exponent and sign.
        for (long bits = 0; bits <= uint.MaxValue; bits += 4093)
        {
            Check(BitConverter.UInt32BitsToSingle((uint)bits));
        }
        for (int exponent = -45; exponent <= 38; exponent++)
        {
            float power = float.Parse($"1E{exponent}", CultureInfo.InvariantCulture);
            // Walks 64 neighbouring floats up and down from the power. Starting at 1E-45, the
            // smallest subnormal, the downward walk passes through zero into the negatives.
            for (float next = power, previous = power, i = 0; i < 64; i++)
            {
                Check(next);
                Check(previous);
                Check(-next);
                next = MathF.BitIncrement(next);
                previous = MathF.BitDecrement(previous);
            }
        }
        Assert.Empty(mismatches);
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.NegativeInfinity)]
    public void A_number_that_is_not_finite_has_no_text(float value)
    {
        Span<byte> text = stackalloc byte[FloatText.MaxLength];
        Assert.False(FloatText.TryWrite(value, text, out int written));
        Assert.Equal(0, written);
        Assert.Throws<ArgumentException>(() => JsonRecords.Serialize(new SampleRecord { pos = new Vector3(1, value, 0) }, TestJsonContext.Default.SampleRecord));
    }

    [Fact]
    public void A_span_too_short_for_the_longest_text_is_refused_untouched()
    {
        // One byte short is refused even for "1", which would fit: the length needed does not
        // depend on the value. The filler shows that nothing was written before the refusal.
        Span<byte> text = stackalloc byte[FloatText.MaxLength - 1];
        text.Fill((byte)'#');
        Assert.False(FloatText.TryWrite(1f, text, out _));
        Assert.True(text.IndexOfAnyExcept((byte)'#') < 0);
    }

    [Fact]
    public void Vectors_and_matrices_in_records_are_the_bytes_System_Text_Json_writes_on_its_own()
    {
        // The fixed seed gives the same records on every run, so a failure can be repeated.
        var random = new Random(5);
        // Mixes raw bit patterns, fractions from -2 up to 2, whole numbers and zeros. A pattern
        // that is not finite becomes 1, because serializing it would throw.
        float Any() => random.Next(4) switch
        {
            0 => BitConverter.Int32BitsToSingle(random.Next()) is var f && float.IsFinite(f) ? f : 1f,
            1 => (random.NextSingle() * 4) - 2,
            2 => random.Next(-1000, 1000),
            _ => 0f,
        };
        var buffer = new ArrayBufferWriter<byte>();
        // Without SkipValidation the writer would reject a second root value after the first.
        using var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { SkipValidation = true });
        for (int i = 0; i < 500; i++)
        {
            var matrix = new Matrix4();
            for (int e = 0; e < 16; e++)
            {
                matrix[e / 4, e % 4] = Any();
            }
            var record = new SampleRecord
            {
                pos = new Vector3(Any(), Any(), Any()),
                frame = i,
                uv = new Vector2(Any(), Any()),
                matrix = matrix,
                value = Any(),
                points = [new Vector3(Any(), Any(), Any()), new Vector3(Any(), Any(), Any())],
            };
            string plain = JsonSerializer.Serialize(record, PlainJsonContext.Default.SampleRecord);
            Assert.Equal(plain, JsonRecords.Serialize(record, TestJsonContext.Default.SampleRecord));
            // Written one after another without validation, as a batch writes elements: the separators come alike.
            buffer.ResetWrittenCount();
            // Resetting the buffer alone is not enough: the writer also remembers that a value
            // came before, and would put a comma ahead of the first vector.
            writer.Reset(buffer);
            JsonSerializer.Serialize(writer, record.points[0], TestJsonContext.Default.Vector3);
            JsonSerializer.Serialize(writer, record.points[1], TestJsonContext.Default.Vector3);
            writer.Flush();
            Assert.Equal(string.Join(",", record.points.Select(p => JsonSerializer.Serialize(p, PlainJsonContext.Default.Vector3))), Encoding.UTF8.GetString(buffer.WrittenSpan));
        }
    }
}
