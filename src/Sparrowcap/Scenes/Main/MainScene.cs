using Sparrowcap.Platform.Engine.Scenes;

namespace Sparrowcap.Scenes.Main;

/// <summary>The persistent scene: it stays loaded while screens come and go beside it.</summary>
public static class MainScene
{
    /// <summary>The object that carries the app-wide components.</summary>
    public const string ManagersObjectName = "Managers";

    public static void Build(Scene scene) => scene.CreateObject(ManagersObjectName);
}
