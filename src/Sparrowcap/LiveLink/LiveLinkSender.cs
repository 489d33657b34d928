using System.Collections;
using System.Numerics;
using System.Reflection;
using Sparrowcap.LiveLink.Packets;
using Sparrowcap.Platform.AR;
using Sparrowcap.Platform.Engine.Core;
using Sparrowcap.Platform.Engine.Tasks;
using Sparrowcap.Platform.Networking;
using Sparrowcap.Recording;
using Sparrowcap.Recording.Markers;
using EngineCamera = Sparrowcap.Platform.Engine.Rendering.Camera;

namespace Sparrowcap.LiveLink;

/// <summary>
/// Sends the tracking scene to Blender while it runs, recording or not: one datagram per frame (the camera or the
/// face), a hello once a second, the face mesh at most five times a second, the markers when they change (and with
/// each hello). Every packet is taken at the end of the frame, when the recorders have written theirs, from the
/// engine's clock, so that the same session script sends the same bytes. A datagram that cannot go at once is
/// counted and dropped, never retried. The control channel is polled once a frame.
/// </summary>
public sealed class LiveLinkSender : Component
{
    /// <summary>Seconds between hello packets.</summary>
    public const double HelloEvery = 1.0;

    /// <summary>Seconds between face meshes at least.</summary>
    public const double MeshEvery = 0.2;

    private static readonly string[] m_BlendShapeNames = Enum.GetNames<ARFaceBlendShape>();
    private static readonly string m_AppVersion = typeof(LiveLinkSender).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion.Split('+')[0] ?? "";

    public LinkedScene scene = LinkedScene.Camera;

    /// <summary>The scene's tracking data manager, for the recorded frame's number and the take's name.</summary>
    public TrackingDataManager? manager;

    /// <summary>The AR camera (camera scene).</summary>
    public EngineCamera? arCamera;

    /// <summary>The face manager (face scene).</summary>
    public ARFaceManager? faces;

    /// <summary>The marker placement (camera scene).</summary>
    public ReferenceCreator? markerSource;

    private readonly byte[] buffer = new byte[PacketHeader.MaxDatagram];
    private readonly float[] coefficients = new float[m_BlendShapeNames.Length];
    private readonly List<Vector3> markers = [];
    private readonly List<Vector3> markersSent = [];
    private readonly WaitForEndOfFrame endOfFrame = new();
    private IDatagramSender? sender;
    private LiveLinkControl? control;
    private uint sequence;
    private double nextHello;
    private double nextMesh;
    private ARFace? followed;
    private uint faceUpdates;
    private uint meshSentFor;

    public LiveLinkStatus Status { get; } = new();

    protected override void Start()
    {
        var settings = LiveLinkSettings.Read(Engine);
        Status.Enabled = settings.Enabled;
        Status.TargetText = settings.TargetText;
        if (!settings.Enabled)
        {
            return;
        }
        if (settings.Target is not { } target)
        {
            Status.Fail("not HOST:PORT");
            Engine.Log.Warning($"Live link: the target '{settings.TargetText}' cannot be used: {settings.Problem}; nothing is sent");
            return;
        }
        if (IDatagramNetwork.Installed.Of(Engine) is not { } network)
        {
            Status.Fail("no network in this run");
            Engine.Log.Warning("Live link: this run has no network; nothing is sent");
            return;
        }
        sender = network.OpenSender(target.EndPoint);
        control = new LiveLinkControl(Engine, network, target.ControlPort, Status);
        if (faces is { IsDestroyed: false })
        {
            faces.FacesChanged += OnFacesChanged;
        }
        Engine.Log.Info($"Live link: sending the {scene.ToString().ToLowerInvariant()} scene to {target}");
        StartTask(SendEachFrame());
    }

    protected override void Update() => control?.Poll();

    protected override void OnDisable() => Close();

    protected override void OnDestroy() => Close();

    // The sockets go with the app, so that the next run (or the next app in the same process) finds the control port free.
    protected override void OnApplicationQuit() => Close();

    private void Close()
    {
        if (sender is null)
        {
            return;
        }
        Follow(null);
        if (faces is not null)
        {
            faces.FacesChanged -= OnFacesChanged;
        }
        Engine.Log.Info("Live link: " + Status.Describe());
        sender.Dispose();
        sender = null;
        control?.Dispose();
        control = null;
    }

    private IEnumerator SendEachFrame()
    {
        while (sender is not null)
        {
            yield return endOfFrame;
            if (sender is not null)
            {
                SendFrame();
            }
        }
    }

    private void SendFrame()
    {
        double now = Engine.Time.TimeAsDouble;
        int recordedFrame = manager?.FrameRecordedNow ?? 0;
        bool recording = recordedFrame > 0 || manager is { _recording: true };
        string? take = recording && manager is { folderPath.Length: > 0 } ? Path.GetFileName(manager.folderPath) : null;
        var flags = recording ? PacketFlags.Recording : PacketFlags.None;
        var rate = FrameRate.Whole(Engine.Time.TargetFrameRate);
        if (now >= nextHello)
        {
            nextHello = now + HelloEvery;
            var hello = new HelloSample(scene, Status.ControlPort, rate, m_AppVersion, take, scene == LinkedScene.Face ? m_BlendShapeNames : []);
            Send(HelloPacket.Write(buffer, Header(flags), hello));
            markersSent.Clear();
            markersSent.Add(new Vector3(float.NaN));
        }
        if (scene == LinkedScene.Camera)
        {
            SendCamera(flags, recordedFrame, rate, take);
            SendMarkersIfChanged(flags);
        }
        else
        {
            SendFace(flags, recordedFrame, rate, take, now);
        }
    }

    private void SendCamera(PacketFlags flags, int recordedFrame, FrameRate rate, string? take)
    {
        if (arCamera is not { IsDestroyed: false } camera)
        {
            return;
        }
        var transform = camera.Transform;
        var sample = new CameraFrameSample(recordedFrame, rate, transform.Position, transform.EulerAngles, camera.ProjectionMatrix, Engine.Screen.Width, Engine.Screen.Height);
        Send(CameraFramePacket.Write(buffer, Header(flags), sample, take));
    }

    private void SendMarkersIfChanged(PacketFlags flags)
    {
        if (markerSource is not { IsDestroyed: false })
        {
            return;
        }
        markers.Clear();
        foreach (var marker in markerSource.anchors)
        {
            if (!marker.IsDestroyed)
            {
                markers.Add(marker.Transform.Position);
            }
        }
        if (markers.SequenceEqual(markersSent))
        {
            return;
        }
        markersSent.Clear();
        markersSent.AddRange(markers);
        Send(MarkersPacket.Write(buffer, Header(flags), markers));
    }

    private void SendFace(PacketFlags flags, int recordedFrame, FrameRate rate, string? take, double now)
    {
        var face = followed is { IsDestroyed: false } ? followed : null;
        int count = 0;
        if (face is not null && face.BlendShapeCoefficients.Count > 0)
        {
            Array.Clear(coefficients);
            var reported = face.BlendShapeCoefficients;
            for (int i = 0; i < reported.Count; i++)
            {
                coefficients[(int)reported[i].BlendShape] = reported[i].Coefficient;
            }
            count = coefficients.Length;
        }
        var pose = face?.Transform;
        var sample = new FaceFrameSample(recordedFrame, rate, faceUpdates, face is not null, pose?.Position ?? Vector3.Zero, pose?.EulerAngles ?? Vector3.Zero);
        Send(FaceFramePacket.Write(buffer, Header(flags), sample, coefficients.AsSpan(0, count), take));

        if (face is not null && face.Vertices.Count > 0 && faceUpdates != meshSentFor && now >= nextMesh)
        {
            nextMesh = now + MeshEvery;
            meshSentFor = faceUpdates;
            int parts = FaceMeshPartPacket.PartCount(face.Vertices.Count);
            for (int part = 0; part < parts; part++)
            {
                Send(FaceMeshPartPacket.Write(buffer, Header(flags), faceUpdates, face.Vertices, part));
            }
        }
    }

    // Follows the first face the face manager adds until it is lost, as the face recorders do.
    private void OnFacesChanged(ARTrackablesChangedEventArgs<ARFace> change)
    {
        if (followed is not null && (followed.IsDestroyed || change.Removed.Contains(followed)))
        {
            Follow(null);
        }
        if (followed is null && change.Added.Count > 0)
        {
            Follow(change.Added[0]);
        }
    }

    // Counts the face's updates; a face found anew brings its first update with it.
    private void Follow(ARFace? face)
    {
        if (followed is not null)
        {
            followed.Updated -= OnFaceUpdated;
        }
        followed = face;
        if (face is not null)
        {
            face.Updated += OnFaceUpdated;
            faceUpdates++;
        }
    }

    private void OnFaceUpdated(ARFaceUpdatedEventArgs update) => faceUpdates++;

    private PacketHeader Header(PacketFlags flags) =>
        new(PacketKind.CameraFrame, flags, sequence, Engine.Time.TimeAsDouble, (uint)Engine.Time.FrameCount);

    private void Send(int length)
    {
        sequence++;
        var outcome = sender!.Send(buffer.AsSpan(0, length));
        if (Status.Count(outcome, Engine.Time.TimeAsDouble) is { } problem)
        {
            Engine.Log.Warning($"Live link to {Status.TargetText}: {problem}; what cannot be sent is dropped");
        }
    }
}
