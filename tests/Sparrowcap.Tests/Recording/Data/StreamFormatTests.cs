/*
 * Exercises the text format of recording streams: an opening line that names the list, batches of
 * elements one batch per line, and a last line that closes the document. The tests drive two
 * layers, JsonFileWriter.WriteDataToFile for single writes and JsonBatch for elements gathered
 * until a threshold, with DataHelper.JsonContentTicker checked alone as the counting rule. A
 * stream has to be opened before it is appended to, and it is complete only after the closing
 * write. Most results are checked both as raw lines and by parsing the finished file back.
 */
using System.Buffers;
using System.Numerics;
using System.Text;
using System.Text.Json;
using Sparrowcap.Platform.Engine.Math;
using Sparrowcap.Platform.Json;
using Sparrowcap.Platform.Storage;
using Sparrowcap.Recording.Data;
using Sparrowcap.Testing;

namespace Sparrowcap.Tests.Recording.Data;

public sealed class StreamFormatTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so each one starts with its own
    /// folder and no test meets a file another has created. That matters because opening a stream
    /// fails when its file exists.
    /// </summary>
    private readonly TempFolder temp = new();
    private readonly LocalFileSystem files = new();

    public void Dispose() => temp.Dispose();

    /// <summary>
    /// Each row gives the threshold, the number of elements and the elements expected per line.
    /// With 61 and 149, two full lines take 122 elements and the closing line the remaining 27.
    /// With 61 and 61 the last element also fills the batch, and the result is still one line, with
    /// no empty closing line after it.
    /// </summary>
    [Theory]
    [InlineData(61, 149, new[] { 61, 61, 27 })]
    [InlineData(61, 5, new[] { 5 })]
    [InlineData(61, 62, new[] { 61, 1 })]
    [InlineData(61, 61, new[] { 61 })]
    [InlineData(3, 7, new[] { 3, 3, 1 })]
    [InlineData(3, 6, new[] { 3, 3 })]
    [InlineData(1, 3, new[] { 1, 1, 1 })]
    public void Elements_are_written_in_full_batches_and_the_last_one_closes_the_stream(int threshold, int count, int[] perLine)
    {
        string path = temp.Path + "/s_cam.json";
        var batch = new JsonBatch();
        // The copied stream description differs only in its threshold, which lets small batches be
        // tested with the real container key. The opening line is on disk before any element is
        // added.
        batch.Open(files, path, RecordingStream.CameraPose with { BatchThreshold = threshold });
        Assert.Equal(["{\"cameraPoseList\":["], RecordingFixture.Lines(path));

        var written = new List<int>();
        for (int frame = 1; frame <= count; frame++)
        {
            bool last = frame == count;
            batch.Add(files, path, new PoseData { frame = frame }, RecordJsonContext.Default.PoseData, last);
            // The flag is read straight after each Add, so the list collects the frames at which a
            // line went out.
            if (batch.write)
            {
                written.Add(frame);
            }
        }

        string[] lines = RecordingFixture.Lines(path);
        Assert.Equal(perLine.Length + 1, lines.Length);
        // The range leaves out the opening line and the closing one. It is empty when a single
        // line holds everything, and the check then passes without looking at anything.
        Assert.All(lines[1..^1], l => Assert.EndsWith("},", l));
        Assert.EndsWith("}]}", lines[^1]);
        // Splitting on the quoted member name gives one piece more than there are occurrences, so
        // subtracting one counts the elements of a line.
        Assert.Equal(perLine, lines[1..].Select(l => l.Split("\"frame\"").Length - 1));
        Assert.Equal(count, written[^1]);
        // After the closing write the batch is back at zero with nothing pending; leftover text
        // here would be an element missing from the file.
        Assert.Equal((0, ""), (batch.curTick, batch.Contents));

        var container = JsonRecords.Parse(File.ReadAllBytes(path), RecordJsonContext.Default.CameraPoseContainer);
        Assert.Equal(Enumerable.Range(1, count), container.cameraPoseList.Select(p => p.frame));
    }

    /// <summary>
    /// Before the threshold an element gets a comma and the count goes up: from 1 of 3 it becomes
    /// 2. The third element (count 2) asks for a write, resets the count and gets no comma, so the
    /// separator between two batches has to come from whoever writes them out. A last element
    /// closes the list whatever the count is, even at 7 of 3.
    /// </summary>
    [Theory]
    [InlineData(false, 0, 3, false, 1, "e,")]
    [InlineData(false, 1, 3, false, 2, "e,")]
    [InlineData(false, 2, 3, true, 0, "e")]
    [InlineData(true, 0, 3, true, 0, "e]}")]
    [InlineData(true, 2, 3, true, 0, "e]}")]
    [InlineData(true, 7, 3, true, 0, "e]}")]
    public void The_ticker_counts_to_the_threshold_and_the_last_element_always_closes(
        bool lastFrame, int curTick, int reqTick, bool write, int tick, string text)
    {
        var contents = new ArrayBufferWriter<byte>();
        // Text already in the buffer shows that the ticker appends and leaves earlier elements
        // alone.
        contents.Write("x,"u8);

        var result = DataHelper.JsonContentTicker(lastFrame, curTick, reqTick, contents, "e"u8);

        Assert.Equal((tick, write), result);
        Assert.Equal("x," + text, Encoding.UTF8.GetString(contents.WrittenSpan));
    }

    [Fact]
    public void A_stream_written_at_once_without_elements_is_an_empty_list()
    {
        string path = temp.Path + "/a_anchor.json";
        // A container key makes the call open the stream; the second call, with an empty key and
        // the final flag, adds the closing line. Both are needed for the file to parse.
        JsonFileWriter.WriteDataToFile(files, path, "", "anchorData", false);
        JsonFileWriter.WriteDataToFile(files, path, "" + JsonFileWriter.f, "", true);

        Assert.Equal(["{\"anchorData\":[", "]}"], RecordingFixture.Lines(path));
        Assert.Empty(JsonRecords.Parse(File.ReadAllBytes(path), RecordJsonContext.Default.RefereceData).anchorData);
    }

    [Fact]
    public void Opening_creates_the_file_with_the_opening_line_alone()
    {
        string path = temp.Path + "/o.json";
        // Data passed along with a container key is dropped: the file holds the opening line and
        // its line break, nothing else.
        JsonFileWriter.WriteDataToFile(files, path, "ignored", "points", false);
        Assert.Equal("{\"points\":[\n", File.ReadAllText(path));
        Assert.Equal("{\"cameraPoseList\":[", JsonFileWriter.GetContainerPrefix("cameraPoseList"));
    }

    [Fact]
    public void Opening_an_existing_file_fails_and_leaves_it_untouched()
    {
        string path = temp.Write("taken.json", "{\"meshDataList\":[\n{\"pos\":[],\"frame\":1}]}\n");

        // Opening must create the file, never truncate one, or an earlier recording would be lost.
        // The path in the message tells which file was in the way.
        var e = Assert.Throws<IOException>(() => JsonFileWriter.WriteDataToFile(files, path, "", "blendShapeData", false));

        Assert.Contains(path, e.Message);
        Assert.Equal("{\"meshDataList\":[\n{\"pos\":[],\"frame\":1}]}\n", File.ReadAllText(path));
    }

    [Fact]
    public void Appending_to_a_stream_that_was_never_opened_fails_instead_of_starting_a_broken_file()
    {
        string path = temp.Path + "/never.json";
        // An append must not create the file, because text without the opening line could not be
        // parsed.
        Assert.Throws<FileNotFoundException>(() => JsonFileWriter.WriteDataToFile(files, path, "{}", "", false));
        Assert.False(File.Exists(path));
    }

    [Fact]
    public void An_intrinsics_stream_closes_with_the_configuration_and_resolution_members()
    {
        string path = temp.Path + "/i_intrinsics.json";
        var batch = new JsonBatch();
        batch.Open(files, path, RecordingStream.CameraIntrinsics);
        var projection = Matrix4.Perspective(60, 0.5f, 0.1f, 100);
        batch.Add(files, path, new CameraProjectionMatrix { cameraProjectionMatrix = projection, frame = 2 }, RecordJsonContext.Default.CameraProjectionMatrix, false);
        // The closing text starts with the last element itself, then ends the list and adds the
        // two extra members before the final brace. Finish needs it whole, since these members
        // can't be written as list elements.
        string closing = JsonRecords.Serialize(new CameraProjectionMatrix { cameraProjectionMatrix = projection, frame = 3 }, RecordJsonContext.Default.CameraProjectionMatrix)
            + "]," + JsonFileWriter.quote + "cameraConfig" + JsonFileWriter.quote + ":" + JsonRecords.Serialize(new CameraConfig { fps = 30, width = 1920, height = 1080 }, RecordJsonContext.Default.CameraConfig)
            + "," + JsonFileWriter.quote + "resolution" + JsonFileWriter.quote + ":" + JsonRecords.Serialize(new ScreenResolution { screenWidth = 540, screenHeight = 960 }, RecordJsonContext.Default.ScreenResolution) + "}";

        batch.Finish(files, path, closing);

        // One line follows the opening one: the element added earlier was still pending, and
        // Finish wrote it together with the closing text.
        Assert.Equal(2, RecordingFixture.Lines(path).Length);
        using var document = JsonDocument.Parse(File.ReadAllBytes(path));
        Assert.Equal(["cameraProjection", "cameraConfig", "resolution"], document.RootElement.EnumerateObject().Select(p => p.Name));
        var container = JsonRecords.Parse(File.ReadAllBytes(path), RecordJsonContext.Default.CameraIntrinsicsContainer);
        Assert.Equal([2, 3], container.cameraProjection.Select(p => p.frame));
        Assert.Equal(projection, container.cameraProjection[1].cameraProjectionMatrix);
        Assert.Equal((30, 1920f, 1080f), (container.cameraConfig.fps, container.cameraConfig.width, container.cameraConfig.height));
        Assert.Equal((540f, 960f), (container.resolution.screenWidth, container.resolution.screenHeight));
    }

    [Fact]
    public void Records_serialise_their_fields_in_order_with_the_member_names_readers_expect()
    {
        // Comparing whole strings pins member names, their order and the number format at once:
        // whole floats appear without a decimal point, and 0.1f appears as 0.1. Renaming or
        // reordering a field breaks this test even where a round trip would still pass.
        Assert.Equal(
            "{\"pos\":{\"x\":1,\"y\":2,\"z\":3},\"rot\":{\"x\":0,\"y\":90,\"z\":0},\"frame\":2}",
            JsonRecords.Serialize(new PoseData { pos = new Vector3(1, 2, 3), rot = new Vector3(0, 90, 0), frame = 2 }, RecordJsonContext.Default.PoseData));
        Assert.Equal(
            "{\"pos\":[{\"x\":0,\"y\":0.5,\"z\":1}],\"indices\":[0,1,2],\"uvs\":[{\"x\":0.25,\"y\":1}]}",
            JsonRecords.Serialize(new MeshGeometry { pos = [new Vector3(0, 0.5f, 1)], indices = [0, 1, 2], uvs = [new Vector2(0.25f, 1)] }, RecordJsonContext.Default.MeshGeometry));
        Assert.Equal(
            "{\"blendShapes\":[{\"value\":0.1,\"shapeKey\":\"jawOpen\"}],\"frame\":4}",
            JsonRecords.Serialize(new BlendShapeData { blendShapes = [new BlendShape { value = 0.1f, shapeKey = "jawOpen" }], frame = 4 }, RecordJsonContext.Default.BlendShapeData));
        Assert.Equal(
            "{\"screenPos\":{\"x\":0.5,\"y\":0.5,\"z\":2},\"objPos\":{\"x\":0,\"y\":0,\"z\":2},\"frame\":9}",
            JsonRecords.Serialize(new ScreenPosData { screenPos = new Vector3(0.5f, 0.5f, 2), objPos = new Vector3(0, 0, 2), frame = 9 }, RecordJsonContext.Default.ScreenPosData));
    }
}
