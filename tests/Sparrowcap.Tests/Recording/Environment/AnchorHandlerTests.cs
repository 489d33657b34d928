/*
 * Checks that the anchor stream is a snapshot taken when the stream closes, not a log of
 * placements. Markers are created and deleted through the ReferenceCreator around presses that
 * start and stop a recording, and the file is then read back. The stream also has to close
 * properly without markers, without a creator, and when its handler is disabled midway.
 */
using System.Numerics;
using Sparrowcap.Platform.AR;
using Sparrowcap.Platform.Engine.Diagnostics;
using Sparrowcap.Platform.Json;
using Sparrowcap.Recording.Data;
using Sparrowcap.Recording.Environment;
using Sparrowcap.Recording.Markers;
using Sparrowcap.Tests.Recording.Markers;

namespace Sparrowcap.Tests.Recording.Environment;

public sealed class AnchorHandlerTests
{
    /// <summary>
    /// The leading slash lets the path be appended directly to the data path.
    /// </summary>
    private const string Path = "/2021-05-01_09-04-07_anchor/2021-05-01_09-04-07_anchor.json";

    [Fact]
    public void The_markers_that_exist_at_the_stop_are_written_in_placement_order_on_one_line()
    {
        using var w = new MarkerWorld();
        w.Recording.AddRecorder<AnchorHandler>("Anchor Recorder");
        w.Creator.CreateAnchor(new Vector3(0.3f, -0.7f, 1.6f));
        w.Recording.Press();
        w.Creator.CreateAnchor(new Vector3(-0.3f, -0.7f, 1.4f));
        w.Creator.CreateAnchor(new Vector3(0.1f, -1.45f, 2.5f));
        // Index 1 is the first marker placed during the recording. Its absence from the file, and
        // the presence of the one placed before the start, show that only existence at the stop
        // counts.
        w.Creator.DeleteAnchor(w.Creator.anchors[1]);
        w.Frames(5);
        w.Recording.Press();
        // Later changes do not reach the closed stream.
        w.Creator.CreateAnchor(new Vector3(1, 1, 1));
        w.Frames(2);

        string[] lines = RecordingFixture.Lines(w.Recording.DataPath + Path);
        Assert.Equal(2, lines.Length);
        Assert.Equal("{\"anchorData\":[", lines[0]);
        var anchors = JsonRecords.Parse(File.ReadAllBytes(w.Recording.DataPath + Path), RecordJsonContext.Default.RefereceData).anchorData;
        Assert.Equal([new Vector3(0.3f, -0.7f, 1.6f), new Vector3(0.1f, -1.45f, 2.5f)], anchors);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Without_markers_or_without_a_reference_creator_the_stream_is_an_empty_list(bool creatorPresent)
    {
        using var f = new RecordingFixture();
        var origin = f.Engine.CreateObject("AR Session Origin");
        origin.Tag = ARTags.SessionOrigin;
        if (creatorPresent)
        {
            origin.AddComponent<ReferenceCreator>();
        }
        f.AddRecorder<AnchorHandler>("Anchor Recorder");

        f.Record(framesBetween: 3);

        Assert.Equal(["{\"anchorData\":[", "]}"], RecordingFixture.Lines(f.DataPath + Path));
        // Both cases give the same file, so the warning is what tells a missing creator from one
        // without markers: it must appear exactly when the creator is absent.
        Assert.Equal(creatorPresent, !f.Engine.Log.Lines.Any(l => l.Level == LogLevel.Warning && l.Text.StartsWith("No reference creator", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_handler_disabled_while_its_stream_is_open_writes_the_markers_it_knows()
    {
        using var w = new MarkerWorld();
        var handler = w.Recording.AddRecorder<AnchorHandler>("Anchor Recorder");
        w.Creator.CreateAnchor(new Vector3(0.3f, -0.7f, 1.6f));
        w.Recording.Press();
        w.Frames(3);

        // Disabling has to close the stream at once, as the file is parsed before the recording is
        // stopped.
        handler.Enabled = false;

        var anchors = JsonRecords.Parse(File.ReadAllBytes(w.Recording.DataPath + Path), RecordJsonContext.Default.RefereceData).anchorData;
        Assert.Equal([new Vector3(0.3f, -0.7f, 1.6f)], anchors);
        w.Recording.Press();
        w.Frames(2);
        // Still two lines after the stop, so the closed stream was not closed a second time.
        Assert.Equal(2, RecordingFixture.Lines(w.Recording.DataPath + Path).Length);
    }
}
