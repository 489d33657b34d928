/*
 * Checks that JsonRecords turns records into compact JSON and back without loss, and that it
 * refuses malformed input with a JsonFormatException. Sample builds one record with known values,
 * and the tests pass it through the source-generated TestJsonContext, whose options include fields
 * and register the converters for the vector and matrix types. Floats are compared by their bits
 * where plain equality would be too loose. The list of malformed texts goes through both the
 * string and the byte form of Parse.
 */
using System.Numerics;
using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization;
using Sparrowcap.Platform.Engine.Math;
using Sparrowcap.Platform.Json;

namespace Sparrowcap.Platform.Tests.Json;

/// <summary>
/// The declaration order of these fields is the member order that the compact-text test expects, so
/// moving a field changes the expected JSON.
/// </summary>
public sealed class SampleRecord
{
    public Vector3 pos;
    public int frame;
    public Vector2 uv;
    public Matrix4 matrix;
    public float value;
    public string name = "";
    public List<Vector3> points = [];
}

/// <summary>
/// With a single float in the record, the expected text is just the number inside a fixed frame.
/// </summary>
public sealed class FloatRecord
{
    public float value;
}

[JsonSourceGenerationOptions(IncludeFields = true, Converters = [typeof(Vector3JsonConverter), typeof(Vector2JsonConverter), typeof(Matrix4JsonConverter)])]
[JsonSerializable(typeof(SampleRecord))]
[JsonSerializable(typeof(FloatRecord))]
internal sealed partial class TestJsonContext : JsonSerializerContext
{
}

public class JsonRecordsTests
{
    private static SampleRecord Sample()
    {
        var matrix = new Matrix4();
        // Each cell gets its row-major index: i = 7 goes to row 1, column 3 and must appear as e13
        // = 7. Sixteen different values make swapped rows and columns visible.
        for (int i = 0; i < 16; i++)
        {
            matrix[i / 4, i % 4] = i;
        }
        return new SampleRecord
        {
            pos = new Vector3(1, -2.5f, 3),
            frame = 7,
            uv = new Vector2(0.25f, 1),
            matrix = matrix,
            value = 0.1f,
            name = "cam",
            // Not exact in binary: written as the shortest text that reads back to the same float.
            points = [new Vector3(0.1f, 0, 1)],
        };
    }

    [Fact]
    public void Records_are_compact_with_members_in_field_order()
    {
        string json = JsonRecords.Serialize(Sample(), TestJsonContext.Default.SampleRecord);

        Assert.Equal(
            "{\"pos\":{\"x\":1,\"y\":-2.5,\"z\":3},\"frame\":7,\"uv\":{\"x\":0.25,\"y\":1},"
            + "\"matrix\":{\"e00\":0,\"e01\":1,\"e02\":2,\"e03\":3,\"e10\":4,\"e11\":5,\"e12\":6,\"e13\":7,"
            + "\"e20\":8,\"e21\":9,\"e22\":10,\"e23\":11,\"e30\":12,\"e31\":13,\"e32\":14,\"e33\":15},"
            + "\"value\":0.1,\"name\":\"cam\",\"points\":[{\"x\":0.1,\"y\":0,\"z\":1}]}",
            json);
    }

    [Theory]
    [InlineData(new byte[] { 0xC3, 0x28 })]
    [InlineData(new byte[] { (byte)'\\', (byte)'u', (byte)'D', (byte)'8', (byte)'0', (byte)'0' })]
    public void A_text_that_is_not_UTF_8_or_no_character_is_malformed(byte[] inName)
    {
        // The name is spliced in as raw bytes, because encoding a C# string would never produce
        // the broken sequence.
        byte[] text = [.. "{\"name\":\""u8, .. inName, .. "\"}"u8];

        Assert.Throws<JsonFormatException>(() => JsonRecords.Parse(text, TestJsonContext.Default.SampleRecord));
    }

    /// <summary>
    /// Uses a matrix that is not symmetric in e23 and e32: the -1 belongs in row 3, column 2, and
    /// would turn up under e23 if the converter transposed.
    /// </summary>
    [Fact]
    public void A_projection_keeps_its_rows_and_columns()
    {
        var record = Sample();
        record.matrix = Matrix4.Perspective(60, 0.5f, 0.1f, 100);

        string json = JsonRecords.Serialize(record, TestJsonContext.Default.SampleRecord);
        var matrix = JsonDocument.Parse(json).RootElement.GetProperty("matrix");

        Assert.Equal(-1f, matrix.GetProperty("e32").GetSingle());
        Assert.True(matrix.GetProperty("e23").GetSingle() < 0);
        Assert.Equal(0f, matrix.GetProperty("e33").GetSingle());
        Assert.Equal(record.matrix, JsonRecords.Parse(json, TestJsonContext.Default.SampleRecord).matrix);
    }

    /// <summary>
    /// The 500-point record goes first so that the buffer has held far more bytes than the sample
    /// needs. If the second call did not cut the result to its own length, remains of the long
    /// record would follow the sample and the text comparison would fail.
    /// </summary>
    [Fact]
    public void Records_read_back_equal_and_the_reused_buffer_holds_only_the_latest_record()
    {
        var long_ = Sample();
        long_.points = Enumerable.Range(0, 500).Select(i => new Vector3(i, i * 0.5f, -i)).ToList();
        _ = JsonRecords.SerializeToUtf8(long_, TestJsonContext.Default.SampleRecord).ToArray();

        var sample = Sample();
        // ToArray takes a copy, since the returned bytes lie in a buffer that a later call writes
        // over.
        byte[] utf8 = JsonRecords.SerializeToUtf8(sample, TestJsonContext.Default.SampleRecord).ToArray();
        Assert.Equal(JsonRecords.Serialize(sample, TestJsonContext.Default.SampleRecord), Encoding.UTF8.GetString(utf8));

        var back = JsonRecords.Parse(utf8, TestJsonContext.Default.SampleRecord);
        Assert.Equal(sample.pos, back.pos);
        Assert.Equal(sample.uv, back.uv);
        Assert.Equal(sample.matrix, back.matrix);
        Assert.Equal(sample.points, back.points);
        Assert.Equal((sample.frame, sample.value, sample.name), (back.frame, back.value, back.name));
    }

    /// <summary>
    /// The cases reach the edges of the type: 16777216 is 2^24, where floats stop holding every
    /// integer, 3.4028235E+38 is the largest finite float, and 1.4e-45 is the smallest positive
    /// one, for which the single digit of 1E-45 is enough.
    /// </summary>
    [Theory]
    [InlineData(0.1f, "0.1")]
    [InlineData(1f, "1")]
    [InlineData(1e-7f, "1E-07")]
    [InlineData(-0.3f, "-0.3")]
    [InlineData(16777216f, "16777216")]
    [InlineData(3.4028235e38f, "3.4028235E+38")]
    [InlineData(1.4e-45f, "1E-45")]
    public void Floats_take_the_shortest_text_that_reads_back_the_same(float value, string text)
    {
        string json = JsonRecords.Serialize(new FloatRecord { value = value }, TestJsonContext.Default.FloatRecord);
        Assert.Equal("{\"value\":" + text + "}", json);
        Assert.Equal(BitConverter.SingleToInt32Bits(value), BitConverter.SingleToInt32Bits(JsonRecords.Parse(json, TestJsonContext.Default.FloatRecord).value));
    }

    /// <summary>
    /// The fixed seed repeats the same 6000 floats (2000 records of three) on each run, so a
    /// failure can be reproduced.
    /// </summary>
    [Fact]
    public void Random_finite_floats_read_back_bit_for_bit()
    {
        var random = new Random(11);
        var record = new SampleRecord();
        for (int i = 0; i < 2000; i++)
        {
            record.pos = new Vector3(RandomFloat(random), RandomFloat(random), RandomFloat(random));
            var back = JsonRecords.Parse(JsonRecords.Serialize(record, TestJsonContext.Default.SampleRecord), TestJsonContext.Default.SampleRecord);
            Assert.Equal(Bits(record.pos), Bits(back.pos));
        }
    }

    private static float RandomFloat(Random random)
    {
        float f;
        // Next returns a non-negative int, so its top bit is never set; shifting the second number
        // left by one lets the sign bit vary too. Patterns for infinity and NaN are drawn again,
        // as JSON has no number for them.
        do
        {
            f = BitConverter.Int32BitsToSingle(random.Next() ^ (random.Next() << 1));
        }
        while (!float.IsFinite(f));
        return f;
    }

    /// <summary>
    /// Comparing bits tells -0 from 0, which float equality treats as the same.
    /// </summary>
    private static (int, int, int) Bits(Vector3 v) =>
        (BitConverter.SingleToInt32Bits(v.X), BitConverter.SingleToInt32Bits(v.Y), BitConverter.SingleToInt32Bits(v.Z));

    /// <summary>
    /// Covers cut-off texts, trailing commas, content after the document, comments, a number given
    /// as a string, and vectors or matrices with missing, extra or repeated members. The text with
    /// x twice and no y still has three members, so counting them would not catch it. A bare null
    /// is valid JSON but gives no record, and is refused as well.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("null")]
    [InlineData("{\"frame\":1,\"pos\":{\"x\":1,\"y\":2")]
    [InlineData("{\"frame\":1,}")]
    [InlineData("{\"points\":[{\"x\":1,\"y\":2,\"z\":3},]}")]
    [InlineData("{\"frame\":1} x")]
    [InlineData("{\"frame\":1}{\"frame\":2}")]
    [InlineData("{\"frame\":1 /* note */}")]
    [InlineData("{\"frame\":\"1\"}")]
    [InlineData("{\"pos\":{\"x\":1,\"y\":2}}")]
    [InlineData("{\"pos\":{\"x\":1,\"y\":2,\"z\":3,\"w\":4}}")]
    [InlineData("{\"pos\":{\"x\":1,\"x\":2,\"z\":3}}")]
    [InlineData("{\"pos\":[1,2,3]}")]
    [InlineData("{\"matrix\":{\"e00\":1}}")]
    public void Malformed_texts_are_refused_clearly(string text)
    {
        var fromText = Assert.Throws<JsonFormatException>(() => JsonRecords.Parse(text, TestJsonContext.Default.SampleRecord));
        // The message must name the record type, so that a log reader knows what was being parsed.
        Assert.Contains("SampleRecord", fromText.Message);
        Assert.Throws<JsonFormatException>(() => JsonRecords.Parse(Encoding.UTF8.GetBytes(text), TestJsonContext.Default.SampleRecord));
    }

    [Fact]
    public void A_byte_order_mark_before_the_document_is_skipped()
    {
        byte[] utf8 = [0xEF, 0xBB, 0xBF, .. "{\"frame\":3}"u8];
        Assert.Equal(3, JsonRecords.Parse(utf8, TestJsonContext.Default.SampleRecord).frame);
    }
}
