/*
 * Checks ScriptRunner and the built-in commands that do not touch the screen by coordinates. Each
 * script test builds a ScriptHarness, puts the scene objects it needs into the engine, runs a
 * short script and looks at the runner's failure and at what the engine, the log or the fake
 * widgets recorded. Failures carry the script name, the line and a message, and the texts are
 * compared exactly in most tests. A harness may run several scripts in a row, with the engine
 * state carried over.
 */
using Sparrowcap.Platform.Automation;
using Sparrowcap.Platform.Engine.Core;
using Sparrowcap.Platform.UI;
using Sparrowcap.Platform.UI.Kit;

namespace Sparrowcap.Platform.Tests.Automation;

public class ScriptRunnerTests
{
    /// <summary>
    /// Numbers are read the same way whatever the system's language, so "0,5" is refused, and NaN
    /// is no number here. An exception thrown by a command becomes a script failure with its type
    /// and message, and does not escape from Run.
    /// </summary>
    [Theory]
    [InlineData("tap 0.5", "tap takes 2 arguments, got 1 (usage: tap X Y)")]
    [InlineData("tap 1.5 0.5", "X must be a fraction of the screen between 0 and 1, got '1.5'")]
    [InlineData("drag 0 0 1 -0.1 1", "Y2 must be a fraction of the screen between 0 and 1, got '-0.1'")]
    [InlineData("wait soon", "SECONDS must be a number, got 'soon'")]
    [InlineData("wait 0,5", "SECONDS must be a number, got '0,5'")]
    [InlineData("wait NaN", "SECONDS must be a number, got 'NaN'")]
    [InlineData("hold 0.5 0.5 -1", "SECONDS must not be negative, got '-1'")]
    [InlineData("frames 1.5", "N must be a whole number, zero or more, got '1.5'")]
    [InlineData("frames -2", "N must be a whole number, zero or more, got '-2'")]
    [InlineData("quit now", "quit takes no arguments, got 1 (usage: quit)")]
    [InlineData("press", "press needs NAME (usage: press NAME)")]
    [InlineData("expect-text \"\"", "expect-text needs a text to look for: an empty one is found on every screen")]
    [InlineData("broken", "broken failed: InvalidOperationException: boom")]
    public void A_bad_line_fails_with_its_line_number_and_a_clear_message(string line, string message)
    {
        var harness = new ScriptHarness();
        // The comment and the frames line put the tested line third, and the log line after it
        // shows that nothing runs once a line has failed.
        var runner = harness.Run($"# start\nframes 1\n{line}\nlog not reached");
        Assert.Equal(new ScriptFailure("test.txt", 3, message), runner.Failure);
        Assert.DoesNotContain("not reached", harness.Engine.Log.Texts);
    }

    [Fact]
    public void An_unknown_command_fails_before_the_first_line_runs()
    {
        var harness = new ScriptHarness();
        var runner = harness.Run("log first\nframes 3\n\nteleport 1 2\n");
        Assert.Equal("test.txt:4: unknown command 'teleport'", runner.Failure!.ToString());
        Assert.Equal(0, harness.Engine.Time.FrameCount);
        Assert.DoesNotContain("first", harness.Engine.Log.Texts);
    }

    /// <summary>
    /// A bare number must not pass as a key, though .NET enum parsing would accept "5" as a value;
    /// the digit keys have names such as Digit1. Just the start is compared, so the list of keys
    /// may grow at its end.
    /// </summary>
    [Theory]
    [InlineData("key Hyper", "unknown key 'Hyper'; keys are A, B, C")]
    [InlineData("key 5", "unknown key '5'")]
    public void An_unknown_key_lists_the_known_ones(string line, string start)
    {
        var runner = new ScriptHarness().Run(line);
        Assert.StartsWith(start, runner.Failure!.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_line_may_take_the_whole_time_limit()
    {
        var harness = new ScriptHarness();
        // Written with the invariant culture, because a decimal comma from the system's language
        // would be refused by the parser.
        harness.RunOk($"wait {ScriptRunner.DefaultCommandTimeLimit.ToString(System.Globalization.CultureInfo.InvariantCulture)}");
        // The limit is inclusive: a wait of exactly that length still succeeds. The margin of 0.02
        // s is a little more than one frame of 1/60 s.
        Assert.Equal(ScriptRunner.DefaultCommandTimeLimit, harness.Engine.Time.TimeAsDouble, 0.02);
    }

    [Fact]
    public void A_command_that_never_ends_fails_with_a_timeout_and_lets_the_finger_go()
    {
        var harness = new ScriptHarness { CommandTimeLimit = 2 };
        // The finger is put down past the script, so that lifting it must come from the runner's
        // handling of the failure and not from a command's own ending.
        harness.Engine.Input.SetFinger(0, new(1, 1));
        var runner = harness.Run("frames 1\nhang");
        Assert.Equal("test.txt:2: hang did not finish within 2 s of engine time", runner.Failure!.ToString());
        Assert.InRange(harness.Engine.Time.Time, 2f, 2.1f);
        // The lift is delivered as input in the next frame, so one more step is needed to see the
        // Ended phase.
        harness.Engine.Step();
        Assert.Equal(Sparrowcap.Platform.Engine.Input.TouchPhase.Ended, Assert.Single(harness.Engine.Input.Touches).Phase);
    }

    [Fact]
    public void Quit_asks_the_engine_to_quit_and_ends_the_script_there()
    {
        var harness = new ScriptHarness();
        var runner = harness.Run("log before\nquit\nlog after");
        Assert.Null(runner.Failure);
        // Quitting sets a request on the engine and is no failure; the script ends there without
        // reading on.
        Assert.True(harness.Engine.IsQuitRequested);
        Assert.Contains("before", harness.Engine.Log.Texts);
        Assert.DoesNotContain("after", harness.Engine.Log.Texts);
    }

    [Fact]
    public void Log_writes_the_text_to_the_developer_log()
    {
        var harness = new ScriptHarness();
        harness.RunOk("log \"two  blanks\" and more");
        // Blanks inside quotes are kept, while separate arguments are joined with one blank.
        Assert.Contains("two  blanks and more", harness.Engine.Log.Texts);
    }

    [Fact]
    public void Expect_scene_waits_for_a_load_under_way_and_fails_for_a_scene_never_loaded()
    {
        var harness = new ScriptHarness();
        harness.Engine.Scenes.Register("Settings", _ => { });
        // The load is started but not finished when the script begins, so the second line has to
        // wait for it.
        harness.Engine.Scenes.LoadSceneAsync("Settings");
        harness.RunOk("expect-scene Main\nexpect-scene Settings");
        // More than 0 frames shows that the command waited, fewer than 5 that it went on as soon
        // as the scene was there.
        Assert.True(harness.Engine.Time.FrameCount is > 0 and < 5);

        var runner = harness.Run("expect-scene Tutorial");
        // Tutorial is neither loaded nor being loaded, so waiting could not help. Main is still in
        // the list, since Settings was loaded beside it.
        Assert.Equal("test.txt:1: scene Tutorial is not loaded (loaded: Main, Settings)", runner.Failure!.ToString());
    }

    [Fact]
    public void Press_clicks_the_named_interactable_widget_and_waits_for_one_that_appears_late()
    {
        var harness = new ScriptHarness();
        var button = harness.Engine.CreateObject("Record").AddComponent<FakeButton>();
        harness.RunOk("press Record");
        Assert.Equal(1, button.Presses);

        var late = harness.Engine.CreateObject("Share").AddComponent<FakeButton>();
        late.IsInteractable = false;
        // Has to start before the script, because Run does not return until the script ends; the
        // task moves on with the engine frames that Run steps through.
        harness.Recorder.StartTask(EnableAfterFrames(late, 10));
        harness.RunOk("press Share");
        Assert.Equal(1, late.Presses);
    }

    private static System.Collections.IEnumerator EnableAfterFrames(FakeButton button, int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            yield return null;
        }
        button.IsInteractable = true;
    }

    /// <summary>
    /// An inactive object and an object without a pressable component are reported just like a
    /// missing one. A widget that is there but disabled gets its own message.
    /// </summary>
    [Fact]
    public void Press_fails_for_a_missing_hidden_or_disabled_widget()
    {
        var harness = new ScriptHarness();
        var disabled = harness.Engine.CreateObject("Delete").AddComponent<FakeButton>();
        disabled.IsInteractable = false;
        var hidden = harness.Engine.CreateObject("Hidden").AddComponent<FakeButton>();
        hidden.SceneObject.SetActive(false);
        harness.Engine.CreateObject("Label");

        Assert.Equal("widget Delete is not interactable", harness.Run("press Delete").Failure!.Message);
        Assert.Equal("no such widget: Hidden", harness.Run("press Hidden").Failure!.Message);
        Assert.Equal("no such widget: Label", harness.Run("press Label").Failure!.Message);
        // Both counts can only go up, so a sum of 0 proves that neither was pressed.
        Assert.Equal(0, disabled.Presses + hidden.Presses);
    }

    /// <summary>
    /// The slider's name contains a blank and is not quoted: the last argument is the value and the
    /// ones before it make up the name.
    /// </summary>
    [Fact]
    public void Slide_moves_the_named_slider_and_lifts_the_finger_once()
    {
        var harness = new ScriptHarness();
        var slider = UiKit.Slider(harness.Engine.CreateObject("Canvas"), "Slider density", 1, 100, 5, wholeNumbers: true);
        var values = new List<float>();
        int releases = 0;
        slider.OnValueChanged.AddListener(values.Add);
        slider.OnPointerReleased.AddListener(() => releases++);

        harness.RunOk("slide Slider density 20");

        // The value goes from 5 to 20 in one change, so listeners see no values in between, and
        // the release is raised a single time.
        Assert.Equal([20f], values);
        Assert.Equal(1, releases);
    }

    /// <summary>
    /// With a single argument there is nothing left for the name, so "slide 3" is answered with the
    /// usage. The range in the first message comes from the slider itself.
    /// </summary>
    [Theory]
    [InlineData("slide Slider density 120", "VALUE must be between 1 and 100 for slider Slider density, got '120'")]
    [InlineData("slide Slider density lots", "VALUE must be a number, got 'lots'")]
    [InlineData("slide Missing 3", "no such slider: Missing")]
    [InlineData("slide 3", "slide needs NAME and VALUE (usage: slide NAME VALUE)")]
    public void Slide_fails_for_a_value_outside_the_range_or_a_missing_slider(string line, string message)
    {
        var harness = new ScriptHarness();
        var slider = UiKit.Slider(harness.Engine.CreateObject("Canvas"), "Slider density", 1, 100, 5, wholeNumbers: true);

        Assert.Equal(message, harness.Run(line).Failure!.Message);
        // A refused value leaves the slider at the 5 it was created with.
        Assert.Equal(5f, slider.Value);
    }

    [Fact]
    public void Expect_text_finds_a_substring_of_a_shown_text_and_says_what_is_shown_when_it_fails()
    {
        var harness = new ScriptHarness();
        harness.Engine.CreateObject("Title").AddComponent<FakeLabel>().DisplayedText = "Recording 3 of 5";
        harness.RunOk("expect-text \"3 of 5\"");

        var runner = harness.Run("expect-text Settings");
        // The failure quotes the text on screen, so a script's writer can see what was there
        // instead.
        Assert.Equal("no text on screen contains \"Settings\" (shown: \"Recording 3 of 5\")", runner.Failure!.Message);
    }

    /// <summary>
    /// Covers four outcomes: no window, a saved picture, a host that reports a problem, and a host
    /// that never answers.
    /// </summary>
    [Fact]
    public void Screenshot_needs_the_window_and_reports_why_a_picture_could_not_be_saved()
    {
        var headless = new ScriptHarness();
        Assert.Equal("screenshots need the window; this run is headless", headless.Run("screenshot a.png").Failure!.Message);

        var window = new ScriptHarness();
        // The host gets the harness's own engine, since its answer hangs on that engine's render
        // event; another engine would not be stepped by Run.
        var host = new FakeScriptHost(canScreenshot: true, window.Engine);
        window.Host = host;
        window.RunOk("screenshot \"shots/first try.png\"");
        // The command hands the host a full path with forward slashes, resolved against the
        // current directory, whatever form the script used.
        Assert.Equal(new[] { Path.GetFullPath("shots/first try.png").Replace('\\', '/') }, host.Requested);

        var full = new ScriptHarness();
        full.Host = new FakeScriptHost(canScreenshot: true, full.Engine, problem: "disk full");
        Assert.Equal("screenshot a.png could not be saved: disk full", full.Run("screenshot a.png").Failure!.Message);

        // No engine is given, so the request is never answered and the command itself has to give
        // up.
        var frozen = new ScriptHarness { Host = new FakeScriptHost(canScreenshot: true) };
        Assert.Equal("screenshot a.png was not taken: no frame was rendered", frozen.Run("screenshot a.png").Failure!.Message);
    }

    [Fact]
    public void A_registry_refuses_two_commands_of_one_name()
    {
        var registry = Sparrowcap.Platform.Automation.Commands.BuiltInScriptCommands.CreateRegistry();
        // The built-in registry already holds tap, so adding a second one must throw and not
        // replace it.
        Assert.Throws<ArgumentException>(() => registry.Add(new Sparrowcap.Platform.Automation.Commands.TapCommand()));
    }

    private sealed class FakeButton : Component, IPressable
    {
        public int Presses { get; private set; }

        public bool IsInteractable { get; set; } = true;

        /// <summary>
        /// Counts the press even when the button is not interactable, so a count of 0 shows that
        /// the command itself held back.
        /// </summary>
        public void Press() => Presses++;
    }

    /// <summary>
    /// Takes the place of a real text widget: expect-text finds it through ITextDisplay.
    /// </summary>
    private sealed class FakeLabel : Component, ITextDisplay
    {
        public string DisplayedText { get; set; } = "";
    }
}
