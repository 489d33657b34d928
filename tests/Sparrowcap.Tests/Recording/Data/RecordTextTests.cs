/*
 * Compares the JSON that each per-frame record writes by hand with what the serialiser gives for
 * the same record. Random and extreme values are put into poses, screen positions and projection
 * matrices, and Check writes each one into a buffer of the size the record asks for. A wrong
 * character, or a size that is too small, fails the test.
 */
using System.Numerics;
using System.Text;
using System.Text.Json.Serialization.Metadata;
using Sparrowcap.Platform.Engine.Math;
using Sparrowcap.Platform.Json;
using Sparrowcap.Recording.Data;

namespace Sparrowcap.Tests.Recording.Data;

/// <summary>The records taken every frame write their own text: the text their serialisation gives, in the space they ask for.</summary>
public sealed class RecordTextTests
{
    /// <summary>
    /// The fixed seed makes a failure repeatable. The generator is shared, so the values one kind
    /// gets depend on which tests drew before it.
    /// </summary>
    private static readonly Random m_Random = new(17);

    // The longest texts a float and an int have, the shortest, and everything between.
    private static float AnyFloat() => m_Random.Next(5) switch
    {
        0 => -1.1754944E-38f,
        1 => 0f,
        2 => BitConverter.Int32BitsToSingle(m_Random.Next()) is var f && float.IsFinite(f) ? -f : 1f,
        3 => (m_Random.NextSingle() * 20) - 10,
        _ => m_Random.Next(-100, 100),
    };

    /// <summary>
    /// int.MinValue has the longest text of any int, 11 characters with its sign.
    /// </summary>
    private static int AnyInt() => m_Random.Next(3) switch
    {
        0 => int.MinValue,
        1 => m_Random.Next(),
        _ => m_Random.Next(-5, 5),
    };

    /// <summary>
    /// Components are drawn separately, so one vector can mix short and long texts. They are always
    /// finite, as JSON numbers must be.
    /// </summary>
    private static Vector3 AnyVector() => new(AnyFloat(), AnyFloat(), AnyFloat());

    private static Matrix4 AnyMatrix()
    {
        var m = new Matrix4();
        for (int i = 0; i < 16; i++)
        {
            // Counts through the 16 cells four at a time: i = 6 sets [1, 2].
            m[i / 4, i % 4] = AnyFloat();
        }
        return m;
    }

    /// <summary>
    /// The names must match the cases in the test's switch; one without a case falls to the default
    /// and is checked as a projection.
    /// </summary>
    public static TheoryData<string> Kinds => ["pose", "screen position", "projection"];

    [Theory]
    [MemberData(nameof(Kinds))]
    public void A_record_writes_the_text_its_serialisation_gives(string kind)
    {
        for (int i = 0; i < 300; i++)
        {
            switch (kind)
            {
                case "pose":
                    Check(new PoseData { pos = AnyVector(), rot = AnyVector(), frame = AnyInt() }, RecordJsonContext.Default.PoseData);
                    break;
                case "screen position":
                    Check(new ScreenPosData { screenPos = AnyVector(), objPos = AnyVector(), frame = AnyInt() }, RecordJsonContext.Default.ScreenPosData);
                    break;
                default:
                    Check(new CameraProjectionMatrix { cameraProjectionMatrix = AnyMatrix(), frame = AnyInt() }, RecordJsonContext.Default.CameraProjectionMatrix);
                    break;
            }
        }
    }

    /// <summary>
    /// Random draws seldom make every field long at once, so this fills each float with a
    /// 14-character text and the frame with 11.
    /// </summary>
    [Fact]
    public void The_longest_record_fits_the_space_it_asks_for()
    {
        var longest = new Vector3(-1.1754944E-38f, -1.1754944E-38f, -1.1754944E-38f);
        var matrix = new Matrix4();
        for (int i = 0; i < 16; i++)
        {
            matrix[i / 4, i % 4] = -1.1754944E-38f;
        }
        Check(new PoseData { pos = longest, rot = longest, frame = int.MinValue }, RecordJsonContext.Default.PoseData);
        Check(new ScreenPosData { screenPos = longest, objPos = longest, frame = int.MinValue }, RecordJsonContext.Default.ScreenPosData);
        Check(new CameraProjectionMatrix { cameraProjectionMatrix = matrix, frame = int.MinValue }, RecordJsonContext.Default.CameraProjectionMatrix);
    }

    // Written into a span exactly as long as the record asks for, so that a text longer than it said fails here.
    private static void Check<T>(T record, JsonTypeInfo<T> typeInfo)
        where T : IJsonWritable
    {
        byte[] text = new byte[record.MaxJsonLength];
        // MaxJsonLength is an upper bound, so shorter values leave the end of the buffer unused
        // and only the written bytes are compared.
        int written = record.WriteJson(text);
        Assert.Equal(JsonRecords.Serialize(record, typeInfo), Encoding.UTF8.GetString(text, 0, written));
    }
}
