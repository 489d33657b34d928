/*
 * Steps a recording engine frame by frame and reads the manifest file back at chosen moments to
 * check its streams, frame times, screen sizes and completeness. The first press starts a
 * recording and the next one stops it; the manifest becomes complete only once its streams have
 * closed too. The camera pose stream closes by itself after the stop, while a TallyRecorder closes
 * when the test says so, which lets a test hold a manifest open. SteppedClock sets how long each
 * frame lasts.
 */
using System.Globalization;
using Sparrowcap.Platform.Engine.Core;
using Sparrowcap.Platform.Json;
using Sparrowcap.Recording;
using Sparrowcap.Recording.Camera;
using Sparrowcap.Recording.Data;
using Sparrowcap.Recording.Manifest;

namespace Sparrowcap.Tests.Recording.Manifest;

public sealed class RecordingManifestTests : IDisposable
{
    private readonly SteppedClock clock = new();
    private readonly RecordingFixture f;
    private readonly CameraPoseHandler camera;

    public RecordingManifestTests()
    {
        f = new RecordingFixture(clock);
        f.Engine.CreateObject("Camera").Tag = "MainCamera";
        // The camera pose recorder registers itself when it starts.
        camera = f.Engine.CreateObject("CameraPose").AddComponent<CameraPoseHandler>();
        // This frame lets the pose recorder start and register before a test adds its own
        // recorder. That is why "cam" is streams[0] and the tally streams[1] throughout.
        f.Frames(1);
    }

    public void Dispose() => f.Dispose();

    /// <summary>
    /// Reads the manifest at three moments: while recording, after the stop with one stream still
    /// open, and after that stream's close.
    /// </summary>
    [Fact]
    public void The_manifest_is_incomplete_while_recording_and_describes_every_frame_and_stream_after_the_stop()
    {
        var marker = f.AddRecorder<TallyRecorder>("Marker");

        f.Press();
        f.Frames(3);
        var during = Read();
        Assert.False(during.complete);
        Assert.Equal(["cam", "tally"], during.streams.Select(s => s.suffix));
        Assert.All(during.streams, s => Assert.False(s.closed));
        // The equality holds to the millisecond although frames have run since the start, because
        // the fixture's wall clock moves only when a test advances it.
        Assert.Equal(f.Clock.Now.ToUniversalTime().ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture), during.startTime);
        Assert.Equal(RecordingManifest.CurrentFormatVersion, during.formatVersion);
        Assert.NotEmpty(during.appVersion);
        Assert.Equal("left", during.conventions.handedness);

        f.Frames(40);
        f.Press();
        var afterClosingFrame = Read();
        Assert.False(afterClosingFrame.complete);
        // The stop alone has closed the pose stream; the tally stream still waits for Close, and
        // this one open stream keeps the manifest incomplete.
        Assert.Equal([true, false], afterClosingFrame.streams.Select(s => s.closed));

        marker.Close();
        var done = Read();
        Assert.True(done.complete);
        // The expected count and the first and last frame come from the pose stream's own file, so
        // the manifest is checked against what was really recorded.
        int[] recorded = StreamFrames(camera.Stream.Tally.FileName);
        Assert.Equal(recorded.Length, done.frameCount);
        Assert.Equal((recorded[0], recorded[^1]), (done.firstFrame, done.lastFrame));
        var cam = done.streams[0];
        Assert.Equal((recorded.Length, recorded[0], recorded[^1], "frame", "cameraPoseList"), (cam.records, cam.first, cam.last, cam.numbering, cam.containerKey));
        // The folder's name and the stream files share their first 19 characters as a prefix.
        Assert.Equal(Path.GetFileName(f.Manager.folderPath)[..19] + "_cam.json", cam.file);
        Assert.Equal([new ScreenSizeChange { frame = 2, width = 540, height = 960 }], done.screenSizes, m_SameSize);
        Assert.Null(done.movie);
    }

    [Fact]
    public void Frame_times_are_the_summed_frame_durations_in_runs_of_equal_steps()
    {
        f.Press();
        f.Frames(2);
        // Frames from here on are recorded: ten at 1/30 s, one that took a tenth of a second, then ten at 1/60 s.
        clock.Then(10, 1f / 30).Then(1, 0.1f).Then(10, 1f / 60);
        // 21 durations are queued but only 20 frames run here; the last one is left for the frame
        // that the stopping press runs. With the first recorded frame at 0 that makes the 22 times
        // expected below.
        f.Frames(20);
        f.Press();

        var manifest = Read();
        // The first recorded frame is at 0; each later one began its frame's duration after the one before.
        float[] durations = [.. Enumerable.Repeat(1f / 30, 10), 0.1f, .. Enumerable.Repeat(1f / 60, 10)];
        // Running sums of the durations: 0, 1/30, and so on to 10/30, then 0.4333 after the long
        // frame, then steps of 1/60. They are added as doubles so that float error does not build
        // up.
        double[] expected = [0, .. durations.Select((_, i) => durations.Take(i + 1).Sum(d => (double)d))];
        double[] times = ExpandTimes(manifest);
        Assert.Equal(expected.Length, times.Length);
        Assert.All(expected.Zip(times), p => Assert.InRange(p.Second, p.First - 1e-6, p.First + 1e-6));
        // Equal steps must be merged: 1/30, 0.1 and 1/60 need no more than one run each.
        Assert.True(manifest.frameTimes.Count <= 3, $"{manifest.frameTimes.Count} runs for three steps");
    }

    [Fact]
    public void A_change_of_the_screen_size_is_listed_with_the_frame_it_came_in_already_while_recording()
    {
        f.Press();
        f.Frames(5);
        // The first recorded frame (number 2) is the second frame after the press: the turn comes in frame 6.
        const int turnedIn = 6;
        f.Engine.Screen.SetSize(960, 540);
        f.Frames(5);
        ScreenSizeChange[] expected = [new() { frame = 2, width = 540, height = 960 }, new() { frame = turnedIn, width = 960, height = 540 }];
        // An interrupted recording's manifest is all that recovery knows the screen by.
        Assert.Equal(expected, Read().screenSizes, m_SameSize);

        f.Press();

        Assert.Equal(expected, Read().screenSizes, m_SameSize);
    }

    [Fact]
    public void Updates_of_a_face_stream_are_placed_in_the_frames_they_arrived_in()
    {
        var face = f.AddRecorder<TallyRecorder>("Face");
        // Must be set before the tally is first used, since the tally takes its numbering when it
        // is created.
        face.numbering = RecordNumbering.FaceUpdate;
        f.Press();
        f.Frames(1);
        face.Count(1);          // before the first recorded frame: frame 1
        f.Frames(1);
        face.Count(2);          // during the first recorded frame's updates: frame 2
        f.Frames(1);
        face.Count(3);
        f.Frames(3);
        face.Count(4);          // two frames without an update
        f.Frames(2);
        f.Press();
        face.Close();

        var stream = Read().streams[1];
        Assert.Equal((1, 4, 4), (stream.first!.Value, stream.last!.Value, stream.records));
        // Each entry is the zero-based index of its first record, the frame that record arrived
        // in, and how many records follow one per frame. Records 0 to 2 came in frames 1, 2 and 3;
        // the gap starts a new entry for record 3 in frame 6.
        Assert.Equal([(0, 1, 3), (3, 6, 1)], stream.updateFrames!.Select(r => (r.record, r.frame, r.count)));
    }

    [Fact]
    public void A_stream_that_never_closes_leaves_the_manifest_incomplete_for_recovery()
    {
        f.AddRecorder<TallyRecorder>("Broken");
        // Nothing ever calls Close on the tally stream, so the further frames after the stop must
        // not complete the manifest.
        f.Record(framesBetween: 10);
        f.Frames(10);

        var manifest = Read();
        Assert.False(manifest.complete);
        Assert.Equal([true, false], manifest.streams.Select(s => s.closed));
        Assert.Null(manifest.recovered);
    }

    [Fact]
    public void A_recording_started_while_the_last_one_still_closes_a_stream_leaves_that_manifest_to_its_own_streams()
    {
        var slow = f.AddRecorder<TallyRecorder>("Slow");
        f.Press();
        f.Frames(5);
        f.Press();
        // The path is kept because the manager's manifest belongs to the next recording after the
        // next press.
        string first = f.Manager.Manifest.FilePath;
        // Moves the wall clock on so that the second recording gets a name of its own.
        f.Clock.Advance(TimeSpan.FromSeconds(1));
        // The slow stream closes only as the next recording opens it again: the first manifest is completed then.
        slow.closeOnOpen = true;
        f.Press();
        f.Frames(5);
        slow.closeOnOpen = false;
        f.Press();
        slow.Close();

        var firstManifest = JsonRecords.Parse(File.ReadAllText(first), ManifestJsonContext.Default.RecordingManifest);
        var second = Read();
        Assert.NotEqual(first, f.Manager.Manifest.FilePath);
        Assert.True(firstManifest.complete);
        Assert.True(second.complete);
        // The late close must be credited to the first recording's file, although the same
        // recorder is already opening the second one's.
        Assert.Equal(Path.GetFileName(first)[..19] + "_tally.json", firstManifest.streams[1].file);
        Assert.Equal(Path.GetFileName(f.Manager.Manifest.FilePath)[..19] + "_tally.json", second.streams[1].file);
    }

    [Fact]
    public void A_stream_reopened_for_the_next_recording_before_it_closed_stays_unfinished_in_the_first_manifest()
    {
        f.AddRecorder<TallyRecorder>("Broken");
        f.Record(framesBetween: 5);
        string first = f.Manager.Manifest.FilePath;
        string before = File.ReadAllText(first);
        f.Clock.Advance(TimeSpan.FromSeconds(1));
        // Here the recorder opens again without closing first, so the first manifest must stay
        // exactly as it was, byte for byte.
        f.Record(framesBetween: 5);

        Assert.Equal(before, File.ReadAllText(first));
        Assert.False(JsonRecords.Parse(before, ManifestJsonContext.Default.RecordingManifest).complete);
    }

    // The sample sets the serializer up ahead of the first recording: it must reach every kind of object a manifest
    // can hold, or the first manifest that holds the missing one still sets it up on the frame.
    [Fact]
    public void The_serializers_sample_holds_every_member_of_every_kind_of_object_a_manifest_can_hold()
    {
        using var sample = System.Text.Json.JsonDocument.Parse(RecordingManifestWriter.SerializeSample());
        // Members are kept as pairs of type and field name, so a name that two types share must be
        // seen in both.
        var seen = new HashSet<(Type, string)>();
        Visit(typeof(RecordingManifest), sample.RootElement, seen);

        var expected = new HashSet<(Type, string)>();
        Expect(typeof(RecordingManifest), expected);
        // A null member counts as seen itself, but the members of its type do not, so an object
        // left null in the sample makes this fail.
        Assert.Empty(expected.Except(seen));

        // Walks the sample's JSON beside the types. Property names must equal field names, as the
        // field is looked up by them. Only the first element of a list is visited, so that one has
        // to hold every member.
        static void Visit(Type type, System.Text.Json.JsonElement element, HashSet<(Type, string)> seen)
        {
            foreach (var property in element.EnumerateObject())
            {
                var field = type.GetField(property.Name)!;
                seen.Add((type, field.Name));
                var value = property.Value;
                var inner = ElementType(field.FieldType);
                if (value.ValueKind == System.Text.Json.JsonValueKind.Array && value.GetArrayLength() > 0)
                {
                    value = value[0];
                }
                if (value.ValueKind == System.Text.Json.JsonValueKind.Object)
                {
                    Visit(inner, value, seen);
                }
            }
        }

        // Collects the same pairs from the types alone, going into those that share the manifest's
        // namespace. It keeps no list of visited types, so the manifest's types must not refer
        // back to one another.
        static void Expect(Type type, HashSet<(Type, string)> expected)
        {
            foreach (var field in type.GetFields(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Instance))
            {
                expected.Add((type, field.Name));
                var inner = ElementType(field.FieldType);
                if (inner.Namespace == typeof(RecordingManifest).Namespace)
                {
                    Expect(inner, expected);
                }
            }
        }

        // Unwraps one level: int? gives int, a List of ScreenSizeChange gives ScreenSizeChange,
        // and other types come back unchanged.
        static Type ElementType(Type type) =>
            Nullable.GetUnderlyingType(type) ?? (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>) ? type.GetGenericArguments()[0] : type);
    }

    /// <summary>
    /// Reads the file from disk, not the object in memory, and takes the manager's latest
    /// recording.
    /// </summary>
    private RecordingManifest Read()
    {
        string path = f.Manager.Manifest.FilePath;
        Assert.EndsWith("_meta.json", path);
        return JsonRecords.Parse(File.ReadAllText(path), ManifestJsonContext.Default.RecordingManifest);
    }

    private int[] StreamFrames(string fileName)
    {
        using var document = RecordingFixture.Document(f.Manager.folderPath + "/" + fileName);
        return [.. document.RootElement.GetProperty("cameraPoseList").EnumerateArray().Select(r => r.GetProperty("frame").GetInt32())];
    }

    /// <summary>
    /// Turns runs back into one time per frame: a run at 0.5 with step 0.1 and count 3 gives 0.5,
    /// 0.6 and 0.7.
    /// </summary>
    private static double[] ExpandTimes(RecordingManifest manifest) =>
        [.. manifest.frameTimes.SelectMany(run => Enumerable.Range(0, run.count).Select(i => run.time + i * run.step))];

    /// <summary>
    /// Compares by content. Hashing the frame alone is enough, since equal entries have equal
    /// frames.
    /// </summary>
    private static readonly IEqualityComparer<ScreenSizeChange> m_SameSize =
        EqualityComparer<ScreenSizeChange>.Create((a, b) => (a!.frame, a.width, a.height) == (b!.frame, b.width, b.height), s => s.frame);

    /// <summary>A stream the test counts and closes by hand.</summary>
    private sealed class TallyRecorder : Component, IInit, IPrefix, IRecordedStream
    {
        public RecordNumbering numbering = RecordNumbering.None;

        private StreamTally? tally;

        /// <summary>
        /// Created on first use and then kept for later recordings, so a change of numbering after
        /// that has no effect.
        /// </summary>
        public StreamTally Tally => tally ??= new StreamTally(numbering);

        public string j_Prefix() => "tally";

        /// <summary>The stream still open from the last recording closes when the next one opens it, as the face streams do.</summary>
        public bool closeOnOpen;

        public void Init(string path, string title)
        {
            if (closeOnOpen)
            {
                // Has to come before Open: both act on the same tally, and the close must still
                // count for the previous recording.
                Tally.Close();
            }
            Tally.Open(path + title + "_tally.json", new RecordingStream("tally", "tallyList", 0), Engine.Time);
        }

        public void Count(int number) => Tally.Count(number);

        public void Close() => Tally.Close();
    }

    /// <summary>1/60 s per frame, or the durations queued with <see cref="Then"/>.</summary>
    private sealed class SteppedClock : IFrameClock
    {
        private readonly Queue<float> steps = new();

        public SteppedClock Then(int frames, float seconds)
        {
            for (int i = 0; i < frames; i++)
            {
                steps.Enqueue(seconds);
            }
            return this;
        }

        /// <summary>
        /// Takes one queued duration per frame, then falls back to 1/60 s; the target frame rate is
        /// ignored. After Then(1, 0.1f) the next frame lasts 0.1 s and the one after it 1/60 s.
        /// </summary>
        public float NextFrameDuration(int targetFrameRate) => steps.TryDequeue(out float step) ? step : 1f / 60;
    }
}
