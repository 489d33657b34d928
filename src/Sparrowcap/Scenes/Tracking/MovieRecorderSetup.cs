using Sparrowcap.Platform.AR;
using Sparrowcap.Platform.Engine.Rendering;
using Sparrowcap.Recording.Movie;
using Sparrowcap.Settings.Preferences;
using Sparrowcap.Shell.Visuals;

namespace Sparrowcap.Scenes.Tracking;

/// <summary>
/// The movie of a tracking scene: a camera tagged "recorder" on the AR camera that films only the device camera's
/// image (the room, or the user's face) — no interface, markers, planes or tracked points — with exactly the AR
/// camera's projection, and the movie recorder in the tracker registry while "recordCam" is on. The recorder camera
/// never draws on screen; the movie renders it off screen.
/// </summary>
public static class MovieRecorderSetup
{
    public const string CameraObjectName = "Recorder Camera";

    public static CameraRecorder AddTo(TrackingSceneParts parts)
    {
        var arCamera = parts.Camera;
        var cameraObject = arCamera.SceneObject.CreateChild(CameraObjectName);
        cameraObject.Tag = CameraRecorder.RecorderTag;
        var camera = cameraObject.AddComponent<Camera>();
        camera.Enabled = false;
        camera.CullingMask = ARLayers.CameraImage;
        camera.ClearColor = Color.Black;
        camera.NearClipPlane = arCamera.NearClipPlane;
        camera.FarClipPlane = arCamera.FarClipPlane;
        cameraObject.AddComponent<XRCameraMatcher>().sourceCamera = arCamera;

        var recorder = parts.AddRecorder<CameraRecorder>("Movie");
        parts.Reference(recorder, PreferenceKeys.RecordCam);
        return recorder;
    }
}
