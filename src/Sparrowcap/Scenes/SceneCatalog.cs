using Sparrowcap.Platform.Engine.Scenes;
using Sparrowcap.Scenes.Demo;
using Sparrowcap.Scenes.Main;
using Sparrowcap.Scenes.UiGallery;

namespace Sparrowcap.Scenes;

/// <summary>Every scene of the app by name, with the code that builds its content.</summary>
public static class SceneCatalog
{
    /// <summary>The persistent scene, opened first and never unloaded.</summary>
    public const string MainSceneName = "Main";

    /// <summary>The scene opened beside "Main" at start; naming "Main" itself opens nothing more.</summary>
    public const string StartScene = DemoScene.Name;

    public static IReadOnlyList<(string Name, Action<Scene> Build)> Scenes { get; } =
    [
        (MainSceneName, MainScene.Build),
        (DemoScene.Name, DemoScene.Build),
        (UiGalleryScene.Name, UiGalleryScene.Build),
    ];

    public static void RegisterAll(SceneManager scenes)
    {
        foreach (var (name, build) in Scenes)
        {
            scenes.Register(name, build);
        }
    }
}
