using Sparrowcap.Platform.Engine.Core;
using Sparrowcap.Platform.Engine.Physics;
using Sparrowcap.Platform.Engine.Rendering;

namespace Sparrowcap.Platform.AR;

/// <summary>
/// The device's AR tracking service (the platform side of the AR components). It runs on the main thread and
/// reports each camera frame in the engine's early update, before components update.
/// </summary>
public interface IArTrackingService
{
    /// <summary>Raised once per camera frame while the session runs.</summary>
    event Action<ArFrame>? FrameUpdated;

    /// <summary>What the last availability check or install found.</summary>
    ArAvailability Availability { get; }

    /// <summary>Asks whether the device supports AR; a check under way is shared.</summary>
    ArServiceOperation CheckAvailability();

    /// <summary>Installs or updates the AR service (the platform may ask the user first).</summary>
    ArServiceOperation Install();

    bool IsRunning { get; }

    /// <summary>Starts tracking; the first start (and the first after a reset) places session space at the device.</summary>
    void StartSession();

    /// <summary>Pauses tracking; trackables are kept.</summary>
    void StopSession();

    /// <summary>Discards every trackable and the tracking state; session space is placed anew.</summary>
    void ResetSession();

    /// <summary>The transform that carries session space into the world (the session origin); null for none.</summary>
    void SetSessionSpace(Transform? origin);

    /// <summary>
    /// Shows the device camera's image behind what <paramref name="camera"/> draws (null: behind no camera), as a
    /// phone shows it behind the AR content. The service may take over how that camera clears the screen until then.
    /// </summary>
    void ShowCameraImage(Camera? camera);

    /// <summary>Camera frames per second now.</summary>
    int CameraFrameRate { get; }

    bool SupportsCameraConfigurations { get; }

    IReadOnlyList<XRCameraConfiguration> CameraConfigurations { get; }

    /// <summary>The configuration in use (null when the camera reports none); setting one the camera cannot apply throws.</summary>
    XRCameraConfiguration? CurrentCameraConfiguration { get; set; }

    CameraFocusMode FocusMode { get; set; }

    LightEstimationMode LightEstimationMode { get; set; }

    /// <summary>Face tracking needs the front camera; while requested, frames come from it.</summary>
    bool FaceTrackingRequested { get; set; }

    CameraFacingDirection CameraFacingDirection { get; }

    /// <summary>Whether tracked faces carry expression coefficients.</summary>
    bool SupportsFaceBlendShapes { get; }

    /// <summary>Casts a ray given in session space; fills <paramref name="results"/> nearest first.</summary>
    void Raycast(Ray ray, TrackableType types, List<ArRaycastResult> results);
}
