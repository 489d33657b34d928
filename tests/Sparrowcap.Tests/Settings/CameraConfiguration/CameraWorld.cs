using Sparrowcap.Platform.AR;
using Sparrowcap.Platform.AR.Simulation;
using Sparrowcap.Platform.Engine.Core;
using Sparrowcap.Platform.Engine.Scenes;
using Sparrowcap.Platform.Storage;
using Sparrowcap.Scenes.Tracking;
using Sparrowcap.Settings.CameraConfiguration;
using Sparrowcap.Settings.Preferences;

namespace Sparrowcap.Tests.Settings.CameraConfiguration;

/// <summary>
/// A headless engine with the simulated device offering <c>configurations</c> (WIDTHxHEIGHT@FPS, a leading ! for one
/// it cannot switch to) and a tracking scene with the common parts, so the configuration handler and the autofocus
/// sit on the AR camera as in the app. The scene is opened by <see cref="OpenTracking"/>; opening it again sets the
/// camera up anew.
/// </summary>
internal sealed class CameraWorld
{
    public const string SceneName = "Tracking";

    public CameraWorld(string configurations, string? current = null, Action<PreferenceStore>? preferences = null)
    {
        Engine = new EngineRuntime(new EngineOptions { ScreenWidth = 540, ScreenHeight = 960 });
        preferences?.Invoke(Engine.Preferences);
        Simulation = new ArSimulation(Engine, SimulationOptions.FromCommandLine(cameraConfigs: configurations, currentCameraConfig: current));
        Engine.Scenes.Register("Main", _ => { });
        Engine.Scenes.Register(SceneName, scene => TrackingSceneParts.Build(scene, Simulation));
        Engine.Scenes.LoadNow("Main");
    }

    public EngineRuntime Engine { get; }

    public ArSimulation Simulation { get; }

    public PlayerPrefsHandler Prefs => PlayerPrefsHandler.GetInstance(Engine)!;

    public XRCameraConfigHandler Handler => CameraObject.GetComponent<XRCameraConfigHandler>()!;

    public ARCameraManager CameraManager => CameraObject.GetComponent<ARCameraManager>()!;

    public string? Current => Simulation.CurrentCameraConfiguration is { } c ? XRCameraConfigHandler.CameraConfigString(c) : null;

    public string? Active => Handler.activeXRCameraConfig is { } c ? XRCameraConfigHandler.CameraConfigString(c) : null;

    private SceneObject CameraObject => Engine.FindWithTag(ARTags.MainCamera)!;

    /// <summary>Opens the tracking scene (again) and runs until its camera delivered frames for a while.</summary>
    public CameraWorld OpenTracking(float seconds = 1f)
    {
        if (Engine.Scenes.IsLoaded(SceneName))
        {
            Engine.Scenes.UnloadSceneAsync(SceneName);
            while (Engine.Scenes.IsLoaded(SceneName))
            {
                Engine.Step();
            }
        }
        Engine.Log.Clear();
        Engine.Scenes.LoadNow(SceneName, LoadSceneMode.Additive);
        return Run(seconds);
    }

    public CameraWorld Run(float seconds)
    {
        int frames = (int)MathF.Ceiling(seconds * 60f);
        for (int i = 0; i < frames; i++)
        {
            Engine.Step();
        }
        return this;
    }

    public int Mark(string config) => Engine.Preferences.GetInt(config, 0);
}
