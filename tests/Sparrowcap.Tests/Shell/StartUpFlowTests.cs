/*
 * Runs the complete app without a window, once or twice per test, with a text script that presses
 * buttons and expects scenes and texts. Run builds the app on folders below one temporary folder,
 * plays the script and returns the outcome, the scenes loaded on the way and the last state.
 * Because those folders stay the same within a test, a second Run behaves like the next launch and
 * finds the preferences saved by the first. SavedPreferences opens the same configuration folder
 * from outside, either to check what a run left or to prepare a user before it.
 */
using Sparrowcap.App;
using Sparrowcap.Platform.Engine.Core;
using Sparrowcap.Platform.Engine.Diagnostics;
using Sparrowcap.Platform.Hosting;
using Sparrowcap.Platform.Storage;
using Sparrowcap.Settings.Preferences;
using Sparrowcap.Shell.Scenes;
using Sparrowcap.Testing;

namespace Sparrowcap.Tests.Shell;

/// <summary>The whole app from launch, driven by session scripts as a user would go through it.</summary>
public sealed class StartUpFlowTests : IDisposable
{
    /// <summary>
    /// Starts at the tutorial's welcome and ends in camera tracking. From "1 / 3", two presses
    /// reach the last slide and the third leaves the slides. The text has no newline at its end, so
    /// a script that continues after it must begin with one.
    /// </summary>
    private const string ThroughTheTutorial = """
        expect-scene Tutorial
        expect-text "Welcome to sparrowcap"
        press CustomButton
        expect-text "1 / 3"
        press NextSlide
        press NextSlide
        press NextSlide
        expect-text "start tracking"
        press CustomButton
        expect-scene "Camera Tracker"
        """;

    /// <summary>
    /// The test framework makes a new instance of the class for each test case, so saved state
    /// passes between runs of one test but not between tests.
    /// </summary>
    private readonly TempFolder temp = new();

    public void Dispose() => temp.Dispose();

    /// <summary>
    /// Without developer values the app runs as on a phone, with AR support in place. The tuple
    /// carries plain values, as the app and its engine are disposed on return.
    /// </summary>
    private (AppRunResult Result, List<string> Loads, StateMachine.State State) Run(string script, Dictionary<string, string>? developer = null)
    {
        var options = new AppOptions
        {
            DataDir = temp.Sub("data"),
            ConfigDir = temp.Sub("config"),
            StateDir = temp.Sub("state"),
            Seed = 11,
            Headless = true,
            ScriptPath = temp.Write("session.txt", script),
            DeveloperValues = developer ?? [],
        };
        // Error output goes to a writer in memory, which keeps it off the console of the test run.
        using var app = new SparrowcapApp(options, new AppServices { ErrorOutput = new StringWriter() });
        var loads = new List<string>();
        // Subscribed before Run, so that the first screen, StartUp, is recorded too.
        app.Engine.Scenes.SceneLoaded += (scene, _) => loads.Add(scene.Name);
        var result = app.Run(new HeadlessFrameHost(app.Engine));
        return (result, loads, app.Engine.FindObjectOfType<StateMachine>()!.previousState);
    }

    /// <summary>
    /// A fresh store reads what is on disk, so a value found through it after a run was really
    /// saved and not merely held by the app.
    /// </summary>
    private PreferenceStore SavedPreferences() => new(temp.Sub("config"), new LocalFileSystem(), new DeveloperLog(), new SystemWallClock().Now);

    [Fact]
    public void A_newcomer_on_the_phone_sees_the_intro_the_AR_check_and_the_tutorial_then_tracks_the_camera()
    {
        // Nothing presses SkipIntro here, so the intro has to end by itself before the AR check
        // can appear.
        var (result, loads, state) = Run("expect-scene StartUp\nexpect-text sparrowcap\nexpect-scene ArCoreSupport\n" + ThroughTheTutorial);

        Assert.Equal(AppRunResult.Success, result);
        Assert.Equal([SceneNames.StartUp, SceneNames.ArCoreSupport, SceneNames.Tutorial, SceneNames.CameraTracker], loads);
        Assert.Equal(StateMachine.State.CameraTracking, state);
        var saved = SavedPreferences();
        Assert.Equal(-1, saved.GetInt(PreferenceKeys.FirstTimeUser, 1));
        Assert.Equal(-1, saved.GetInt(PreferenceKeys.Tutorial, 1));
        Assert.Equal(SceneNames.CameraTracker, saved.GetString(PreferenceKeys.Scene, ""));
        // The default is stored as an integer; this shows that it still reads as 8 through a float
        // read after a trip through the file.
        Assert.Equal(8f, saved.GetFloat(PreferenceKeys.Bitrate, 0));
    }

    [Fact]
    public void A_newcomer_elsewhere_skips_the_AR_check_and_a_tap_skips_the_intro()
    {
        var (result, loads, _) = Run("expect-scene StartUp\npress SkipIntro\n" + ThroughTheTutorial, new() { ["platform"] = "editor" });

        Assert.Equal(AppRunResult.Success, result);
        Assert.Equal([SceneNames.StartUp, SceneNames.Tutorial, SceneNames.CameraTracker], loads);
    }

    [Fact]
    public void The_next_start_goes_straight_to_the_tracking_used_last()
    {
        // The switch at the end makes face tracking the scene used last, and its name is saved as
        // the scene preference.
        var first = Run("press SkipIntro\n" + ThroughTheTutorial + "\npress Switch\nexpect-scene \"Face Mesh Tracker\"\n", new() { ["platform"] = "editor" });
        Assert.Equal(AppRunResult.Success, first.Result);

        // This run has no platform value and so is a phone, yet the AR check is missing from its
        // loads: a returning user with the tutorial off goes from the intro straight to tracking.
        var (result, loads, state) = Run("expect-scene \"Face Mesh Tracker\"\nframes 2\n");
        Assert.Equal(AppRunResult.Success, result);
        Assert.Equal([SceneNames.StartUp, SceneNames.FaceMeshTracker], loads);
        Assert.Equal(StateMachine.State.FaceTracking, state);
    }

    [Fact]
    public void A_declined_install_waits_for_the_install_button_then_goes_on()
    {
        // The simulated user declines the install that starts by itself. The wait gives that
        // attempt time to end, and the button then starts a second one, which succeeds.
        var (result, loads, _) = Run("""
            press SkipIntro
            expect-text "requires a software update"
            wait 3
            expect-text "you declined the update"
            press InstallButton
            expect-scene Tutorial
            """, new() { ["ar-support"] = "needs-install", ["ar-install"] = "decline" });

        Assert.Equal(AppRunResult.Success, result);
        Assert.Equal([SceneNames.StartUp, SceneNames.ArCoreSupport, SceneNames.Tutorial], loads);
    }

    [Fact]
    public void An_unsupported_phone_stays_on_the_AR_check()
    {
        // The scene is expected again after three more seconds, so a late move to the tutorial
        // would fail the script.
        var (result, loads, state) = Run("press SkipIntro\nexpect-text \"does not support AR\"\nwait 3\nexpect-scene ArCoreSupport\n", new() { ["ar-support"] = "unsupported" });

        Assert.Equal(AppRunResult.Success, result);
        Assert.Equal([SceneNames.StartUp, SceneNames.ArCoreSupport], loads);
        Assert.Equal(StateMachine.State.ArCoreSupport, state);
    }

    [Fact]
    public void The_screens_still_to_come_lead_back_to_tracking()
    {
        // Prepares a returning user before the app opens the store; the values reach the disk
        // without a save call. No scene preference is written, and a missing one leads to "Camera
        // Tracker", unlike an empty text, which leads to face tracking.
        var returning = SavedPreferences();
        returning.SetInt(PreferenceKeys.FirstTimeUser, -1);
        returning.SetInt(PreferenceKeys.Tutorial, -1);
        var (result, loads, _) = Run("""
            press SkipIntro
            expect-scene "Camera Tracker"
            press Settings
            expect-scene Settings
            press BackToTracking
            expect-scene "Camera Tracker"
            press Filebrowser
            expect-scene Filebrowser
            press BackToTracking
            expect-scene "Camera Tracker"
            press ResetSession
            frames 3
            """, new() { ["platform"] = "editor" });

        Assert.Equal(AppRunResult.Success, result);
        // "Camera Tracker" stands twice at the end because the session reset loads the open scene
        // again; the script's last three frames leave time for that load.
        Assert.Equal(
            [SceneNames.StartUp, SceneNames.CameraTracker, SceneNames.Settings, SceneNames.CameraTracker, SceneNames.Filebrowser, SceneNames.CameraTracker, SceneNames.CameraTracker],
            loads);
    }
}
