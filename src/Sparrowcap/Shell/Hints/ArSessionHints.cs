using Sparrowcap.Files;
using Sparrowcap.Platform.AR;
using Sparrowcap.Platform.Engine.Core;
using Sparrowcap.Recording.Controls;
using Sparrowcap.Settings.Preferences;
using Sparrowcap.Shell.TrackingControls;

namespace Sparrowcap.Shell.Hints;

/// <summary>
/// Timed hints in a tracking scene while nothing records: how to move, that no surface was found, that more light
/// is needed, where to put the face, how to place and remove markers, and that tracking is ready. A timetable of
/// phases, looked at every 10th frame, says when; what the AR framework has seen (planes, a face added or lost, the
/// brightness of the last 10 samples) says which text. Each text is shown as a pop-up by the recording controls.
/// The "hints" preference at −1 (or unset) switches them off.
/// </summary>
public sealed class ArSessionHints : Component
{
    public enum TrackingType
    {
        PlaneTracking = 0,
        FaceTracking = 1,
        none = 2,
    }

    public enum TimeState
    {
        Started = 0,
        Detecting = 1,
        Deteceted = 2,
        None = 3,
        infinite = 4,
    }

    /// <summary>The text raised for a hint whose text is empty.</summary>
    public const string EmptyText = "empty";

    /// <summary>Frames between two looks at the timetable.</summary>
    public const int TimetableFrames = 10;

    /// <summary>Camera frames between two brightness samples.</summary>
    public const int SampleFrames = 5;

    /// <summary>Brightness samples averaged into one judgement.</summary>
    public const int Samples = 10;

    private static readonly EngineLocal<LineBreak> m_Br = new();

    /// <summary>Which hints this component gives; set in the scene.</summary>
    public TrackingType type;

    private readonly BrightnessJudge light = new();
    private readonly HintTimetable timetable = new();

    private InputHandler? inputHandler;
    private TimeState timeState = TimeState.None;
    private ARFaceManager? faceManager;
    private ARCameraManager? cameraManager;
    private ARPlaneManager? planeManager;
    private string msg = "";
    private int timer_ticker;
    private bool faceRemoved;
    private bool faceAdded;
    private bool frameHandlerAdded;
    private bool faceHandlerAdded;

    /// <summary>Raised with every hint text.</summary>
    public event Action<string>? TrackingStateChanged;

    /// <summary>The current phase; writing it shows the phase's hint at once.</summary>
    public TimeState TimeStateCallback
    {
        get => timeState;
        set
        {
            timeState = value;
            SessionHintMessages();
        }
    }

    /// <summary>Whether the last brightness judgement found too little light.</summary>
    public bool InsufficientLight => light.TooDark;

    /// <summary>The hint text shown last.</summary>
    public string Message => msg;

    private string Br => m_Br.For(Engine).Value;

    private bool Recording => InputHandler.IsRecording(Engine);

    protected override void Start()
    {
        m_Br.For(Engine).Value = FileManagement.GetParagraph();
        inputHandler = Engine.FindWithTag(TrackingButtonEventListner.InterfaceManagerTag)?.GetComponent<InputHandler>();
        TrackingStateChanged += OnTrackingStateChanged;
        ClearCached();
        if (Engine.Preferences.GetInt(PreferenceKeys.Hints, -1) == -1)
        {
            type = TrackingType.none;
        }
        switch (type)
        {
            case TrackingType.none:
                DisableSessionHints();
                timetable.Stop();
                timeState = TimeState.None;
                break;
            case TrackingType.PlaneTracking:
                InitPlaneTrackingReferences();
                StartTimetable();
                break;
            case TrackingType.FaceTracking:
                InitFaceTrackingReferences();
                StartTimetable();
                break;
            default:
                timeState = TimeState.None;
                break;
        }
    }

    protected override void Update()
    {
        if (Recording)
        {
            return;
        }
        timer_ticker++;
        if (timer_ticker >= TimetableFrames)
        {
            if (timetable.Running)
            {
                SetTimeState();
            }
            timer_ticker = 0;
        }
    }

    protected override void OnDisable()
    {
        if (frameHandlerAdded && cameraManager is not null)
        {
            cameraManager.FrameReceived -= FrameChanged;
        }
        if (faceHandlerAdded && faceManager is not null)
        {
            faceManager.FacesChanged -= OnFaceUpdate;
        }
        frameHandlerAdded = faceHandlerAdded = false;
        ClearCached();
    }

    /// <summary>Whether plane detection exists and tracks 3 or more planes.</summary>
    public bool PlanesFound() => planeManager is { Trackables.Count: > 2 };

    /// <summary>Moves to the next phase when its moment has come (within a one-second window).</summary>
    public void SetTimeState()
    {
        if (timetable.Next(timeState, Engine.Time.Time) is { } next)
        {
            TimeStateCallback = next;
        }
    }

    /// <summary>Moves the timetable back after a hint that asks the user to act.</summary>
    public void ResetTimerState()
    {
        timeState = timetable.MoveBack(timeState, Engine.Time.Time);
        light.Forget();
        faceRemoved = false;
    }

    /// <summary>Sets the hint of the current phase and raises it (as "empty" when there is no text).</summary>
    public void SessionHintMessages()
    {
        if (Recording)
        {
            return;
        }
        switch (type)
        {
            case TrackingType.PlaneTracking:
                PlaneHint();
                break;
            case TrackingType.FaceTracking:
                FaceHint();
                break;
        }
        TrackingStateChanged?.Invoke(msg.Length == 0 ? EmptyText : msg);
    }

    /// <summary>Samples the brightness every 5th camera frame and judges it from every 10 samples.</summary>
    public void FrameChanged(ARCameraFrameEventArgs args)
    {
        if (Recording)
        {
            return;
        }
        light.CameraFrame(args.LightEstimation.AverageBrightness);
    }

    /// <summary>Notes faces that were added or lost; updates are ignored.</summary>
    public void OnFaceUpdate(ARTrackablesChangedEventArgs<ARFace> args)
    {
        if (args.Added.Count > 0)
        {
            faceAdded = true;
        }
        if (args.Removed.Count > 0)
        {
            faceRemoved = true;
        }
    }

    public void OnTrackingStateChanged(string message) => inputHandler?.GeneratedFilePopup(message, "");

    public void InitPlaneTrackingReferences()
    {
        cameraManager = Engine.FindWithTag(ARTags.MainCamera)?.GetComponent<ARCameraManager>();
        planeManager = Engine.FindWithTag(ARTags.SessionOrigin)?.GetComponent<ARPlaneManager>();
        ListenToCamera();
    }

    public void InitFaceTrackingReferences()
    {
        cameraManager = Engine.FindWithTag(ARTags.MainCamera)?.GetComponent<ARCameraManager>();
        faceManager = Engine.FindWithTag(ARTags.SessionOrigin)?.GetComponent<ARFaceManager>();
        ListenToCamera();
        if (faceManager is not null)
        {
            faceManager.FacesChanged += OnFaceUpdate;
            faceHandlerAdded = true;
            // A face found in the scene's first camera frame, before the hints started, counts as added too.
            faceAdded = faceManager.Trackables.Count > 0;
        }
    }

    /// <summary>Switches the AR camera's light estimation off.</summary>
    public void DisableSessionHints()
    {
        if (Engine.FindWithTag(ARTags.MainCamera)?.GetComponent<ARCameraManager>() is { } camera)
        {
            camera.LightEstimationMode = LightEstimationMode.Disabled;
        }
    }

    public void ClearCached()
    {
        timetable.Stop();
        faceRemoved = false;
        faceAdded = false;
        faceManager = null;
        cameraManager = null;
        planeManager = null;
    }

    private void StartTimetable()
    {
        timetable.Start(Engine.Time.Time);
        timeState = TimeState.None;
    }

    private void ListenToCamera()
    {
        if (cameraManager is null)
        {
            return;
        }
        cameraManager.FrameReceived += FrameChanged;
        frameHandlerAdded = true;
        cameraManager.LightEstimationMode = LightEstimationMode.AmbientIntensity;
    }

    private void PlaneHint()
    {
        string br = Br;
        switch (timeState)
        {
            case TimeState.Started:
                msg = "Move your device around slowly.";
                break;
            case TimeState.Detecting:
                if (light.TooDark)
                {
                    msg = "Try turning on more lights" + br + " and moving around.";
                    ResetTimerState();
                }
                else if (PlanesFound())
                {
                    msg = "Double Tap a location to" + br + " place a Reference Object. " + br + br + "Tap long to remove it.";
                }
                else if (!timetable.MovedBack)
                {
                    msg = "Unable to find a surface. " + br + br + "Try moving to the side or " + br + "repositioning your phone.";
                    ResetTimerState();
                }
                else
                {
                    msg = "Try moving around, turning on" + br + " more lights, and making sure" + br + " your phone is pointed at a " + br + "sufficiently textured surface.";
                    ResetTimerState();
                }
                break;
            case TimeState.Deteceted:
                msg = "Double Tap a location to" + br + " place a Reference Object. " + br + br + "Tap and hold to remove it.";
                break;
            case TimeState.infinite:
                msg = "Ready for tracking device position.";
                break;
        }
    }

    private void FaceHint()
    {
        string br = Br;
        switch (timeState)
        {
            case TimeState.Started:
                msg = "Try to fit your face in " + br + "the camera frame";
                break;
            case TimeState.Detecting:
                if (faceAdded && !light.TooDark)
                {
                    msg = "Ready for capturing" + br + " facial expressions";
                    timeState = TimeState.infinite;
                }
                else if (faceAdded)
                {
                    msg = "Try turning on more lights and " + br + "capturing facial expressions";
                    ResetTimerState();
                }
                else if (light.TooDark)
                {
                    msg = "Try turning on more lights and " + br + "positing your face in the screen center";
                    ResetTimerState();
                }
                else
                {
                    msg = "Try to position your face " + br + "in the screen center.";
                    ResetTimerState();
                }
                break;
            case TimeState.Deteceted:
                if (faceRemoved)
                {
                    msg = faceAdded
                        ? "Try to avoid rapid movements."
                        : "Try keeping your face withing " + br + "the camera screen and " + br + "avoiding rapid movements.";
                    ResetTimerState();
                }
                break;
            case TimeState.infinite:
                msg = "Ready for capturing facial expressions";
                break;
        }
    }

    private sealed class LineBreak
    {
        public string Value = "\n";
    }
}
