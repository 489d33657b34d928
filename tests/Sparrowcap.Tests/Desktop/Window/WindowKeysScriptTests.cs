using Sparrowcap.Desktop.UI;
using Sparrowcap.Desktop.Window;
using Sparrowcap.Platform.Automation;
using Sparrowcap.Platform.Automation.Commands;
using Sparrowcap.Platform.Engine.Core;
using Sparrowcap.Platform.Engine.Input;
using Sparrowcap.Scenes.Demo;
using Sparrowcap.Testing;

namespace Sparrowcap.Tests.Desktop.Window;

/// <summary>A session script reaches the window's own keys and its help button as the keyboard and the mouse do.</summary>
[Collection(WindowCollection.Name)]
public sealed class WindowKeysScriptTests
{
    /// <summary>Counts the touches the app is given.</summary>
    private sealed class TouchCounter : Component
    {
        public int Began { get; private set; }

        protected override void Update() => Began += Engine.Input.Touches.Count(t => t.Phase == TouchPhase.Began);
    }

    /// <summary>Runs the script in one window; <paramref name="helpShown"/> hears whether the help shows after each frame.</summary>
    private static (ScriptRunner Runner, HelpOverlay Help, TouchCounter Touches) Run(TempFolder data, string script, List<bool>? helpShown = null)
    {
        var engine = new EngineRuntime(new EngineOptions { PersistentDataPath = data.Path });
        engine.Scenes.Register(DemoScene.Name, DemoScene.Build);
        engine.Scenes.LoadNow(DemoScene.Name);
        var touches = engine.CreateObject("Touches").AddComponent<TouchCounter>();
        using var window = new WindowHost(engine, WindowRuns.Unpaced);
        using var fonts = new UiFonts(engine.Log);
        var help = new HelpOverlay(fonts);
        window.SetHelp(help);
        var runner = new ScriptRunner(engine, BuiltInScriptCommands.CreateRegistry(), window.ScriptHost, script, "keys.txt");
        window.Run(() =>
        {
            helpShown?.Add(help.IsOpen);
            runner.BeforeFrame();
            if (runner.IsFinished)
            {
                engine.Quit();
            }
        });
        return (runner, help, touches);
    }

    [DisplayFact]
    public void Five_quick_F12_presses_save_five_screenshots()
    {
        using var data = new TempFolder();
        var (runner, _, _) = Run(data, "frames 2\nkey F12\nkey F12\nkey F12\nkey F12\nkey F12\nframes 3\n");

        Assert.Null(runner.Failure);
        var shots = Directory.GetFiles(data.Sub(ScreenshotFileName.FolderName), "*.png");
        Assert.Equal(5, shots.Length);
        Assert.All(shots, s => Assert.True(new FileInfo(s).Length > 1000, $"{s} is no picture"));
    }

    [DisplayFact]
    public void F1_and_a_tap_on_the_help_button_toggle_the_help_and_the_app_sees_no_such_tap()
    {
        using var data = new TempFolder();
        var shown = new List<bool>();
        // F1 opens the help; a tap anywhere closes it; a tap on the button (in the top-left corner, 13 px in from both
        // edges of the 540 × 960 window) opens it and another closes it; only the last tap, with the help closed and
        // off the button, reaches the app.
        var (runner, help, touches) = Run(data, """
            frames 2
            key F1
            frames 2
            tap 0.5 0.5
            frames 2
            tap 0.024 0.0135
            frames 2
            tap 0.024 0.0135
            frames 2
            tap 0.5 0.5
            frames 2
            """, shown);

        Assert.Null(runner.Failure);
        Assert.False(help.IsOpen);
        Assert.Equal(1, touches.Began);
        // Each change of the help, in order: F1, the tap anywhere, the two taps on the button.
        var changes = shown.Where((open, i) => i > 0 && open != shown[i - 1]).ToList();
        Assert.Equal([true, false, true, false], changes);
    }
}
