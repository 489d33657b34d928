/*
 * Runs the whole app headless and checks how a run starts, ends and reports its outcome. Most
 * tests build options that keep the data, config and state folders inside one temporary folder,
 * then go through a helper that builds the app, lets the test prepare it, runs it and lets the
 * test inspect it before disposal. Outcomes are read from the run result, the developer log or the
 * exception thrown at the start. A small component that acts in frame 10 supplies quits and
 * interruptions from inside a run. The last test makes no run and steps the engine itself, scene
 * by scene.
 */
using Sparrowcap.App;
using Sparrowcap.Platform.AR.Simulation;
using Sparrowcap.Platform.Engine.Core;
using Sparrowcap.Platform.Hosting;
using Sparrowcap.Scenes;
using Sparrowcap.Scenes.Main;
using Sparrowcap.Testing;

namespace Sparrowcap.Tests.App;

public class SparrowcapAppTests
{
    /// <summary>
    /// A null script leaves ScriptPath null, so nothing scripted ends the run and the caller has to
    /// bring another end, such as a FrameLimit. The seed is fixed because a test looks for "seed 3"
    /// in the log.
    /// </summary>
    private static AppOptions OptionsIn(TempFolder temp, string? script = null) => new()
    {
        DataDir = temp.Sub("data"),
        ConfigDir = temp.Sub("config"),
        StateDir = temp.Sub("state"),
        Seed = 3,
        Headless = true,
        ScriptPath = script is null ? null : temp.Write("session.txt", script),
    };

    /// <summary>
    /// The prepare callback comes before Run, and inspect comes after it but before the app is
    /// disposed, so engine state has to be read in inspect. When Run throws, inspect is skipped and
    /// the exception reaches the caller, which the tests of failed starts rely on.
    /// </summary>
    private static AppRunResult RunHeadless(AppOptions options, StringWriter? errors = null, Action<SparrowcapApp>? inspect = null, Action<SparrowcapApp>? prepare = null)
    {
        // The clock stands still, and its last argument is 89 milliseconds, so a log line's stamp
        // can be compared as exact text ending in ".089".
        using var app = new SparrowcapApp(options, new AppServices
        {
            WallClock = new FixedWallClock(new DateTime(2025, 3, 4, 5, 6, 7, 89)),
            ErrorOutput = errors ?? new StringWriter(),
        });
        prepare?.Invoke(app);
        var result = app.Run(new HeadlessFrameHost(app.Engine));
        inspect?.Invoke(app);
        return result;
    }

    [Fact]
    public void A_script_run_opens_Main_creates_the_data_folder_logs_with_time_stamps_and_quits_at_the_end()
    {
        using var temp = new TempFolder();
        var options = OptionsIn(temp, "expect-scene Main\nexpect-scene StartUp\nframes 3\nlog \"hello from the script\"\n");
        var result = RunHeadless(options, inspect: app =>
        {
            Assert.True(app.Engine.IsQuitRequested);
            Assert.NotNull(app.Engine.Find(MainScene.ManagersObjectName));
            Assert.Equal(temp.Sub("data"), app.Engine.PersistentDataPath);
        });

        Assert.Equal(AppRunResult.Success, result);
        Assert.True(Directory.Exists(temp.Sub("data")));
        string log = File.ReadAllText(Path.Combine(temp.Sub("state"), "developer.log"));
        Assert.Contains("2025-03-04 05:06:07.089 [Information] hello from the script\n", log, StringComparison.Ordinal);
        Assert.Contains("seed 3", log, StringComparison.Ordinal);
    }

    [Fact]
    public void The_developer_log_is_appended_across_runs()
    {
        using var temp = new TempFolder();
        RunHeadless(OptionsIn(temp, "log first run"));
        // Both runs use the same temporary folder and so the same developer.log; a log that was
        // emptied at each start would lose the first text.
        RunHeadless(OptionsIn(temp, "log second run"));
        string log = File.ReadAllText(Path.Combine(temp.Sub("state"), "developer.log"));
        // IndexOf gives -1 for a missing text, which would make this pass if the first line were
        // lost. The check below rules that out.
        Assert.True(log.IndexOf("first run", StringComparison.Ordinal) < log.IndexOf("second run", StringComparison.Ordinal));
        Assert.Contains("first run", log, StringComparison.Ordinal);
    }

    [Fact]
    public void A_failing_line_gives_exit_code_1_with_file_line_and_message()
    {
        using var temp = new TempFolder();
        var options = OptionsIn(temp, "frames 2\n# next line fails\nexpect-scene Tutorial\nlog never\n") with { StartScene = "Demo" };
        var result = RunHeadless(options);
        Assert.Equal(1, result.ExitCode);
        Assert.Equal($"{options.ScriptPath}:3: scene Tutorial is not loaded (loaded: Main, Demo)", result.Message);
    }

    [Fact]
    public void Verbose_copies_the_developer_log_to_the_error_stream()
    {
        using var temp = new TempFolder();
        var errors = new StringWriter();
        RunHeadless(OptionsIn(temp, "log visible") with { Verbose = true }, errors);
        Assert.Contains("[Information] visible", errors.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public void Without_a_script_the_frame_limit_ends_the_run_and_with_one_it_is_a_failure_to_hit_it()
    {
        using var temp = new TempFolder();
        int frames = 0;
        var result = RunHeadless(OptionsIn(temp) with { FrameLimit = 12 }, inspect: app => frames = app.Engine.Time.FrameCount);
        Assert.Equal(AppRunResult.Success, result);
        Assert.Equal(12, frames);

        var cut = RunHeadless(OptionsIn(temp, "frames 1\nwait 10\n") with { FrameLimit = 30 });
        Assert.Equal(1, cut.ExitCode);
        Assert.EndsWith(":2: the frame limit (30) was reached before this line finished", cut.Message, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("frames 1\nwait 5\n", null)]
    [InlineData("wait 5\nlog never\n", ":1: the app quit (window closed?) before this line finished")]
    public void The_app_quitting_during_the_last_line_ends_the_script_but_not_before(string script, string? failure)
    {
        using var temp = new TempFolder();
        var options = OptionsIn(temp, script);
        var result = RunHeadless(options, prepare: app =>
        {
            // Start is called here, ahead of Run, so that the component is in place before the
            // run's frames are counted up to 10.
            app.Start();
            app.Engine.CreateObject("Quitter").AddComponent<QuitAtFrame>();
        });
        Assert.Equal(failure is null ? null : options.ScriptPath + failure, result.Message);
    }

    [Fact]
    public void An_interruption_quits_at_the_next_frame_and_fails_an_unfinished_script()
    {
        using var temp = new TempFolder();
        var result = RunHeadless(OptionsIn(temp, "frames 5\nwait 100\n"), prepare: app =>
        {
            app.Start();
            app.Engine.CreateObject("Interrupter").AddComponent<QuitAtFrame>().Action = () =>
            {
                // The first interruption is accepted and the second refused, so the message below
                // says "interrupted" and not "terminated".
                Assert.True(app.Interrupt("interrupted"));
                Assert.False(app.Interrupt("terminated"));
            };
        });
        Assert.EndsWith(":2: interrupted before this line finished", result.Message, StringComparison.Ordinal);
    }

    /// <summary>Quits the app (or does something else) in its tenth frame.</summary>
    private sealed class QuitAtFrame : Sparrowcap.Platform.Engine.Core.Component
    {
        public Action? Action { get; set; }

        protected override void Update()
        {
            // Testing for equality makes the action happen in frame 10 and not again in later
            // frames. A null Action means Engine.Quit, and the script has to last beyond this
            // frame for the quit to cut it short.
            if (Engine.Time.FrameCount == 10)
            {
                (Action ?? Engine.Quit)();
            }
        }
    }

    [Fact]
    public void An_unknown_start_scene_or_a_missing_script_cannot_start()
    {
        using var temp = new TempFolder();
        var unknown = Assert.Throws<AppStartException>(() => RunHeadless(OptionsIn(temp) with { StartScene = "Nowhere" }));
        // The expected list is built from the catalog and the two sandbox scenes, so a new catalog
        // scene needs no change here, but the message has to keep ordinal order.
        string catalog = string.Join(", ", SceneCatalog.Names.Concat([ArSandboxScenes.WorldScene, ArSandboxScenes.FaceScene]).Order(StringComparer.Ordinal));
        Assert.Equal($"unknown scene 'Nowhere' (scenes: {catalog})", unknown.Message);

        var missing = Assert.Throws<AppStartException>(() => RunHeadless(OptionsIn(temp) with { ScriptPath = temp.Sub("none.txt") }));
        Assert.StartsWith($"cannot read the script {temp.Sub("none.txt")}", missing.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Every_catalog_scene_builds_without_errors()
    {
        using var temp = new TempFolder();
        // The app is built directly because Run is not wanted here: the test loads each scene and
        // steps one frame itself.
        using var app = new SparrowcapApp(OptionsIn(temp), new AppServices { ErrorOutput = new StringWriter() });
        foreach (string name in SceneCatalog.Names)
        {
            app.Engine.Scenes.LoadNow(name);
            app.Engine.Step();
            Assert.True(app.Engine.Scenes.IsLoaded(name));
        }
        // The viewer opened with no recording chosen says so to the user; that message is not a build error.
        Assert.DoesNotContain(app.Log.Lines, l => l.Level != Sparrowcap.Platform.Engine.Diagnostics.LogLevel.Information && l.Text != Sparrowcap.Viewer.Import.RecordingSizeGate.NoPathMessage);
    }
}
