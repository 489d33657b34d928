using System.Globalization;
using Sparrowcap.Platform.Engine.Core;
using Sparrowcap.Platform.Engine.Scenes;
using Sparrowcap.Settings.Preferences;

namespace Sparrowcap.Shell.Scenes;

/// <summary>
/// Keeps one scene loaded beside "Main": every load unloads the scene loaded before it, and the loaded notification
/// keeps the bookkeeping (which scene is loaded, and the "scene" preference naming the last tracking scene). The
/// bookkeeping is class-wide: any code reads it without an instance. The component, placed in "Main", listens for
/// the loads while it is enabled.
/// </summary>
public sealed class AsyncSceneManager : Component
{
    public enum SceneTypes
    {
        Tracking = 0,
        UI = 1,
        Persistent = 2,
    }

    private static readonly OrderedDictionary<string, SceneTypes> m_SceneTypes = new(StringComparer.Ordinal)
    {
        [SceneNames.CameraTracker] = SceneTypes.Tracking,
        [SceneNames.FaceMeshTracker] = SceneTypes.Tracking,
        [SceneNames.StartUp] = SceneTypes.UI,
        [SceneNames.Filebrowser] = SceneTypes.UI,
        [SceneNames.Settings] = SceneTypes.UI,
        [SceneNames.Tutorial] = SceneTypes.UI,
        [SceneNames.JsonViewer] = SceneTypes.UI,
        [SceneNames.ArCoreSupport] = SceneTypes.UI,
        [SceneNames.Main] = SceneTypes.Persistent,
    };

    private static readonly EngineLocal<Bookkeeping> m_State = new();

    /// <summary>Every scene the app swaps, with its type, in table order.</summary>
    public static IReadOnlyDictionary<string, SceneTypes> SceneTypeDict => m_SceneTypes;

#pragma warning disable IDE1006 // the bookkeeping's published names
    /// <summary>The last tracking or UI scene that finished loading: the one the next load unloads.</summary>
    public static string? previousLoadedScene
    {
        get => m_State.Current.PreviousLoadedScene;
        set => m_State.Current.PreviousLoadedScene = value;
    }

    /// <summary>The last scene of any type that finished loading.</summary>
    public static string? loadedScene
    {
        get => m_State.Current.LoadedScene;
        set => m_State.Current.LoadedScene = value;
    }

    /// <summary>The type found by the last look-up.</summary>
    public static SceneTypes sceneType
    {
        get => m_State.Current.SceneType;
        set => m_State.Current.SceneType = value;
    }
#pragma warning restore IDE1006

    private static EngineRuntime CurrentEngine => EngineRuntime.Current ?? throw new InvalidOperationException("No engine is running, so no scene can be loaded.");

    /// <summary>The type of a scene of the table (also kept in <see cref="sceneType"/>); null, with an error line, for any other name.</summary>
    public static SceneTypes? CheckSceneType(string sceneName)
    {
        if (!m_SceneTypes.TryGetValue(sceneName, out var type))
        {
            CurrentEngine.Log.Error($"Scene '{sceneName}' is not one of the app's scenes");
            return null;
        }
        sceneType = type;
        return type;
    }

    /// <summary>
    /// Swaps the one scene beside "Main": unloads the previous one and loads this one additively; "Main" itself is
    /// never loaded again. A scene still loading from an earlier request (two taps in quick succession) is unloaded
    /// too, so that only the last one requested stays.
    /// </summary>
    public static void LoadScene(string sceneName)
    {
        var type = CheckSceneType(sceneName);
        if (type is null or SceneTypes.Persistent)
        {
            return;
        }
        var state = m_State.Current;
        if (previousLoadedScene is { } previous && SceneIsLoaded(previous))
        {
            UnloadSceneAsync(previous);
        }
        if (state.LoadingScene is { } loading)
        {
            UnloadSceneAsync(loading);
        }
        LoadSceneAsync(sceneName);
        state.LoadingScene = sceneName;
    }

    /// <summary>Loads the tracking scene the "scene" preference names.</summary>
    public static void LoadStartupTrackingScene() =>
        LoadScene(PlayerPrefsHandler.Instance?.GetString(PreferenceKeys.Scene, SceneNames.CameraTracker) ?? SceneNames.CameraTracker);

    /// <summary>The number of loaded scenes; three or more are reported as an error line.</summary>
    public static int GetSceneCount()
    {
        int count = CurrentEngine.Scenes.SceneCount;
        if (count >= 3)
        {
            CurrentEngine.Log.Error("Scene Count: " + count.ToString(CultureInfo.InvariantCulture));
        }
        return count;
    }

    public static bool SceneIsLoaded(string sceneName) => CurrentEngine.Scenes.IsLoaded(sceneName);

    public static void UnloadSceneAsync(string sceneName) => CurrentEngine.Scenes.UnloadSceneAsync(sceneName);

    public static void LoadSceneAsync(string sceneName) => CurrentEngine.Scenes.LoadSceneAsync(sceneName, LoadSceneMode.Additive);

    protected override void OnEnable() => Engine.Scenes.SceneLoaded += OnSceneLoaded;

    protected override void OnDisable() => Engine.Scenes.SceneLoaded -= OnSceneLoaded;

    // The scene this manager lives in was open before it listened.
    protected override void Start() => OnSceneLoaded(SceneObject.Scene, LoadSceneMode.Single);

    /// <summary>Bookkeeping of a finished load; a tracking scene is also remembered in the "scene" preference.</summary>
    public static void OnSceneLoaded(Scene scene, LoadSceneMode mode)
    {
        var state = m_State.Current;
        if (state.LoadingScene == scene.Name)
        {
            state.LoadingScene = null;
        }
        int count = GetSceneCount();
        if (CheckSceneType(scene.Name) is not { } type)
        {
            return;
        }
        CurrentEngine.Log.Info(string.Format(CultureInfo.InvariantCulture, "Loaded {0} successfully. {1} loaded scenes active", scene.Name, count));
        switch (type)
        {
            case SceneTypes.Tracking:
                PlayerPrefsHandler.Instance?.SetString(PreferenceKeys.Scene, scene.Name);
                previousLoadedScene = scene.Name;
                loadedScene = scene.Name;
                break;
            case SceneTypes.UI:
                previousLoadedScene = scene.Name;
                loadedScene = scene.Name;
                break;
            case SceneTypes.Persistent:
                loadedScene = scene.Name;
                break;
        }
    }

    private sealed class Bookkeeping
    {
        public string? PreviousLoadedScene;
        public string? LoadedScene;
        public SceneTypes SceneType;

        /// <summary>The scene the last <see cref="LoadScene"/> asked for, until it has loaded.</summary>
        public string? LoadingScene;
    }
}
