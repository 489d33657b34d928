using System.Numerics;
using Sparrowcap.Platform.AR;
using Sparrowcap.Platform.Engine.Core;
using Sparrowcap.Platform.Engine.Physics;
using EngineCamera = Sparrowcap.Platform.Engine.Rendering.Camera;

namespace Sparrowcap.Tests.Recording;

/// <summary>
/// A tracking service whose camera frames a test sets up: while <see cref="Delivering"/>, each engine frame's early
/// update reports one camera frame with the camera pose and the face (if any) as they are then; the face counts as
/// updated in every frame it is reported.
/// </summary>
internal sealed class ScriptedArService : IArTrackingService
{
    private readonly ArFrame frame = new();
    private ulong lastId;

    public ScriptedArService(EngineRuntime engine) => engine.EarlyUpdate += Tick;

    public event Action<ArFrame>? FrameUpdated;

    public bool Delivering { get; set; } = true;

    public Pose CameraPose { get; set; } = Pose.Identity;

    /// <summary>The face in front of the camera; null while none is tracked.</summary>
    public ArFaceData? Face { get; private set; }

    public List<XRCameraConfiguration> Configurations { get; } = [];

    public XRCameraConfiguration? CurrentCameraConfiguration { get; set; }

    public bool SupportsFaceBlendShapes { get; set; }

    public int FramesDelivered { get; private set; }

    /// <summary>A newly found face (a new identity) with <paramref name="vertices"/> vertices, their triangles and, unless told otherwise, texture coordinates.</summary>
    public ArFaceData ShowFace(int vertices = 6, bool uvs = true, Vector3? position = null)
    {
        var face = new ArFaceData { Id = new TrackableId(++lastId), Pose = new Pose(position ?? new Vector3(0, 0, 0.4f), Quaternion.Identity) };
        for (int i = 0; i < vertices; i++)
        {
            face.Vertices.Add(new Vector3(i * 0.01f, 0.02f, 0.03f));
            if (uvs)
            {
                face.Uvs.Add(new Vector2(i / (float)vertices, 0.5f));
            }
        }
        for (int i = 0; i + 2 < vertices; i += 3)
        {
            face.Indices.AddRange([i, i + 1, i + 2]);
        }
        if (SupportsFaceBlendShapes)
        {
            foreach (var shape in Enum.GetValues<ARFaceBlendShape>())
            {
                face.BlendShapes.Add(new ARBlendShapeCoefficient(shape, (int)shape / 100f));
            }
        }
        Face = face;
        return face;
    }

    public void HideFace() => Face = null;

    public ArAvailability Availability => ArAvailability.Ready;

    public bool IsRunning { get; private set; }

    public int CameraFrameRate => 30;

    public bool SupportsCameraConfigurations => Configurations.Count > 0;

    IReadOnlyList<XRCameraConfiguration> IArTrackingService.CameraConfigurations => Configurations;

    public CameraFocusMode FocusMode { get; set; }

    public LightEstimationMode LightEstimationMode { get; set; }

    public bool FaceTrackingRequested { get; set; }

    public CameraFacingDirection CameraFacingDirection => FaceTrackingRequested ? CameraFacingDirection.User : CameraFacingDirection.World;

    public ArServiceOperation CheckAvailability() => ArServiceOperation.Done(ArAvailability.Ready);

    public ArServiceOperation Install() => ArServiceOperation.Done(ArAvailability.Ready);

    public void StartSession() => IsRunning = true;

    public void StopSession() => IsRunning = false;

    public void ResetSession() => Face = null;

    public void SetSessionSpace(Transform? origin)
    {
    }

    public void ShowCameraImage(EngineCamera? camera)
    {
    }

    public void Raycast(Ray ray, TrackableType types, List<ArRaycastResult> results) => results.Clear();

    private void Tick()
    {
        if (!IsRunning || !Delivering)
        {
            return;
        }
        frame.CameraPose = CameraPose;
        frame.Faces.Clear();
        if (Face is { } face)
        {
            face.Revision++;
            frame.Faces.Add(face);
        }
        FramesDelivered++;
        FrameUpdated?.Invoke(frame);
    }
}
