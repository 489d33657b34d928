/*
 * Drives whole recordings through a camera tracking scene and checks what becomes of their movie:
 * its settings, its images, its delivery from the cache into the recording folder, and what the
 * log, the manifest and the finish card say. MovieWorld joins an ArRecordingFixture to a
 * FakeVideoRecorder, which hands over one image per rendered frame and remembers each writer. A
 * writer normally stays unfinished until the test calls Complete or Fail, and an engine frame must
 * then run before the outcome is checked. Most tests therefore press, run frames, press again,
 * settle the writer, run a frame and look at the disk.
 */
using Sparrowcap.Files.Log;
using Sparrowcap.Platform.AR;
using Sparrowcap.Platform.Engine.Core;
using Sparrowcap.Platform.Engine.Diagnostics;
using Sparrowcap.Platform.Media;
using Sparrowcap.Platform.Storage;
using Sparrowcap.Recording;
using Sparrowcap.Recording.Movie;
using Sparrowcap.Scenes.CameraTracker;
using Sparrowcap.Settings.CameraConfiguration;
using Sparrowcap.Settings.Preferences;
using Sparrowcap.Testing;
using Sparrowcap.Tests.Recording.Faults;
using Sparrowcap.Tests.Recording.Validation;

namespace Sparrowcap.Tests.Recording.Movie;

public class CameraRecorderTests
{
    /// <summary>A camera tracking scene with the movie switched on and a fake video recorder; images come once per frame.</summary>
    private sealed class MovieWorld : IDisposable
    {
        /// <summary>
        /// Where the fake writers put their finished movies, apart from the recording folders, so a
        /// movie has to be carried over to arrive.
        /// </summary>
        private readonly TempFolder cache = new();

        /// <summary>
        /// A null configuration stands for a camera that has not delivered a picture yet. The video
        /// callback runs before the scene is built, so its settings hold from the first frame.
        /// </summary>
        public MovieWorld(XRCameraConfiguration? configuration, Action<PreferenceStore>? preferences = null, Action<FakeVideoRecorder>? video = null, IFileSystem? files = null)
        {
            Video = new FakeVideoRecorder(cache.Path);
            video?.Invoke(Video);
            Fixture = new ArRecordingFixture(
                (scene, service) => CameraTrackerScene.BuildParts(scene, service),
                preferences: p =>
                {
                    // Written before the caller's own preferences, so that a test can switch the
                    // movie off again by overriding it.
                    p.SetInt(PreferenceKeys.RecordCam, 1);
                    preferences?.Invoke(p);
                },
                videoRecorder: Video,
                files: files);
            // The recorder needs the engine's clock, which exists only once the fixture is built.
            // RenderFrame throws without it, so it is set before the event is hooked up and before
            // any further frame runs.
            Video.Time = Fixture.Engine.Time;
            Fixture.Engine.BeforeRender += Video.RenderFrame;
            Fixture.Settle();
            Fixture.Engine.FindObjectOfType<XRCameraConfigHandler>()!.activeXRCameraConfig = configuration;
        }

        public ArRecordingFixture Fixture { get; }

        public FakeVideoRecorder Video { get; }

        public EngineRuntime Engine => Fixture.Engine;

        /// <summary>Records for <paramref name="frames"/> frames after the press; returns the recording folder.</summary>
        public string Record(int frames)
        {
            Fixture.Press();
            // Read while the recording runs, so a later recording cannot change which folder is
            // returned.
            string folder = Fixture.Folder;
            Fixture.Frames(frames);
            Fixture.Press();
            // Two frames after the stop let the recording close; the movie stays pending unless
            // its writer has been completed.
            Fixture.Frames(2);
            return folder;
        }

        public IEnumerable<LogLine> Lines(string start) => Engine.Log.Lines.Where(l => l.Text.StartsWith(start, StringComparison.Ordinal));

        public void Dispose()
        {
            // The fixture goes first, since its recorder works with files in the cache folder.
            Fixture.Dispose();
            cache.Dispose();
        }
    }

    /// <summary>
    /// Files in a recording are named after the first 19 characters of the folder's name, so a
    /// shorter folder name would throw here.
    /// </summary>
    private static string MovieOf(string folder) => $"{folder}/{Path.GetFileName(folder)[..19]}{CameraRecorder.MovieSuffix}";

    /// <summary>
    /// The number of recorded frames, read back from the pose stream on disk. The tests measure the
    /// movie's image count against it.
    /// </summary>
    private static int PoseRecords(string folder) =>
        RecordingFixture.Document($"{folder}/{Path.GetFileName(folder)[..19]}_cam.json").RootElement.GetProperty("cameraPoseList").GetArrayLength();

    /// <summary>
    /// Upright orientations swap the sides, so 1920 by 1080 becomes 1080 by 1920, while landscape
    /// keeps them. The preference is in Mbit/s and loses its fraction: 12.9 gives 12,000,000, not
    /// 13,000,000.
    /// </summary>
    public static TheoryData<ScreenOrientation, int, int, int, float?, MovieSettings> MovieSettingsCases => new()
    {
        { ScreenOrientation.Portrait, 1920, 1080, 30, 8f, new(1080, 1920, 30, 0, 0, 8_000_000, 3, 64_000) },
        { ScreenOrientation.PortraitUpsideDown, 1920, 1080, 30, 8f, new(1080, 1920, 30, 0, 0, 8_000_000, 3, 64_000) },
        { ScreenOrientation.LandscapeLeft, 1920, 1080, 30, 8f, new(1920, 1080, 30, 0, 0, 8_000_000, 3, 64_000) },
        { ScreenOrientation.LandscapeRight, 1920, 1080, 60, 12.9f, new(1920, 1080, 60, 0, 0, 12_000_000, 3, 64_000) },
        // No frame rate in the configuration, "bitrate" never written: 30 frames per second, 8 Mbit/s.
        { ScreenOrientation.Portrait, 640, 480, 0, null, new(480, 640, 30, 0, 0, 8_000_000, 3, 64_000) },
        // A bit rate that would make no movie gives way to the lowest usable one.
        { ScreenOrientation.Portrait, 640, 480, 30, 0.4f, new(480, 640, 30, 0, 0, 1_000_000, 3, 64_000) },
    };

    [Theory]
    [MemberData(nameof(MovieSettingsCases))]
    public void The_movie_takes_its_size_and_rate_from_the_active_configuration_and_its_bit_rate_from_the_preference(
        ScreenOrientation orientation, int width, int height, int fps, float? bitrate, MovieSettings expected)
    {
        using var world = new MovieWorld(new XRCameraConfiguration(width, height, fps, 1), p =>
        {
            // A null bit rate leaves the preference unwritten, which is different from writing a
            // zero.
            if (bitrate is { } b)
            {
                p.SetFloat(PreferenceKeys.Bitrate, b);
            }
        });
        // Turned after the scene was built but before the press, so the size must come from the
        // orientation at recording time.
        world.Engine.Screen.Orientation = orientation;

        world.Record(5);

        Assert.Equal(expected, Assert.Single(world.Video.Writers).Settings);
    }

    [Fact]
    public void On_the_fixed_clock_each_recorded_frame_but_the_closing_one_is_one_image_and_the_movie_lands_in_the_folder_as_the_REC_mov()
    {
        using var world = new MovieWorld(new XRCameraConfiguration(1920, 1080, 30, 1));

        string folder = world.Record(40);
        var writer = Assert.Single(world.Video.Writers);

        // Stopping has released the camera capture and asked the writer to finish, but the fake
        // writer is not done until Complete is called below.
        Assert.Equal(0, world.Video.RunningCaptures);
        Assert.True(writer.Finishing);
        // The closing frame's record is taken after the movie stopped: it has no image.
        Assert.Equal(Enumerable.Range(0, PoseRecords(folder) - 1).Select(n => ((long)n, 1)), writer.Commits);
        var movie = RecordingFixture.Document($"{folder}/{Path.GetFileName(folder)[..19]}_meta.json").RootElement.GetProperty("movie");
        // One run describes the whole movie: image 0 shows frame 2, and each further image the
        // next frame, so image 10 shows frame 12. The raw JSON text is compared, so property order
        // and spacing count too.
        Assert.Equal(
            $$"""{"image":0,"count":{{PoseRecords(folder) - 1}},"frame":2,"step":1}""",
            Assert.Single(movie.GetProperty("imageFrames").EnumerateArray()).GetRawText());
        Assert.Equal((2, PoseRecords(folder) - 1), (movie.GetProperty("firstImageFrame").GetInt32(), movie.GetProperty("images").GetInt32()));
        Assert.False(File.Exists(MovieOf(folder)), "the movie arrives once the writer has finished");

        writer.Complete("the movie");
        // The finished movie is brought over while the engine runs, so a frame has to pass before
        // the folder is checked.
        world.Fixture.Frames(1);

        Assert.Equal("the movie", MiniMp4.Content(MovieOf(folder)));
        Assert.False(File.Exists(writer.Path), "the writer's own copy is removed after the copy");
        Assert.Single(world.Lines("dest: " + folder));
        Assert.Single(world.Lines("Movie saved: "));
        RecordingAssert.Valid(folder);
    }

    [Fact]
    public void A_movie_finished_after_the_next_recording_started_still_lands_in_its_own_folder_under_its_own_name()
    {
        using var world = new MovieWorld(new XRCameraConfiguration(1280, 720, 30, 1));

        string first = world.Record(10);
        string second = world.Record(10);
        Assert.NotEqual(first, second);
        var (firstWriter, secondWriter) = (world.Video.Writers[0], world.Video.Writers[1]);
        // Finished in reverse order, so a delivery that went to the latest recording, or matched
        // movies by order of finishing, would mix up the two contents.
        secondWriter.Complete("second");
        world.Fixture.Frames(1);
        firstWriter.Complete("first");
        world.Fixture.Frames(1);

        Assert.Equal("first", MiniMp4.Content(MovieOf(first)));
        Assert.Equal("second", MiniMp4.Content(MovieOf(second)));
        Assert.Single(Directory.GetFiles(first, "*.mov"));
        Assert.Single(Directory.GetFiles(second, "*.mov"));
    }

    [Fact]
    public void A_recording_opened_while_the_last_movie_was_never_stopped_finishes_that_movie_into_its_own_folder()
    {
        using var world = new MovieWorld(new XRCameraConfiguration(1280, 720, 30, 1));
        var recorder = world.Engine.FindObjectOfType<CameraRecorder>()!;
        world.Fixture.Press();
        string first = world.Fixture.Folder;
        world.Fixture.Frames(5);

        // Init is called directly, without the second press that would have stopped the movie, so
        // the recorder itself has to end the open one.
        recorder.Init(first + "-next", "/next");
        world.Video.Writers[0].Complete("first");
        world.Fixture.Frames(1);

        Assert.Equal("first", MiniMp4.Content(MovieOf(first)));
        // The second writer belongs to the recording just opened: ending the old movie does not
        // cost the new one its own.
        Assert.Equal(2, world.Video.Writers.Count);
        Assert.Single(world.Lines("A new recording started while the movie of the previous one"));
    }

    /// <summary>
    /// Each case pairs what is missing with the start of the log line expected for it. The first
    /// text is also the key the test compares to decide what to take away, so a new case needs a
    /// matching branch there.
    /// </summary>
    public static TheoryData<string, string> NoMovieCases => new()
    {
        { "no configuration handler", "This recording has no movie: no XRCameraConfigHandler" },
        { "no active configuration", "This recording has no movie: the recording stopped before the camera's first picture" },
        { "no recorder camera", "This recording has no movie: no camera on an object tagged recorder" },
        { "no display", "This recording has no movie: no display in this test" },
    };

    [Theory]
    [MemberData(nameof(NoMovieCases))]
    public void Without_what_a_movie_needs_the_recording_goes_on_without_one_and_says_why_in_one_line(string missing, string line)
    {
        // Two of the cases are set up while the world is built; the other two remove something
        // from the finished scene below.
        using var world = new MovieWorld(missing == "no active configuration" ? null : new XRCameraConfiguration(1920, 1080, 30, 1), video: v => v.CanCapture = missing != "no display");
        if (missing == "no configuration handler")
        {
            // Destroys just the handler component; the object it sits on stays.
            world.Engine.FindObjectOfType<XRCameraConfigHandler>()!.SceneObject.Engine.Destroy(world.Engine.FindObjectOfType<XRCameraConfigHandler>()!);
        }
        if (missing == "no recorder camera")
        {
            world.Engine.FindWithTag(CameraRecorder.RecorderTag)!.Tag = "";
        }
        world.Fixture.Frames(1);

        string folder = world.Record(20);

        Assert.Empty(world.Video.Writers);
        // One line, even though the reason may come up at different times: a missing configuration
        // can still arrive, so that case is settled only when the recording stops.
        Assert.Single(world.Lines("This recording has no movie"));
        Assert.StartsWith(line, world.Lines("This recording has no movie").Single().Text, StringComparison.Ordinal);
        // The pose stream still has a record for each of the 20 frames.
        Assert.Equal(20, PoseRecords(folder));
        Assert.Empty(Directory.GetFiles(folder, "*.mov"));
        RecordingAssert.Valid(folder);
    }

    [Fact]
    public void A_recording_started_before_the_cameras_first_frame_films_from_that_frame_on()
    {
        using var world = new MovieWorld(null);
        world.Fixture.Press();
        string folder = world.Fixture.Folder;
        world.Fixture.Frames(6);
        Assert.Empty(world.Video.Writers);
        // No writer exists yet, but the report already counts the movie as under way, because the
        // configuration may still come.
        Assert.Equal(MovieState.Finishing, MovieReports.Of(world.Engine, folder)!.State);

        // The camera's first picture: the configuration appears in the middle of the recording.
        world.Engine.FindObjectOfType<XRCameraConfigHandler>()!.activeXRCameraConfig = new XRCameraConfiguration(1280, 720, 30, 1);
        world.Fixture.Frames(20);
        world.Fixture.Press();
        world.Fixture.Frames(2);
        var writer = Assert.Single(world.Video.Writers);
        writer.Complete();
        world.Fixture.Frames(1);

        var movie = RecordingFixture.Document($"{folder}/{Path.GetFileName(folder)[..19]}_meta.json").RootElement.GetProperty("movie");
        // A recording that films from the start has its first image at frame 2, so anything from 3
        // up shows the late start. The upper end leaves a few frames of slack after the six that
        // ran without a configuration.
        Assert.InRange(movie.GetProperty("firstImageFrame").GetInt32(), 3, 10);
        Assert.Equal(writer.FrameCount, movie.GetProperty("images").GetInt32());
        Assert.True(Mp4Container.Read(MovieOf(folder)).IsWhole);
        Assert.Equal(MovieState.Saved, MovieReports.Of(world.Engine, folder)!.State);
        RecordingAssert.Valid(folder);
    }

    [Fact]
    public void A_recording_stopped_in_the_frame_it_started_names_no_movie_and_its_card_says_it_has_none()
    {
        using var world = new MovieWorld(new XRCameraConfiguration(1280, 720, 30, 1));
        var manager = world.Engine.FindObjectOfType<TrackingDataManager>()!;

        // Both toggles come without an engine frame between them, so no image can be rendered for
        // the movie.
        manager.ToggleRecording();
        manager.ToggleRecording();
        string folder = manager.folderPath;
        world.Fixture.Frames(4);

        var manifest = RecordingFixture.Document($"{folder}/{Path.GetFileName(folder)[..19]}_meta.json").RootElement;
        // The property is absent altogether, so a reader of the manifest is not sent looking for a
        // movie.
        Assert.False(manifest.TryGetProperty("movie", out _));
        Assert.Empty(Directory.GetFiles(folder, "*.mov"));
        Assert.Equal(MovieState.NotRecorded, MovieReports.Of(world.Engine, folder)!.State);
        Assert.Contains("No movie: the recording stopped before the movie's first image", manager.FinishDetail, StringComparison.Ordinal);
        RecordingAssert.Valid(folder);
    }

    [Fact]
    public void A_folder_removed_while_recording_is_never_called_saved()
    {
        using var world = new MovieWorld(new XRCameraConfiguration(1280, 720, 30, 1));
        world.Fixture.Press();
        string folder = world.Fixture.Folder;
        world.Fixture.Frames(10);
        // Removed in the middle of the recording, so both the stop and the later delivery of the
        // movie meet a missing folder.
        Directory.Delete(folder, recursive: true);
        world.Fixture.Press();
        world.Fixture.Frames(3);
        // The movie finishes after the stop. Its delivery must not create the folder again just to
        // have somewhere to put the file.
        world.Video.Writers[0].Complete();
        world.Fixture.Frames(1);

        var manager = world.Fixture.Manager;
        Assert.Equal(TrackingDataManager.FolderGoneTitle, manager.FinishTitle);
        Assert.Contains("was removed while recording", manager.FinishDetail, StringComparison.Ordinal);
        Assert.True(manager.FinishIsWarning);
        Assert.False(Directory.Exists(folder), "nothing recreates the removed folder");
        Assert.Equal(MovieState.InCache, MovieReports.Of(world.Engine, folder)!.State);
        Assert.True(File.Exists(world.Video.Writers[0].Path), "the finished movie is kept in the cache");
    }

    // The movie is finished in the cache on one disk; the recording's disk has room for its streams but not the movie.
    [MountFact]
    public void A_movie_that_does_not_fit_into_its_folder_stays_whole_in_the_cache_and_the_card_names_it()
    {
        using var world = new MovieWorld(new XRCameraConfiguration(1280, 720, 30, 1));
        // Mounted over the data path before the recording starts, so the recording folder lies on
        // the small disk and the cache does not. Declared after the world, it is also disposed
        // before it, so the disk is unmounted before the fixture cleans up.
        using var disk = SmallFileSystem.Mount(world.Fixture.DataPath, "size=1m");
        string folder = world.Record(20);
        var writer = world.Video.Writers[0];

        // Two million characters of content make the movie larger than the whole 1 MB disk.
        writer.Complete(new string('m', 2_000_000));
        world.Fixture.Frames(1);

        var manager = world.Fixture.Manager;
        Assert.Equal(TrackingDataManager.SavedTitle, manager.FinishTitle);
        Assert.StartsWith("All streams are complete. The movie could not be moved into the recording (the disk is full); it is in the cache: " + writer.Path, manager.FinishDetail, StringComparison.Ordinal);
        Assert.True(Mp4Container.Read(writer.Path).IsWhole);
        // The trailing star also catches a partial copy left under a longer name.
        Assert.Empty(Directory.GetFiles(folder, "*.mov*"));
        // Each stream must still end in a closed JSON object and a newline; a write cut short by
        // the full disk would lack them. The manifest is left out of this check.
        foreach (string stream in Directory.GetFiles(folder, "*.json").Where(f => !f.EndsWith("_meta.json", StringComparison.Ordinal)))
        {
            Assert.True(File.ReadAllText(stream).EndsWith("}\n", StringComparison.Ordinal), $"{stream} was torn");
        }
    }

    [Fact]
    public void With_the_movie_switched_off_the_recorder_takes_no_part()
    {
        using var world = new MovieWorld(new XRCameraConfiguration(1920, 1080, 30, 1), p => p.SetInt(PreferenceKeys.RecordCam, -1));

        world.Record(10);

        Assert.Empty(world.Video.Writers);
        // Switching the movie off is a choice and not a failure, so no reason is logged.
        Assert.Empty(world.Lines("This recording has no movie"));
    }

    [Fact]
    public void Without_ffmpeg_the_user_is_told_once_and_the_streams_record_as_usual()
    {
        const string missing = "Movie recording needs ffmpeg, which is not installed.";
        // The fake throws this from CreateWriter, at the point where a real recorder would find
        // that it cannot start its encoder.
        using var world = new MovieWorld(new XRCameraConfiguration(1920, 1080, 30, 1), video: v => v.FailToStart = new MovieWriterException(missing));
        var told = new List<(string Text, LogManager.Message Kind)>();
        LogManager.GetInstance(world.Engine)!.m_Log += (text, kind) => told.Add((text, kind));

        string folder = world.Record(15);

        // Compares the whole list, so a repeated message or any other one would fail as well.
        Assert.Equal([(missing, LogManager.Message.Warning)], told);
        Assert.Equal(15, PoseRecords(folder));
        RecordingAssert.Valid(folder);
    }

    [Fact]
    public void Lost_images_are_reported_when_the_movie_is_saved_and_a_failed_movie_is_told_to_the_user()
    {
        using var world = new MovieWorld(new XRCameraConfiguration(1280, 720, 30, 1));
        var told = new List<string>();
        LogManager.GetInstance(world.Engine)!.m_Log += (text, _) => told.Add(text);

        string first = world.Record(10);
        // Set before Complete, since the count is read when the finished movie is delivered, which
        // happens during the frames of the second recording.
        world.Video.Writers[0].LostFrameCount = 3;
        world.Video.Writers[0].Complete();
        string second = world.Record(10);
        world.Video.Writers[1].Fail("The movie encoder stopped with exit code 1: out of disk");
        world.Fixture.Frames(1);

        var lost = Assert.Single(world.Lines("Movie saved with lost images"));
        Assert.Equal(LogLevel.Warning, lost.Level);
        // Ten recorded frames: the closing one has no image.
        Assert.Contains("3 of 9 images", lost.Text, StringComparison.Ordinal);
        // The finish card does not call such a movie simply saved.
        Assert.Equal(new MovieReport(MovieState.SavedWithLostImages, "Movie saved, but 3 of 9 images came too late for the encoder and repeat the image before them."), MovieReports.Of(world.Engine, first));
        Assert.True(File.Exists(MovieOf(first)));
        var failed = Assert.Single(world.Lines($"The movie {MovieOf(second)} was not saved"));
        Assert.Equal(LogLevel.Error, failed.Level);
        Assert.Contains("out of disk", failed.Text, StringComparison.Ordinal);
        // Only the failure reaches the user as a message; the lost images are left to the log and
        // the finish card.
        Assert.Equal([MovieDelivery.FailedMessage], told);
        Assert.False(File.Exists(MovieOf(second)));
        RecordingAssert.Valid(second);
    }

    [Fact]
    public void Quitting_while_recording_closes_every_stream_before_the_movie_takes_room_in_the_folder()
    {
        // The log wraps the real file system, so the files do reach the disk and the order of the
        // writes can be read afterwards. The writer completes as soon as it is asked to finish,
        // which gives the movie every chance to arrive too early.
        var files = CallLog.Around(new LocalFileSystem());
        using var world = new MovieWorld(new XRCameraConfiguration(1280, 720, 30, 1), video: v => v.CompleteWhenFinishing = true, files: files);
        world.Fixture.Press();
        string folder = world.Fixture.Folder;
        world.Fixture.Frames(12);

        world.Engine.Quit();

        var calls = CallLog.Of(files);
        // The first arrival of the movie is set against the last line appended to any stream in
        // the folder.
        int movieArrives = calls.FindIndex(c => c.StartsWith("into " + MovieOf(folder), StringComparison.Ordinal));
        int lastStreamLine = calls.FindLastIndex(c => c.StartsWith("append " + folder, StringComparison.Ordinal));
        // A missing entry gives -1. Requiring the last stream line to be at least 0 keeps the test
        // from passing when no stream was logged, and a movie that never arrived fails the first
        // comparison.
        Assert.True(movieArrives > lastStreamLine && lastStreamLine >= 0, string.Join("\n", calls));
        Assert.True(Mp4Container.Read(MovieOf(folder)).IsWhole);
        RecordingAssert.Valid(folder);
    }

    [Fact]
    public async Task Quitting_while_a_movie_is_finishing_waits_for_it_so_it_is_not_lost()
    {
        using var world = new MovieWorld(new XRCameraConfiguration(1280, 720, 30, 1));
        world.Fixture.Press();
        string folder = world.Fixture.Folder;
        world.Fixture.Frames(12);

        // The app quits mid-recording; the encoder needs a moment longer to finish.
        var finisher = Task.Run(async () =>
        {
            // Waits until quitting has asked the writer to finish. The count is checked first,
            // because indexing an empty list would throw.
            while (world.Video.Writers.Count == 0 || !world.Video.Writers[0].Finishing)
            {
                await Task.Delay(5);
            }
            await Task.Delay(50);
            world.Video.Writers[0].Complete("finished at quit");
        });
        // Quit holds this thread until the movie is delivered, so the writer has to be completed
        // from another one, started beforehand. If Quit returned early, the file would be missing
        // below.
        world.Engine.Quit();
        // Brings any exception from the background task into the test.
        await finisher;

        Assert.Equal("finished at quit", MiniMp4.Content(MovieOf(folder)));
        Assert.Equal(0, MovieDelivery.PendingCount(world.Engine));
    }
}
