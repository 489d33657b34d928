/*
 * Checks that a recording stream broken off at an arbitrary byte can be closed again as valid
 * JSON. The tests build a small stream as text, hand a prefix or a spoilt variant to
 * StreamRepair.Close, and compare what comes back with what was whole before the cut. A null
 * result means the text was refused, which is expected where no trustworthy opening or whole
 * record can be found.
 */
using System.Text;
using Sparrowcap.Recording.Data;
using Sparrowcap.Recording.Recovery;

namespace Sparrowcap.Tests.Recording.Recovery;

public sealed class StreamRepairTests
{
    private const string Opening = "{\"cameraPoseList\":[\n";

    // Frames 2 to 8 in batches of three, as the writer lays them out: two full batch lines, then the last line.
    private static readonly RecordingStream m_Stream = RecordingStream.CameraPose with { BatchThreshold = 3 };

    private static string Pose(int frame) => $"{{\"pos\":{{\"x\":{frame}.5,\"y\":0,\"z\":-1}},\"rot\":{{\"x\":0,\"y\":{frame},\"z\":0}},\"frame\":{frame}}}";

    /// <summary>
    /// A comma ends each full batch line, so a cut right after a newline leaves a dangling comma
    /// that the repair has to drop before closing.
    /// </summary>
    private static readonly string m_Whole = Opening + Pose(2) + "," + Pose(3) + "," + Pose(4) + ",\n" + Pose(5) + "," + Pose(6) + "," + Pose(7) + ",\n" + Pose(8) + "]}\n";

    [Fact]
    public void A_stream_cut_at_any_byte_closes_after_its_last_whole_record_and_keeps_every_written_line()
    {
        byte[] whole = Encoding.UTF8.GetBytes(m_Whole);
        // The last prefix tried lacks the closing brace of frame 8, so at most six records (frames
        // 2 to 7) are ever whole. The shortest is a lone brace, and even that must come back with
        // the full opening.
        for (int cut = 1; cut < whole.Length - 3; cut++)
        {
            var text = whole.AsSpan(0, cut);
            var repaired = StreamRepair.Close(text, m_Stream, JsonFileWriter.f);

            Assert.True(repaired is not null, $"cut at {cut} was not repaired");
            string result = Encoding.UTF8.GetString(repaired.Value.Text);
            // Counts frame keys and takes one off when the last record is still open: a cut after
            // "frame":3 finds two keys but one whole record.
            int wholeRecords = Encoding.UTF8.GetString(text).Split("\"frame\":").Length - 1 - (EndsInsideRecord(text) ? 1 : 0);
            Assert.Equal(wholeRecords, repaired.Value.ElementsKept);
            Assert.Equal(Enumerable.Range(2, wholeRecords), Frames(result));
            Assert.StartsWith(Opening, result, StringComparison.Ordinal);
            Assert.EndsWith("]}\n", result, StringComparison.Ordinal);
            // What was written before the cut is kept as it was, up to its last whole record.
            Assert.StartsWith(result[..^3].TrimEnd('\n'), m_Whole, StringComparison.Ordinal);
        }
    }

    [Theory]
    [InlineData("{\"cameraPoseList\":[\n" + "{\"pos\":{\"x\":1},\"frame\":2},{\"pos\":{\"x\":\u0001}},\n", "a record that is not JSON")]
    [InlineData("{\"facePoseList\":[\n{\"frame\":2},\n", "the opening of another stream")]
    [InlineData("not a stream at all\n", "no opening line")]
    [InlineData("", "an empty file: nothing says what it held")]
    public void A_stream_that_cannot_be_cut_back_to_a_whole_record_is_left_alone(string text, string why)
    {
        Assert.True(StreamRepair.Close(Encoding.UTF8.GetBytes(text), m_Stream, JsonFileWriter.f) is null, why);
    }

    [Fact]
    public void The_intrinsics_close_with_the_closing_members_given()
    {
        string text = "{\"cameraProjection\":[\n{\"cameraProjectionMatrix\":{},\"frame\":2},{\"cameraProjectionMatrix\":{\"e00\":1";
        // This stream has members after its array, so its closing depends on the camera and screen
        // and is passed in by the caller.
        string closing = "]" + IntrinsicsClosing.Members(new CameraConfig(), new ScreenResolution());

        var repaired = StreamRepair.Close(Encoding.UTF8.GetBytes(text), RecordingStream.CameraIntrinsics, closing);

        Assert.Equal("{\"cameraProjection\":[\n{\"cameraProjectionMatrix\":{},\"frame\":2}]"
            + ",\"cameraConfig\":{\"fps\":0,\"width\":0,\"height\":0},\"resolution\":{\"screenWidth\":0,\"screenHeight\":0}}\n", Encoding.UTF8.GetString(repaired!.Value.Text));
    }

    private static bool EndsInsideRecord(ReadOnlySpan<byte> text)
    {
        string s = Encoding.UTF8.GetString(text);
        int lastFrame = s.LastIndexOf("\"frame\":", StringComparison.Ordinal);
        return lastFrame >= 0 && !s[lastFrame..].Contains('}', StringComparison.Ordinal);
    }

    private static int[] Frames(string text)
    {
        // Parse throws on a trailing comma or an unclosed bracket, so reading the frames also
        // proves the repaired text is well-formed JSON.
        using var document = System.Text.Json.JsonDocument.Parse(text);
        return [.. document.RootElement.GetProperty("cameraPoseList").EnumerateArray().Select(r => r.GetProperty("frame").GetInt32())];
    }
}
