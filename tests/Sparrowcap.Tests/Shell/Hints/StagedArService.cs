/*
 * The service feeds staged tracking data to a scene without a camera or device. Its constructor
 * hooks Tick to the engine's early update, and once the session is started each tick brings one
 * shared frame into line with the staged properties and raises FrameUpdated. Tests change the
 * properties between engine steps, and a change shows in the next frame.
 */
using System.Numerics;
using Sparrowcap.Platform.AR;
using Sparrowcap.Platform.Engine.Core;
using Sparrowcap.Platform.Engine.Physics;
using Sparrowcap.Platform.Engine.Rendering;

namespace Sparrowcap.Tests.Shell.Hints;

/// <summary>
/// A tracking service whose every frame (one per engine frame) shows exactly what the test stages: so many planes,
/// a face or none, and a brightness while light estimation is on.
/// </summary>
internal sealed class StagedArService : IArTrackingService
{
    /// <summary>
    /// The id stays the same from frame to frame, so a face that remains visible is the same
    /// trackable. Plane ids count up from 1 and stay clear of it below 1000 planes.
    /// </summary>
    private const ulong FaceId = 1000;
    private readonly EngineRuntime engine;
    /// <summary>
    /// One instance is reused for every update, so a listener that keeps the reference sees its
    /// contents change on the next tick.
    /// </summary>
    private readonly ArFrame frame = new();

    public StagedArService(EngineRuntime engine)
    {
        this.engine = engine;
        engine.EarlyUpdate += Tick;
    }

    /// <summary>
    /// The value must not be negative: the removal loop in Tick would go on to an empty list and
    /// throw.
    /// </summary>
    public int PlaneCount { get; set; }

    public bool FaceVisible { get; set; }

    public float Brightness { get; set; } = 0.8f;

    public event Action<ArFrame>? FrameUpdated;

    public ArAvailability Availability => ArAvailability.Ready;

    public bool IsRunning { get; private set; }

    public int CameraFrameRate => 60;

    public bool SupportsCameraConfigurations => false;

    public IReadOnlyList<XRCameraConfiguration> CameraConfigurations => [];

    public XRCameraConfiguration? CurrentCameraConfiguration { get; set; }

    public CameraFocusMode FocusMode { get; set; }

    public LightEstimationMode LightEstimationMode { get; set; }

    public bool FaceTrackingRequested { get; set; }

    public CameraFacingDirection CameraFacingDirection => FaceTrackingRequested ? CameraFacingDirection.User : CameraFacingDirection.World;

    public bool SupportsFaceBlendShapes => false;

    public ArServiceOperation CheckAvailability() => ArServiceOperation.Done(ArAvailability.Ready);

    public ArServiceOperation Install() => ArServiceOperation.Done(ArAvailability.Ready);

    public void StartSession() => IsRunning = true;

    public void StopSession() => IsRunning = false;

    public void ResetSession()
    {
    }

    public void SetSessionSpace(Transform? origin)
    {
    }

    public void ShowCameraImage(Camera? camera)
    {
    }

    public void Raycast(Ray ray, TrackableType types, List<ArRaycastResult> results)
    {
    }

    private void Tick()
    {
        if (!IsRunning)
        {
            return;
        }
        frame.Timestamp = engine.Time.Time;
        // Null means no estimate, as opposed to a brightness of zero, so the staged value is
        // passed on in ambient intensity mode alone.
        frame.AverageBrightness = LightEstimationMode == LightEstimationMode.AmbientIntensity ? Brightness : null;
        // Planes are dropped from the end, so the remaining ones keep their ids. Going from 3 to 2
        // removes id 3, and going back to 3 adds that id again.
        while (frame.Planes.Count > PlaneCount)
        {
            frame.Planes.RemoveAt(frame.Planes.Count - 1);
        }
        while (frame.Planes.Count < PlaneCount)
        {
            // The count is read before the plane is added: the third plane finds 2 in the list, so
            // it gets id 3 and x = 2.
            var plane = new ArPlaneData { Id = new TrackableId((ulong)frame.Planes.Count + 1), Size = Vector2.One, Pose = new Pose(new Vector3(frame.Planes.Count, 0, 2), Quaternion.Identity) };
            plane.Boundary.AddRange([new(-0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, -0.5f), new(-0.5f, -0.5f)]);
            frame.Planes.Add(plane);
        }
        // The face is rebuilt on each tick, so hiding it, or no longer requesting face tracking,
        // removes it from the next frame.
        frame.Faces.Clear();
        if (FaceVisible && FaceTrackingRequested)
        {
            var face = new ArFaceData { Id = new TrackableId(FaceId) };
            face.Vertices.AddRange([Vector3.Zero, Vector3.UnitX, Vector3.UnitY]);
            face.Indices.AddRange([0, 1, 2]);
            face.Uvs.AddRange([Vector2.Zero, Vector2.UnitX, Vector2.UnitY]);
            frame.Faces.Add(face);
        }
        FrameUpdated?.Invoke(frame);
    }
}
