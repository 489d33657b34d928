using System.Collections;
using Sparrowcap.Files;
using Sparrowcap.Files.Log;
using Sparrowcap.Platform.AR;
using Sparrowcap.Platform.Engine.Core;
using Sparrowcap.Platform.Engine.Diagnostics;
using Sparrowcap.Platform.Engine.Tasks;
using Sparrowcap.Recording.Data;
using Sparrowcap.Recording.Manifest;
using Sparrowcap.Recording.Takes;

namespace Sparrowcap.Recording;

/// <summary>
/// Coordinates recordings. Recorders register by what they can do; a start creates the time-stamped folder, lets
/// every recorder open its stream at the end of that frame, and from the end of the next frame on calls the per-frame
/// recorders once per rendered frame, just before rendering. A stop tells the stop-only recorders, and the next
/// before-render moment is the closing frame that ends every per-frame stream.
/// A recorder that fails is logged and left out of the rest of that recording; the others carry on.
/// </summary>
public class TrackingDataManager : Component
{
    /// <summary>
    /// Where a recording is in its life. <see cref="ToggleRecording"/>, the start's end-of-frame steps and the closing
    /// frame move it on, and only along <see cref="m_Transitions"/>.
    /// </summary>
    public enum Phase
    {
        /// <summary>No recording starts, runs or closes.</summary>
        Idle,

        /// <summary>The folder is made; the streams open at the end of this frame.</summary>
        Starting,

        /// <summary>Stopped before its streams opened: they open at the end of the frame and the next before-render closes them.</summary>
        StoppedWhileStarting,

        /// <summary>The streams are open; the per-frame calls begin at the end of the next frame.</summary>
        Opening,

        /// <summary>The per-frame recorders take a record every rendered frame.</summary>
        Recording,

        /// <summary>Stopped: the next before-render moment is the closing frame that ends every per-frame stream.</summary>
        Closing,

        /// <summary>No recording runs; the last one was stopped by a stream that could not be written (<see cref="writeFailure"/>).</summary>
        Failed,
    }

    /// <summary>The tag of the object the manager sits on; recorders find it by this tag.</summary>
    public const string ManagerTag = "manager";

    private static readonly Dictionary<Phase, Phase[]> m_Transitions = new()
    {
        [Phase.Idle] = [Phase.Starting],
        [Phase.Failed] = [Phase.Starting],
        [Phase.Starting] = [Phase.Opening, Phase.StoppedWhileStarting],
        [Phase.StoppedWhileStarting] = [Phase.Closing, Phase.Idle],
        [Phase.Opening] = [Phase.Recording, Phase.Closing],
        [Phase.Recording] = [Phase.Closing],
        [Phase.Closing] = [Phase.Idle, Phase.Failed],
    };

    public string persistentPath = "";

    /// <summary>The running frame number of the current recording (the first frame record carries 2).</summary>
    public int frame;

    /// <summary>The AR session; set in the scene, or else found on the object tagged "arSession" at the start.</summary>
    public ARSession? arSession;

    public readonly List<IGet> getters = [];

    public readonly List<IJson> jsons = [];

    public readonly List<IInit> inits = [];

    public readonly List<IStop> stops = [];

    public readonly List<IPrefix> prefixs = [];

    /// <summary>The current recording folder.</summary>
    public string folderPath = "";

    /// <summary>The folder name of the take whose path the device replays, which the next recordings name; null while none is replayed.</summary>
    public string? replayOf;

    /// <summary>The number of the frame record made in this engine frame, 0 when none was made.</summary>
    public int FrameRecordedNow => recordedInEngineFrame == Engine.Time.FrameCount ? frame : 0;

    private Phase phase = Phase.Idle;

    private readonly WaitForEndOfFrame waitForFrame = new();
    private RecordingManifestWriter? manifest;
    private readonly HashSet<object> failedRecorders = new(ReferenceEqualityComparer.Instance);
    private StepTask? startTask;
    private bool beforeRenderRegistered;
    private int recordedInEngineFrame = -1;

    /// <summary>
    /// The manifest of the current (or last) recording. Each recording has its own, so that one whose streams are
    /// still closing is completed while the next one starts.
    /// </summary>
    public RecordingManifestWriter Manifest => manifest ??= new RecordingManifestWriter(Engine);

    /// <summary>Why the current (or last) recording was stopped before its time: a stream could not be written. Null while none was.</summary>
    public Exception? writeFailure;

    // The stream that names the recording's folder: its records are the recording's frames.
    private string namingStream = "";

    /// <summary>
    /// What the finish card says: "Recording saved" only while the folder is there and no stream was found unclosed;
    /// else why the recording stopped, or what of it is not on disk.
    /// </summary>
    public string FinishTitle => !FolderStillThere()
        ? FolderGoneTitle
        : writeFailure is not null
        ? $"Recording stopped: {WriteFailure.Describe(writeFailure)} — {SavedFrames().ToString(System.Globalization.CultureInfo.InvariantCulture)} frames saved"
        : UnclosedStreams() is { Count: > 0 } unclosed
        ? $"Recording incomplete: {unclosed.Count} stream{(unclosed.Count == 1 ? " was" : "s were")} not closed"
        : SavedTitle;

    /// <summary>
    /// The finish card's second line, as checked on disk: whether every stream is complete (once they are closed),
    /// and where the movie stands.
    /// </summary>
    public string FinishDetail
    {
        get
        {
            if (!FolderStillThere())
            {
                return $"The folder {FileManagement.GetDirectoryName(folderPath)} was removed while recording: nothing of this take is on disk.";
            }
            string streams = UnclosedStreams() switch
            {
                null => "",
                [] => "All streams are complete.",
                var unclosed => $"Not closed: {string.Join(", ", unclosed)}; they are repaired at the next start.",
            };
            string movie = MovieReports.Of(Engine, folderPath)?.Text ?? "";
            return streams.Length > 0 && movie.Length > 0 ? streams + " " + movie : streams + movie;
        }
    }

    /// <summary>Whether the card warns: the take is not whole on disk.</summary>
    public bool FinishIsWarning => !FolderStillThere() || writeFailure is not null || UnclosedStreams() is { Count: > 0 }
        || MovieReports.Of(Engine, folderPath)?.State is MovieState.NotSaved or MovieState.InCache or MovieState.SavedWithLostImages;

    public const string FolderGoneTitle = "Recording not saved: its folder is gone";

    private (int Frame, string Folder, List<string>? Unclosed) streamCheck = (-1, "", null);

    public const string SavedTitle = "Recording saved";

    /// <summary>Shown when a recording cannot start because its folder cannot be made.</summary>
    public const string CannotRecordText = "Cannot record: the data folder cannot be written (it may be read-only, full or gone).";

    /// <summary>Where the current (or last) recording is in its life.</summary>
    public Phase RecordingPhase => phase;

    /// <summary>Whether a recording is running: from its start until it is stopped (toggled by <see cref="ToggleRecording"/>).</summary>
#pragma warning disable IDE1006 // the recording API's names
    public bool _recording => phase is Phase.Starting or Phase.Opening or Phase.Recording;

    /// <summary>Whether the closing frame of the last recording has been handled.</summary>
    public bool lastFrame { get; private set; }
#pragma warning restore IDE1006

    /// <summary>No recording is starting, running or waiting for its closing frame.</summary>
    public bool IsIdle => phase is Phase.Idle or Phase.Failed;

    protected override void Start()
    {
        persistentPath = Engine.PersistentDataPath;
        arSession ??= Engine.FindWithTag(ARTags.Session)?.GetComponent<ARSession>();
        if (arSession is null)
        {
            Engine.Log.Info("No ARSession obj available");
        }
        else if (!arSession.MatchFrameRateRequested)
        {
            arSession.MatchFrameRateRequested = true;
        }
        Engine.Log.Info("Session started");
        JsonFileWriter.FailuresOf(Engine.FileSystem).WriteFailed += OnWriteFailed;
        StartTask(PrepareManifestWriting());
    }

    /// <summary>How long after the scene starts the manifest's serializer is set up, away from the scene's first frames.</summary>
    public const float ManifestPreparationDelay = 0.5f;

    // The first manifest written sets the serializer up, which takes longer than a frame: that is done ahead, away
    // from the frame loop, so that pressing record does not wait for it.
    private IEnumerator PrepareManifestWriting()
    {
        yield return new WaitForSeconds(ManifestPreparationDelay);
        var sample = new BackgroundWork<string>(Engine.WorkRunner, RecordingManifestWriter.SerializeSample);
        yield return sample.Wait;
        if (sample.Failure is { } failure)
        {
            Engine.Log.Warning("The recording manifest's serializer could not be prepared", failure);
        }
    }

    private bool FolderStillThere() => folderPath.Length == 0 || Engine.FileSystem.DirectoryExists(folderPath);

    // The recording's stream files that do not end as closed streams do, looked at on disk once the recording has
    // closed (again every half second, while a card shows it); null while it is still closing.
    private List<string>? UnclosedStreams()
    {
        if (!IsIdle || folderPath.Length == 0)
        {
            return null;
        }
        int now = Engine.Time.FrameCount;
        if (streamCheck.Folder != folderPath || now - streamCheck.Frame >= 30)
        {
            List<string>? unclosed;
            try
            {
                unclosed = [.. Engine.FileSystem.ListFiles(folderPath, "*.json")
                    .Where(f => !f.Name.EndsWith(RecordingNames.ManifestSuffix, StringComparison.Ordinal) && !StreamEndings.LooksClosed(Engine.FileSystem, f.FullPath))
                    .Select(f => f.Name)];
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                unclosed = null;
            }
            streamCheck = (now, folderPath, unclosed);
        }
        return streamCheck.Unclosed;
    }

    /// <summary>The records of the naming stream that reached the disk (a stream stopped by a write failure may never be closed).</summary>
    public int SavedFrames()
    {
        try
        {
            return StreamOutline.Of(Engine.FileSystem.ReadAllBytes(namingStream)).CompleteElements;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return 0;
        }
    }

    // A stream of this recording could not be written: the recording stops at once. The streams that can still be
    // closed are closed by the closing frame; the others are left for recovery at the next start.
    private void OnWriteFailed(string path, Exception error)
    {
        if (folderPath.Length == 0 || !path.StartsWith(folderPath + "/", StringComparison.Ordinal) || writeFailure is not null)
        {
            return;
        }
        writeFailure = error;
        Engine.Log.Error($"Recording stopped: {path} could not be written ({error.GetType().Name}: {error.Message})");
        if (_recording)
        {
            ToggleRecording();
        }
    }

    /// <summary>Registers the recorder interfaces of the object's components (the first component for each).</summary>
    public void SetRecorderReference(SceneObject obj)
    {
        if (obj.GetComponent<IInit>() is { } init)
        {
            inits.Add(init);
        }
        if (obj.GetComponent<IPrefix>() is { } prefix)
        {
            prefixs.Add(prefix);
        }
        if (obj.GetComponent<IJson>() is { } json)
        {
            jsons.Add(json);
        }
        if (obj.GetComponent<IGet>() is { } getter)
        {
            getters.Add(getter);
        }
        if (obj.GetComponent<IStop>() is { } stop)
        {
            stops.Add(stop);
        }
    }

    /// <summary>Starts a recording when none runs, stops the running one otherwise.</summary>
    public void ToggleRecording()
    {
        switch (phase)
        {
            case Phase.Starting:
                // The streams open at the end of this frame; the stop reaches the recorders once they exist.
                MoveTo(Phase.StoppedWhileStarting);
                break;
            case Phase.Opening or Phase.Recording:
                OnStopRetargeting();
                MoveTo(Phase.Closing);
                break;
            case Phase.Idle or Phase.Failed:
                lastFrame = false;
                folderPath = "";
                startTask = StartTask(OnInitRetargeting());
                if (phase != Phase.Starting)
                {
                    return;
                }
                break;
            default:
                Engine.Log.Warning("The previous recording is still closing; no new recording is started");
                return;
        }
        Engine.Log.Info($"Recording: {(_recording ? "True" : "False")}");
    }

    /// <summary>The one place the phase changes; a step that the lifecycle does not allow is a fault, logged.</summary>
    private void MoveTo(Phase next)
    {
        if (!m_Transitions.TryGetValue(phase, out var allowed) || !allowed.Contains(next))
        {
            Engine.Log.Error($"Recording lifecycle: {phase} cannot go on to {next}");
        }
        phase = next;
    }

    /// <summary>Empties the registry, so that the recorders of the next tracking scene register afresh.</summary>
    public void ResetTrackerInterfaces()
    {
        getters.Clear();
        jsons.Clear();
        inits.Clear();
        stops.Clear();
        prefixs.Clear();
        failedRecorders.Clear();
    }

    /// <summary>The start of a recording: the folder now, the streams at the end of this frame, the frame calls at the end of the next.</summary>
    public IEnumerator OnInitRetargeting()
    {
        string? timeStamp = CreateRecordingFolder();
        if (timeStamp is null)
        {
            yield break;
        }
        MoveTo(Phase.Starting);
        yield return waitForFrame;
        InitTrackers(folderPath, "/" + timeStamp);
        if (phase == Phase.StoppedWhileStarting)
        {
            // Stopped in the frame it started: every stream ends with the closing frame of the next before-render.
            OnStopRetargeting();
            MoveTo(Phase.Closing);
            frame = 1;
            OnEnableTracking();
            yield break;
        }
        MoveTo(Phase.Opening);
        yield return waitForFrame;
        if (phase == Phase.Opening)
        {
            MoveTo(Phase.Recording);
        }
        frame = 1;
        OnEnableTracking();
    }

    protected virtual void OnEnableTracking()
    {
        Engine.Log.Info("Enabled Tracking");
        if (!beforeRenderRegistered)
        {
            Engine.BeforeRender += OnBeforeRenderPreformUpdate;
            beforeRenderRegistered = true;
        }
    }

    protected virtual void OnDisableTracking()
    {
        Engine.Log.Info("Disabled Tracking");
        Engine.BeforeRender -= OnBeforeRenderPreformUpdate;
        beforeRenderRegistered = false;
    }

    protected virtual void OnBeforeRenderPreformUpdate()
    {
        if (phase is not (Phase.Recording or Phase.Closing))
        {
            return;
        }
        bool closing = phase == Phase.Closing;
        lastFrame = closing;
        Manifest.FrameRecorded();
        if (getters.Count > 0)
        {
            GetFrameData();
        }
        if (closing)
        {
            OnDisableTracking();
            MoveTo(writeFailure is null ? Phase.Idle : Phase.Failed);
            Manifest.Stopped();
        }
    }

    /// <summary>
    /// Stops a running or starting recording and closes its per-frame streams at once, without waiting for the next
    /// before-render moment (the app leaving the tracking scene).
    /// </summary>
    public void FinishRecording() => FinishRecordingNow();

    /// <summary>A recording still running when the app quits is stopped and closed, so that its streams are complete.</summary>
    protected override void OnApplicationQuit() => FinishRecordingNow();

    /// <summary>
    /// The manager going away mid-recording (its scene unloaded, its object deactivated) stops and closes the
    /// recording at once: no later before-render call would reach it.
    /// </summary>
    protected override void OnDisable() => FinishRecordingNow();

    protected override void OnDestroy()
    {
        JsonFileWriter.FailuresOf(Engine.FileSystem).WriteFailed -= OnWriteFailed;
        if (beforeRenderRegistered)
        {
            Engine.BeforeRender -= OnBeforeRenderPreformUpdate;
            beforeRenderRegistered = false;
        }
    }

    private void FinishRecordingNow()
    {
        if (_recording)
        {
            ToggleRecording();
        }
        if (phase == Phase.StoppedWhileStarting)
        {
            // Stopped before any stream was opened: nothing was recorded, so the empty folder goes too.
            StopTask(startTask);
            RemoveEmptyRecordingFolder();
            MoveTo(Phase.Idle);
        }
        if (phase == Phase.Closing && !beforeRenderRegistered)
        {
            // The streams are open but the frame calls were never registered: register them now, so that the closing
            // frame below ends every stream as a complete document.
            StopTask(startTask);
            frame = 1;
            OnEnableTracking();
        }
        if (beforeRenderRegistered)
        {
            OnBeforeRenderPreformUpdate();
        }
    }

    private void RemoveEmptyRecordingFolder()
    {
        try
        {
            var fileSystem = Engine.FileSystem;
            if (fileSystem.ListFiles(folderPath, "*").Count == 0 && fileSystem.ListDirectories(folderPath).Count == 0)
            {
                fileSystem.DeleteDirectory(folderPath);
                Engine.Log.Info($"Recording stopped before its streams were opened; removed its empty folder {folderPath}");
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Engine.Log.Warning($"Could not remove the empty recording folder {folderPath}: {e.Message}");
        }
    }

    /// <summary>Creates the folder of a new recording and gives its time stamp, or null (logged) when it cannot.</summary>
    private string? CreateRecordingFolder()
    {
        failedRecorders.Clear();
        writeFailure = null;
        if (prefixs.Count == 0)
        {
            Engine.Log.Error("Cannot start a recording: no registered recorder offers a prefix to name its folder");
            return null;
        }
        string prefix = prefixs[0].j_Prefix();
        DateTime started = Engine.WallClock.Now;
        DateTime time = started;
        string timeStamp = FileManagement.FormatTimeStamp(time);
        string wanted = RecordingNames.FolderPath(persistentPath, timeStamp, prefix);
        string folder = wanted;
        // Never write into an earlier recording: take the next second whose folder is free.
        while (FileManagement.ValidateDirectory(Engine, folder))
        {
            time = time.AddSeconds(1);
            timeStamp = FileManagement.FormatTimeStamp(time);
            folder = RecordingNames.FolderPath(persistentPath, timeStamp, prefix);
        }
        if (folder != wanted)
        {
            Engine.Log.Warning($"Recording folder {wanted} exists already; recording into {folder} instead");
        }
        FileManagement.CreateDirectory(Engine, folder);
        if (!FileManagement.ValidateDirectory(Engine, folder))
        {
            Engine.Log.Error($"Cannot start a recording: the folder {folder} could not be created");
            LogManager.GetInstance(Engine)?.Log(CannotRecordText, LogManager.Message.Error);
            return null;
        }
        folderPath = folder;
        namingStream = folder + "/" + timeStamp + "_" + prefix + ".json";
        manifest = new RecordingManifestWriter(Engine);
        manifest.Begin(folder, "/" + timeStamp, started);
        manifest.NameTake(TakeCounter.TakeNext(Engine), replayOf);
        return timeStamp;
    }

    private void InitTrackers(string path, string title)
    {
        Engine.Log.Info("Attempt to init");
        CallEach(inits, (path, title), static (r, a) => r.Init(a.path, a.title), "open its stream");
        Manifest.StreamsOpened(inits.Where(r => !failedRecorders.Contains(r)));
    }

    private void OnStopRetargeting()
    {
        if (stops.Count == 0)
        {
            return;
        }
        Engine.Log.Info("stops: " + stops.Count.ToString(System.Globalization.CultureInfo.InvariantCulture));
        CallEach(stops, 0, static (r, _) => r.StopTracking(), "stop");
    }

    private void GetFrameData()
    {
        frame++;
        recordedInEngineFrame = Engine.Time.FrameCount;
        CallEach(getters, (frame, lastFrame), static (r, a) => r.GetFrameData(a.frame, a.lastFrame), "record a frame");
    }

    private void CallEach<TRecorder, TArgs>(List<TRecorder> recorders, TArgs args, Action<TRecorder, TArgs> call, string what)
        where TRecorder : class
    {
        for (int i = 0; i < recorders.Count; i++)
        {
            var recorder = recorders[i];
            if (failedRecorders.Count > 0 && failedRecorders.Contains(recorder))
            {
                continue;
            }
            try
            {
                call(recorder, args);
            }
            catch (Exception e)
            {
                failedRecorders.Add(recorder);
                Engine.Log.Write(new LogLine(LogLevel.Error, $"Recorder {Describe(recorder)} failed to {what}: {e.GetType().Name}: {e.Message}; it is left out of the rest of this recording", e));
            }
        }
    }

    private static string Describe(object recorder) =>
        recorder is Component c ? $"{c.GetType().Name} on {c.SceneObject.Path}" : recorder.GetType().Name;
}
