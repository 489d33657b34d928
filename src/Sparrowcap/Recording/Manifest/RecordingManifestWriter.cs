using System.Buffers;
using System.Globalization;
using System.Reflection;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using Sparrowcap.Platform.AR;
using Sparrowcap.Platform.Engine.Core;
using Sparrowcap.Recording.Data;
using Sparrowcap.Settings.CameraConfiguration;

namespace Sparrowcap.Recording.Manifest;

/// <summary>
/// Writes a recording's manifest, TIMESTAMP_meta.json: once when the streams are open ("complete": false), again
/// when the screen size is first known and at each change, at the closing frame with the frames recorded, and a last
/// time once every stream is closed ("complete": true).
/// Each write replaces the file atomically, so a reader never sees half a manifest. A manifest that cannot be
/// written is logged; the recording goes on without it.
/// </summary>
public sealed class RecordingManifestWriter(EngineRuntime engine)
{
    // The writer of each recording folder of this engine, so that what becomes of a take after its stop (its movie)
    // reaches its manifest.
    private static readonly EngineLocal<Dictionary<string, RecordingManifestWriter>> m_ByFolder = new();

    private readonly FrameTimeline timeline = new();
    private readonly List<Entry> entries = [];
    private readonly List<IRecordedMovie> movies = [];
    private RecordingManifest manifest = new();
    private string path = "";
    private int expectedFirstEngineFrame;
    private bool stopped;
    private ManifestMovie? movieAtStop;
    private DateTime startedAt;

    /// <summary>The manifest file of the recording in progress (or the last one); empty before the first.</summary>
    public string FilePath => path;

    /// <summary>The engine frame that takes the recording's first frame record (frame number 2); 0 until the streams are open.</summary>
    public int FirstEngineFrame => expectedFirstEngineFrame;

    /// <summary>The manifest as last written (or about to be).</summary>
    public RecordingManifest Current => manifest;

    /// <summary>Starts this manifest: the recording in <paramref name="folder"/>, begun at <paramref name="startTime"/> (local time); once per writer.</summary>
    public void Begin(string folder, string title, DateTime startTime)
    {
        path = RecordingNames.ManifestPath(folder, title);
        m_ByFolder.For(engine)[FolderKey(folder)] = this;
        startedAt = startTime;
        manifest = new RecordingManifest
        {
            appVersion = AppVersion(),
            startTime = FormatStartTime(startTime),
            cameraConfig = CameraConfigInUse(),
            targetFrameRate = engine.Time.TargetFrameRate,
        };
    }

    /// <summary>The streams are open: the recorders among <paramref name="opened"/> that report a stream or a movie take part.</summary>
    public void StreamsOpened(IEnumerable<object> opened)
    {
        foreach (var recorder in opened)
        {
            if (recorder is IRecordedStream { Tally: { IsOpen: true } tally } && !entries.Exists(e => e.Tally == tally))
            {
                entries.Add(new Entry(tally, tally.Generation));
                tally.Closed += OnStreamClosed;
            }
            if (recorder is IRecordedMovie movie)
            {
                movies.Add(movie);
            }
        }
        // The first frame record is taken two frames after the streams open.
        expectedFirstEngineFrame = engine.Time.FrameCount + 2;
        Write();
    }

    /// <summary>
    /// The frame that runs now is recorded (called once per recorded frame, the closing one included). The manifest
    /// is written again when the screen size is first known or changes: an interrupted recording's manifest is all
    /// that recovery knows the screen by, to close the intrinsics stream with its size.
    /// </summary>
    public void FrameRecorded()
    {
        int sizesBefore = timeline.ScreenSizes.Count;
        timeline.Record(engine.Time.FrameCount, engine.Time.DeltaTime, engine.Screen.Width, engine.Screen.Height, OrientationName(engine.Screen.CurrentOrientation));
        if (timeline.ScreenSizes.Count != sizesBefore && !stopped)
        {
            Write();
        }
    }

    /// <summary>The closing frame is done: the manifest is rewritten, complete when every stream is closed already.</summary>
    public void Stopped()
    {
        if (path.Length == 0 || stopped)
        {
            return;
        }
        stopped = true;
        // The movie stopped taking images with the stop; later its recorder may already film the next recording.
        movieAtStop = DescribeMovie();
        Write();
    }

    /// <summary>
    /// Names the take this manifest records: <paramref name="take"/>'s slate and number, and the timecode of its start
    /// at the take's frame rate; <paramref name="replayOf"/> the recording whose path it replays, if any.
    /// </summary>
    public void NameTake(ManifestTake take, string? replayOf)
    {
        take.timecodeRate = Timecode.RateOf(manifest.targetFrameRate, manifest.cameraConfig?.fps ?? 0);
        take.timecode = Timecode.Format(startedAt.ToUniversalTime(), take.timecodeRate);
        take.replayOf = replayOf;
        manifest.take = take;
    }

    /// <summary>
    /// Changes the take's star or note: the manifest is written again at once, as it stands once the recording is
    /// complete. Says whether it reached the file.
    /// </summary>
    public bool UpdateTake(Action<ManifestTake> change)
    {
        if (path.Length == 0 || manifest.take is not { } take)
        {
            return false;
        }
        change(take);
        return manifest.complete ? WriteAsItStands() : Write();
    }

    /// <summary>The writer of the recording in <paramref name="folder"/>, when this engine wrote its manifest.</summary>
    public static RecordingManifestWriter? Of(EngineRuntime engine, string folder) => m_ByFolder.For(engine).GetValueOrDefault(FolderKey(folder));

    /// <summary>The movie could not be saved: the manifest names none from now on, and is written again at once.</summary>
    public void MovieNotSaved()
    {
        movies.Clear();
        movieAtStop = null;
        manifest.movie = null;
        if (path.Length > 0)
        {
            _ = manifest.complete ? WriteAsItStands() : Write();
        }
    }

    private static string FolderKey(string folder) => Path.TrimEndingDirectorySeparator(Path.GetFullPath(folder));

    private void OnStreamClosed(StreamTally tally)
    {
        if (entries.Find(e => e.Tally == tally && e.Generation == tally.Generation) is not { } entry)
        {
            return;
        }
        // Kept as it closed: the tally may be opened again for the next recording before this manifest is done.
        entry.Final = Describe(tally);
        if (stopped && !manifest.complete && AllClosed())
        {
            Write();
        }
    }

    private bool AllClosed() => entries.TrueForAll(e => e.Final is not null);

    private bool Write()
    {
        Fill();
        bool written = WriteAsItStands();
        if (manifest.complete)
        {
            Detach();
        }
        return written;
    }

    private bool WriteAsItStands()
    {
        try
        {
            engine.FileSystem.WriteAllTextAtomically(path, Serialize(manifest));
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            engine.Log.Warning($"The recording manifest {path} could not be written: {e.Message}");
            return false;
        }
    }

    private void Fill()
    {
        manifest.firstFrame = timeline.Count > 0 ? FrameTimeline.FirstFrameNumber : 0;
        manifest.lastFrame = timeline.Count > 0 ? timeline.LastFrame : 0;
        manifest.frameCount = timeline.Count;
        manifest.frameTimes = timeline.Runs();
        manifest.screenSizes = [.. timeline.ScreenSizes];
        var written = manifest.streams;
        // A stream whose tally was opened again for a later recording before it closed stays as last written here.
        manifest.streams = entries.Select((e, i) => e.Final ?? (e.Tally.Generation == e.Generation || i >= written.Count ? Describe(e.Tally) : written[i])).ToList();
        manifest.movie = stopped ? movieAtStop : DescribeMovie();
        manifest.complete = stopped && AllClosed();
    }

    private ManifestStream Describe(StreamTally tally)
    {
        bool numbered = tally.Numbering != RecordNumbering.None && tally.Records > 0;
        return new ManifestStream
        {
            suffix = tally.Stream!.Suffix,
            file = tally.FileName,
            containerKey = tally.Stream.ContainerKey,
            numbering = tally.Numbering switch
            {
                RecordNumbering.Frame => "frame",
                RecordNumbering.FaceUpdate => "faceUpdate",
                _ => "none",
            },
            records = tally.Elements,
            first = numbered ? tally.FirstNumber : null,
            last = numbered ? tally.LastNumber : null,
            updateFrames = tally.Numbering == RecordNumbering.FaceUpdate || tally.Stream == RecordingStream.FaceMeshGeometry
                ? tally.EngineFrames.Select(run => new UpdateFrameRun
                {
                    record = run.FirstRecord,
                    frame = timeline.FrameOf(run.EngineFrame, expectedFirstEngineFrame),
                    count = run.Count,
                }).ToList()
                : null,
            closed = tally.IsClosed,
        };
    }

    private ManifestMovie? DescribeMovie()
    {
        foreach (var recorder in movies)
        {
            if (recorder.Movie is { } movie)
            {
                var runs = movie.ImageFrames.Select(run => new ImageFrameRunEntry
                {
                    image = run.Image,
                    count = run.Count,
                    frame = timeline.FrameOf(run.Frame, expectedFirstEngineFrame),
                    step = run.Step,
                }).ToList();
                return new ManifestMovie
                {
                    file = movie.FileName,
                    fps = movie.FrameRate,
                    images = movie.Images,
                    firstImageFrame = runs.Count > 0 ? runs[0].frame : FrameTimeline.FirstFrameNumber,
                    imageFrames = runs,
                };
            }
        }
        return null;
    }

    private void Detach()
    {
        foreach (var entry in entries)
        {
            entry.Tally.Closed -= OnStreamClosed;
        }
        entries.Clear();
        movies.Clear();
    }

    private ManifestCameraConfig? CameraConfigInUse()
    {
        var cameraManager = engine.FindWithTag(ARTags.SessionOrigin)?.GetComponentInChildren<ARCameraManager>(includeInactive: true);
        if ((cameraManager?.GetComponent<XRCameraConfigHandler>()?.activeXRCameraConfig ?? cameraManager?.CurrentConfiguration) is not { } configuration)
        {
            return null;
        }
        return new ManifestCameraConfig { width = configuration.Width, height = configuration.Height, fps = configuration.HasFrameRate ? configuration.FrameRate : 0 };
    }

    /// <summary>
    /// Writes, to nowhere, a manifest that holds one of everything a manifest can: the serializer sets itself up the
    /// first time (longer than a frame takes), which a recording's start then does not wait for. Touches no scene
    /// object, so it may run away from the frame loop.
    /// </summary>
    public static string SerializeSample() => Serialize(new RecordingManifest
    {
        take = new ManifestTake { replayOf = "" },
        cameraConfig = new ManifestCameraConfig(),
        frameTimes = [new FrameTimeRun()],
        screenSizes = [new ScreenSizeChange { orientation = "" }],
        streams = [new ManifestStream { first = 0, last = 0, updateFrames = [new UpdateFrameRun()], recordsKept = 0 }],
        movie = new ManifestMovie { imageFrames = [new ImageFrameRunEntry()] },
        recovered = false,
    });

    /// <summary>Compact JSON with only the characters JSON requires escaped, so that the texts stay readable.</summary>
    public static string Serialize(RecordingManifest manifest)
    {
        var buffer = new ArrayBufferWriter<byte>(4096);
        using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            JsonSerializer.Serialize(writer, manifest, ManifestJsonContext.Default.RecordingManifest);
        }
        return Encoding.UTF8.GetString(buffer.WrittenSpan) + "\n";
    }

    private static string OrientationName(ScreenOrientation orientation) => orientation switch
    {
        ScreenOrientation.PortraitUpsideDown => "portraitUpsideDown",
        ScreenOrientation.LandscapeLeft => "landscapeLeft",
        ScreenOrientation.LandscapeRight => "landscapeRight",
        _ => "portrait",
    };

    internal static string FormatStartTime(DateTime local) =>
        local.ToUniversalTime().ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture);

    internal static string AppVersion()
    {
        string version = typeof(RecordingManifestWriter).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "";
        int plus = version.IndexOf('+', StringComparison.Ordinal);
        return plus >= 0 ? version[..plus] : version;
    }

    /// <summary>A stream of this recording: its tally, the tally's generation for this recording, and how it closed.</summary>
    private sealed class Entry(StreamTally tally, int generation)
    {
        public StreamTally Tally { get; } = tally;

        public int Generation { get; } = generation;

        public ManifestStream? Final { get; set; }
    }
}
