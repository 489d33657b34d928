/*
 * Drives the shell's state machine through the fixture and checks which screens are open, which
 * scenes were loaded and in what order, and what the preferences hold afterwards. A test sets up
 * the store through the fixture's callback, runs two frames so that the start task opens the
 * start-up screen, and then requests states. Some requested states are routes rather than screens:
 * PostStartUp, RecentTracking and SwitchTrackingType pick their target from the platform, the
 * preferences or the current screen. The target then shows up in previousState, which holds the
 * state handled last.
 */
using Sparrowcap.Platform.Engine.Core;
using Sparrowcap.Settings.Preferences;
using Sparrowcap.Shell.Scenes;
using State = Sparrowcap.Shell.Scenes.StateMachine.State;

namespace Sparrowcap.Tests.Shell.Scenes;

public class StateMachineTests
{
    /// <summary>
    /// Writes the three preferences that decide where a returning user goes. The value -1 in the
    /// first means this is not a first run; in the second, -1 turns the tutorial off and 1 turns it
    /// on.
    /// </summary>
    private static void Returning(Platform.Storage.PreferenceStore store, string scene, int tutorial = -1)
    {
        store.SetInt(PreferenceKeys.FirstTimeUser, -1);
        store.SetInt(PreferenceKeys.Tutorial, tutorial);
        store.SetString(PreferenceKeys.Scene, scene);
    }

    [Fact]
    public void A_fresh_install_on_the_phone_goes_through_the_AR_check_and_the_tutorial_to_camera_tracking()
    {
        var f = new ShellFixture();
        f.Frames(2);
        Assert.Equal([SceneNames.StartUp], f.Screens);
        Assert.Equal(SleepTimeout.NeverSleep, f.Engine.Screen.SleepTimeout);
        Assert.True(f.Engine.Log.Contains("Started State Machine"));

        // With no first-run value stored, the phone is sent to the AR check. The defaults are not
        // written yet, as the missing key below shows; that happens on the way into the tutorial.
        f.Enter(State.PostStartUp);
        Assert.Equal(State.ArCoreSupport, f.Machine.previousState);
        Assert.Equal([SceneNames.ArCoreSupport], f.Screens);
        Assert.False(f.Engine.Preferences.HasKey(PreferenceKeys.FirstTimeUser));

        f.Enter(State.Tutorial);
        Assert.Equal([SceneNames.Tutorial], f.Screens);
        Assert.Equal(10, f.Engine.Preferences.Keys.Count);
        Assert.Equal(-1, f.Engine.Preferences.GetInt(PreferenceKeys.FirstTimeUser, 1));

        // The tutorial is an empty screen in this fixture and cannot turn itself off, so the test
        // does it. RecentTracking then follows the default scene preference, "Camera Tracker".
        f.Engine.Preferences.SetInt(PreferenceKeys.Tutorial, -1);
        f.Enter(State.RecentTracking);
        Assert.Equal(State.CameraTracking, f.Machine.previousState);
        Assert.Equal([SceneNames.CameraTracker], f.Screens);
        Assert.Equal(AsyncSceneManager.SceneTypes.Tracking, AsyncSceneManager.sceneType);
        Assert.Equal(SceneNames.CameraTracker, AsyncSceneManager.loadedScene);
        Assert.Equal(ScreenOrientationManager.Orientation.Auto, ScreenOrientationManager.setOrientation);
        Assert.Equal([SceneNames.StartUp, SceneNames.ArCoreSupport, SceneNames.Tutorial, SceneNames.CameraTracker], f.Loads);
    }

    [Fact]
    public void A_fresh_install_elsewhere_skips_the_AR_check()
    {
        var f = new ShellFixture(AppPlatform.Editor);
        f.Frames(2);
        f.Enter(State.PostStartUp);
        // The platform alone makes the difference here: the same empty store leads straight to the
        // tutorial, and the first-run defaults are still written.
        Assert.Equal(State.Tutorial, f.Machine.previousState);
        Assert.Equal([SceneNames.StartUp, SceneNames.Tutorial], f.Loads);
        Assert.Equal(-1, f.Engine.Preferences.GetInt(PreferenceKeys.FirstTimeUser, 1));
    }

    /// <summary>
    /// The name must match exactly, case included, to select camera tracking; any other text tried
    /// here, even an empty one, falls to face tracking.
    /// </summary>
    [Theory]
    [InlineData("Camera Tracker", State.CameraTracking, "Camera Tracker")]
    [InlineData("Face Mesh Tracker", State.FaceTracking, "Face Mesh Tracker")]
    [InlineData("camera tracker", State.FaceTracking, "Face Mesh Tracker")]
    [InlineData("Nowhere", State.FaceTracking, "Face Mesh Tracker")]
    [InlineData("", State.FaceTracking, "Face Mesh Tracker")]
    public void A_returning_user_without_the_tutorial_goes_straight_to_the_tracking_the_scene_preference_names(string scene, State state, string loaded)
    {
        var f = new ShellFixture(preferences: store => Returning(store, scene));
        f.Frames(2);
        f.Enter(State.PostStartUp);
        Assert.Equal(state, f.Machine.previousState);
        Assert.Equal([SceneNames.StartUp, loaded], f.Loads);
        // The scene that was opened is written back, so a stored "Nowhere" has become "Face Mesh
        // Tracker" by now.
        Assert.Equal(loaded, f.Engine.Preferences.GetString(PreferenceKeys.Scene, ""));
    }

    [Fact]
    public void A_returning_user_with_the_tutorial_on_sees_it_without_a_reset()
    {
        var f = new ShellFixture(preferences: store =>
        {
            Returning(store, SceneNames.FaceMeshTracker, tutorial: 1);
            // This key is not among the first-run defaults, and a reset would remove it. Its
            // survival below proves that no reset ran.
            store.SetInt("recordCloud", 1);
        });
        f.Frames(2);
        f.Enter(State.PostStartUp);
        Assert.Equal([SceneNames.Tutorial], f.Screens);
        Assert.Equal(1, f.Engine.Preferences.GetInt("recordCloud", -1));
    }

    [Fact]
    public void Switching_tracking_type_swaps_the_scenes_and_does_nothing_from_another_screen()
    {
        var f = new ShellFixture(AppPlatform.Editor, store => Returning(store, SceneNames.CameraTracker));
        f.Frames(2);
        f.Enter(State.RecentTracking);
        f.Enter(State.SwitchTrackingType);
        Assert.Equal(State.FaceTracking, f.Machine.previousState);
        Assert.Equal([SceneNames.FaceMeshTracker], f.Screens);
        Assert.True(f.Session!.Enabled);

        // The browser is not a tracking screen, so the switch below has nothing to swap. The load
        // count is taken after the browser has opened, so that it covers just the switch.
        f.Enter(State.Filebrowser);
        int loads = f.Loads.Count;
        f.Enter(State.SwitchTrackingType);
        // The request is still recorded as the state handled last, although no scene was loaded or
        // closed.
        Assert.Equal(State.SwitchTrackingType, f.Machine.previousState);
        Assert.Equal([SceneNames.Filebrowser], f.Screens);
        Assert.Equal(loads, f.Loads.Count);
    }

    [Fact]
    public void Leaving_tracking_stops_the_session_keeps_rotation_and_empties_the_registry()
    {
        var f = new ShellFixture(AppPlatform.Editor, store => Returning(store, SceneNames.CameraTracker));
        f.Frames(2);
        f.Enter(State.CameraTracking);
        var manager = f.Engine.FindWithTag("manager")!.GetComponent<Sparrowcap.Recording.TrackingDataManager>()!;
        // The entry is there to make the list non-empty; nothing in the test uses it.
        manager.getters.Add(null!);
        // Session and origin are held from before the change, because a lookup by tag would no
        // longer find them once the tracking scene is unloaded.
        var session = f.Session!;
        var origin = f.Engine.FindWithTag("arSessionOrigin")!;

        // SetState is called directly instead of Enter, which would run two frames and hide the
        // steps in between. The registry is emptied within the call itself, the session and origin
        // are off after one frame, and the settings screen stands alone after the second.
        f.Machine.SetState(State.Settings);
        Assert.Empty(manager.getters);
        Assert.True(f.Engine.Log.Contains("Resetting Tracking Data"));
        Assert.Equal(ScreenOrientationManager.Orientation.Auto, ScreenOrientationManager.setOrientation);
        f.Frames(1);
        Assert.False(session.Enabled);
        Assert.False(origin.ActiveSelf);

        f.Frames(1);
        Assert.Equal([SceneNames.Settings], f.Screens);
        f.Enter(State.Filebrowser);
        // Settings reached from tracking kept Auto above; moving on from there to the browser sets
        // Portrait.
        Assert.Equal(ScreenOrientationManager.Orientation.Portrait, ScreenOrientationManager.setOrientation);
    }

    [Fact]
    public void A_session_reset_loads_the_tracking_scene_again()
    {
        var f = new ShellFixture(AppPlatform.Editor, store => Returning(store, SceneNames.FaceMeshTracker));
        f.Frames(2);
        f.Enter(State.RecentTracking);
        var first = f.Engine.Scenes.GetSceneByName(SceneNames.FaceMeshTracker);

        // The button component is added to an existing object and its handler called directly,
        // since the tracking scene built by the fixture has no such button.
        f.Engine.Find("Managers")!.AddComponent<Sparrowcap.Shell.Scenes.ResetSessionButton>().ResetArSession();
        f.Frames(2);

        var second = f.Engine.Scenes.GetSceneByName(SceneNames.FaceMeshTracker);
        Assert.NotNull(second);
        // The name is the same before and after, so the scene object's identity is what proves a
        // real reload.
        Assert.NotSame(first, second);
        Assert.Equal([SceneNames.FaceMeshTracker], f.Screens);
        Assert.Equal(State.FaceTracking, f.Machine.previousState);
        Assert.True(f.Session!.Enabled);
    }

    [Fact]
    public void Entering_the_browser_removes_what_the_viewer_left()
    {
        // Both objects are kept across scene changes, so unloading a scene does not remove them.
        // The tag alone decides which one the browser's entry destroys.
        var f = new ShellFixture();
        f.Frames(2);
        var left = f.Engine.CreateObject("Replay");
        left.Tag = StateMachine.ViewerTag;
        f.Engine.DontDestroyOnLoad(left);
        var other = f.Engine.CreateObject("Keep");
        f.Engine.DontDestroyOnLoad(other);

        f.Enter(State.Filebrowser);
        Assert.True(left.IsDestroyed);
        Assert.False(other.IsDestroyed);
        Assert.Equal([SceneNames.Filebrowser], f.Screens);
    }
}
