using Sparrowcap.Files.Log;
using Sparrowcap.Platform.Engine.Core;
using Sparrowcap.Recording.Registry;

namespace Sparrowcap.Recording.Controls;

/// <summary>
/// Starts and stops recordings through the tracking data manager (on the object tagged "manager"), shows the timer
/// while one runs and the finish object once it has been saved, and shows short notification pop-ups for the
/// tracking scene (the session hints use it too). While the finish object is shown no pop-up is made.
/// </summary>
public sealed class InputHandler : Component
{
    /// <summary>Seconds a notification pop-up stays.</summary>
    public const float PopupSeconds = 8f;

    private static readonly EngineLocal<RecordingFlag> m_Recording = new();

    /// <summary>The pop-up to make; carries a <see cref="PopUpDisplay"/>.</summary>
    public Template? PopupPrefab;

    /// <summary>Where pop-ups are placed.</summary>
    public SceneObject? PopupParent;

    /// <summary>The pop-ups made so far.</summary>
    public readonly List<SceneObject> popupList = [];

    /// <summary>Shown when a recording has been finished; while it is shown no pop-up is made.</summary>
    public SceneObject? OnFinishRecordingPrefab;

    public TrackingDataManager? dataManager;

    /// <summary>Carries the <see cref="TimeCounter"/> and its label; shown only while recording.</summary>
    public SceneObject? Timer;

    private bool startedRecording;

#pragma warning disable IDE1006 // the flag's published name
    /// <summary>Whether a recording runs: one value for every handler and reader of the running engine.</summary>
    public static bool recording
    {
        get => m_Recording.Current.Value;
        set => m_Recording.Current.Value = value;
    }
#pragma warning restore IDE1006

    /// <summary>The class-wide recording flag of <paramref name="engine"/>.</summary>
    public static bool IsRecording(EngineRuntime engine) => m_Recording.For(engine).Value;

    protected override void Awake()
    {
        dataManager = RecorderRegistration.FindManager(Engine);
        if (dataManager is null)
        {
            Engine.Log.Warning($"No tracking data manager on an object tagged {TrackingDataManager.ManagerTag}: the record button cannot record");
        }
        OnFinishRecordingPrefab?.SetActive(false);
        Timer?.SetActive(false);
    }

    /// <summary>
    /// Starts a recording; returns whether it started. A start the manager refuses (no recorder to name the folder
    /// yet, the last recording still closing, a folder that cannot be made) leaves everything as it was.
    /// </summary>
    public bool StartTracking()
    {
        if (dataManager is null || dataManager._recording)
        {
            return false;
        }
        dataManager.ToggleRecording();
        if (!dataManager._recording)
        {
            return false;
        }
        SetRecording(true);
        Timer?.SetActive(true);
        return true;
    }

    // The manager stopped the recording on its own (a stream could not be written): the controls show the finish
    // object, which says why, as if stop had been pressed.
    protected override void Update()
    {
        if (startedRecording && dataManager is { _recording: false })
        {
            StopTrackingAndSerializeData();
        }
    }

    public void StopTrackingAndSerializeData()
    {
        SetRecording(false);
        if (dataManager is { _recording: true })
        {
            dataManager.ToggleRecording();
        }
        Timer?.SetActive(false);
        OnFinishRecordingPrefab?.SetActive(true);
    }

    /// <summary>Shows <paramref name="message"/> as a notification pop-up (<paramref name="filename"/> is not shown).</summary>
#pragma warning disable IDE0060 // callers name the file a pop-up is about; the pop-up shows only the message
    public void GeneratedFilePopup(string message, string filename)
#pragma warning restore IDE0060
    {
        if (OnFinishRecordingPrefab is { ActiveSelf: true } || PopupPrefab is null || PopupParent is null)
        {
            return;
        }
        // Notifications that removed themselves need not be kept until the next purge.
        popupList.RemoveAll(static p => p.IsDestroyed);
        var popupObject = Engine.Instantiate(PopupPrefab, System.Numerics.Vector3.Zero, System.Numerics.Quaternion.Identity);
        popupList.Add(popupObject);
        if (popupObject.GetComponent<PopUpDisplay>() is not { } popup)
        {
            Engine.Log.Error($"The pop-up template {PopupPrefab.Name} has no pop-up display; '{message}' is not shown");
            Engine.Destroy(popupObject);
            return;
        }
        popup.type = PopUpDisplay.PopupType.Notification;
        popup.staticDuration = PopupSeconds;
        popup.text = message;
        popup.DisplayPopup(PopupParent);
    }

    /// <summary>Hides the finish object and removes every pop-up made so far.</summary>
    public void PurgeOrphanPopups()
    {
        OnFinishRecordingPrefab?.SetActive(false);
        foreach (var popup in popupList)
        {
            if (!popup.IsDestroyed)
            {
                Engine.Destroy(popup);
            }
        }
        popupList.Clear();
    }

    // A handler that goes while its recording runs (its scene unloaded) must not leave the flag set for the next
    // scene, whose hints would stay silent.
    protected override void OnDestroy()
    {
        if (startedRecording)
        {
            SetRecording(false);
        }
    }

    private void SetRecording(bool value)
    {
        m_Recording.For(Engine).Value = value;
        startedRecording = value;
    }

    private sealed class RecordingFlag
    {
        public bool Value;
    }
}
