/*
 * Checks the command line at two levels: most tests call a SparrowcapCommand inside the test
 * process and read its exit code and captured text, while the last starts the built sparrowcap.dll
 * as a process of its own. Script commands, window controls and scene names are read from the
 * app's own tables, so those expectations follow the app. Option names and error lines are spelled
 * out here, so rewording one means changing it here too. Runs that get past parsing are pointed at
 * temporary folders.
 */
using System.Diagnostics;
using Sparrowcap.App;
using Sparrowcap.Desktop.Cli;
using Sparrowcap.Testing;

namespace Sparrowcap.Tests.Desktop.Cli;

public class SparrowcapCommandTests
{
    /// <summary>
    /// Each call gets a new command and new writers, so no text carries over between calls, and the
    /// two streams can be checked apart.
    /// </summary>
    private static (int ExitCode, string Output, string Error) Invoke(params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        int exitCode = new SparrowcapCommand(AppScriptCommands.CreateRegistry()).Invoke(args, output, error);
        return (exitCode, output.ToString(), error.ToString());
    }

    [Fact]
    public void Help_lists_the_options_every_script_command_with_usage_and_help_and_the_window_controls()
    {
        var (exitCode, output, _) = Invoke("--help");
        Assert.Equal(0, exitCode);
        foreach (string option in new[] { "--data-dir", "--config-dir", "--seed", "--verbose", "--headless", "--script", "--frames", "--start-scene", "--uncapped" })
        {
            Assert.Contains(option, output, StringComparison.Ordinal);
        }
        var lines = output.Split('\n');
        foreach (var command in AppScriptCommands.CreateRegistry().Commands)
        {
            // The space after the usage keeps a row for "abc" from satisfying a command "ab".
            // Usage and help must share one line, so wrapping the help column would fail here.
            Assert.Contains(lines, l => l.TrimStart().StartsWith(command.Usage + " ", StringComparison.Ordinal) && l.TrimEnd().EndsWith(command.Help, StringComparison.Ordinal));
        }
        foreach (var (keys, action) in Sparrowcap.Desktop.Window.DesktopControls.Rows)
        {
            Assert.Contains(lines, l => l.TrimStart().StartsWith(keys + " ", StringComparison.Ordinal) && l.TrimEnd().EndsWith(action, StringComparison.Ordinal));
        }
    }

    [Fact]
    public void Options_reach_the_app_options()
    {
        var command = new SparrowcapCommand(AppScriptCommands.CreateRegistry());
        // Parses without invoking, so no app starts. The seed "-4" must be read as a value
        // although it begins with a dash.
        var options = command.ToAppOptions(command.Root.Parse(
            ["--data-dir", "d", "--config-dir", "c", "--seed", "-4", "--verbose", "--headless", "--script", "s.txt", "--frames", "9", "--start-scene", "Demo"]));
        // DeveloperValues is copied from the result to leave it out of the comparison, as a
        // dictionary equals only itself, whatever its content. Options not listed must keep their
        // defaults.
        Assert.Equal(new AppOptions
        {
            DataDir = "d",
            ConfigDir = "c",
            Seed = -4,
            Verbose = true,
            Headless = true,
            ScriptPath = "s.txt",
            FrameLimit = 9,
            StartScene = "Demo",
            DeveloperValues = options.DeveloperValues,
        }, options);
        Assert.Equal(Sparrowcap.Scenes.SceneCatalog.StartScene, command.ToAppOptions(command.Root.Parse([])).StartScene);
    }

    /// <summary>
    /// Attribute arguments must be constants, so {catalog} stands for the scene list until the test
    /// fills it in. Port 65535 is refused because the control channel would need 65536, one past
    /// the highest port.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--seed", "many" }, "sparrowcap: --seed needs a whole number, not 'many'")]
    [InlineData(new[] { "--headless", "--frames", "-1" }, "sparrowcap: --frames needs a whole number, zero or more, not '-1'")]
    [InlineData(new[] { "--colour" }, "sparrowcap: Unrecognized command or argument '--colour'.")]
    [InlineData(new[] { "--headless", "--frames", "1", "--start-scene", "Nowhere" }, "sparrowcap: unknown scene 'Nowhere' (scenes: {catalog})")]
    [InlineData(new[] { "--headless" }, "sparrowcap: --headless needs --script FILE or --frames N: with neither nothing would ever end the run")]
    [InlineData(new[] { "--headless", "--frames", "1", "--config-dir", "" }, "sparrowcap: --config-dir needs a folder, not an empty text (leave the option out for the default)")]
    [InlineData(new[] { "--headless", "--frames", "1", "--export-dir", " " }, "sparrowcap: --export-dir needs a folder, not an empty text (leave the option out for the default)")]
    [InlineData(new[] { "--headless", "--frames", "1", "--live-link", "blender.local:41234" }, "sparrowcap: --live-link: the host in 'blender.local:41234' must be an IP address (192.168.1.20, [::1]) or localhost")]
    [InlineData(new[] { "--headless", "--frames", "1", "--live-link", "127.0.0.1:65535" }, "sparrowcap: --live-link: the port in '127.0.0.1:65535' must be a whole number from 1 to 65534 (the control channel takes the port after it)")]
    [InlineData(new[] { "--headless", "--frames", "1", "--live-link", "127.0.0.1" }, "sparrowcap: --live-link: '127.0.0.1' is not HOST:PORT (for example 127.0.0.1:41234)")]
    public void Bad_input_gives_one_clear_line_and_a_non_zero_exit(string[] args, string message)
    {
        using var temp = new TempFolder();
        // The data folder is added to every row, so a start that wrongly goes through writes under
        // the temporary folder.
        var (exitCode, _, error) = Invoke([.. args, "--data-dir", temp.Sub("data")]);
        Assert.NotEqual(0, exitCode);
        // The message lists catalog and sandbox scenes in one ordinal order, so both sets are
        // merged before sorting.
        string catalog = string.Join(", ", Sparrowcap.Scenes.SceneCatalog.Names
            .Concat([Platform.AR.Simulation.ArSandboxScenes.WorldScene, Platform.AR.Simulation.ArSandboxScenes.FaceScene]).Order(StringComparer.Ordinal));
        // The added newline makes the message the entire first line, though more lines may follow.
        // Removing "\r" lets the same text match on Windows.
        Assert.StartsWith(message.Replace("{catalog}", catalog, StringComparison.Ordinal) + "\n", error.Replace("\r", ""), StringComparison.Ordinal);
        // A .NET stack trace line starts with "   at ", so this rules out an exception dump.
        Assert.DoesNotContain("   at ", error, StringComparison.Ordinal);
    }

    [Fact]
    public void A_config_folder_that_is_a_file_stops_the_start_with_one_line()
    {
        using var temp = new TempFolder();
        // A file already holds the name, so the folder cannot be created.
        string file = temp.Write("config", "not a folder");
        var (exitCode, _, error) = Invoke("--headless", "--frames", "1", "--data-dir", temp.Sub("data"), "--config-dir", file, "--export-dir", temp.Sub("exports"));
        Assert.Equal(2, exitCode);
        Assert.StartsWith($"sparrowcap: cannot create the config folder {file}: ", error, StringComparison.Ordinal);
        // Trim removes the last newline, which Split would otherwise turn into a second, empty
        // item.
        Assert.Single(error.Trim().Split('\n'));
    }

    [Fact]
    public async Task The_built_executable_runs_a_failing_script_headless_and_reports_file_and_line()
    {
        using var temp = new TempFolder();
        string script = temp.Write("fails.txt", "frames 2\nexpect-text \"no such text\"\n");
        string executable = Path.Combine(AppContext.BaseDirectory, "sparrowcap.dll");
        var start = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (string arg in new[] { executable, "--headless", "--start-scene", "Demo", "--script", script, "--data-dir", temp.Sub("data"), "--config-dir", temp.Sub("config") })
        {
            start.ArgumentList.Add(arg);
        }
        // Moves the developer log under the temporary folder, where the last assertion looks for
        // it; the rest of the environment is inherited.
        start.Environment["XDG_STATE_HOME"] = temp.Sub("state");
        using var process = Process.Start(start)!;
        // Both reads begin before the wait: a child that fills an unread pipe blocks and would
        // never exit.
        var stderr = process.StandardError.ReadToEndAsync();
        var stdout = process.StandardOutput.ReadToEndAsync();
        // After a minute the wait throws, so a hung app fails the test instead of stalling the
        // suite.
        using var timeout = new CancellationTokenSource(TimeSpan.FromMinutes(1));
        await process.WaitForExitAsync(timeout.Token);
        Assert.Equal(1, process.ExitCode);
        Assert.Equal($"{script}:2: no text on screen contains \"no such text\" (no text is shown)\n", await stderr);
        Assert.Equal("", await stdout);
        Assert.True(File.Exists(Path.Combine(temp.Sub("state"), "sparrowcap", "developer.log")));
    }
}
