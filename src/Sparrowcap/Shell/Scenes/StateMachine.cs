using System.Collections;
using System.Globalization;
using Sparrowcap.Platform.Engine.Core;
using Sparrowcap.Platform.Engine.Scenes;
using Sparrowcap.Platform.Engine.Tasks;
using Sparrowcap.Recording;
using Sparrowcap.Settings.Preferences;
using Sparrowcap.Shell.Session;

namespace Sparrowcap.Shell.Scenes;

/// <summary>
/// The app's one state machine: every screen change goes through <see cref="UpdateState"/>, whose entry actions load
/// the screen's scene, start or stop the AR session, set the allowed orientation and empty the recorder registry.
/// Placed in "Main"; its start task begins the start-up sequence at the end of the first frame.
/// </summary>
public sealed class StateMachine : Singleton<StateMachine>
{
    public enum State
    {
        StartUp = 0,
        PostStartUp = 1,
        ArCoreSupport = 2,
        Tutorial = 3,
        RecentTracking = 4,
        FaceTracking = 5,
        CameraTracking = 6,
        SwitchTrackingType = 7,
        Filebrowser = 8,
        Settings = 9,
        JsonViewer = 10,
    }

    /// <summary>The stored "firstTimeUser" value of a user who has not been through the first-run reset.</summary>
    public const int firstTimeUserPref = 1;

    /// <summary>The tag of the viewer's objects, which leaving for the browser removes.</summary>
    public const string ViewerTag = "viewer";

    /// <summary>The requested state; callers may set it and then call <see cref="UpdateState"/>.</summary>
    public State appState = State.StartUp;

    /// <summary>The state whose entry actions ran last.</summary>
    public State previousState = State.StartUp;

    /// <summary>
    /// For developers: a scene the start task opens instead of running the start-up sequence. An app screen is
    /// entered through its state; any other scene is loaded beside "Main" as it is.
    /// </summary>
    public string? startScene;

    // The tracking scene whose AR session starts when it has loaded; null once started or left.
    private string? sessionToStart;

    public void SetState(State state)
    {
        appState = state;
        UpdateState();
    }

    /// <summary>Leaves the previous state, then runs the entry actions of <see cref="appState"/>.</summary>
    public void UpdateState()
    {
        OnPreviousArState();
        switch (appState)
        {
            case State.StartUp:
                Engine.Screen.SleepTimeout = SleepTimeout.NeverSleep;
                ScreenOrientationManager.setOrientation = ScreenOrientationManager.Orientation.Portrait;
                AsyncSceneManager.LoadScene(SceneNames.StartUp);
                break;
            case State.PostStartUp:
                GetPostStartUpCase();
                break;
            case State.ArCoreSupport:
                AsyncSceneManager.LoadScene(SceneNames.ArCoreSupport);
                break;
            case State.Tutorial:
                AsyncSceneManager.LoadScene(SceneNames.Tutorial);
                if (isFirstTimeUser())
                {
                    setUserPrefOnFinishTutorial();
                }
                break;
            case State.RecentTracking:
                string scene = Prefs?.GetString(PreferenceKeys.Scene, SceneNames.CameraTracker) ?? SceneNames.CameraTracker;
                SetState(scene == SceneNames.CameraTracker ? State.CameraTracking : State.FaceTracking);
                break;
            case State.FaceTracking:
                EnterTracking(SceneNames.FaceMeshTracker);
                break;
            case State.CameraTracking:
                EnterTracking(SceneNames.CameraTracker);
                break;
            case State.SwitchTrackingType:
                if (previousState == State.CameraTracking)
                {
                    SetState(State.FaceTracking);
                }
                else if (previousState == State.FaceTracking)
                {
                    SetState(State.CameraTracking);
                }
                break;
            case State.Filebrowser:
                AsyncSceneManager.LoadScene(SceneNames.Filebrowser);
                foreach (var viewer in Engine.FindObjectsWithTag(ViewerTag))
                {
                    Engine.Destroy(viewer);
                }
                break;
            case State.Settings:
                AsyncSceneManager.LoadScene(SceneNames.Settings);
                break;
            case State.JsonViewer:
                AsyncSceneManager.LoadScene(SceneNames.JsonViewer);
                break;
        }
        previousState = appState;
    }

    /// <summary>After the intro: the AR check or the tutorial for a new user, else the tutorial or tracking.</summary>
    public void GetPostStartUpCase()
    {
        State next;
        if (isFirstTimeUser())
        {
            next = DeviceManager.Instance?.device == DeviceManager.Device.Android ? State.ArCoreSupport : State.Tutorial;
        }
        else
        {
            next = Prefs?.GetInt(PreferenceKeys.Tutorial, 1) == 1 ? State.Tutorial : State.RecentTracking;
        }
        SetState(next);
    }

#pragma warning disable IDE1006 // the published names of the two first-run steps
    /// <summary>Whether the user has not been through the first-run reset (no preferences at all counts as new).</summary>
    public bool isFirstTimeUser()
    {
        var prefs = Prefs;
        if (prefs is null)
        {
            return false;
        }
        Engine.Log.Info("firstTimeUser: " + prefs.GetInt(PreferenceKeys.FirstTimeUser, 0).ToString(CultureInfo.InvariantCulture));
        return prefs.GetInt(PreferenceKeys.FirstTimeUser, firstTimeUserPref) == firstTimeUserPref;
    }

    /// <summary>Writes the first-run defaults, marking the user as no longer new.</summary>
    public void setUserPrefOnFinishTutorial() => Prefs?.SetFirstTimeUserPrefs(-firstTimeUserPref);
#pragma warning restore IDE1006

    /// <summary>Leaving tracking stops the AR session and empties the registry; leaving anything else forces portrait.</summary>
    public void OnPreviousArState()
    {
        if (previousState is State.CameraTracking or State.FaceTracking)
        {
            sessionToStart = null;
            StartTask(ARSessionState.EnableAR(false));
            ResetTrackerInterfaces();
        }
        else
        {
            ScreenOrientationManager.setOrientation = ScreenOrientationManager.Orientation.Portrait;
        }
    }

    /// <summary>Closes a running recording, then empties the recorder registry of the tracking data manager, when there is one.</summary>
    public void ResetTrackerInterfaces()
    {
        if (Engine.FindWithTag(TrackingDataManager.ManagerTag)?.GetComponent<TrackingDataManager>() is { } manager)
        {
            // A recording still running is closed while the recorders are still listed, so that its streams end.
            manager.FinishRecording();
            Engine.Log.Info("Resetting Tracking Data");
            manager.ResetTrackerInterfaces();
        }
    }

    protected override void Start() => StartTask(StartUpSequence());

    private IEnumerator StartUpSequence()
    {
        yield return new WaitForEndOfFrame();
        Engine.Log.Info("Started State Machine");
        if (startScene is null)
        {
            SetState(State.StartUp);
        }
        else if (StateOfScene(startScene) is { } state)
        {
            SetState(state);
        }
        else
        {
            AsyncSceneManager.LoadSceneAsync(startScene);
        }
    }

    /// <summary>The state that shows a scene, or null for a scene the state machine does not open.</summary>
    public static State? StateOfScene(string sceneName) => sceneName switch
    {
        SceneNames.StartUp => State.StartUp,
        SceneNames.ArCoreSupport => State.ArCoreSupport,
        SceneNames.Tutorial => State.Tutorial,
        SceneNames.CameraTracker => State.CameraTracking,
        SceneNames.FaceMeshTracker => State.FaceTracking,
        SceneNames.Filebrowser => State.Filebrowser,
        SceneNames.Settings => State.Settings,
        SceneNames.JsonViewer => State.JsonViewer,
        _ => null,
    };

    // The session to start is the entered scene's own, which exists only once that scene has loaded.
    private void EnterTracking(string scene)
    {
        AsyncSceneManager.LoadScene(scene);
        sessionToStart = scene;
        ScreenOrientationManager.setOrientation = ScreenOrientationManager.Orientation.Auto;
        ResetTrackerInterfaces();
    }

    protected override void OnEnable() => Engine.Scenes.SceneLoaded += StartEnteredSession;

    protected override void OnDisable() => Engine.Scenes.SceneLoaded -= StartEnteredSession;

    private void StartEnteredSession(Scene scene, LoadSceneMode mode)
    {
        if (scene.Name == sessionToStart)
        {
            sessionToStart = null;
            ARSessionState.StartSessionIn(scene);
        }
    }

    private static PlayerPrefsHandler? Prefs => PlayerPrefsHandler.Instance;
}
