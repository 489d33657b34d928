using System.Numerics;
using Sparrowcap.Platform.Engine.Core;
using Sparrowcap.Platform.Engine.Physics;
using Sparrowcap.Platform.Engine.Rendering;

namespace Sparrowcap.Platform.AR.Simulation;

/// <summary>
/// A simulated phone with its AR tracking service, for the desktop: a furnished room with feature points that
/// plane detection and the point cloud find, a user's face in front of the front camera, camera configurations,
/// light estimation from a light level, and availability and install answers taken from the options. It updates
/// in the engine's early update at the camera's frame rate, from engine time and its own seeded random numbers
/// only, so the same inputs and seed give the same tracking data frame for frame.
/// </summary>
public sealed class ArSimulation : IArTrackingService
{
    /// <summary>
    /// Layer bit of what the device's cameras see (the room, the user). The device's camera image draws it behind the
    /// AR camera; other cameras leave it out of their culling masks.
    /// </summary>
    public const int CameraImageLayer = ARLayers.CameraImage;

    public const float DefaultLightLevel = 0.8f;

    /// <summary>Seconds the availability check takes.</summary>
    public const float CheckSeconds = 0.3f;

    /// <summary>Seconds an install takes (the prompt and the download).</summary>
    public const float InstallSeconds = 2f;

    /// <summary>Frames per second of a camera configuration that gives none.</summary>
    public const int FallbackFrameRate = 30;

    /// <summary>
    /// Seconds a frame may come early, so that float rounding does not push a due frame to the next
    /// tick: due at 1.0, a tick at 0.99995 still counts.
    /// </summary>
    private const float FrameTolerance = 1e-4f;

    private readonly EngineRuntime engine;
    private readonly SimulatedRoom room;
    private readonly FeatureTracker tracker;
    private readonly PlaneDetector planes;
    private readonly SimulatedFace face;
    private readonly CameraImage cameraImage;
    private readonly RandomGenerator sensorNoise;

    /// <summary>Made once, so that handing it on each camera frame allocates nothing.</summary>
    private readonly Func<TrackableId> newTrackableId;
    private readonly ArFrame frame = new();
    private readonly ArPointCloudData cloud = new();
    private readonly List<XRCameraConfiguration> configurations = [];
    private readonly HashSet<nint> failingConfigurations = [];
    private XRCameraConfiguration? currentConfiguration;
    private Transform? sessionSpace;
    private Pose sessionFromRoom;
    private bool anchored;
    private bool running;
    private bool faceTrackingRequested;
    private float nextFrameTime;
    private float lightLevel = DefaultLightLevel;
    private ArAvailability availability;
    private ArServiceOperation? check;
    private ArServiceOperation? install;
    private float checkDue;
    private float installDue;
    private int installAttempts;
    private ulong lastTrackableId;
    private bool? roomShown;
    private bool? personShown;
    private ReplayedTake? replay;

    public ArSimulation(EngineRuntime engine, SimulationOptions? options = null)
    {
        this.engine = engine;
        Options = options ?? new SimulationOptions();
        // The options' seed wins; without one the engine's own seed keeps the run repeatable.
        int seed = Options.Seed ?? engine.Random.Seed;
        // Separate streams, so that one kind of data does not shift when another is asked for more or less often.
        room = new SimulatedRoom(RoomLayout.Furnished(), RoomMeshes.Furnished, Stream(seed, 1));
        Device = new SimulatedDevice(Stream(seed, 2), engine.Screen);
        tracker = new FeatureTracker(room, Stream(seed, 3));
        face = new SimulatedFace(new FaceMeshModel(), Stream(seed, 4));
        sensorNoise = Stream(seed, 5);
        newTrackableId = NewTrackableId;
        planes = new PlaneDetector(room);

        foreach (var c in Options.CameraConfigurations)
        {
            // Handles count from 1 in list order, so configurations of equal size and rate still
            // have different handles.
            var configuration = new XRCameraConfiguration(c.Width, c.Height, c.FrameRate, configurations.Count + 1);
            configurations.Add(configuration);
            if (c.FailsToApply)
            {
                failingConfigurations.Add(configuration.NativeConfigurationHandle);
            }
        }
        if (configurations.Count > 0)
        {
            // An index outside the list falls back to its nearest end: 5 with three configurations
            // selects the third.
            currentConfiguration = configurations[System.Math.Clamp(Options.CurrentCameraConfiguration, 0, configurations.Count - 1)];
        }

        var visuals = room.CreateVisuals(engine.Scenes.PersistentScene, CameraImageLayer);
        face.CreateVisuals(visuals, CameraImageLayer);
        room.SetLight(lightLevel);
        cameraImage = new CameraImage(engine.Scenes.PersistentScene, CameraImageLayer);
        PlaceSessionAtDevice();
        engine.EarlyUpdate += Tick;
        // Aligned just before rendering rather than in Tick, so that the image uses the pose the
        // AR camera has after components have updated.
        engine.BeforeRender += () => cameraImage.Align(running, ShownImagePixels());
    }

    public event Action<ArFrame>? FrameUpdated;

    public SimulationOptions Options { get; }

    /// <summary>The handheld device: keys and scripted motions move it.</summary>
    public SimulatedDevice Device { get; }

    /// <summary>How bright the room is lit, 0 (dark) to 1; drives the brightness estimate and how well tracking works.</summary>
    public float LightLevel
    {
        get => lightLevel;
        set
        {
            // Written as a negated range check so that NaN, which fails both comparisons, is
            // rejected too.
            if (!(value >= 0f && value <= 1f))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "The light level runs from 0 (dark) to 1 (bright).");
            }
            lightLevel = value;
            room.SetLight(value);
        }
    }

    /// <summary>While hidden, the user's face is out of the front camera's sight (turned away, covered).</summary>
    public bool FaceHidden
    {
        get => face.Hidden;
        set => face.Hidden = value;
    }

    /// <summary>The user's current expression, indexed by <see cref="ARFaceBlendShape"/> (kept whether reported or not).</summary>
    public ReadOnlySpan<float> FaceExpression => face.Coefficients;

    /// <summary>
    /// The take the device replays: while set, each camera frame takes the recorded camera pose of a camera take (or
    /// the recorded face of a face take) for the recorded frame whose time has come, as the recording holds it, and
    /// a camera frame is taken whenever the recorded frame changes. Null for the device moved by hand and script.
    /// </summary>
    public ReplayedTake? Replay
    {
        get => replay;
        set
        {
            replay = value;
            face.Lose();
        }
    }

    public ArAvailability Availability => availability;

    public bool IsRunning => running;

    public int CameraFrameRate => currentConfiguration is { HasFrameRate: true } c ? c.FrameRate : FallbackFrameRate;

    public bool SupportsCameraConfigurations => configurations.Count > 0;

    public IReadOnlyList<XRCameraConfiguration> CameraConfigurations => configurations;

    public XRCameraConfiguration? CurrentCameraConfiguration
    {
        get => currentConfiguration;
        // The checks come before the assignment, so a refused configuration throws and leaves the
        // previous one in use. An accepted one shapes the image and frame period from the next
        // camera frame on.
        set
        {
            if (value is not { } wanted)
            {
                throw new ArgumentNullException(nameof(value), "A camera configuration is required.");
            }
            if (!SupportsCameraConfigurations)
            {
                throw new InvalidOperationException("The camera does not support camera configurations.");
            }
            if (!configurations.Contains(wanted))
            {
                throw new ArgumentException($"The camera does not offer the configuration {wanted}.", nameof(value));
            }
            if (failingConfigurations.Contains(wanted.NativeConfigurationHandle))
            {
                throw new InvalidOperationException($"The camera could not switch to {wanted}: the device rejected the configuration.");
            }
            currentConfiguration = wanted;
            engine.Log.Info($"Camera configuration: {wanted}");
        }
    }

    public CameraFocusMode FocusMode { get; set; } = CameraFocusMode.Auto;

    public LightEstimationMode LightEstimationMode { get; set; }

    public bool FaceTrackingRequested
    {
        get => faceTrackingRequested;
        set
        {
            // A change of request switches cameras, so the tracked face is dropped; setting the
            // same value again must not interrupt tracking.
            if (faceTrackingRequested != value)
            {
                faceTrackingRequested = value;
                face.Lose();
            }
        }
    }

    public CameraFacingDirection CameraFacingDirection => faceTrackingRequested ? CameraFacingDirection.User : CameraFacingDirection.World;

    public bool SupportsFaceBlendShapes => Options.FaceBlendShapes;

    /// <summary>
    /// A known answer returns an operation that is already done, and a check under way is returned
    /// to later callers. Otherwise a new operation is made, which Tick finishes after CheckSeconds,
    /// whether or not the session runs.
    /// </summary>
    public ArServiceOperation CheckAvailability()
    {
        if (availability != ArAvailability.Unknown)
        {
            return ArServiceOperation.Done(availability);
        }
        if (check is { IsDone: false })
        {
            return check;
        }
        check = new ArServiceOperation();
        checkDue = engine.Time.Time + CheckSeconds;
        return check;
    }

    public ArServiceOperation Install()
    {
        if (install is { IsDone: false })
        {
            return install;
        }
        // An install may be asked for before a check has finished; the answer is then taken from
        // the options at once. Only NeedsInstall leads to a timed install, and other answers
        // complete immediately.
        var known = availability == ArAvailability.Unknown ? SupportAnswer() : availability;
        if (known != ArAvailability.NeedsInstall)
        {
            availability = known;
            return ArServiceOperation.Done(known);
        }
        install = new ArServiceOperation();
        installDue = engine.Time.Time + InstallSeconds;
        return install;
    }

    public void StartSession()
    {
        if (running)
        {
            return;
        }
        // Resuming after a pause keeps session space where it was, so earlier trackables still
        // fit.
        if (!anchored)
        {
            PlaceSessionAtDevice();
        }
        running = true;
        // Makes the first frame due at the next tick and drops any schedule left from before the
        // pause.
        nextFrameTime = engine.Time.Time;
        engine.Log.Info($"Simulated AR session started ({CameraFacingDirection} camera)");
    }

    public void StopSession()
    {
        if (running)
        {
            running = false;
            engine.Log.Info("Simulated AR session stopped");
        }
    }

    /// <summary>
    /// Trackables go together with the space they were measured in. While running, session space is
    /// placed anew at once; while stopped, this is left to StartSession, so the device may still
    /// move before it. The id counter keeps counting, so ids from before the reset are not handed
    /// out again.
    /// </summary>
    public void ResetSession()
    {
        planes.Clear();
        tracker.Reset();
        cloud.Positions.Clear();
        cloud.Identifiers.Clear();
        face.Lose();
        anchored = false;
        if (running)
        {
            PlaceSessionAtDevice();
        }
    }

    public void SetSessionSpace(Transform? origin) => sessionSpace = origin;

    public void ShowCameraImage(Camera? camera) => cameraImage.ShowBehind(camera);

    /// <summary>
    /// Takes the ray in session space. Planes are tested in room space, hence the converted origin
    /// and direction, and sessionFromRoom is passed along for their results; feature points and the
    /// face are tested with the ray as given.
    /// </summary>
    public void Raycast(Ray ray, TrackableType types, List<ArRaycastResult> results)
    {
        results.Clear();
        var roomFromSession = sessionFromRoom.Inverse();
        var origin = roomFromSession.TransformPoint(ray.Origin);
        // A direction is only rotated, not moved, and normalized so that distances along it are in
        // the units of space.
        var direction = Vector3.Normalize(Vector3.Transform(ray.Direction, roomFromSession.Rotation));
        if ((types & TrackableType.Planes) != 0)
        {
            planes.Raycast(origin, direction, types, sessionFromRoom, results);
        }
        if ((types & TrackableType.FeaturePoint) != 0 && SurfaceHits.NearestPoint(ray, cloud) is { } point)
        {
            results.Add(point);
        }
        if ((types & TrackableType.Face) != 0 && face.IsTracked && SurfaceHits.OnFace(ray, face.Data) is { } onFace)
        {
            results.Add(onFace);
        }
        // Nearest first; equal distances are ordered by trackable id, because List.Sort is not
        // stable and the order should repeat from run to run.
        results.Sort(static (a, b) => a.Distance != b.Distance ? a.Distance.CompareTo(b.Distance) : a.TrackableId.Value.CompareTo(b.TrackableId.Value));
    }

    private void Tick()
    {
        float now = engine.Time.Time;
        FinishDueOperations(now);
        Device.Update(engine.Time.DeltaTime, engine.Input);
        PlaceWorld();
        if (!running)
        {
            return;
        }
        bool replayMoved = replay?.Advance(engine.Time.FrameCount, engine.Time.TimeAsDouble) ?? false;
        if (!replayMoved && now + FrameTolerance < nextFrameTime)
        {
            return;
        }
        float period = 1f / CameraFrameRate;
        nextFrameTime = now - nextFrameTime >= period ? now + period : nextFrameTime + period;
        ProduceFrame(now);
        FrameUpdated?.Invoke(frame);
    }

    /// <summary>The image of the configuration in use; a camera without configurations films at 1280 × 720.</summary>
    private XRCameraConfiguration Image => currentConfiguration ?? new XRCameraConfiguration(1280, 720, 0, 0);

    private PixelSize ShownImagePixels() => CameraView.ShownPixels(Image.Width, Image.Height, engine.Screen.Width, engine.Screen.Height);

    private void ProduceFrame(float now)
    {
        var facing = CameraFacingDirection;
        var image = Image;
        var view = CameraView.For(facing, image.Width, image.Height, engine.Screen.Width, engine.Screen.Height);
        var camera = Device.CameraPose(facing, now);
        var replayed = replay is { Index: >= 0 } r ? r.Frames[r.Index] : null;
        frame.Timestamp = now;
        if (replayed?.Camera is { } recorded)
        {
            frame.CameraPose = recorded.ToPose();
            frame.CameraEulerAngles = recorded.EulerAngles;
            camera = sessionFromRoom.Inverse().Multiply(frame.CameraPose);
        }
        else
        {
            frame.CameraPose = sessionFromRoom.Multiply(camera);
            frame.CameraEulerAngles = null;
        }
        frame.FieldOfView = view.VerticalFieldOfView;
        frame.Faces.Clear();
        float albedo;
        if (facing == CameraFacingDirection.World)
        {
            tracker.Track(camera, view, lightLevel, sessionFromRoom, cloud, planes);
            planes.EndFrame(sessionFromRoom, newTrackableId);
            frame.PointCloud = cloud;
            albedo = tracker.ViewAlbedo;
        }
        else
        {
            // The front camera tracks faces only.
            frame.PointCloud = null;
            if (!face.IsAnchored)
            {
                face.Anchor(camera);
            }
            if (face.Update(now, camera, view, sessionFromRoom, Options.FaceBlendShapes, newTrackableId, replay is null ? null : replayed))
            {
                frame.Faces.Add(face.Data);
            }
            albedo = 0.6f;
        }
        frame.Planes.Clear();
        frame.Planes.AddRange(planes.Planes);
        frame.AverageBrightness = LightEstimationMode == LightEstimationMode.AmbientIntensity ? Brightness(albedo) : null;
        ShowWhatTheCameraSees();
    }

    /// <summary>The image's mean brightness: the light level times what the surfaces in view reflect, with sensor noise.</summary>
    private float Brightness(float albedo) =>
        System.Math.Clamp(lightLevel * (0.6f + 0.5f * albedo) + sensorNoise.Gaussian(0f, 0.008f), 0f, 1f);

    private void FinishDueOperations(float now)
    {
        if (check is { IsDone: false } pendingCheck && now >= checkDue)
        {
            // The availability is stored before the operation finishes, so whoever waits for it
            // reads the new value.
            availability = SupportAnswer();
            pendingCheck.Finish(availability);
        }
        if (install is { IsDone: false } pendingInstall && now >= installDue)
        {
            installAttempts++;
            // Decline refuses the first attempt only: a second install yields an empty failure
            // text and so Ready. Fail refuses each attempt.
            string failure = Options.Install switch
            {
                ArInstallAnswer.Decline when installAttempts == 1 => "the user declined to install the AR service",
                ArInstallAnswer.Fail => "the AR service could not be downloaded",
                _ => "",
            };
            // A failed install goes back to NeedsInstall, which lets Install start another
            // attempt.
            availability = failure.Length == 0 ? ArAvailability.Ready : ArAvailability.NeedsInstall;
            pendingInstall.Finish(availability, failure);
        }
    }

    private ArAvailability SupportAnswer() => Options.Support switch
    {
        ArSupportAnswer.Ready => ArAvailability.Ready,
        ArSupportAnswer.NeedsInstall => ArAvailability.NeedsInstall,
        _ => ArAvailability.Unsupported,
    };

    /// <summary>Session space starts where the device is, level, facing where the device faces.</summary>
    private void PlaceSessionAtDevice()
    {
        var device = Device.Pose;
        // Only the yaw is taken, so a tilted device still gives a level session space. With the
        // device at (1, 1.5, 2) and yaw 0, the room point (1, 0, 2) becomes (0, -1.5, 0) in
        // session space.
        var start = new Pose(device.Position, Engine.Math.Rotation.FromEuler(0f, device.Yaw, 0f));
        sessionFromRoom = start.Inverse();
        anchored = true;
    }

    private void PlaceWorld()
    {
        if (room.Root is not { } root)
        {
            return;
        }
        // Without a session origin, or once it is destroyed, session space is taken as world
        // space.
        var space = sessionSpace is { } t && !t.SceneObject.IsDestroyed ? t : null;
        var world = space is null ? sessionFromRoom : sessionFromRoom.GetTransformedBy(space);
        root.Transform.SetPositionAndRotation(world.Position, world.Rotation);
        ShowWhatTheCameraSees();
    }

    /// <summary>
    /// Applies visibility only on a change, as it runs at least once per tick while the room has a
    /// root. The person shows only while the front camera films an anchored face that is not
    /// hidden.
    /// </summary>
    private void ShowWhatTheCameraSees()
    {
        bool showRoom = running;
        bool showPerson = running && CameraFacingDirection == CameraFacingDirection.User && face.IsAnchored && !face.Hidden;
        if (roomShown != showRoom)
        {
            room.SetVisible(showRoom);
            roomShown = showRoom;
            // The face's visuals were created on the room's, so a change of the room makes the
            // person's visibility be applied again.
            personShown = null;
        }
        if (personShown != showPerson)
        {
            face.SetVisible(showPerson);
            personShown = showPerson;
        }
    }

    /// <summary>
    /// Counts up before use, so ids start at 1; planes and faces draw from the same counter and
    /// cannot share an id.
    /// </summary>
    private TrackableId NewTrackableId() => new(++lastTrackableId);

    /// <summary>
    /// Gives each stream its own seed: seed 10 yields 79191 for stream 1 and 79192 for stream 2.
    /// Large seeds wrap around instead of throwing.
    /// </summary>
    private static RandomGenerator Stream(int seed, int stream) => new(unchecked(seed * 7919 + stream));
}
