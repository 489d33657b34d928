using Sparrowcap.Platform.Engine.Math;
using Sparrowcap.Platform.Engine.Rendering;

namespace Sparrowcap.Platform.AR;

/// <summary>
/// The device camera as the app sees it (on the AR camera object): a notification per camera frame, light
/// estimation, camera configurations and focus. The camera on its object shows the device camera's image behind
/// what it draws.
/// </summary>
public sealed class ARCameraManager : ARSessionComponent
{
    private LightEstimationMode lightEstimationMode;
    private CameraFocusMode requestedFocusMode = CameraFocusMode.Auto;

    /// <summary>Raised once per camera frame, after the AR camera has been placed.</summary>
    public event Action<ARCameraFrameEventArgs>? FrameReceived;

    /// <summary>With <see cref="LightEstimationMode.AmbientIntensity"/> frames carry the image's average brightness.</summary>
    public LightEstimationMode LightEstimationMode
    {
        get => lightEstimationMode;
        set
        {
            lightEstimationMode = value;
            if (Service is { } service)
            {
                service.LightEstimationMode = value;
            }
        }
    }

    public CameraFocusMode FocusMode
    {
        get => Service?.FocusMode ?? requestedFocusMode;
        set
        {
            requestedFocusMode = value;
            if (Service is { } service)
            {
                service.FocusMode = value;
            }
        }
    }

    public bool SupportsCameraConfigurations => Service?.SupportsCameraConfigurations ?? false;

    /// <summary>The configuration in use; null when the camera reports none. Setting one the camera cannot apply throws and keeps the current one.</summary>
    public XRCameraConfiguration? CurrentConfiguration
    {
        get => Service?.CurrentCameraConfiguration;
        set
        {
            var service = Service ?? throw new InvalidOperationException("The camera is not connected to a running AR session.");
            service.CurrentCameraConfiguration = value ?? throw new ArgumentNullException(nameof(value), "A camera configuration is required.");
        }
    }

    public CameraFacingDirection CurrentFacingDirection => Service?.CameraFacingDirection ?? CameraFacingDirection.None;

    /// <summary>The configurations the camera offers, in the camera's order (a new list each call).</summary>
    public List<XRCameraConfiguration> GetConfigurations() => Service is { } service ? [.. service.CameraConfigurations] : [];

    protected override void OnConnected()
    {
        if (Service is { } service)
        {
            service.LightEstimationMode = lightEstimationMode;
            service.FocusMode = requestedFocusMode;
            service.ShowCameraImage(GetComponent<Camera>());
        }
    }

    protected override void OnDisconnecting()
    {
        if (Service is { } service)
        {
            requestedFocusMode = service.FocusMode;
            service.LightEstimationMode = LightEstimationMode.Disabled;
            service.ShowCameraImage(null);
        }
    }

    protected override void OnFrameUpdated(ArFrame frame)
    {
        var projection = GetComponent<Camera>() is { } camera
            ? camera.ProjectionMatrix
            : Matrix4.Perspective(frame.FieldOfView, Engine.Screen.Width / (float)Engine.Screen.Height, 0.1f, 100f);
        var args = new ARCameraFrameEventArgs(new ARLightEstimationData(frame.AverageBrightness), frame.Timestamp, projection);
        Notifications.Raise(FrameReceived, args, this, "Camera frame");
    }
}
