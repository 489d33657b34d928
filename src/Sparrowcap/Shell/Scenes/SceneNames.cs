namespace Sparrowcap.Shell.Scenes;

/// <summary>The names of the app's scenes.</summary>
public static class SceneNames
{
    public const string CameraTracker = "Camera Tracker";
    public const string FaceMeshTracker = "Face Mesh Tracker";
    public const string StartUp = "StartUp";
    public const string Filebrowser = "Filebrowser";
    public const string Settings = "Settings";
    public const string Tutorial = "Tutorial";
    public const string JsonViewer = "JsonViewer";
    public const string ArCoreSupport = "ArCoreSupport";

    /// <summary>The persistent scene, opened first and never unloaded.</summary>
    public const string Main = "Main";
}
