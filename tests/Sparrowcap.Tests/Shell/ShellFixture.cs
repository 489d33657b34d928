using Sparrowcap.Platform.AR;
using Sparrowcap.Platform.AR.Simulation;
using Sparrowcap.Platform.Engine.Core;
using Sparrowcap.Platform.Engine.Rendering;
using Sparrowcap.Platform.Engine.Scenes;
using Sparrowcap.Recording;
using Sparrowcap.Scenes.Main;
using Sparrowcap.Shell.Scenes;

namespace Sparrowcap.Tests.Shell;

/// <summary>
/// The real "Main" beside stand-ins for the other scenes: empty screens, and tracking scenes with an AR session on
/// the simulated device, a session origin with its camera, and a tracking data manager. The state machine's start
/// task runs with the first frame.
/// </summary>
internal sealed class ShellFixture
{
    private readonly List<string> loads = [];

    /// <summary>The real "Main" and an empty stand-in for every screen that is not a tracking scene.</summary>
    public static void RegisterMainBesideEmptyScreens(EngineRuntime engine)
    {
        engine.Scenes.Register(SceneNames.Main, MainScene.Build);
        foreach (string screen in new[] { SceneNames.StartUp, SceneNames.ArCoreSupport, SceneNames.Tutorial, SceneNames.Filebrowser, SceneNames.Settings, SceneNames.JsonViewer })
        {
            engine.Scenes.Register(screen, s => s.CreateObject(s.Name + " Screen"));
        }
    }

    public ShellFixture(AppPlatform platform = AppPlatform.Android, Action<Platform.Storage.PreferenceStore>? preferences = null, SimulationOptions? simulation = null)
    {
        Engine = new EngineRuntime(new EngineOptions { Platform = platform, ScreenWidth = 540, ScreenHeight = 960 });
        preferences?.Invoke(Engine.Preferences);
        Simulation = new ArSimulation(Engine, simulation);
        RegisterMainBesideEmptyScreens(Engine);
        Engine.Scenes.Register(SceneNames.CameraTracker, BuildTracking);
        Engine.Scenes.Register(SceneNames.FaceMeshTracker, BuildTracking);
        Engine.Scenes.SceneLoaded += (scene, _) => loads.Add(scene.Name);
        Engine.Scenes.LoadNow(SceneNames.Main);
    }

    public EngineRuntime Engine { get; }

    public ArSimulation Simulation { get; }

    /// <summary>The scenes that finished loading, in order.</summary>
    public IReadOnlyList<string> Loads => loads;

    public StateMachine Machine => StateMachine.GetInstance(Engine)!;

    /// <summary>The scenes loaded now besides "Main".</summary>
    public IEnumerable<string> Screens => Engine.Scenes.LoadedScenes.Select(s => s.Name).Where(n => n != SceneNames.Main);

    public void Frames(int count = 1)
    {
        for (int i = 0; i < count; i++)
        {
            Engine.Step();
        }
    }

    /// <summary>Requests a state and lets the load finish.</summary>
    public void Enter(StateMachine.State state)
    {
        Machine.SetState(state);
        Frames(2);
    }

    public ARSession? Session => Engine.FindWithTag(ARTags.Session)?.GetComponent<ARSession>();

    private void BuildTracking(Scene scene)
    {
        var sessionObject = scene.CreateObject("AR Session");
        sessionObject.Tag = ARTags.Session;
        sessionObject.AddComponent<ARSession>().Service = Simulation;
        var origin = scene.CreateObject("AR Session Origin");
        origin.Tag = ARTags.SessionOrigin;
        var camera = origin.CreateChild("AR Camera");
        camera.Tag = ARTags.MainCamera;
        camera.AddComponent<Camera>();
        origin.AddComponent<ARSessionOrigin>();
        var manager = scene.CreateObject("Manager");
        manager.Tag = TrackingDataManager.ManagerTag;
        manager.AddComponent<TrackingDataManager>();
    }
}
