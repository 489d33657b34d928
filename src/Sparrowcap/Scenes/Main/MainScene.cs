using Sparrowcap.Platform.Engine.Scenes;
using Sparrowcap.Settings.Preferences;
using Sparrowcap.Shell.Scenes;
using Sparrowcap.Shell.Session;

namespace Sparrowcap.Scenes.Main;

/// <summary>
/// The persistent scene: it stays loaded while screens come and go beside it, and holds the scene manager and the
/// state machine, whose start task begins the start-up sequence.
/// </summary>
public static class MainScene
{
    /// <summary>The object that carries the app-wide components.</summary>
    public const string ManagersObjectName = "Managers";

    public static void Build(Scene scene)
    {
        var managers = scene.CreateObject(ManagersObjectName);
        managers.AddComponent<PlayerPrefsHandler>();
        managers.AddComponent<DeviceManager>();
        managers.AddComponent<AsyncSceneManager>();
        managers.AddComponent<StateMachine>();
    }
}
