/*
 * These tests check how AsyncSceneManager loads, replaces and refuses scenes, and what it records
 * about them. The constructor gives each test a new engine whose Main scene holds the manager,
 * next to stub scenes with a single object. Load sends a request and runs the engine until it has
 * settled. The tests then compare the engine's list of loaded scenes with the manager's static
 * fields, the log and the scene preference.
 */
using Sparrowcap.Platform.Engine.Core;
using Sparrowcap.Platform.Engine.Diagnostics;
using Sparrowcap.Settings.Preferences;
using Sparrowcap.Shell.Scenes;

namespace Sparrowcap.Tests.Shell.Scenes;

public class AsyncSceneManagerTests
{
    private readonly EngineRuntime engine = new();

    public AsyncSceneManagerTests()
    {
        engine.Scenes.Register(SceneNames.Main, s => s.CreateObject("Managers").AddComponent<AsyncSceneManager>());
        // Sandbox is registered with the engine but unknown to the manager, so a refusal comes
        // from the manager's own table and not from a scene the engine lacks.
        foreach (string name in new[] { SceneNames.CameraTracker, SceneNames.FaceMeshTracker, SceneNames.Settings, SceneNames.Tutorial, "Sandbox" })
        {
            engine.Scenes.Register(name, s => s.CreateObject(s.Name + " Content"));
        }
        engine.Scenes.LoadNow(SceneNames.Main);
        engine.Step();
    }

    /// <summary>
    /// Loading is not finished when LoadScene returns, so two frames are run before a test looks at
    /// the result.
    /// </summary>
    private void Load(string scene)
    {
        AsyncSceneManager.LoadScene(scene);
        engine.Step();
        engine.Step();
    }

    /// <summary>
    /// The query runs again on each use, so it reflects the scenes loaded at that moment, in the
    /// engine's order with Main first.
    /// </summary>
    private IEnumerable<string> Loaded => engine.Scenes.LoadedScenes.Select(s => s.Name);

    [Fact]
    public void Main_is_known_as_loaded_from_the_start_and_is_never_loaded_again()
    {
        Assert.Equal(SceneNames.Main, AsyncSceneManager.loadedScene);
        Assert.Null(AsyncSceneManager.previousLoadedScene);
        Assert.True(engine.Log.Contains("Loaded Main successfully. 1 loaded scenes active"));

        Load(SceneNames.Main);
        Assert.Equal([SceneNames.Main], Loaded);
        Assert.Equal(AsyncSceneManager.SceneTypes.Persistent, AsyncSceneManager.sceneType);
    }

    [Fact]
    public void Each_load_replaces_the_previous_screen_and_the_same_screen_is_loaded_afresh()
    {
        Load(SceneNames.Settings);
        var first = engine.Scenes.GetSceneByName(SceneNames.Settings);
        Load(SceneNames.Settings);
        Assert.Equal([SceneNames.Main, SceneNames.Settings], Loaded);
        // The names are equal in both lists, so comparing the scene objects is what proves that
        // Settings was really unloaded and built again.
        Assert.NotSame(first, engine.Scenes.GetSceneByName(SceneNames.Settings));

        Load(SceneNames.Tutorial);
        Assert.Equal([SceneNames.Main, SceneNames.Tutorial], Loaded);
        // After the swap this field names the screen just loaded, not the one that was replaced;
        // it is null while Main is alone.
        Assert.Equal(SceneNames.Tutorial, AsyncSceneManager.previousLoadedScene);
        Assert.True(engine.Log.Contains("Loaded Tutorial successfully. 2 loaded scenes active"));
    }

    [Fact]
    public void Only_tracking_scenes_are_remembered_in_the_scene_preference()
    {
        Load(SceneNames.FaceMeshTracker);
        // The value is read once through PlayerPrefsHandler and later straight from the engine's
        // store, which shows that both see the same setting.
        Assert.Equal(SceneNames.FaceMeshTracker, PlayerPrefsHandler.GetInstance(engine)!.GetString(PreferenceKeys.Scene, ""));
        Load(SceneNames.Settings);
        Assert.Equal(SceneNames.FaceMeshTracker, engine.Preferences.GetString(PreferenceKeys.Scene, ""));
        Assert.Equal(SceneNames.Settings, AsyncSceneManager.loadedScene);

        // The preference now differs from the tracker loaded earlier, so the startup load can
        // reach Camera Tracker only by reading the preference.
        engine.Preferences.SetString(PreferenceKeys.Scene, SceneNames.CameraTracker);
        AsyncSceneManager.LoadStartupTrackingScene();
        engine.Step();
        engine.Step();
        Assert.Equal([SceneNames.Main, SceneNames.CameraTracker], Loaded);
    }

    [Fact]
    public void A_scene_outside_the_table_is_refused_and_leaves_the_bookkeeping_alone()
    {
        Load(SceneNames.Settings);
        Load("Sandbox");
        Assert.Equal([SceneNames.Main, SceneNames.Settings], Loaded);
        Assert.Contains(engine.Log.Lines, l => l.Level == LogLevel.Error && l.Text == "Scene 'Sandbox' is not one of the app's scenes");

        // This goes round the manager and asks the engine directly, which does know the scene. The
        // manager must then ignore the load: no change to its fields and no success line.
        engine.Scenes.LoadSceneAsync("Sandbox");
        engine.Step();
        engine.Step();
        Assert.Equal(SceneNames.Settings, AsyncSceneManager.loadedScene);
        Assert.Equal(SceneNames.Settings, AsyncSceneManager.previousLoadedScene);
        Assert.DoesNotContain(engine.Log.Texts, t => t.StartsWith("Loaded Sandbox", StringComparison.Ordinal));
    }

    [Fact]
    public void Three_loaded_scenes_are_reported()
    {
        Load(SceneNames.Settings);
        // Unlike LoadScene, this call leaves the current screen in place, so Main, Settings and
        // Tutorial are loaded together. Three scenes are logged as an error, yet the load itself
        // still succeeds.
        AsyncSceneManager.LoadSceneAsync(SceneNames.Tutorial);
        engine.Step();
        engine.Step();
        Assert.Contains(engine.Log.Lines, l => l.Level == LogLevel.Error && l.Text == "Scene Count: 3");
        Assert.True(engine.Log.Contains("Loaded Tutorial successfully. 3 loaded scenes active"));
    }

    [Fact]
    public void Requests_in_quick_succession_leave_only_the_last_scene_loaded()
    {
        Load(SceneNames.CameraTracker);
        // Both requests are made before a frame runs. The second must win, with Camera Tracker and
        // Settings both gone and no error about the scene count.
        AsyncSceneManager.LoadScene(SceneNames.Settings);
        AsyncSceneManager.LoadScene(SceneNames.Tutorial);
        engine.Step();
        engine.Step();

        Assert.Equal([SceneNames.Main, SceneNames.Tutorial], Loaded);
        Assert.Equal(SceneNames.Tutorial, AsyncSceneManager.previousLoadedScene);
        Assert.DoesNotContain(engine.Log.Lines, l => l.Level == LogLevel.Error);
    }
}
