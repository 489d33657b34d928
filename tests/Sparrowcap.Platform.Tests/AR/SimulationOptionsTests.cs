/*
 * Checks how command line texts become SimulationOptions, and which texts are refused. Most tests
 * go through FromCommandLine, where an argument left out or null takes its default; the first
 * calls the parser of a single camera configuration directly. Refusals are expected as a
 * SimulationOptionException whose message starts with the option at fault, and most are compared
 * word for word, so rewording a message means changing the cases here.
 */
using Sparrowcap.Platform.AR.Simulation;
using Sparrowcap.Platform.Engine.Core;

namespace Sparrowcap.Platform.Tests.AR;

public class SimulationOptionsTests
{
    /// <summary>
    /// A leading exclamation mark sets the fails flag, and a missing rate is stored as 0. Blanks
    /// around the text and a capital X are accepted.
    /// </summary>
    [Theory]
    [InlineData("1920x1080@30", 1920, 1080, 30, false)]
    [InlineData("800x600", 800, 600, 0, false)]
    [InlineData("!1024x768@30", 1024, 768, 30, true)]
    [InlineData(" 640X480@60 ", 640, 480, 60, false)]
    public void Camera_configurations_are_read_with_or_without_a_frame_rate(string text, int width, int height, int frameRate, bool fails)
    {
        var configuration = SimulationOptions.ParseCameraConfiguration(text);
        Assert.Equal(new SimulatedCameraConfiguration(width, height, frameRate, fails), configuration);
        // Writing the configuration out gives the normal form back: " 640X480@60 " becomes
        // "640x480@60", and a rate of 0 is left off, so "800x600" stays as it was.
        Assert.Equal(text.Trim().Replace('X', 'x'), configuration.ToString());
    }

    /// <summary>
    /// A rate written as 0 is refused, although 0 is what an omitted rate is stored as. The empty
    /// text counts as an entry too, so a list that ends in a comma is refused.
    /// </summary>
    [Theory]
    [InlineData("1920x")]
    [InlineData("widexhigh@30")]
    [InlineData("1920x1080@")]
    [InlineData("1920x1080@0")]
    [InlineData("1920x1080@30@30")]
    [InlineData("-5x4")]
    [InlineData("")]
    [InlineData("1920*1080")]
    public void A_malformed_camera_configuration_is_refused_with_the_expected_form(string text)
    {
        // The valid entry in front shows that one bad entry refuses the whole list.
        var error = Assert.Throws<SimulationOptionException>(() => SimulationOptions.FromCommandLine(cameraConfigs: "1280x720@30," + text));
        Assert.Equal(SimulationOptions.CameraConfigsOption, error.Option);
        // Just the start of the message is compared, since the rest depends on the text refused.
        Assert.StartsWith("--camera-configs: '", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Without_options_the_device_is_a_ready_android_phone_with_three_configurations()
    {
        var options = SimulationOptions.FromCommandLine();
        Assert.Equal(ArSupportAnswer.Ready, options.Support);
        Assert.Equal(ArInstallAnswer.Accept, options.Install);
        Assert.Equal(AppPlatform.Android, options.Platform);
        Assert.False(options.FaceBlendShapes);
        Assert.Equal(["1920x1080@30", "1280x720@30", "640x480@60"], options.CameraConfigurations.Select(c => c.ToString()));
        // The current configuration is kept as an index into the list; by default it points to the
        // second entry, not the first.
        Assert.Equal("1280x720@30", options.CameraConfigurations[options.CurrentCameraConfiguration].ToString());
    }

    /// <summary>
    /// With no current one named and no 1280x720@30 in the list, the first entry is taken. The
    /// exclamation mark plays no part in the search: "1024x768@30" finds "!1024x768@30" at index 1.
    /// </summary>
    [Theory]
    [InlineData("1920x1080@30,800x600", null, 0)]
    [InlineData("1920x1080@30,1280x720@30,800x600", "800x600", 2)]
    [InlineData("1920x1080@30,!1024x768@30", "1024x768@30", 1)]
    public void The_current_configuration_is_found_in_the_list(string list, string? current, int expected) =>
        Assert.Equal(expected, SimulationOptions.FromCommandLine(cameraConfigs: list, currentCameraConfig: current).CurrentCameraConfiguration);

    /// <summary>
    /// The word none gives an empty list, in which a named current configuration cannot be found.
    /// Two entries that differ just in the exclamation mark count as the same one listed twice.
    /// </summary>
    [Theory]
    [InlineData("1280x720@30,640x480@60", "800x600@30", "--camera-config-current: 800x600@30 is not one of the camera's configurations (1280x720@30, 640x480@60)")]
    [InlineData("none", "640x480@60", "--camera-config-current: the camera offers no configurations, so none can be current")]
    [InlineData("1280x720@30,!1280x720@30", null, "--camera-configs: 1280x720@30 is listed twice")]
    public void Inconsistent_configuration_options_are_refused(string list, string? current, string message)
    {
        var error = Assert.Throws<SimulationOptionException>(() => SimulationOptions.FromCommandLine(cameraConfigs: list, currentCameraConfig: current));
        Assert.Equal(message, error.Message);
    }

    [Theory]
    [InlineData("sometimes", null, null, "--ar-support: 'sometimes' is not an answer of the availability check; use ready, needs-install or unsupported")]
    [InlineData(null, "maybe", null, "--ar-install: 'maybe' is not an install outcome; use accept, decline or fail")]
    [InlineData(null, null, "ios", "--platform: 'ios' is not a platform; use android or editor")]
    public void Unknown_answers_are_refused_naming_the_accepted_ones(string? support, string? install, string? platform, string message)
    {
        // The arguments are passed by position, so their order must stay support, install,
        // platform.
        var error = Assert.Throws<SimulationOptionException>(() => SimulationOptions.FromCommandLine(support, install, platform));
        Assert.Equal(message, error.Message);
    }

    [Fact]
    public void Every_answer_is_read_case_blind()
    {
        // An empty camera list is valid as long as no current configuration is named along with
        // it.
        var options = SimulationOptions.FromCommandLine("Needs-Install", "DECLINE", "Editor", faceBlendShapes: true, cameraConfigs: "NONE", seed: 5);
        Assert.Equal(ArSupportAnswer.NeedsInstall, options.Support);
        Assert.Equal(ArInstallAnswer.Decline, options.Install);
        Assert.Equal(AppPlatform.Editor, options.Platform);
        Assert.True(options.FaceBlendShapes);
        Assert.Empty(options.CameraConfigurations);
        Assert.Equal(5, options.Seed);
    }
}
