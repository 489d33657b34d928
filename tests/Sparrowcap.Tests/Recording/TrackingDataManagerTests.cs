/*
 * Tests how the tracking data manager drives its registered recorders and which files a recording
 * leaves behind. Each test adds logging recorders through a RecordingFixture, presses record,
 * steps engine frames and presses again, or lets Record do all that, then checks the call lists,
 * the manager's state, the log and the JSON on disk. xUnit builds a new test object, and so a new
 * fixture, for every test. One numbering rule underlies the expected values: the first frame after
 * the start makes no frame call and numbers begin at 2, so N frames between the presses (N at
 * least 1) give the records 2 to N + 1.
 */
using System.Numerics;
using System.Text.Json;
using Sparrowcap.Platform.AR;
using Sparrowcap.Platform.Json;
using Sparrowcap.Recording;
using Sparrowcap.Recording.Data;

namespace Sparrowcap.Tests.Recording;

public sealed class TrackingDataManagerTests : IDisposable
{
    /// <summary>
    /// The folder a recording gets when a recorder with the suffix cam names it and the test has
    /// not advanced the fixture's clock.
    /// </summary>
    private const string Folder = "2021-05-01_09-04-07_cam";
    private readonly RecordingFixture f = new();

    public void Dispose() => f.Dispose();

    /// <summary>
    /// A stream's file repeats the folder's time but carries its own suffix: folder[..19] is the 19
    /// characters of 2021-05-01_09-04-07, so the suffix anchor in a folder ending in _f-pose gives
    /// 2021-05-01_09-04-07_anchor.json.
    /// </summary>
    private string StreamPath(string suffix, string folder = Folder) => $"{f.DataPath}/{folder}/{folder[..19]}_{suffix}.json";

    [Fact]
    public void A_recording_of_frames_2_to_150_gives_the_opening_line_and_three_batch_lines()
    {
        var camera = f.AddRecorder<PoseRecorder>("Camera");
        camera.Transform.Position = new Vector3(1, 2, 3);
        camera.Transform.EulerAngles = new Vector3(10, 20, 30);

        // The 149 records fill two whole batches and part of a third: frames 2 to 62, 63 to 123
        // and 124 to 150, that is 61, 61 and 27.
        f.Record(framesBetween: 149);

        string path = StreamPath("cam");
        string[] lines = RecordingFixture.Lines(path);
        Assert.Equal(4, lines.Length);
        Assert.Equal("{\"cameraPoseList\":[", lines[0]);
        Assert.EndsWith(",", lines[1]);
        Assert.EndsWith(",", lines[2]);
        Assert.EndsWith("]}", lines[3]);

        var container = JsonRecords.Parse(File.ReadAllBytes(path), RecordJsonContext.Default.CameraPoseContainer);
        Assert.Equal(Enumerable.Range(2, 149), container.cameraPoseList.Select(p => p.frame));
        // A batch line is only a fragment of JSON, so it is turned into an array to count its
        // records: the joining comma and the closing ]} go, and brackets are put round the rest.
        // This holds only while no record contains ]} itself.
        Assert.Equal([61, 61, 27], lines[1..].Select(l => JsonDocument.Parse("[" + l.TrimEnd(',').Replace("]}", "") + "]").RootElement.GetArrayLength()));
        Assert.Equal(new Vector3(1, 2, 3), container.cameraPoseList[0].pos);
        // Compared with what the transform reports, not with 10, 20, 30, so the check does not
        // depend on how the transform gives the angles back.
        Assert.Equal(camera.Transform.EulerAngles, container.cameraPoseList[^1].rot);
        Assert.Equal(150, camera.frames[^1]);
        Assert.Equal("Last 150", camera.calls[^1]);
    }

    [Fact]
    public void The_timeline_opens_streams_at_the_end_of_the_press_frame_and_records_from_number_2()
    {
        var camera = f.AddRecorder<PoseRecorder>("Camera");
        var probe = f.AddRecorder<FrameProbe>("Probe");

        f.Press();
        Assert.True(Directory.Exists(f.DataPath + "/" + Folder));
        Assert.Equal(["Init"], camera.calls);
        Assert.Equal(["{\"cameraPoseList\":["], RecordingFixture.Lines(StreamPath("cam")));

        // The streams are open by now, but this frame makes no frame call yet; number 2 goes to
        // the frame after it.
        f.Frames(1);
        Assert.Empty(probe.calls);

        f.Frames(3);
        Assert.Equal(["Frame 2", "Frame 3", "Frame 4"], probe.calls);
        Assert.Equal([2, 3, 4], camera.frames);

        f.Press();
        Assert.Equal("Last 5", probe.calls[^1]);
        f.Frames(3);
        // Frames 2 to 4 and the closing 5 make four calls; the three frames run since the stop
        // must add none.
        Assert.Equal(4, probe.calls.Count);
        Assert.True(f.Manager.IsIdle);
        Assert.True(f.Engine.Log.Contains("Recording: True"));
        Assert.True(f.Engine.Log.Contains("Recording: False"));
        Assert.True(f.Engine.Log.Contains("Disabled Tracking"));
    }

    [Fact]
    public void Stopping_before_the_frame_calls_begin_gives_one_closing_record_per_stream()
    {
        var camera = f.AddRecorder<PoseRecorder>("Camera");
        var markers = f.AddRecorder<MarkerRecorder>("Markers");
        markers.markers.Add(new Vector3(0.5f, 0, 1));

        f.Press();
        f.Press();

        // The stop recorder is called within the press frame. The per-frame recorder gets its
        // closing call only in the next frame, and that call writes the one record and the end of
        // the stream.
        Assert.Equal(["Init", "Stop"], markers.calls);
        Assert.Equal(["Init"], camera.calls);
        f.Frames(1);
        Assert.Equal(["Init", "Last 2"], camera.calls);
        f.Frames(2);
        Assert.Equal(2, camera.calls.Count);

        var poses = JsonRecords.Parse(File.ReadAllBytes(StreamPath("cam")), RecordJsonContext.Default.CameraPoseContainer);
        Assert.Equal([2], poses.cameraPoseList.Select(p => p.frame));
        var anchors = JsonRecords.Parse(File.ReadAllBytes(StreamPath("anchor")), RecordJsonContext.Default.RefereceData);
        Assert.Equal([new Vector3(0.5f, 0, 1)], anchors.anchorData);
    }

    [Fact]
    public void A_recording_without_per_frame_recorders_ends_cleanly_and_the_next_one_records_each_frame_once()
    {
        // The marker recorder has no GetFrameData, so nobody takes a last-frame call here; the
        // manager must get back to idle without one.
        var markers = f.AddRecorder<MarkerRecorder>("Markers");
        f.Record(framesBetween: 5);

        string first = $"{f.DataPath}/2021-05-01_09-04-07_anchor/2021-05-01_09-04-07_anchor.json";
        // Without markers StopTracking writes the closing text alone, which leaves just the
        // opening line and ]}.
        Assert.Equal(["{\"anchorData\":[", "]}"], RecordingFixture.Lines(first));
        Assert.Empty(RecordingFixture.Document(first).RootElement.GetProperty("anchorData").EnumerateArray());
        Assert.True(f.Manager.IsIdle);
        Assert.Equal(1, f.Engine.Log.Texts.Count(t => t == "Disabled Tracking"));

        var probe = f.AddRecorder<FrameProbe>("Probe");
        // A minute later the second recording gets a folder name of its own.
        f.Clock.Advance(TimeSpan.FromMinutes(1));
        f.Press();
        f.Frames(4);
        f.Press();
        f.Frames(2);

        // A frame registration left over from the first recording would show here as doubled
        // calls.
        Assert.Equal(["Frame 2", "Frame 3", "Frame 4", "Last 5"], probe.calls);
        Assert.Equal(["Init", "Stop", "Init", "Stop"], markers.calls);
    }

    [Fact]
    public void After_a_reset_the_previous_scenes_recorders_are_never_called_again()
    {
        var old = f.AddRecorder<PoseRecorder>("Old camera");
        // The old recorder must go from all the manager's lists: an Init or frame call through a
        // leftover entry would land in old.calls.
        f.Manager.ResetTrackerInterfaces();
        var current = f.AddRecorder<PoseRecorder>("Camera");

        f.Record(framesBetween: 3);

        Assert.Empty(old.calls);
        Assert.Equal(["Init", "Frame 2", "Frame 3", "Last 4"], current.calls);
    }

    [Fact]
    public void The_folder_is_named_by_the_first_recorder_with_a_prefix_and_every_stream_is_complete()
    {
        // The probe is registered first but offers no prefix, so the face recorder names the
        // folder with its suffix f-pose; the camera's suffix serves for its own file only.
        var probe = f.AddRecorder<FrameProbe>("Probe");
        var face = f.AddRecorder<PoseRecorder>("Face");
        face.stream = RecordingStream.FacePose;
        var camera = f.AddRecorder<PoseRecorder>("Camera");

        f.Record(framesBetween: 60);

        string folder = "2021-05-01_09-04-07_f-pose";
        Assert.Equal(["2021-05-01_09-04-07_cam.json", "2021-05-01_09-04-07_f-pose.json", "2021-05-01_09-04-07_meta.json"],
            Directory.GetFiles(f.DataPath + "/" + folder).Select(Path.GetFileName).Order());
        foreach (var suffix in new[] { "cam", "f-pose" })
        {
            using var document = RecordingFixture.Document(StreamPath(suffix, folder));
            // Single fails if the document holds anything beside its one list. The last of the 60
            // records comes before a batch of 61 is full, so the closing call has to write them
            // all.
            Assert.Equal(60, document.RootElement.EnumerateObject().Single().Value.GetArrayLength());
        }
        // Both streams must give a frame the same number, or their records could not be matched.
        Assert.Equal(face.frames, camera.frames);
        Assert.Equal(60, probe.calls.Count);
    }

    [Fact]
    public void A_start_in_the_same_second_as_an_earlier_recording_takes_the_next_free_second()
    {
        var camera = f.AddRecorder<PoseRecorder>("Camera");
        f.Record(framesBetween: 3);
        string earlier = StreamPath("cam");
        byte[] earlierBytes = File.ReadAllBytes(earlier);
        // The clock stands still between the two recordings: second 07 is taken by the first one
        // and 08 by this empty folder, which makes 09 the next free second.
        Directory.CreateDirectory(f.DataPath + "/2021-05-01_09-04-08_cam");

        f.Record(framesBetween: 3);

        Assert.Equal(earlierBytes, File.ReadAllBytes(earlier));
        // The file name moves on to 09 together with the folder's.
        string later = StreamPath("cam", "2021-05-01_09-04-09_cam");
        Assert.Equal(3, JsonRecords.Parse(File.ReadAllBytes(later), RecordJsonContext.Default.CameraPoseContainer).cameraPoseList.Count);
        Assert.Contains(f.Engine.Log.Lines, l => l.Text == $"Recording folder {f.DataPath}/{Folder} exists already; recording into {f.DataPath}/2021-05-01_09-04-09_cam instead");
        Assert.Equal(["Init", "Frame 2", "Frame 3", "Last 4", "Init", "Frame 2", "Frame 3", "Last 4"], camera.calls);
    }

    [Fact]
    public void A_start_without_a_recorder_that_names_the_folder_creates_nothing_and_stays_idle()
    {
        var probe = f.AddRecorder<FrameProbe>("Probe");

        f.Press();
        f.Frames(3);

        Assert.Empty(Directory.GetFileSystemEntries(f.DataPath));
        Assert.False(f.Manager._recording);
        Assert.True(f.Manager.IsIdle);
        Assert.Empty(probe.calls);
        Assert.Contains(f.Engine.Log.Lines, l => l.Level == Platform.Engine.Diagnostics.LogLevel.Error && l.Text.Contains("no registered recorder offers a prefix"));
        Assert.False(f.Engine.Log.Contains("Recording: True"));

        // The refused start must leave the manager usable. As the clock has not moved and no
        // folder was made, the name is still the one in Folder.
        f.AddRecorder<PoseRecorder>("Camera");
        f.Record(framesBetween: 2);
        Assert.True(File.Exists(StreamPath("cam")));
    }

    [Theory]
    [InlineData("Init")]
    [InlineData("Frame 3")]
    [InlineData("Last 4")]
    public void A_failing_recorder_is_logged_and_left_out_while_the_others_finish(string failAt)
    {
        // Broken is registered first and names the folder even when it fails in Init, so the other
        // streams are looked up under f-pose below.
        var broken = f.AddRecorder<PoseRecorder>("Broken");
        broken.stream = RecordingStream.FacePose;
        broken.failAt = failAt;
        var camera = f.AddRecorder<PoseRecorder>("Camera");
        var markers = f.AddRecorder<MarkerRecorder>("Markers");

        f.Record(framesBetween: 3);

        // Called logs a call before it throws, so the failing call must be the last in the list:
        // with Frame 3 the list is Init, Frame 2, Frame 3, and index 2 equals 3 - 1. If other
        // calls came but not this one, IndexOf gives -1 and the check fails.
        Assert.Equal(broken.calls.IndexOf(failAt), broken.calls.Count - 1);
        Assert.Equal(["Init", "Frame 2", "Frame 3", "Last 4"], camera.calls);
        Assert.Equal(["Init", "Stop"], markers.calls);
        string folder = "2021-05-01_09-04-07_f-pose";
        // Parsing is the check here: a stream without its end would throw.
        RecordingFixture.Document(StreamPath("cam", folder)).Dispose();
        RecordingFixture.Document(StreamPath("anchor", folder)).Dispose();
        var error = Assert.Single(f.Engine.Log.Lines, l => l.Level == Platform.Engine.Diagnostics.LogLevel.Error);
        Assert.StartsWith("Recorder PoseRecorder on Broken failed to ", error.Text);
        Assert.Contains("IOException: disk full", error.Text);

        // A recorder is left out only for the recording in which it failed. The next one calls it
        // again, and one frame between the presses gives Init and Last 2.
        broken.failAt = null;
        f.Clock.Advance(TimeSpan.FromMinutes(1));
        f.Record(framesBetween: 1);
        Assert.Equal(["Init", "Last 2"], broken.calls.TakeLast(2));
    }

    [Fact]
    public void A_failing_stop_leaves_the_other_stop_recorders_and_the_closing_frame_alone()
    {
        var broken = f.AddRecorder<MarkerRecorder>("Broken markers");
        // The failing recorder is registered ahead of the others, so a manager that gave up at the
        // first exception would miss them.
        broken.failAt = "Stop";
        broken.stream = RecordingStream.PointCloud;
        var camera = f.AddRecorder<PoseRecorder>("Camera");
        var markers = f.AddRecorder<MarkerRecorder>("Markers");

        f.Record(framesBetween: 2);

        Assert.Equal(["Init", "Stop"], markers.calls);
        Assert.Equal("Last 3", camera.calls[^1]);
        Assert.True(f.Manager.IsIdle);
    }

    [Fact]
    public void A_second_recorder_with_the_same_file_name_is_left_out_and_the_first_stream_stays_whole()
    {
        // Both streams have the suffix face and so the same path; the second recorder finds the
        // file already there.
        var first = f.AddRecorder<PoseRecorder>("Face mesh");
        first.stream = RecordingStream.FaceMesh;
        var second = f.AddRecorder<PoseRecorder>("Blend shapes");
        second.stream = RecordingStream.BlendShapes;

        f.Record(framesBetween: 4);

        // Init is logged before batch.Open throws, so this entry is the failed attempt itself, and
        // no frame call may follow it.
        Assert.Equal(["Init"], second.calls);
        using var document = RecordingFixture.Document(StreamPath("face", "2021-05-01_09-04-07_face"));
        Assert.Equal(4, document.RootElement.GetProperty("meshDataList").GetArrayLength());
        Assert.Contains(f.Engine.Log.Lines, l => l.Text.StartsWith("Recorder PoseRecorder on Blend shapes failed to open its stream: IOException:", StringComparison.Ordinal));
    }

    /// <summary>
    /// The last argument counts the closing record too. Four frames give 2, 3 and 4, and the cut
    /// adds 5, which makes four; the unload lets frame 5 through and closes with 6, which makes
    /// five; with no frames only the closing 2 is written. The closing number is therefore records
    /// + 1.
    /// </summary>
    [Theory]
    [InlineData("quit", 4, 4)]
    [InlineData("scene unloaded", 4, 5)]
    [InlineData("manager deactivated", 4, 4)]
    [InlineData("quit", 0, 1)]
    [InlineData("manager deactivated", 0, 1)]
    public void A_recording_cut_short_by_the_app_or_its_scene_still_closes_its_streams(string how, int framesAfterStart, int records)
    {
        // An unload completes at the end of the next frame, which still records one regular frame. Right after the
        // start frame the streams are open but the frame calls not yet registered.
        var camera = f.AddRecorder<PoseRecorder>("Camera");
        f.Press();
        f.Frames(framesAfterStart);

        switch (how)
        {
            case "quit":
                f.Engine.Quit();
                break;
            case "scene unloaded":
                f.Engine.Scenes.UnloadSceneAsync("Tracking");
                f.Frames(2);
                break;
            default:
                f.Manager.SceneObject.SetActive(false);
                break;
        }

        Assert.Equal($"Last {records + 1}", camera.calls[^1]);
        Assert.False(f.Manager._recording);
        Assert.Equal(records, JsonRecords.Parse(File.ReadAllBytes(StreamPath("cam")), RecordJsonContext.Default.CameraPoseContainer).cameraPoseList.Count);
    }

    [Fact]
    public void Quitting_before_the_streams_open_leaves_no_empty_recording_folder()
    {
        var camera = f.AddRecorder<PoseRecorder>("Camera");
        // Unlike Press, this runs no frame: the folder is made at once, but the streams open only
        // at the end of a frame.
        f.Manager.ToggleRecording();
        Assert.Single(Directory.GetDirectories(f.DataPath));

        f.Engine.Quit();
        // These frames give a stream opening that is still pending its chance to run; it must not
        // call Init or bring the folder back.
        f.Frames(2);

        Assert.Empty(Directory.GetDirectories(f.DataPath));
        Assert.Empty(camera.calls);
        Assert.True(f.Manager.IsIdle);
    }

    [Fact]
    public void At_the_start_the_manager_switches_on_frame_rate_matching_of_the_tagged_session_or_notes_there_is_none()
    {
        // The fixture's own manager started without a tagged session, hence the note and the null.
        Assert.True(f.Engine.Log.Contains("No ARSession obj available"));
        Assert.Null(f.Manager.arSession);

        var sessionObject = f.Engine.CreateObject("AR Session");
        // The tag and the session have to be in place before the frame that starts the second
        // manager, which looks for them then.
        sessionObject.Tag = ARTags.Session;
        var session = sessionObject.AddComponent<ARSession>();
        var manager = f.Engine.CreateObject("Second manager").AddComponent<TrackingDataManager>();
        f.Frames(1);

        Assert.Same(session, manager.arSession);
        Assert.True(session.MatchFrameRateRequested);
        // Each of the two managers logs its start, while the note stays single because the second
        // one found its session.
        Assert.Equal(2, f.Engine.Log.Texts.Count(t => t == "Session started"));
        Assert.Single(f.Engine.Log.Texts, t => t == "No ARSession obj available");
    }

    [Fact]
    public void Registration_takes_the_first_component_of_each_kind_and_ignores_objects_without_any()
    {
        var obj = f.Engine.CreateObject("Two");
        var first = obj.AddComponent<PoseRecorder>();
        obj.AddComponent<PoseRecorder>();
        f.Manager.SetRecorderReference(obj);
        f.Manager.SetRecorderReference(f.Engine.CreateObject("Plain"));

        // PoseRecorder implements IInit, IGet and IPrefix but not IStop, so one object fills three
        // lists and leaves stops empty. The second component and the plain object add nothing.
        Assert.Same(first, Assert.Single(f.Manager.inits));
        Assert.Same(first, Assert.Single(f.Manager.getters));
        Assert.Same(first, Assert.Single(f.Manager.prefixs));
        Assert.Empty(f.Manager.stops);
        Assert.Empty(f.Manager.jsons);
    }
}
