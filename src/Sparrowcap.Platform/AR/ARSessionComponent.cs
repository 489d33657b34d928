using Sparrowcap.Platform.Engine.Core;

namespace Sparrowcap.Platform.AR;

/// <summary>
/// An AR component that follows a session's camera frames: the session set in the scene, or else the AR session on
/// the object tagged <c>arSession</c>. It connects when enabled (or at a later frame, once that object exists).
/// </summary>
public abstract class ARSessionComponent : Component
{
    private ARSession? connected;
    private bool reportedMissing;

    public ARSession? Session { get; set; }

    /// <summary>The tracking service of the connected session; null while there is none.</summary>
    protected IArTrackingService? Service => connected?.Service;

    protected internal override void OnEnable() => Connect();

    protected internal override void OnDisable() => Disconnect();

    protected internal override void Update()
    {
        if (connected is null || connected.IsDestroyed)
        {
            Disconnect();
            Connect();
        }
    }

    /// <summary>Called once connected to a session (each time the component is enabled).</summary>
    protected virtual void OnConnected()
    {
    }

    /// <summary>Called before the connection ends (when the component is disabled or destroyed).</summary>
    protected virtual void OnDisconnecting()
    {
    }

    /// <summary>Each camera frame, before <see cref="OnFrameUpdated"/> of any component.</summary>
    protected virtual void OnPoseUpdated(ArFrame frame)
    {
    }

    protected virtual void OnFrameUpdated(ArFrame frame)
    {
    }

    /// <summary>The session was reset: every trackable is gone.</summary>
    protected virtual void OnTrackablesReset()
    {
    }

    private void Connect()
    {
        if (Session is null || Session.IsDestroyed)
        {
            Session = Engine.FindWithTag(ARTags.Session)?.GetComponent<ARSession>();
        }
        if (Session is null)
        {
            if (!reportedMissing)
            {
                reportedMissing = true;
                Engine.Log.Warning($"{GetType().Name} on {SceneObject.Path} finds no AR session (no object tagged {ARTags.Session})");
            }
            return;
        }
        connected = Session;
        connected.PoseUpdated += HandlePose;
        connected.FrameUpdated += HandleFrame;
        connected.TrackablesReset += HandleReset;
        OnConnected();
    }

    private void Disconnect()
    {
        if (connected is null)
        {
            return;
        }
        OnDisconnecting();
        connected.PoseUpdated -= HandlePose;
        connected.FrameUpdated -= HandleFrame;
        connected.TrackablesReset -= HandleReset;
        connected = null;
    }

    private void HandlePose(ArFrame frame) => OnPoseUpdated(frame);

    private void HandleFrame(ArFrame frame) => OnFrameUpdated(frame);

    private void HandleReset(ARSession session) => OnTrackablesReset();
}
