/*
 * Builds interrupted recordings by hand in a temp folder and checks what recovery makes of them on
 * the real file system. Each test writes stream files, and often a manifest, then calls Recover
 * and compares the returned list, the files on disk, the manifest read back and the developer log.
 * An unfinished stream is imitated by leaving off its closing "]}" or by ending in the middle of a
 * record. Several tests call Recover a second time, because a folder already dealt with must not
 * be reported again. The movie cases also fill a cache folder beside the data folder, from which
 * recovery may move a movie into the recording.
 */
using System.Diagnostics;
using Sparrowcap.Platform.Engine.Diagnostics;
using Sparrowcap.Platform.Json;
using Sparrowcap.Platform.Media;
using Sparrowcap.Platform.Storage;
using Sparrowcap.Recording.Manifest;
using Sparrowcap.Recording.Recovery;
using Sparrowcap.Testing;
using Sparrowcap.Tests.Recording.Validation;

namespace Sparrowcap.Tests.Recording.Recovery;

/// <summary>
/// xUnit creates a new instance for each test case, so the temp folder and the log start out fresh,
/// while several Recover calls within one test share both.
/// </summary>
public sealed class RecordingRecoveryTests : IDisposable
{
    /// <summary>
    /// Prefix of the folder, stream, manifest and movie names. The helpers and the literal paths in
    /// the tests must agree on it, or recovery would see files that do not belong together.
    /// </summary>
    private const string Stamp = "2024-06-07_08-09-10";
    /// <summary>
    /// Stops just before the frame number, so that a caller can finish the record with a number and
    /// a brace, or leave it cut off on purpose.
    /// </summary>
    private const string Pose = "{\"pos\":{\"x\":1,\"y\":2,\"z\":3},\"rot\":{\"x\":0,\"y\":90,\"z\":0},\"frame\":";

    private readonly TempFolder temp = new();
    private readonly DeveloperLog log = new();

    public void Dispose() => temp.Dispose();

    private string Folder => temp.Sub("data/" + Stamp + "_cam");

    /// <summary>
    /// Returns the path that was written, so tests can read the same file again after recovery.
    /// </summary>
    private string Write(string suffix, string text) => temp.Write($"data/{Stamp}_cam/{Stamp}_{suffix}.json", text);

    /// <summary>
    /// Both ends are included: Poses(2, 62) gives 62 - 2 + 1 = 61 records, the count the tests
    /// expect. There is no comma after the last record; callers add ",\n" for a stream still being
    /// written or "]}\n" for a closed one.
    /// </summary>
    private static string Poses(int from, int to) => string.Join(",", Enumerable.Range(from, to - from + 1).Select(f => Pose + f + "}"));

    /// <summary>
    /// Builds a new RecordingRecovery for each call, as a new start of the app would, so whatever a
    /// second call knows of the first must come from the disk. The cache path can be replaced to
    /// reach the same folder by another route.
    /// </summary>
    private IReadOnlyList<RecoveredRecording> Recover(string? movieCache = null) => new RecordingRecovery(new LocalFileSystem(), log, movieCache ?? MovieCache).RecoverAll(temp.Sub("data"));

    // The manifest as the recording left it: written when the streams opened, before any record.
    private string WriteOpenedManifest(params (string Suffix, string Key, string Numbering)[] streams) => temp.Write($"data/{Stamp}_cam/{Stamp}_meta.json", RecordingManifestWriter.Serialize(new RecordingManifest
    {
        cameraConfig = new ManifestCameraConfig { width = 1280, height = 720, fps = 30 },
        streams = [.. streams.Select(s => new ManifestStream { suffix = s.Suffix, file = $"{Stamp}_{s.Suffix}.json", containerKey = s.Key, numbering = s.Numbering })],
    }));

    /// <summary>
    /// Places where the movie can be when the app dies. Recovery is expected to bring in only a
    /// whole, regular file in the cache that belongs to this recording and is the sole candidate; a
    /// link, a half file or two matches stay where they are.
    /// </summary>
    public enum MovieLeft
    {
        InTheFolder,
        Nowhere,
        InTheCache,
        InTheCacheForAnotherRecording,
        InTheCacheTwice,
        InTheCacheAsALink,
        InTheCacheUnfinished,
        CutInTheFolderWholeInTheCache,
    }

    // Where the interrupted recording's movie was left → whether the recovered manifest names it, whether the folder
    // holds it afterwards, and how many movies the cache still holds.
    [Theory]
    [InlineData(MovieLeft.InTheFolder, true, 0)]
    [InlineData(MovieLeft.Nowhere, false, 0)]
    [InlineData(MovieLeft.InTheCache, true, 0)]
    [InlineData(MovieLeft.InTheCacheForAnotherRecording, false, 1)]
    [InlineData(MovieLeft.InTheCacheTwice, false, 2)]
    [InlineData(MovieLeft.InTheCacheAsALink, false, 1)]
    [InlineData(MovieLeft.InTheCacheUnfinished, false, 1)]
    [InlineData(MovieLeft.CutInTheFolderWholeInTheCache, true, 0)]
    public void A_recovered_manifest_names_the_movie_when_it_reached_the_folder_or_is_brought_in_from_the_cache(MovieLeft left, bool named, int leftInCache)
    {
        // The text ends after a comma, with no "]}", which makes this recording an interrupted one
        // in each of the cases.
        Write("cam", "{\"cameraPoseList\":[\n" + Poses(2, 62) + ",\n");
        string manifest = WriteManifestWithMovie();
        string movie = $"{Folder}/{Stamp}_REC.mov";
        // Nowhere has no case here: the manifest then names a movie that exists neither in the
        // folder nor in the cache.
        switch (left)
        {
            case MovieLeft.InTheFolder:
                TinyMovie.Make(movie, Images);
                break;
            case MovieLeft.InTheCacheUnfinished:
                Cut(WriteCachedMovie($"{Stamp}_cam"));
                break;
            case MovieLeft.CutInTheFolderWholeInTheCache:
                // Half a movie already has the final name in the folder, so the whole one from the
                // cache must replace it; the check for a whole movie below would fail if the half
                // were kept.
                Cut(TinyMovie.Make(movie, Images));
                WriteCachedMovie($"{Stamp}_cam");
                break;
            case MovieLeft.InTheCache:
                WriteCachedMovie($"{Stamp}_cam");
                break;
            case MovieLeft.InTheCacheForAnotherRecording:
                WriteCachedMovie($"{Stamp}_face");
                break;
            case MovieLeft.InTheCacheTwice:
                WriteCachedMovie($"{Stamp}_cam");
                WriteCachedMovie($"{Stamp}_cam");
                break;
            case MovieLeft.InTheCacheAsALink:
                Directory.CreateDirectory(MovieCache);
                // The link has a name that matches this recording and leads to a whole movie, so
                // being a link is the only thing that can rule it out.
                File.CreateSymbolicLink(MovieCache + "/" + MovieCacheName.For($"{Stamp}_cam"), TinyMovie.Make(temp.Sub("elsewhere.mp4"), Images));
                break;
        }

        Assert.Single(Recover());

        var marked = JsonRecords.Parse(File.ReadAllBytes(manifest), ManifestJsonContext.Default.RecordingManifest);
        Assert.Equal(named, marked.movie is not null);
        // When the movie is not named, the file must be missing too, so manifest and folder agree
        // in both directions.
        Assert.Equal(named, File.Exists(movie));
        if (named)
        {
            // The images are counted in the movie's index.
            Assert.Equal((Images, 30, 1), (marked.movie!.images, marked.movie.fps, marked.movie.firstImageFrame));
            Assert.True(Mp4Container.Read(movie).IsWhole);
        }
        // The cache folder is created only by the cases that put something in it, hence the check
        // that it exists. File system entries are counted so that the link is included; a movie
        // brought in must be gone from here, which shows it was moved and not copied.
        Assert.Equal(leftInCache, Directory.Exists(MovieCache) ? Directory.GetFileSystemEntries(MovieCache).Length : 0);
        RecordingAssert.Valid(Folder);
    }

    // The cache folder's path may lead through a link (the process's open file is listed by the resolved path).
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_recording_whose_movie_another_process_is_still_writing_in_the_cache_is_left_for_a_later_start(bool cacheThroughALink)
    {
        string cache = MovieCache;
        if (cacheThroughALink)
        {
            Directory.CreateDirectory(MovieCache);
            // Makes "linked" point at "cache", so linked/movies and cache/movies are one folder.
            // The movie is written through the direct path while recovery is given the linked one.
            cache = Directory.CreateSymbolicLink(temp.Sub("linked"), temp.Sub("cache")).FullName + "/movies";
        }
        string camera = Write("cam", "{\"cameraPoseList\":[\n" + Poses(2, 62) + ",\n");
        string manifest = WriteManifestWithMovie();
        string movie = WriteCachedMovie($"{Stamp}_cam");
        // Taken before recovery runs, to show that a recording put off for a busy movie has
        // neither its stream closed nor its manifest rewritten.
        var streamBefore = File.ReadAllBytes(camera);
        var manifestBefore = File.ReadAllBytes(manifest);

        using (var encoder = HoldOpen(movie))
        {
            Assert.Empty(Recover(cache));
            Assert.True(File.Exists(movie));
            Assert.Equal(streamBefore, File.ReadAllBytes(camera));
            Assert.Equal(manifestBefore, File.ReadAllBytes(manifest));
            // Disposing a Process only releases the handle and does not end the program. It has to
            // be killed and waited for, so that its descriptor is closed before the second
            // recovery looks at the movie.
            encoder.Kill();
            encoder.WaitForExit();
        }

        // The same recording is now recovered, so the first attempt did not set it aside.
        Assert.Single(Recover(cache));
        Assert.True(Mp4Container.Read($"{Folder}/{Stamp}_REC.mov").IsWhole);
    }

    /// <summary>
    /// Lies outside the data folder, so that the scan for recordings does not come across it.
    /// </summary>
    private string MovieCache => temp.Sub("cache/movies");

    /// <summary>
    /// A manifest that is not marked complete and names a movie with 61 images, whether or not that
    /// movie exists. The count differs from the Images constant so that a test can tell a number
    /// read from the movie from one left over in the manifest.
    /// </summary>
    private string WriteManifestWithMovie() => temp.Write($"data/{Stamp}_cam/{Stamp}_meta.json", RecordingManifestWriter.Serialize(new RecordingManifest
    {
        streams = [new ManifestStream { suffix = "cam", file = $"{Stamp}_cam.json", containerKey = "cameraPoseList", numbering = "frame" }],
        movie = new ManifestMovie { file = $"{Stamp}_REC.mov", fps = 30, images = 61, firstImageFrame = 1 },
    }));

    private const int Images = 4;

    /// <summary>
    /// Calling this twice for one recording has to leave two files, since the InTheCacheTwice case
    /// expects to find two in the cache.
    /// </summary>
    private string WriteCachedMovie(string recording)
    {
        Directory.CreateDirectory(MovieCache);
        return TinyMovie.Make(MovieCache + "/" + MovieCacheName.For(recording), Images);
    }

    /// <summary>
    /// Keeps the first half of the bytes, as if the writing had stopped midway.
    /// </summary>
    private static void Cut(string file)
    {
        byte[] bytes = File.ReadAllBytes(file);
        File.WriteAllBytes(file, bytes[..(bytes.Length / 2)]);
    }

    // A process that, like the encoder, writes the file without taking a lock; it holds it open once this returns.
    private static Process HoldOpen(string path)
    {
        var start = new ProcessStartInfo("sh") { RedirectStandardOutput = true };
        // With "sh -c", the argument after the script becomes $0, so the path needs no quoting
        // inside the script. "exec 3>>" opens it for appending on descriptor 3, and "exec sleep"
        // replaces the shell in the same process, so Kill ends the very process that holds the
        // file.
        foreach (string arg in new[] { "-c", "exec 3>>\"$0\"; echo open; exec sleep 60", path })
        {
            start.ArgumentList.Add(arg);
        }
        var process = Process.Start(start)!;
        // Blocks until the shell has printed its line, which happens after the file was opened;
        // without this wait, recovery could run before the file is held.
        Assert.Equal("open", process.StandardOutput.ReadLine());
        return process;
    }

    [Fact]
    public void Unclosed_streams_are_closed_after_their_last_record_the_manifest_marked_and_the_recording_validates()
    {
        // Frames 2 to 70 are whole, the last eight of them on a line with no line feed. The record
        // after them breaks off in its frame number and must be dropped, which leaves 70 - 2 + 1 =
        // 69.
        Write("cam", "{\"cameraPoseList\":[\n" + Poses(2, 62) + ",\n" + Poses(63, 70) + "," + Pose + "7");
        Write("anchor", "{\"anchorData\":[\n");
        string intrinsics = Write("intrinsics", "{\"cameraProjection\":[\n");
        // This stream is already closed, so it must keep its bytes and stay out of RecordsKept,
        // while the manifest still counts its one record.
        string cloud = Write("cloud", "{\"points\":[\n{\"x\":1,\"y\":2,\"z\":3}]}\n");
        string manifest = WriteOpenedManifest(("cam", "cameraPoseList", "frame"), ("anchor", "anchorData", "none"), ("intrinsics", "cameraProjection", "frame"), ("cloud", "points", "none"));
        var closedBefore = File.ReadAllBytes(cloud);

        var recovered = Assert.Single(Recover());

        Assert.Equal(Folder, recovered.Folder);
        Assert.Equal(69, recovered.Frames);
        Assert.Equal(new Dictionary<string, int> { ["cam"] = 69, ["anchor"] = 0, ["intrinsics"] = 0 }, recovered.RecordsKept);
        Assert.Equal(closedBefore, File.ReadAllBytes(cloud));
        Assert.Empty(Directory.GetFiles(Folder, "*.tmp"));
        RecordingAssert.Valid(Folder);
        // The camera settings come from the manifest, which was written when the streams opened.
        // It has no screen size, so the closing holds zeros and the log says so.
        Assert.EndsWith("[\n],\"cameraConfig\":{\"fps\":30,\"width\":1280,\"height\":720},\"resolution\":{\"screenWidth\":0,\"screenHeight\":0}}\n", File.ReadAllText(intrinsics), StringComparison.Ordinal);
        Assert.Contains(log.Texts, t => t.Contains("closed with zeros for resolution: the screen size is not known", StringComparison.Ordinal));
        var marked = JsonRecords.Parse(File.ReadAllBytes(manifest), ManifestJsonContext.Default.RecordingManifest);
        Assert.True(marked.complete);
        Assert.True(marked.recovered);
        Assert.Equal([("cam", 69, 2, 70), ("anchor", 0, null, null), ("intrinsics", 0, null, null), ("cloud", 1, null, null)],
            marked.streams.Select(s => (s.suffix, s.recordsKept!.Value, s.first, s.last)));
        // The frames are the ones the streams kept, timed at the camera's rate after the last time the manifest knew.
        Assert.Equal((2, 70, 69), (marked.firstFrame, marked.lastFrame, marked.frameCount));
        var run = Assert.Single(marked.frameTimes);
        // One run covers all 69 frames: it starts at time 0 and steps by 1/30 s, from the fps of
        // 30 in the manifest.
        Assert.Equal((2, 69, 0.0, 1 / 30.0), (run.frame, run.count, run.time, run.step));
        Assert.Equal("Recovered the interrupted recording 2024-06-07_08-09-10_cam (69 frames)", RecoveryNotice.MessageFor([recovered]));
        // A recovered recording must not be recovered again at the next start.
        Assert.Empty(Recover());
    }

    [Fact]
    public void A_recording_killed_before_any_frame_record_reached_its_file_holds_no_frames()
    {
        Write("cam", "{\"cameraPoseList\":[\n");
        string manifest = temp.Write($"data/{Stamp}_cam/{Stamp}_meta.json", RecordingManifestWriter.Serialize(new RecordingManifest
        {
            // As written in the first recorded frame: it knew frame 2, whose record never reached the file.
            firstFrame = 2,
            lastFrame = 2,
            frameCount = 1,
            frameTimes = [new FrameTimeRun { frame = 2, count = 1, time = 0, step = 0 }],
            streams = [new ManifestStream { suffix = "cam", file = $"{Stamp}_cam.json", containerKey = "cameraPoseList", numbering = "frame" }],
        }));

        Assert.Single(Recover());

        var marked = JsonRecords.Parse(File.ReadAllBytes(manifest), ManifestJsonContext.Default.RecordingManifest);
        // The frame the manifest knew is dropped in favour of what the stream holds, so the range,
        // the count and the frame times are all cleared.
        Assert.Equal((0, 0, 0, 0), (marked.firstFrame, marked.lastFrame, marked.frameCount, marked.frameTimes.Count));
        RecordingAssert.Valid(Folder);
    }

    [Fact]
    public void A_recording_whose_streams_all_closed_but_whose_manifest_was_not_finished_is_marked_complete()
    {
        Write("cam", "{\"cameraPoseList\":[\n" + Poses(2, 5) + "]}\n");
        string manifest = WriteOpenedManifest(("cam", "cameraPoseList", "frame"));

        var recovered = Assert.Single(Recover());

        // RecordsKept lists only streams that recovery had to close, so it is empty here, although
        // the four frames 2 to 5 are still counted.
        Assert.Empty(recovered.RecordsKept);
        Assert.Equal(4, recovered.Frames);
        Assert.True(JsonRecords.Parse(File.ReadAllBytes(manifest), ManifestJsonContext.Default.RecordingManifest).complete);
        RecordingAssert.Valid(Folder);
    }

    [Fact]
    public void A_stream_cut_off_in_a_folder_without_a_manifest_is_closed_and_the_recording_gets_a_manifest_from_its_streams()
    {
        Write("cam", "{\"cameraPoseList\":[\n" + Poses(2, 62) + ",\n");
        Write("intrinsics", "{\"cameraProjection\":[\n");

        Assert.Equal(61, Assert.Single(Recover()).RecordsKept["cam"]);

        RecordingAssert.Valid(Folder);
        var made = JsonRecords.Parse(File.ReadAllBytes($"{Folder}/{Stamp}_meta.json"), ManifestJsonContext.Default.RecordingManifest);
        Assert.Equal((true, true, 2, 62, 61), (made.complete, made.recovered == true, made.firstFrame, made.lastFrame, made.frameCount));
        // With no manifest to read, suffix, numbering and record count have to be worked out from
        // the stream files, even for a stream without a record.
        Assert.Equal([("cam", "frame", 61), ("intrinsics", "frame", 0)], made.streams.Select(s => (s.suffix, s.numbering, s.records)));
        Assert.Equal(61, made.frameTimes.Sum(r => r.count));
    }

    [Fact]
    public void A_stream_that_cannot_be_cut_back_to_a_record_is_left_as_it_is()
    {
        // The zero bytes sit inside the second record, with whole records after them. The damage
        // is therefore not a cut-off tail that could be dropped to leave a sound stream.
        string broken = "{\"cameraPoseList\":[\n" + Pose + "2},{\"pos\":\u0000\u0000\u0000" + Poses(3, 4) + ",\n";
        string cam = Write("cam", broken);

        var setAside = Assert.Single(Recover());

        Assert.Equal(broken, File.ReadAllText(cam));
        Assert.Contains(log.Texts, t => t.Contains("cannot be cut back to a complete record; it is left as it is", StringComparison.Ordinal));
        Assert.Equal($"The interrupted recording {Stamp}_cam cannot be repaired ({Stamp}_cam.json cannot be cut back to a complete record). It is left as it is; delete {Stamp}_cam/.sparrowcap-unrepairable to have it tried again.",
            RecoveryNotice.MessageFor([setAside]));
        // Told once: the next start passes it by.
        Assert.Empty(Recover());
        // The marker file is what makes later starts pass the folder by; once it is deleted, the
        // recording is tried and reported again.
        File.Delete(Folder + "/" + RecordingRecovery.SetAsideMarker);
        Assert.Single(Recover());
    }

    [Fact]
    public void An_empty_stream_file_is_not_made_into_a_whole_stream_and_its_recording_is_set_aside_once()
    {
        string cam = Write("cam", "");
        // This stream could be closed by itself, but the empty one beside it causes the whole
        // recording to be set aside.
        Write("intrinsics", "{\"cameraProjection\":[\n");
        WriteOpenedManifest(("cam", "cameraPoseList", "frame"), ("intrinsics", "cameraProjection", "frame"));

        var setAside = Assert.Single(Recover());

        Assert.Equal(0, new FileInfo(cam).Length);
        Assert.Contains($"{Stamp}_cam.json cannot be cut back", setAside.SetAside, StringComparison.Ordinal);
        Assert.Empty(Recover());
    }

    [Fact]
    public void A_complete_recording_is_left_alone_without_a_claim_even_when_a_stream_ends_unlike_the_apps()
    {
        // Whole documents, one without the final line feed (saved again by an editor, say).
        string cam = Write("cam", "{\"cameraPoseList\":[\n" + Poses(2, 5) + "]}");
        string manifest = WriteOpenedManifest(("cam", "cameraPoseList", "frame"));
        // Relies on the writer putting no space after the colon. If the text were not found, the
        // manifest would stay incomplete, recovery would report the folder and the test would
        // fail.
        File.WriteAllText(manifest, File.ReadAllText(manifest).Replace("\"complete\":false", "\"complete\":true", StringComparison.Ordinal));
        var before = File.ReadAllBytes(manifest);

        Assert.Empty(Recover());

        Assert.Equal(before, File.ReadAllBytes(manifest));
        Assert.EndsWith("]}", File.ReadAllText(cam), StringComparison.Ordinal);
    }

    // A recording that stopped cleanly, but whose app was killed while its movie was still being finished or moved.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_complete_recording_whose_movie_stayed_in_the_cache_gets_it_or_stops_naming_it(bool inTheCache)
    {
        Write("cam", "{\"cameraPoseList\":[\n" + Poses(2, 62) + "]}\n");
        string manifest = WriteManifestWithMovie();
        // Turns the opened manifest into that of a clean stop, with counts that match the 61
        // records in the stream, so that the movie is the only thing left to settle.
        var complete = JsonRecords.Parse(File.ReadAllBytes(manifest), ManifestJsonContext.Default.RecordingManifest);
        (complete.complete, complete.firstFrame, complete.lastFrame, complete.frameCount) = (true, 2, 62, 61);
        complete.streams[0].records = 61;
        (complete.streams[0].first, complete.streams[0].last, complete.streams[0].closed) = (2, 62, true);
        File.WriteAllText(manifest, RecordingManifestWriter.Serialize(complete));
        if (inTheCache)
        {
            WriteCachedMovie($"{Stamp}_cam");
        }

        var recovered = Assert.Single(Recover());

        var marked = JsonRecords.Parse(File.ReadAllBytes(manifest), ManifestJsonContext.Default.RecordingManifest);
        Assert.Equal(inTheCache, marked.movie is not null);
        Assert.Equal(inTheCache, File.Exists($"{Folder}/{Stamp}_REC.mov"));
        Assert.Equal(inTheCache ? $"The recording {Stamp}_cam: its movie was brought in from the cache" : $"The recording {Stamp}_cam: its movie was lost (it was not saved)",
            RecoveryNotice.MessageFor([recovered]));
        // Settling the movie alone does not mark the recording as recovered, since no stream had
        // to be repaired.
        Assert.Null(marked.recovered);
        RecordingAssert.Valid(Folder);
        Assert.Empty(Recover());
    }

    [Fact]
    public void A_recording_another_process_is_writing_is_not_touched()
    {
        string unclosed = "{\"cameraPoseList\":[\n" + Poses(2, 62) + ",\n";
        string cam = Write("cam", unclosed);
        // A handle open for writing in this process stands for the other writer. The content is
        // compared only after it is closed, and the last recovery shows that the recording was
        // merely put off.
        using (new FileStream(cam, FileMode.Append, FileAccess.Write, FileShare.Read))
        {
            Assert.Empty(Recover());
        }
        Assert.Equal(unclosed, File.ReadAllText(cam));
        Assert.Single(Recover());
    }

    [Fact]
    public void Folders_with_strange_names_are_recovered_in_place_and_links_out_of_the_data_folder_are_not_followed()
    {
        string unclosed = "{\"cameraPoseList\":[\n" + Poses(2, 62) + ",\n";
        // Names that careless path handling could trip over: spaces, characters outside ASCII, 200
        // characters, a start that resembles the parent folder, and one that looks like a command
        // option.
        string[] names = ["take with spaces", "\u00e9t\u00e9 \u4e2d\u6587 \U0001F600", new string('x', 200), "..x", "-rf"];
        foreach (string name in names)
        {
            temp.Write($"data/{name}/{Stamp}_cam.json", unclosed);
        }
        string outside = temp.Write($"outside/{Stamp}_cam.json", unclosed);
        // The target holds a stream that would be recovered if the link were followed, so its
        // unchanged text and the lack of temporary files there show that it was not.
        Directory.CreateSymbolicLink(temp.Sub("data/link"), temp.Sub("outside"));

        var recovered = Recover();

        // The results are expected in ordinal order of their paths, not in the order in which the
        // folders were created.
        Assert.Equal(names.Select(n => temp.Sub("data/" + n)).Order(StringComparer.Ordinal), recovered.Select(r => r.Folder));
        foreach (string name in names)
        {
            RecordingAssert.Valid(temp.Sub("data/" + name));
        }
        Assert.Equal(unclosed, File.ReadAllText(outside));
        Assert.Empty(Directory.GetFiles(temp.Sub("outside"), "*.tmp"));
    }
}
