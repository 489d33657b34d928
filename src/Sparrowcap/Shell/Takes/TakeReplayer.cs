using System.Collections;
using Sparrowcap.Files.Log;
using Sparrowcap.Platform.AR;
using Sparrowcap.Platform.AR.Simulation;
using Sparrowcap.Platform.Engine.Core;
using Sparrowcap.Platform.Engine.Tasks;
using Sparrowcap.Platform.UI.Graphics;
using Sparrowcap.Recording;
using Sparrowcap.Recording.Takes;
using Sparrowcap.Shell.TrackingControls;

namespace Sparrowcap.Shell.Takes;

/// <summary>
/// Replays a recorded take on a tracking screen opened for it: the simulated device follows the take's recorded
/// camera path (or face), looping, while the chip says "Replaying TAKE". A recording started meanwhile plays the
/// take once from its first frame in step with the recording's first frame, and stops with the take's last frame,
/// so the new take holds the same poses; it continues the replayed take's slate and names the take it replays.
/// </summary>
public sealed class TakeReplayer : Component
{
    public const string ChipPrefix = "Replaying ";

    /// <summary>The chip that shows while a take is replayed.</summary>
    public SceneObject? chip;

    public Text? chipLabel;

    private TakeToReplay? take;
    private ArSimulation? device;
    private TrackingDataManager? manager;
    private string syncedRecording = "";

    /// <summary>The take replayed now; null while none is (or it is still being read).</summary>
    public TakeToReplay? Take => take;

    protected override void Start()
    {
        chip?.SetActive(false);
        if (TakeReplayRequest.Take(Engine) is { } folder)
        {
            StartTask(Load(folder));
        }
    }

    private IEnumerator Load(string folder)
    {
        string name = Path.GetFileName(folder);
        Show("Loading " + name + "…");
        var files = Engine.FileSystem;
        var read = new BackgroundWork<TakeToReplay>(Engine.WorkRunner, () => RecordedTakeReader.Read(files, folder));
        yield return read.Wait;
        device = Engine.FindWithTag(ARTags.Session)?.GetComponent<ARSession>()?.Service as ArSimulation;
        manager = Engine.FindWithTag(TrackingDataManager.ManagerTag)?.GetComponent<TrackingDataManager>();
        if (read.Result is not { } loaded || device is null || manager is null)
        {
            string why = read.Failure?.Message ?? (device is null ? "replaying needs the simulated device." : "this screen cannot record.");
            Engine.Log.Warning($"Cannot replay {folder}: {read.Failure?.ToString() ?? why}");
            LogManager.GetInstance(Engine)?.Log($"Cannot replay {name}: {why}", LogManager.Message.Error);
            chip?.SetActive(false);
            yield break;
        }
        take = loaded;
        device.Replay = loaded.Replay;
        manager.replayOf = loaded.Name;
        if (loaded.Take is { } recorded)
        {
            TakeCounter.ContinueFrom(Engine, recorded);
        }
        Show(ChipPrefix + Label(loaded));
        Engine.Log.Info($"Replaying {folder} ({loaded.Replay.Frames.Count} frames)");
    }

    /// <summary>"Scene 12 · Take 3", or the folder's name for a take made before takes were named.</summary>
    public static string Label(TakeToReplay take) => take.Take is { } named ? TakeCounter.Describe(named.slate, named.number) : take.Name;

    protected override void Update()
    {
        if (take is null || manager is null)
        {
            return;
        }
        var replay = take.Replay;
        var recording = manager.Manifest;
        if (manager._recording && recording.FilePath != syncedRecording && recording.FirstEngineFrame > 0)
        {
            // A new take: the replay plays once, its first frame in the recording's first frame.
            syncedRecording = recording.FilePath;
            replay.PlayOnceFrom(recording.FirstEngineFrame);
        }
        else if (manager._recording && recording.FilePath == syncedRecording && replay.Finished)
        {
            // The take's last frame shows now: this frame closes the recording with it.
            StopRecording();
        }
        else if (!manager._recording && !replay.IsLooping && manager.IsIdle)
        {
            replay.Loop();
        }
    }

    private void StopRecording()
    {
        if (Engine.FindWithTag(TrackingButtonEventListner.InterfaceManagerTag)?.GetComponent<TrackingButtonEventListner>() is { } controls)
        {
            controls.Press(TrackingButtonEventListner.ButtonInput.Record);
        }
        else
        {
            manager!.ToggleRecording();
        }
    }

    protected override void OnDisable()
    {
        if (device is not null && take is not null && ReferenceEquals(device.Replay, take.Replay))
        {
            device.Replay = null;
        }
        if (manager is not null)
        {
            manager.replayOf = null;
        }
    }

    private void Show(string text)
    {
        if (chipLabel is not null)
        {
            chipLabel.Value = text;
        }
        chip?.SetActive(true);
    }
}
