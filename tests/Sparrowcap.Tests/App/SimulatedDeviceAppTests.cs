/*
 * Covers the simulated AR device from two sides: the options that configure it when the app is
 * built, and the script lines that move it, light it or hide the face during a run. Most tests
 * build options with OptionsIn and pass them to Run, which plays the script headless and returns
 * the result. Bad options surface as an exception, while bad script lines end the run with exit
 * code 1 and a message. Each test has its own temporary folder, so nothing is shared between them.
 */
using Sparrowcap.App;
using Sparrowcap.Desktop.Cli;
using Sparrowcap.Platform.AR.Simulation;
using Sparrowcap.Platform.Engine.Core;
using Sparrowcap.Platform.Hosting;
using Sparrowcap.Testing;

namespace Sparrowcap.Tests.App;

/// <summary>The simulated AR device as the app builds it from developer options and as scripts drive it.</summary>
public class SimulatedDeviceAppTests
{
    /// <summary>
    /// Without a script ScriptPath stays null, and without developer values the dictionary is
    /// empty. Tests needing another scene change the copy using a with expression.
    /// </summary>
    private static AppOptions OptionsIn(TempFolder temp, string? script = null, Dictionary<string, string>? developer = null) => new()
    {
        DataDir = temp.Sub("data"),
        ConfigDir = temp.Sub("config"),
        StateDir = temp.Sub("state"),
        Seed = 5,
        Headless = true,
        StartScene = ArSandboxScenes.WorldScene,
        ScriptPath = script is null ? null : temp.Write("session.txt", script),
        DeveloperValues = developer ?? [],
    };

    private static AppRunResult Run(AppOptions options, Action<SparrowcapApp>? inspect = null)
    {
        using var app = new SparrowcapApp(options, new AppServices { ErrorOutput = new StringWriter() });
        var result = app.Run(new HeadlessFrameHost(app.Engine));
        // Called after the run but before the app is disposed, so a test can still read the device
        // and the engine. An exception from building or running the app goes straight to the
        // caller.
        inspect?.Invoke(app);
        return result;
    }

    [Fact]
    public void Command_line_options_reach_the_simulated_device_and_the_engine()
    {
        var command = new SparrowcapCommand(AppScriptCommands.CreateRegistry());
        // The leading ! marks a configuration the camera fails to switch to. It must survive
        // parsing in the list, yet the same configuration is reported without it when it is the
        // current one.
        var options = command.ToAppOptions(command.Root.Parse(
            ["--ar-support", "needs-install", "--ar-install", "decline", "--platform", "editor", "--face-blendshapes",
             "--camera-configs", "1280x720@30,!800x600", "--camera-config-current", "800x600"]));
        using var temp = new TempFolder();
        // Only the folders are replaced, to keep the app inside the temporary folder; the parsed
        // options stay as they are. The app is not run, so the checks below show that building it
        // is enough to apply them.
        using var app = new SparrowcapApp(options with { DataDir = temp.Sub("data"), ConfigDir = temp.Sub("config"), StateDir = temp.Sub("state") },
            new AppServices { ErrorOutput = new StringWriter() });
        var device = app.ArSimulation.Options;

        Assert.Equal(AppPlatform.Editor, app.Engine.Platform);
        Assert.Equal(ArSupportAnswer.NeedsInstall, device.Support);
        Assert.Equal(ArInstallAnswer.Decline, device.Install);
        Assert.True(device.FaceBlendShapes);
        Assert.Equal(["1280x720@30", "!800x600"], device.CameraConfigurations.Select(c => c.ToString()));
        Assert.Equal("800x600", app.ArSimulation.CurrentCameraConfiguration.ToString());
        // A flag that is not given leaves no key at all, rather than a key with a false value.
        Assert.False(command.ToAppOptions(command.Root.Parse([])).DeveloperValues.ContainsKey("face-blendshapes"));
    }

    [Theory]
    [InlineData("ar-support", "maybe", "--ar-support: 'maybe' is not an answer of the availability check; use ready, needs-install or unsupported")]
    [InlineData("camera-configs", "1280x720@30,huge", "--camera-configs: 'huge' is not a camera configuration; write WIDTHxHEIGHT or WIDTHxHEIGHT@FPS, with a leading ! for one the camera fails to switch to")]
    public void A_bad_device_option_stops_the_start_with_its_reason(string option, string value, string message)
    {
        using var temp = new TempFolder();
        // The option's name is the key, without the leading dashes that the message puts in front
        // of it.
        var error = Assert.Throws<AppStartException>(() => Run(OptionsIn(temp, developer: new() { [option] = value })));
        Assert.Equal(message, error.Message);
    }

    [Fact]
    public void A_script_moves_and_turns_the_phone_dims_the_light_and_hides_the_face()
    {
        using var temp = new TempFolder();
        // Each line is TIME X Y Z YAW PITCH ROLL, so this path moves 0.2 along Z within half a
        // second.
        string path = temp.Write("walk.txt", "0 0 0 0 0 0 0\n0.5 0 0 0.2 0 0 0\n");
        // The durations add up to 3 seconds: 0.5 of waiting, 1 of turning, 1 of moving and 0.5 for
        // the path. The light and face lines take no such time, which leaves the range below 0.2
        // seconds for single frames.
        var result = Run(OptionsIn(temp, $"wait 0.5\ndevice turn 90 -10 0 1\ndevice move 0 0 0.5 1\ndevice path {path}\nlight 0.25\nface hide\n"), app =>
        {
            var pose = app.ArSimulation.Device.Pose;
            Assert.Equal(90f, pose.Yaw, 1e-3f);
            // The turn is relative: -10 is added to the pitch the device starts with.
            Assert.Equal(SimulatedDevice.StartPose.Pitch - 10f, pose.Pitch, 1e-3f);
            // Moves follow the phone's heading. After the yaw of 90 degrees its Z axis points
            // along the world's X, so 0.5 from the move and 0.2 from the path add up to 0.7 in X.
            Assert.Equal(SimulatedDevice.StartPose.Position.X + 0.7f, pose.Position.X, 1e-3f);
            Assert.Equal(0.25f, app.ArSimulation.LightLevel);
            Assert.True(app.ArSimulation.FaceHidden);
            // Each motion line lasted as long as its motion.
            Assert.InRange(app.Engine.Time.Time, 3f, 3.2f);
        });
        Assert.Equal(AppRunResult.Success, result);
    }

    /// <summary>
    /// Each case is a one-line script, hence the :1: in the messages. They cover an unknown verb, a
    /// wrong argument count, text in place of a number, and numbers that parse but are out of
    /// range.
    /// </summary>
    [Theory]
    [InlineData("device fly 1 2", "session.txt:1: device needs move, turn or path, got 'fly' (usage: device move DX DY DZ SECONDS | device turn YAW PITCH ROLL SECONDS | device path FILE)")]
    [InlineData("device move 1 2 3", "session.txt:1: device move takes 4 arguments, got 3 (usage: device move DX DY DZ SECONDS)")]
    [InlineData("device turn 10 x 0 1", "session.txt:1: PITCH must be a number, got 'x'")]
    [InlineData("device move 1e38 0 0 1", "session.txt:1: DX must be between -1000 and 1000 metres, got '1e38'")]
    [InlineData("device turn 0 0 -1e30 1", "session.txt:1: ROLL must be between -3600 and 3600 degrees, got '-1e30'")]
    [InlineData("light 1.5", "session.txt:1: LEVEL must be between 0 (dark) and 1 (bright), got '1.5'")]
    [InlineData("face wink", "session.txt:1: face needs hide or show, got 'wink'")]
    public void A_wrong_device_line_fails_with_its_reason(string line, string message)
    {
        using var temp = new TempFolder();
        var result = Run(OptionsIn(temp, line));
        Assert.Equal(1, result.ExitCode);
        // Messages name the script by its full path. Cutting the temporary folder out leaves
        // session.txt, which is the same on each run.
        Assert.EndsWith(message, result.Message!.Replace(temp.Path + "/", ""), StringComparison.Ordinal);
    }

    [Fact]
    public void A_device_path_that_cannot_be_read_fails_the_line()
    {
        using var temp = new TempFolder();
        // Six values where seven are needed, so the file can be read but its first line is
        // rejected.
        string broken = temp.Write("broken.txt", "0 0 0 0 0 0\n");
        // Nothing writes missing.txt, so this run fails on reading the file, before any line of it
        // could be parsed.
        var missing = Run(OptionsIn(temp, $"device path {temp.Sub("missing.txt")}"));
        var malformed = Run(OptionsIn(temp, $"device path {broken}"));
        Assert.Contains("cannot read the device path", missing.Message, StringComparison.Ordinal);
        Assert.EndsWith("broken.txt line 1: expected TIME X Y Z YAW PITCH ROLL, got 6 values", malformed.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Without_an_AR_session_the_device_commands_say_what_is_missing()
    {
        using var temp = new TempFolder();
        // Starts in a scene with no AR session, so the light line has no device to act on and must
        // name the tag it looked for.
        var result = Run(OptionsIn(temp, "light 0.5") with { StartScene = "Demo" });
        Assert.EndsWith("no simulated AR device: no active object is tagged \"arSession\" with an AR session on it", result.Message, StringComparison.Ordinal);
    }
}
