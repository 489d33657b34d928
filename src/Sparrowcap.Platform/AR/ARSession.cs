using System.Collections;
using Sparrowcap.Platform.Engine.Core;

namespace Sparrowcap.Platform.AR;

/// <summary>
/// The AR session (on the object tagged <c>arSession</c>): while enabled it runs the device's tracking service,
/// once the service is known to be available. Its state is class-wide: it describes the device, not one session.
/// </summary>
public sealed class ARSession : Component
{
    public enum SessionState
    {
        /// <summary>Nothing is known yet.</summary>
        None,
        Unsupported,
        CheckingAvailability,
        NeedsInstall,
        Installing,

        /// <summary>AR is available; the session is not running.</summary>
        Ready,

        /// <summary>The session runs and waits for its first camera frame.</summary>
        SessionInitializing,
        SessionTracking,
    }

    private static readonly EngineLocal<StateHolder> m_State = new();

    private bool running;
    private bool matchFrameRateRequested;
    private int frameRateBeforeMatch = -1;

    /// <summary>The state of the AR session of the engine this thread runs.</summary>
    public static SessionState State => EngineRuntime.Current is { } engine ? m_State.For(engine).Value : SessionState.None;

    /// <summary>The device's tracking service; set by whoever builds the session object.</summary>
    public IArTrackingService? Service { get; set; }

    /// <summary>When on, the engine runs at the camera's frame rate while the session runs.</summary>
    public bool MatchFrameRateRequested
    {
        get => matchFrameRateRequested;
        set
        {
            matchFrameRateRequested = value;
            ApplyFrameRate();
        }
    }

    public bool MatchFrameRateEnabled => frameRateBeforeMatch >= 0;

    /// <summary>When the AR service must be installed first, enabling the session tries to install it.</summary>
    public bool AttemptUpdate { get; set; } = true;

    /// <summary>Whether this session has the tracking service running.</summary>
    public bool IsSessionRunning => running;

    /// <summary>Each camera frame, first: the session origin places the camera.</summary>
    internal event Action<ArFrame>? PoseUpdated;

    /// <summary>Each camera frame, after <see cref="PoseUpdated"/>: the managers update their trackables.</summary>
    internal event Action<ArFrame>? FrameUpdated;

    /// <summary>Raised by <see cref="Reset"/>: every trackable is gone.</summary>
    internal event Action<ARSession>? TrackablesReset;

    /// <summary>Asks the platform whether the device supports AR; the state follows the answer.</summary>
    public ArServiceOperation CheckAvailability() => RunOperation(static s => s.CheckAvailability(), SessionState.CheckingAvailability);

    /// <summary>Installs or updates the AR service; the state becomes ready, or stays at needs install when it failed or was declined.</summary>
    public ArServiceOperation Install() => RunOperation(static s => s.Install(), SessionState.Installing);

    /// <summary>Discards every trackable and the tracking state; tracking starts afresh where the device is.</summary>
    public void Reset()
    {
        if (Service is null)
        {
            ReportMissingService();
            return;
        }
        Service.ResetSession();
        Notifications.Raise(TrackablesReset, this, this, "AR session reset");
        if (running)
        {
            SetState(SessionState.SessionInitializing);
        }
    }

    protected internal override void OnEnable()
    {
        if (Service is null)
        {
            ReportMissingService();
            return;
        }
        Service.FrameUpdated += OnServiceFrame;
        StartTask(StartWhenAvailable(Service));
    }

    protected internal override void OnDisable()
    {
        if (Service is null)
        {
            return;
        }
        Service.FrameUpdated -= OnServiceFrame;
        if (running)
        {
            running = false;
            Service.StopSession();
            if (CurrentState is SessionState.SessionInitializing or SessionState.SessionTracking)
            {
                SetState(SessionState.Ready);
            }
        }
        ApplyFrameRate();
    }

    private IEnumerator StartWhenAvailable(IArTrackingService service)
    {
        if (service.Availability == ArAvailability.Unknown)
        {
            yield return CheckAvailability();
        }
        if (service.Availability == ArAvailability.NeedsInstall && AttemptUpdate)
        {
            yield return Install();
        }
        if (service.Availability != ArAvailability.Ready)
        {
            Engine.Log.Warning($"The AR session cannot start: AR is {Describe(service.Availability)} on this device");
            yield break;
        }
        service.StartSession();
        running = true;
        SetState(SessionState.SessionInitializing);
        ApplyFrameRate();
    }

    private void OnServiceFrame(ArFrame frame)
    {
        if (!running)
        {
            return;
        }
        if (CurrentState == SessionState.SessionInitializing)
        {
            SetState(SessionState.SessionTracking);
        }
        ApplyFrameRate();
        Notifications.Raise(PoseUpdated, frame, this, "AR pose update");
        Notifications.Raise(FrameUpdated, frame, this, "AR frame update");
    }

    /// <summary>Starts a platform operation; the state shows it while it runs and follows its answer.</summary>
    private ArServiceOperation RunOperation(Func<IArTrackingService, ArServiceOperation> start, SessionState whileRunning)
    {
        if (Service is null)
        {
            ReportMissingService();
            SetState(SessionState.Unsupported);
            return ArServiceOperation.Done(ArAvailability.Unsupported);
        }
        var operation = start(Service);
        if (!operation.IsDone)
        {
            SetState(whileRunning);
        }
        WhenDone(operation);
        return operation;
    }

    private void WhenDone(ArServiceOperation operation)
    {
        if (operation.IsDone)
        {
            OnOperationDone(operation);
        }
        else
        {
            operation.Completed += _ => OnOperationDone(operation);
        }
    }

    private void OnOperationDone(ArServiceOperation operation)
    {
        if (operation.FailureReason.Length > 0)
        {
            Engine.Log.Warning($"AR service install did not succeed: {operation.FailureReason}");
        }
        var state = CurrentState;
        bool sessionRuns = state is SessionState.SessionInitializing or SessionState.SessionTracking;
        SetState(operation.Result switch
        {
            ArAvailability.Ready when sessionRuns => state,
            ArAvailability.Ready => SessionState.Ready,
            ArAvailability.NeedsInstall => SessionState.NeedsInstall,
            ArAvailability.Unsupported => SessionState.Unsupported,
            _ => SessionState.None,
        });
    }

    private void ApplyFrameRate()
    {
        bool wanted = matchFrameRateRequested && running && Service is not null;
        var time = Engine.Time;
        if (wanted)
        {
            if (frameRateBeforeMatch < 0)
            {
                frameRateBeforeMatch = time.TargetFrameRate;
            }
            time.TargetFrameRate = Service!.CameraFrameRate;
        }
        else if (frameRateBeforeMatch >= 0)
        {
            time.TargetFrameRate = frameRateBeforeMatch;
            frameRateBeforeMatch = -1;
        }
    }

    private SessionState CurrentState => m_State.For(Engine).Value;

    private void SetState(SessionState state)
    {
        var holder = m_State.For(Engine);
        if (holder.Value != state)
        {
            holder.Value = state;
            Engine.Log.Info($"AR session state: {state}");
        }
    }

    private void ReportMissingService() =>
        Engine.Log.Error($"The AR session on {SceneObject.Path} has no tracking service and cannot run");

    private static string Describe(ArAvailability availability) => availability switch
    {
        ArAvailability.Unsupported => "not supported",
        ArAvailability.NeedsInstall => "not installed",
        _ => "not available",
    };

    private sealed class StateHolder
    {
        public SessionState Value;
    }
}
