/*
 * Runs RecordingRecovery over recording folders written by hand in a temp directory, and checks
 * what it closes, what it leaves alone and what it reports. A test lays down streams that are cut
 * off or closed, often with a manifest and a movie, calls Recover, then reads the files back from
 * disk. The helpers build their names from the same Stamp, so the file names inside a manifest
 * match the files beside it. Recover makes a new RecordingRecovery on each call, so a second call
 * knows of the first only through the disk, while the log gathers lines across calls.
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

public sealed class RecordingRecoveryTests : IDisposable
{
    private const string Stamp = "2024-06-07_08-09-10";
    /// <summary>
    /// A record up to its frame number: adding "2}" makes it whole, adding only a digit leaves it
    /// cut off inside the record.
    /// </summary>
    private const string Pose = "{\"pos\":{\"x\":1,\"y\":2,\"z\":3},\"rot\":{\"x\":0,\"y\":90,\"z\":0},\"frame\":";

    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so no case sees the files or
    /// log lines of another.
    /// </summary>
    private readonly TempFolder temp = new();
    private readonly DeveloperLog log = new();

    public void Dispose() => temp.Dispose();

    private string Folder => temp.Sub("data/" + Stamp + "_cam");

    private string Write(string suffix, string text) => temp.Write($"data/{Stamp}_cam/{Stamp}_{suffix}.json", text);

    /// <summary>
    /// Both ends are included: Poses(2, 62) gives 62 - 2 + 1 = 61 records. No comma or line feed
    /// follows the last one, so the caller decides how the text breaks off.
    /// </summary>
    private static string Poses(int from, int to) => string.Join(",", Enumerable.Range(from, to - from + 1).Select(f => Pose + f + "}"));

    /// <summary>
    /// Recovery is given the data folder, not the recording's own folder, so it has to find the
    /// recordings itself. A test passes its own cache path only to reach the same cache by another
    /// route.
    /// </summary>
    private IReadOnlyList<RecoveredRecording> Recover(string? movieCache = null) => new RecordingRecovery(new LocalFileSystem(), log, movieCache ?? MovieCache).RecoverAll(temp.Sub("data"));

    // The manifest as the recording left it: written when the streams opened, before any record.
    private string WriteOpenedManifest(params (string Suffix, string Key, string Numbering)[] streams) => temp.Write($"data/{Stamp}_cam/{Stamp}_meta.json", RecordingManifestWriter.Serialize(new RecordingManifest
    {
        cameraConfig = new ManifestCameraConfig { width = 1280, height = 720, fps = 30 },
        streams = [.. streams.Select(s => new ManifestStream { suffix = s.Suffix, file = $"{Stamp}_{s.Suffix}.json", containerKey = s.Key, numbering = s.Numbering })],
    }));

    public enum MovieLeft
    {
        /// <summary>
        /// The movie already lies beside the streams, so the cache plays no part.
        /// </summary>
        InTheFolder,
        /// <summary>
        /// The manifest names a movie that exists neither in the folder nor in the cache, so the
        /// entry has to go.
        /// </summary>
        Nowhere,
        /// <summary>
        /// The one case in which recovery has to move a file: afterwards the folder holds it and
        /// the cache is empty.
        /// </summary>
        InTheCache,
        /// <summary>
        /// The cached name is made for the same stamp with "_face" instead of "_cam", so a match on
        /// the stamp alone would take the wrong movie.
        /// </summary>
        InTheCacheForAnotherRecording,
        /// <summary>
        /// Two cached files fit the recording, so neither is chosen and both stay.
        /// MovieCacheName.For must give a different name on each call here, or the second write
        /// would replace the first and the count could not be 2.
        /// </summary>
        InTheCacheTwice,
        /// <summary>
        /// The name fits but the entry is a symbolic link to a file outside the cache; it is not
        /// brought in, and the link itself is the one entry left.
        /// </summary>
        InTheCacheAsALink,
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
    public void A_recovered_manifest_names_the_movie_when_it_reached_the_folder_or_is_brought_in_from_the_cache(MovieLeft left, bool named, int leftInCache)
    {
        // 61 whole records, then the comma and line feed that end a batch line: the stream is
        // unclosed, but no record is damaged.
        Write("cam", "{\"cameraPoseList\":[\n" + Poses(2, 62) + ",\n");
        string manifest = WriteManifestWithMovie();
        string movie = $"{Folder}/{Stamp}_REC.mov";
        switch (left)
        {
            case MovieLeft.InTheFolder:
                temp.Write($"data/{Stamp}_cam/{Stamp}_REC.mov", "movie");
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
                File.CreateSymbolicLink(MovieCache + "/" + MovieCacheName.For($"{Stamp}_cam"), temp.Write("elsewhere.mp4", "movie"));
                break;
        }

        // The recording counts as recovered in each case; where the movie was left changes only
        // the manifest's movie entry and the files.
        Assert.Single(Recover());

        var marked = JsonRecords.Parse(File.ReadAllBytes(manifest), ManifestJsonContext.Default.RecordingManifest);
        Assert.Equal(named, marked.movie is not null);
        Assert.Equal(named, File.Exists(movie));
        if (named)
        {
            // The counts stay as the manifest had them; the movie is not probed.
            Assert.Equal((61, 30, 1), (marked.movie!.images, marked.movie.fps, marked.movie.firstImageFrame));
            Assert.Equal("movie", File.ReadAllText(movie));
        }
        // The cases that never write to the cache may leave no such folder, and listing a missing
        // folder throws, so a missing one counts as 0.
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
            // The real folder has to exist before the link, which points at its parent "cache";
            // the path handed to recovery is then linked/movies, while the movie is written under
            // cache/movies.
            Directory.CreateDirectory(MovieCache);
            cache = Directory.CreateSymbolicLink(temp.Sub("linked"), temp.Sub("cache")).FullName + "/movies";
        }
        string camera = Write("cam", "{\"cameraPoseList\":[\n" + Poses(2, 62) + ",\n");
        string manifest = WriteManifestWithMovie();
        string movie = WriteCachedMovie($"{Stamp}_cam");
        var streamBefore = File.ReadAllBytes(camera);
        var manifestBefore = File.ReadAllBytes(manifest);

        // While the movie is held open nothing may change, not even the streams, which nobody is
        // writing: closing them now would finish the recording without its movie.
        using (var encoder = HoldOpen(movie))
        {
            Assert.Empty(Recover(cache));
            Assert.True(File.Exists(movie));
            Assert.Equal(streamBefore, File.ReadAllBytes(camera));
            Assert.Equal(manifestBefore, File.ReadAllBytes(manifest));
            // Disposing a Process only lets go of the handle, so the encoder is killed, and waited
            // for, to be sure its descriptor is closed before the next attempt.
            encoder.Kill();
            encoder.WaitForExit();
        }

        // Only the writer has gone since the first attempt, so its open file was what held
        // recovery back.
        Assert.Single(Recover(cache));
        Assert.Equal("movie", File.ReadAllText($"{Folder}/{Stamp}_REC.mov"));
    }

    private string MovieCache => temp.Sub("cache/movies");

    /// <summary>
    /// The movie's 61 images go with the 61 poses of Poses(2, 62), so the recording also validates
    /// when the movie entry is kept.
    /// </summary>
    private string WriteManifestWithMovie() => temp.Write($"data/{Stamp}_cam/{Stamp}_meta.json", RecordingManifestWriter.Serialize(new RecordingManifest
    {
        streams = [new ManifestStream { suffix = "cam", file = $"{Stamp}_cam.json", containerKey = "cameraPoseList", numbering = "frame" }],
        movie = new ManifestMovie { file = $"{Stamp}_REC.mov", fps = 30, images = 61, firstImageFrame = 1 },
    }));

    private string WriteCachedMovie(string recording) => temp.Write("cache/movies/" + MovieCacheName.For(recording), "movie");

    // A process that, like the encoder, writes the file without taking a lock; it holds it open once this returns.
    private static Process HoldOpen(string path)
    {
        // The script gets the path as $0. Appending with >> opens the file without emptying it, so
        // its text is still "movie" later. The last exec turns the shell into sleep, which
        // inherits descriptor 3, so killing this one process closes the file.
        var start = new ProcessStartInfo("sh") { RedirectStandardOutput = true };
        foreach (string arg in new[] { "-c", "exec 3>>\"$0\"; echo open; exec sleep 60", path })
        {
            start.ArgumentList.Add(arg);
        }
        var process = Process.Start(start)!;
        // The line is printed after the descriptor is opened, so reading it makes sure that the
        // file is held before the test goes on.
        Assert.Equal("open", process.StandardOutput.ReadLine());
        return process;
    }

    /// <summary>
    /// Covers four states at once: a stream cut inside a record, two with only their opening, and
    /// one already closed. The cam stream holds 61 + 8 = 69 whole records, frames 2 to 70; the last
    /// piece has a frame digit but no closing brace and is dropped.
    /// </summary>
    [Fact]
    public void Unclosed_streams_are_closed_after_their_last_record_the_manifest_marked_and_the_recording_validates()
    {
        Write("cam", "{\"cameraPoseList\":[\n" + Poses(2, 62) + ",\n" + Poses(63, 70) + "," + Pose + "7");
        Write("anchor", "{\"anchorData\":[\n");
        string intrinsics = Write("intrinsics", "{\"cameraProjection\":[\n");
        string cloud = Write("cloud", "{\"points\":[\n{\"x\":1,\"y\":2,\"z\":3}]}\n");
        string manifest = WriteOpenedManifest(("cam", "cameraPoseList", "frame"), ("anchor", "anchorData", "none"), ("intrinsics", "cameraProjection", "frame"), ("cloud", "points", "none"));
        var closedBefore = File.ReadAllBytes(cloud);

        var recovered = Assert.Single(Recover());

        Assert.Equal(Folder, recovered.Folder);
        Assert.Equal(69, recovered.Frames);
        // The closed cloud stream is missing here because only streams that recovery closed are
        // listed; the manifest below still counts its one point.
        Assert.Equal(new Dictionary<string, int> { ["cam"] = 69, ["anchor"] = 0, ["intrinsics"] = 0 }, recovered.RecordsKept);
        Assert.Equal(closedBefore, File.ReadAllBytes(cloud));
        Assert.Empty(Directory.GetFiles(Folder, "*.tmp"));
        RecordingAssert.Valid(Folder);
        // The camera configuration comes from the manifest. The manifest was written without a
        // screen size, so the resolution is closed with zeros and the log says so.
        Assert.EndsWith("[\n],\"cameraConfig\":{\"fps\":30,\"width\":1280,\"height\":720},\"resolution\":{\"screenWidth\":0,\"screenHeight\":0}}\n", File.ReadAllText(intrinsics), StringComparison.Ordinal);
        Assert.Contains(log.Texts, t => t.Contains("closed with zeros for resolution: the screen size is not known", StringComparison.Ordinal));
        var marked = JsonRecords.Parse(File.ReadAllBytes(manifest), ManifestJsonContext.Default.RecordingManifest);
        Assert.True(marked.complete);
        Assert.True(marked.recovered);
        // A stream without records has no first or last frame, and neither has the cloud, whose
        // points carry no frame number.
        Assert.Equal([("cam", 69, 2, 70), ("anchor", 0, null, null), ("intrinsics", 0, null, null), ("cloud", 1, null, null)],
            marked.streams.Select(s => (s.suffix, s.recordsKept!.Value, s.first, s.last)));
        Assert.Equal("Recovered the interrupted recording 2024-06-07_08-09-10_cam (69 frames)", RecoveryNotice.MessageFor([recovered]));
        // A recovered recording is finished: the next start finds nothing to do and would not tell
        // the user again.
        Assert.Empty(Recover());
    }

    /// <summary>
    /// With the streams closed, only the manifest needs work. No stream was cut back, so
    /// RecordsKept is empty, yet Frames still gives the 4 poses of frames 2 to 5.
    /// </summary>
    [Fact]
    public void A_recording_whose_streams_all_closed_but_whose_manifest_was_not_finished_is_marked_complete()
    {
        Write("cam", "{\"cameraPoseList\":[\n" + Poses(2, 5) + "]}\n");
        string manifest = WriteOpenedManifest(("cam", "cameraPoseList", "frame"));

        var recovered = Assert.Single(Recover());

        Assert.Empty(recovered.RecordsKept);
        Assert.Equal(4, recovered.Frames);
        Assert.True(JsonRecords.Parse(File.ReadAllBytes(manifest), ManifestJsonContext.Default.RecordingManifest).complete);
        RecordingAssert.Valid(Folder);
    }

    /// <summary>
    /// Without a manifest the stream has to be recognised from its file alone.
    /// </summary>
    [Fact]
    public void A_stream_cut_off_in_a_folder_without_a_manifest_is_closed()
    {
        Write("cam", "{\"cameraPoseList\":[\n" + Poses(2, 62) + ",\n");

        Assert.Equal(61, Assert.Single(Recover()).RecordsKept["cam"]);
        RecordingAssert.Valid(Folder);
    }

    /// <summary>
    /// Frame 2 is whole, but the damage lies in the middle, with whole records after it. Cutting
    /// back to frame 2 would discard those, so the file keeps its bytes and only the log tells of
    /// it.
    /// </summary>
    [Fact]
    public void A_stream_that_cannot_be_cut_back_to_a_record_is_left_as_it_is()
    {
        string broken = "{\"cameraPoseList\":[\n" + Pose + "2},{\"pos\":\u0000\u0000\u0000" + Poses(3, 4) + ",\n";
        string cam = Write("cam", broken);

        Assert.Empty(Recover());

        Assert.Equal(broken, File.ReadAllText(cam));
        Assert.Contains(log.Texts, t => t.Contains("cannot be cut back to a complete record; it is left as it is", StringComparison.Ordinal));
    }

    [Fact]
    public void A_recording_another_process_is_writing_is_not_touched()
    {
        string unclosed = "{\"cameraPoseList\":[\n" + Poses(2, 62) + ",\n";
        string cam = Write("cam", unclosed);
        // This handle plays the process that is still recording; its share mode admits readers but
        // no second writer. After it closes, the same bytes are recovered, so the open handle
        // alone made the difference.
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
        // Spaces, characters outside ASCII, a very long name, one that starts like the parent
        // folder and one that looks like a command option. None contains the stamp, so the
        // folder's name cannot be what marks it as a recording.
        string[] names = ["take with spaces", "\u00e9t\u00e9 \u4e2d\u6587 \U0001F600", new string('x', 200), "..x", "-rf"];
        foreach (string name in names)
        {
            temp.Write($"data/{name}/{Stamp}_cam.json", unclosed);
        }
        string outside = temp.Write($"outside/{Stamp}_cam.json", unclosed);
        Directory.CreateSymbolicLink(temp.Sub("data/link"), temp.Sub("outside"));

        var recovered = Recover();

        // The result is in ordinal order of the paths, not in the order of creation: "-rf" comes
        // before "..x", and both before "take with spaces". The linked folder is absent.
        Assert.Equal(names.Select(n => temp.Sub("data/" + n)).Order(StringComparer.Ordinal), recovered.Select(r => r.Folder));
        foreach (string name in names)
        {
            RecordingAssert.Valid(temp.Sub("data/" + name));
        }
        Assert.Equal(unclosed, File.ReadAllText(outside));
        Assert.Empty(Directory.GetFiles(temp.Sub("outside"), "*.tmp"));
    }
}
