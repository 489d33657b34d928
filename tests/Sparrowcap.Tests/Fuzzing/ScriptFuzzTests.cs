/*
 * Feeds mutated session scripts to a headless app and mutated device path files to their parser,
 * and checks that whatever is refused is refused with a usable message. One app serves many
 * scripts and is replaced only once a script has made it ask to quit, so state left by one input
 * can affect the next. Another test covers a single hand-written case, a file name containing a
 * NUL character.
 */
using Xunit.Abstractions;
using System.Diagnostics;
using System.Text;
using Sparrowcap.App;
using Sparrowcap.Platform.AR.Simulation;
using Sparrowcap.Platform.Automation;
using Sparrowcap.Platform.Engine.Core;
using Sparrowcap.Testing;

namespace Sparrowcap.Tests.Fuzzing;

/// <summary>
/// Session scripts and device path files spoilt at random with a fixed seed: each runs or fails with a clear line
/// naming what is wrong, and none takes over five seconds.
/// </summary>
public sealed class ScriptFuzzTests(ITestOutputHelper output) : IDisposable
{
    private readonly TempFolder temp = new();

    public void Dispose() => temp.Dispose();

    [Fact]
    public void Mutated_session_scripts_run_or_fail_with_a_clear_line_and_mutated_device_paths_parse_or_name_their_line()
    {
        // Some seeds fail even before mutation, for example by expecting a scene called Nowhere,
        // so both outcomes are exercised.
        string[] seeds =
        [
            "# a session\nexpect-scene StartUp\ntap 0.5 0.5\nwait 0.2\npress SkipIntro\nframes 3\nlog \"done \\\"quoted\\\" # not a comment\"\n",
            "device move 0.3 0 0 0.1\ndevice turn 10 5 0 0.1\nface hide\nface show\nlight 0.4\nkey Space\nkey F1\n",
            "drag 0.1 0.1 0.9 0.9 0.1\nhold 0.5 0.5 0.1\ndoubletap 0.3 0.3\nexpect-text \"no such text anywhere\"\n",
            "record\nrecord\nexpect-scene Nowhere\nscreenshot shot.png\n",
        ];
        string path = temp.Write("path.txt", "# look at the table\n0 0 0 0 0 0 0\n0.05 0 0 0.3 0 5 0\n0.1 0.6 0 0.3 -25 5 0\n");
        byte[] pathSeed = File.ReadAllBytes(path);
        var mutator = new Mutator(2203);
        SparrowcapApp? app = null;
        int failed = 0, pathsRefused = 0;
        try
        {
            for (int i = 0; i < FuzzRun.Count(2_000); i++)
            {
                if (app is null || app.Engine.IsQuitRequested)
                {
                    app?.Dispose();
                    app = NewApp();
                }
                // Path and script draw from the same mutator, so changing the order or number of
                // these calls changes all later inputs.
                byte[] pathInput = mutator.Mutate(pathSeed);
                File.WriteAllBytes(path, pathInput);
                // Every fifth script also loads the path file just written. As there are four
                // seeds, each gets that line once in 20 inputs: at i = 0, 5, 10 and 15. The added
                // line is mutated along with the rest, and decoding turns broken UTF-8 into
                // replacement characters.
                string script = Encoding.UTF8.GetString(mutator.Mutate(Encoding.UTF8.GetBytes(seeds[i % seeds.Length] + (i % 5 == 0 ? $"device path {path}\n" : ""))));
                // Started after NewApp, so that starting an app does not count towards the limit.
                var clock = Stopwatch.StartNew();

                string? pathRefusal = null;
                try
                {
                    DevicePathFile.Parse(Encoding.UTF8.GetString(pathInput), "path.txt");
                }
                catch (FormatException e)
                {
                    // FormatException is the only accepted way to refuse a path; any other
                    // exception leaves the loop and fails the test.
                    pathRefusal = e.Message;
                }
                var runner = new ScriptRunner(app.Engine, app.ScriptCommands, new NoScreenshots(), script, "fuzz.txt") { CommandTimeLimit = 2f };
                // A script still waiting after 40 frames is dropped without a failure and counted
                // among those that ran.
                for (int frame = 0; frame < 40 && !runner.IsFinished && !app.Engine.IsQuitRequested; frame++)
                {
                    runner.BeforeFrame();
                    app.Engine.Step();
                }

                Assert.True(clock.Elapsed < FuzzRun.Hang, $"input {i} took {clock.Elapsed}:\n{script}");
                Assert.True(pathRefusal is null || pathRefusal.StartsWith("path.txt", StringComparison.Ordinal), $"path input {i}: {pathRefusal}");
                pathsRefused += pathRefusal is null ? 0 : 1;
                if (runner.Failure is { } failure)
                {
                    failed++;
                    // An exception's type name in the message would mean that a raw error reached
                    // the user in place of a clear line.
                    Assert.True(failure.Message.Length > 0 && !failure.Message.Contains("Exception", StringComparison.Ordinal), $"input {i} failed unclearly: {failure}\n{script}");
                }
            }
        }
        finally
        {
            // Runs when an assertion fails too, so the app is closed before the test class deletes
            // the folder it works in.
            app?.Dispose();
        }
        output.WriteLine($"{FuzzRun.Count(2_000)} scripts: {failed} failed with a line and message, the others ran; {FuzzRun.Count(2_000)} path files: {pathsRefused} refused with their line");
    }

    [Fact]
    public void A_file_name_no_file_can_have_fails_its_line_with_a_message()
    {
        using var app = NewApp();
        var runner = new ScriptRunner(app.Engine, app.ScriptCommands, new NoScreenshots(), "frames 1\ndevice path a\u0000b.txt\n", "nul.txt");
        for (int frame = 0; frame < 10 && !runner.IsFinished; frame++)
        {
            runner.BeforeFrame();
            app.Engine.Step();
        }

        Assert.Equal(2, runner.Failure?.Line);
        Assert.StartsWith("'a\u0000b.txt' cannot name a file: ", runner.Failure?.Message, StringComparison.Ordinal);
    }

    private static readonly FixedWallClock m_Clock = new(new DateTime(2024, 6, 7, 8, 9, 10));

    /// <summary>
    /// Every app of a test gets the same three folders, so the previous one has to be disposed
    /// first.
    /// </summary>
    private SparrowcapApp NewApp()
    {
        var app = new SparrowcapApp(new AppOptions
        {
            DataDir = temp.Sub("app/data"),
            ConfigDir = temp.Sub("app/config"),
            StateDir = temp.Sub("app/state"),
            Seed = 9,
            Headless = true,
        }, new AppServices { WallClock = m_Clock, ErrorOutput = new StringWriter() });
        app.Start();
        return app;
    }

    private sealed class NoScreenshots : IScriptHost
    {
        public bool CanScreenshot => false;

        /// <summary>
        /// Answers at once, so a script with a screenshot command is not left waiting for a
        /// callback.
        /// </summary>
        public void RequestScreenshot(string path, Action<string?> done) => done("no window");
    }
}
