using Sparrowcap.Platform.AR;
using Sparrowcap.Platform.Engine.Core;
using Sparrowcap.Settings.Preferences;

namespace Sparrowcap.Settings.CameraConfiguration;

/// <summary>
/// On the AR camera object: at the first camera frame it tells the preferences which configurations the camera
/// offers (the settings screen lists them) and switches the camera to the one the user chose. It keeps the
/// configuration in use, which recordings report and the movie is made with. A choice made later takes effect
/// with the next handler, when tracking starts again.
/// </summary>
public sealed class XRCameraConfigHandler : Component
{
    /// <summary>The camera manager; the one on this object when none is set.</summary>
    public ARCameraManager? cameraManager;

    /// <summary>The first frame has been handled; stays set for the life of the component.</summary>
    public bool managerReceivedFrame;

    /// <summary>The configuration in use: the camera's own at the first frame, or the one switched to then; null until known.</summary>
    public XRCameraConfiguration? activeXRCameraConfig;

    private ARCameraManager? subscribed;

    protected override void OnEnable()
    {
        if (cameraManager is not { IsDestroyed: false })
        {
            cameraManager = GetComponent<ARCameraManager>();
        }
        if (cameraManager is null)
        {
            Engine.Log.Warning($"{this}: no AR camera manager on its object, so the camera configuration is left as it is");
            return;
        }
        subscribed = cameraManager;
        subscribed.FrameReceived += FrameReceived;
    }

    protected override void OnDisable()
    {
        if (subscribed is not null)
        {
            subscribed.FrameReceived -= FrameReceived;
            subscribed = null;
        }
    }

    /// <summary>Handles the first camera frame only: reports the configurations and applies the preferred one.</summary>
    public void FrameReceived(ARCameraFrameEventArgs frame)
    {
        if (managerReceivedFrame)
        {
            return;
        }
        managerReceivedFrame = true;
        if (cameraManager is not { SupportsCameraConfigurations: true } camera || camera.CurrentConfiguration is not { } current
            || PlayerPrefsHandler.IfRunning(Engine) is not { } prefs)
        {
            return;
        }
        activeXRCameraConfig = current;
        string currentText = CameraConfigString(current);
        Engine.Log.Info("Current Config: " + currentText);

        var available = GetAvailableConfiguartionStrings();
        prefs.ReferenceAvailableXRCameraConfigs(available);

        if (prefs.GetInt(currentText, -1) == 1)
        {
            Engine.Log.Info("Current config has been the previously stored one");
            prefs.SetDefaultXRCameraConfig(currentText);
            return;
        }

        bool foundPreferred = false;
        foreach (string config in available)
        {
            if (prefs.GetInt(config, -1) == 1)
            {
                foundPreferred = true;
                Engine.Log.Info("Changing config to " + config);
                prefs.SetDefaultXRCameraConfig(config);
                ChangeConfig();
            }
        }
        if (foundPreferred)
        {
            return;
        }

        if (available.Count < 2)
        {
            Engine.Log.Info("there is just one config, not resetting");
            return;
        }
        Engine.Log.Info("No previous config has been stored");
        prefs.SetDefaultXRCameraConfig(currentText);
    }

    /// <summary>The description of every configuration the camera offers, in its order; empty when it offers none.</summary>
    public List<string> GetAvailableConfiguartionStrings() =>
        cameraManager is { SupportsCameraConfigurations: true } camera ? [.. camera.GetConfigurations().Select(CameraConfigString)] : [];

    /// <summary>"1920x1080 at 30 fps"; without a frame rate "640x480 at  fps".</summary>
    public static string CameraConfigString(XRCameraConfiguration configuration) =>
        PreferenceKeys.CameraConfig(configuration.Width, configuration.Height, configuration.FrameRate);

    /// <summary>
    /// Switches the camera to the first configuration it offers that is preferred; one the camera cannot take is
    /// logged and the next preferred one is tried.
    /// </summary>
    public void ChangeConfig()
    {
        if (cameraManager is not { SupportsCameraConfigurations: true } camera)
        {
            return;
        }
        foreach (var configuration in camera.GetConfigurations())
        {
            if (!isPreferredConfig(CameraConfigString(configuration)))
            {
                continue;
            }
            try
            {
                camera.CurrentConfiguration = configuration;
                activeXRCameraConfig = configuration;
                return;
            }
            catch (Exception e)
            {
                Engine.Log.Failure("setting cameraManager.currentConfiguration failed with exception", e);
            }
        }
    }

    /// <summary>Whether the configuration is known to the app and marked as the preferred one.</summary>
#pragma warning disable IDE1006 // the check's published name
    public static bool isPreferredConfig(string config) =>
        EngineRuntime.Current is { } engine && PlayerPrefsHandler.IfRunning(engine) is { } prefs && prefs.CameraConfigList.Contains(config) && prefs.GetInt(config, -1) == 1;
#pragma warning restore IDE1006
}
