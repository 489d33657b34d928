/*
 * Checks how a JsonBatch ends its list of records, where the comma after the last element must go
 * whether that element is still held in memory or already in the file. Stream opens a real file in
 * a temporary folder and adds numbered poses, none of them marked as the last. The tests then
 * close the batch and compare the file's text, or the records parsed from it, with what went in.
 */
using Sparrowcap.Platform.Json;
using Sparrowcap.Platform.Storage;
using Sparrowcap.Recording.Data;
using Sparrowcap.Testing;

namespace Sparrowcap.Tests.Recording.Data;

/// <summary>A stream whose source has no last element to give is ended without one.</summary>
public sealed class BatchEndTests : IDisposable
{
    private readonly TempFolder temp = new();
    private readonly LocalFileSystem files = new();

    public void Dispose() => temp.Dispose();

    private (JsonBatch Batch, string Path) Stream(int elements)
    {
        string path = temp.Path + "/s_f-pose.json";
        var batch = new JsonBatch();
        // With a threshold of 3, one or two elements stay in memory and the third sends a batch
        // line to the file.
        batch.Open(files, path, RecordingStream.FacePose with { BatchThreshold = 3 });
        for (int frame = 1; frame <= elements; frame++)
        {
            batch.Add(files, path, new PoseData { frame = frame }, RecordJsonContext.Default.PoseData, lastFrame: false);
        }
        return (batch, path);
    }

    /// <summary>
    /// With 4 elements, the first three are already a line in the file and keep their comma, and
    /// the fourth is closed from memory as "{4}]}". With 3 or 6 nothing is pending, so the comma
    /// comes off the file's last line and "]}" gets a line of its own.
    /// </summary>
    [Theory]
    [InlineData(0, new[] { "{\"facePoseList\":[", "]}" })]
    [InlineData(2, new[] { "{\"facePoseList\":[", "{1},{2}]}" })]
    [InlineData(3, new[] { "{\"facePoseList\":[", "{1},{2},{3}", "]}" })]
    [InlineData(4, new[] { "{\"facePoseList\":[", "{1},{2},{3},", "{4}]}" })]
    [InlineData(6, new[] { "{\"facePoseList\":[", "{1},{2},{3},", "{4},{5},{6}", "]}" })]
    public void The_separator_after_the_last_element_is_taken_back_wherever_it_is(int elements, string[] layout)
    {
        var (batch, path) = Stream(elements);

        batch.End(files, path);

        // Shortens each pose to its frame number, which relies on "pos" being written first and
        // "frame" last.
        var lines = RecordingFixture.Lines(path).Select(l => System.Text.RegularExpressions.Regex.Replace(l, "\\{\"pos\".*?\"frame\":(\\d+)\\}", "{$1}"));
        Assert.Equal(layout, lines);
        var poses = JsonRecords.Parse(File.ReadAllBytes(path), RecordJsonContext.Default.FacePoseContainer).facePoseList;
        Assert.Equal(Enumerable.Range(1, elements), poses.Select(p => p.frame));
        Assert.Equal((0, "", true), (batch.curTick, batch.Contents, batch.write));
    }

    /// <summary>
    /// NaN has no JSON number, so serialising throws. The broken pose would be the third element;
    /// had it left text or been counted, the list would not parse back as 1, 2, 3.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void An_element_that_cannot_be_serialised_leaves_the_batch_as_it_was(bool writesItself)
    {
        var (batch, path) = Stream(2);
        var broken = new PoseData { pos = new(1, 0, float.NaN), frame = 99 };

        Assert.ThrowsAny<ArgumentException>(() => writesItself
            ? batch.Add(files, path, broken, lastFrame: false)
            : batch.Add(files, path, broken, RecordJsonContext.Default.PoseData, lastFrame: false));
        batch.Add(files, path, new PoseData { frame = 3 }, RecordJsonContext.Default.PoseData, lastFrame: true);

        var poses = JsonRecords.Parse(File.ReadAllBytes(path), RecordJsonContext.Default.FacePoseContainer).facePoseList;
        Assert.Equal([1, 2, 3], poses.Select(p => p.frame));
    }

    [Fact]
    public void The_closing_text_may_carry_members_after_the_list()
    {
        var (batch, path) = Stream(3);

        batch.End(files, path, "],\"cameraConfig\":{\"fps\":30,\"width\":1,\"height\":2},\"resolution\":{\"screenWidth\":3,\"screenHeight\":4}}");

        using var document = RecordingFixture.Document(path);
        Assert.Equal(["facePoseList", "cameraConfig", "resolution"], document.RootElement.EnumerateObject().Select(p => p.Name));
        Assert.Equal(3, document.RootElement.GetProperty("facePoseList").GetArrayLength());
    }

    /// <summary>
    /// The extra line means the file no longer ends with the batch's own comma, so End has to throw
    /// before it cuts or writes anything.
    /// </summary>
    [Fact]
    public void A_file_changed_behind_the_batch_is_left_as_it_is()
    {
        var (batch, path) = Stream(3);
        File.AppendAllText(path, "{\"pos\":{}}\n");
        string before = File.ReadAllText(path);

        Assert.Throws<IOException>(() => batch.End(files, path));

        Assert.Equal(before, File.ReadAllText(path));
    }
}
