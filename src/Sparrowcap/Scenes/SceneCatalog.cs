using Sparrowcap.Platform.AR;
using Sparrowcap.Platform.Engine.Scenes;
using Sparrowcap.Scenes.ArCoreSupport;
using Sparrowcap.Scenes.CameraTracker;
using Sparrowcap.Scenes.Demo;
using Sparrowcap.Scenes.FaceMeshTracker;
using Sparrowcap.Scenes.JsonViewer;
using Sparrowcap.Scenes.Filebrowser;
using Sparrowcap.Scenes.Main;
using Sparrowcap.Scenes.SettingsScreen;
using Sparrowcap.Scenes.StartUp;
using Sparrowcap.Scenes.Tutorial;
using Sparrowcap.Scenes.UiGallery;
using Sparrowcap.Shell.Scenes;

namespace Sparrowcap.Scenes;

/// <summary>Every scene of the app by name, with the code that builds its content.</summary>
public static class SceneCatalog
{
    /// <summary>The persistent scene, opened first and never unloaded.</summary>
    public const string MainSceneName = SceneNames.Main;

    /// <summary>
    /// The scene opened at start: "Main" runs the start-up sequence; any other scene is opened straight away
    /// (for developers).
    /// </summary>
    public const string StartScene = MainSceneName;

    public static IReadOnlyList<(string Name, Action<Scene> Build)> Scenes { get; } =
    [
        (MainSceneName, MainScene.Build),
        (StartUpScene.Name, StartUpScene.Build),
        (TutorialScene.Name, TutorialScene.Build),
        (FilebrowserScene.Name, FilebrowserScene.Build),
        (SettingsScene.Name, SettingsScene.Build),
        (JsonViewerScene.Name, JsonViewerScene.Build),
        (DemoScene.Name, DemoScene.Build),
        (UiGalleryScene.Name, UiGalleryScene.Build),
    ];

    /// <summary>The scenes with an AR session, built on the device's AR tracking service.</summary>
    public static IReadOnlyList<(string Name, Action<Scene, IArTrackingService> Build)> ArScenes { get; } =
    [
        (ArCoreSupportScene.Name, ArCoreSupportScene.Build),
        (CameraTrackerScene.Name, CameraTrackerScene.Build),
        (FaceMeshTrackerScene.Name, FaceMeshTrackerScene.Build),
    ];

    /// <summary>The name of every scene of the catalog.</summary>
    public static IEnumerable<string> Names => Scenes.Select(s => s.Name).Concat(ArScenes.Select(s => s.Name));

    public static void RegisterAll(SceneManager scenes, IArTrackingService arService)
    {
        foreach (var (name, build) in Scenes)
        {
            scenes.Register(name, build);
        }
        foreach (var (name, build) in ArScenes)
        {
            scenes.Register(name, scene => build(scene, arService));
        }
    }
}
