/*
 * Checks which camera configuration is in use after the tracking scene opens, given what the
 * device offers and what the preferences hold. A configuration's description, such as "1280x720 at
 * 30 fps", is itself the preference key of its mark: 1 for preferred, -1 for the others, and no
 * key when it was never marked. The handler acts on the first camera frame it receives, so most
 * tests arrange marks, open the scene through CameraWorld and then compare the simulated camera,
 * the handler's active configuration and the log. Reopening the scene creates a fresh handler and
 * clears the log.
 */
using Sparrowcap.Platform.AR;
using Sparrowcap.Settings.CameraConfiguration;
using Sparrowcap.Settings.Preferences;

namespace Sparrowcap.Tests.Settings.CameraConfiguration;

public class XRCameraConfigHandlerTests
{
    private const string A = "1280x720 at 30 fps";
    private const string B = "640x480 at 60 fps";
    private const string C = "1920x1080 at 30 fps";

    /// <summary>
    /// A rate of 0 or below leaves its place empty, hence the two spaces in "640x480 at  fps". The
    /// handler and PreferenceKeys must build identical text, because a mark stored under one is
    /// looked up under the other.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 30, "1280x720 at 30 fps")]
    [InlineData(640, 480, 0, "640x480 at  fps")]
    [InlineData(640, 480, -1, "640x480 at  fps")]
    public void A_configuration_is_described_with_an_empty_place_when_it_gives_no_frame_rate(int width, int height, int fps, string expected)
    {
        Assert.Equal(expected, XRCameraConfigHandler.CameraConfigString(new XRCameraConfiguration(width, height, fps, 7)));
        Assert.Equal(expected, PreferenceKeys.CameraConfig(width, height, fps));
    }

    [Fact]
    public void At_the_first_visit_the_configuration_the_camera_starts_in_becomes_the_preferred_one()
    {
        var world = new CameraWorld("1280x720@30,640x480@60", current: "1280x720@30").OpenTracking();

        Assert.Equal([A, B], world.Prefs.CameraConfigList);
        Assert.Equal(A, world.Engine.Preferences.GetString("cameraConfig_0", ""));
        Assert.Equal(B, world.Engine.Preferences.GetString("cameraConfig_1", ""));
        // Mark returns 0 for a missing key, so -1 proves that the other configuration was marked
        // explicitly.
        Assert.Equal((1, -1), (world.Mark(A), world.Mark(B)));
        Assert.Equal(A, world.Active);
        Assert.True(world.Engine.Log.Contains("Current Config: " + A));
        Assert.True(world.Engine.Log.Contains("No previous config has been stored"));
    }

    [Fact]
    public void A_configuration_chosen_later_is_applied_at_the_first_frame_of_the_next_handler()
    {
        var world = new CameraWorld("1280x720@30,640x480@60", current: "1280x720@30").OpenTracking();
        // What the settings screen stores when B is chosen.
        world.Prefs.SetDefaultXRCameraConfig(B);
        // The present handler has already used its first frame, so the new choice is stored but
        // the camera stays in A.
        Assert.Equal(A, world.Current);

        world.OpenTracking();

        Assert.Equal(B, world.Current);
        Assert.Equal(B, world.Active);
        Assert.Equal((-1, 1), (world.Mark(A), world.Mark(B)));
        Assert.True(world.Engine.Log.Contains("Changing config to " + B));

        // The camera now starts in B, which is the stored one.
        world.OpenTracking();
        // The log was cleared on reopening, so this message belongs to the third visit.
        Assert.True(world.Engine.Log.Contains("Current config has been the previously stored one"));
        Assert.Equal(B, world.Active);
    }

    [Fact]
    public void A_camera_with_one_configuration_marks_nothing_preferred()
    {
        var world = new CameraWorld("1280x720@30").OpenTracking();

        Assert.Equal([A], world.Prefs.CameraConfigList);
        // No key at all, not even -1: with a single configuration there is nothing to choose
        // between.
        Assert.False(world.Engine.Preferences.HasKey(A));
        Assert.Equal(A, world.Active);
        Assert.True(world.Engine.Log.Contains("there is just one config, not resetting"));
    }

    [Fact]
    public void A_camera_without_configurations_leaves_the_known_list_and_the_active_one_empty()
    {
        var world = new CameraWorld("none", preferences: p => p.SetString("cameraConfig_0", C)).OpenTracking();

        // Shows that the handler did get its frame, so the null active configuration below is a
        // result and not a sign that it never ran. The list known from an earlier run survives an
        // empty report.
        Assert.True(world.Handler.managerReceivedFrame);
        Assert.Equal([C], world.Prefs.CameraConfigList);
        Assert.Null(world.Handler.activeXRCameraConfig);
        Assert.DoesNotContain(world.Engine.Log.Texts, t => t.StartsWith("Current Config", StringComparison.Ordinal));
    }

    [Fact]
    public void Only_the_first_frame_is_handled_even_when_the_handler_is_enabled_again()
    {
        var world = new CameraWorld("1280x720@30,640x480@60", current: "1280x720@30").OpenTracking();
        // Marking B makes a second handling visible: if enabling the handler again made it act on
        // another frame, the camera would move to B.
        world.Prefs.SetDefaultXRCameraConfig(B);

        world.Handler.Enabled = false;
        world.Run(0.1f);
        world.Handler.Enabled = true;
        world.Run(0.5f);

        Assert.Equal(A, world.Current);
        Assert.Equal(A, world.Active);
    }

    [Fact]
    public void A_preferred_configuration_the_camera_cannot_take_gives_way_to_the_next_preferred_one()
    {
        // Two preferred entries arise when a device reports one description for two configurations, or from an
        // older store; the handler walks the camera's list in its order.
        var world = new CameraWorld("1280x720@30,!1920x1080@30,640x480@60", current: "1280x720@30").OpenTracking();
        // In list order, A is passed over because of its -1, C is tried first and refused (the !
        // in the list), and B is then accepted. ChangeConfig is called directly because the first
        // frame is already spent.
        world.Engine.Preferences.SetInt(A, -1);
        world.Engine.Preferences.SetInt(C, 1);
        world.Engine.Preferences.SetInt(B, 1);
        world.Engine.Log.Clear();

        world.Handler.ChangeConfig();

        Assert.Equal(B, world.Current);
        Assert.Equal(B, world.Active);
        // Exactly one error is expected, for the refusal of C; the log was cleared above so that
        // opening the scene adds nothing to the count.
        var error = Assert.Single(world.Engine.Log.Lines, l => l.Level == Platform.Engine.Diagnostics.LogLevel.Error);
        Assert.StartsWith("setting cameraManager.currentConfiguration failed with exception: ", error.Text, StringComparison.Ordinal);
    }

    [Fact]
    public void When_the_only_preferred_configuration_cannot_be_set_the_camera_keeps_its_own()
    {
        // C is marked before the scene first opens, so the handler finds a stored preference and
        // does not adopt A as a first visit would. After the refusal no other preferred entry is
        // left, and A stays active.
        var world = new CameraWorld("1280x720@30,!1920x1080@30", current: "1280x720@30", preferences: p => p.SetInt(C, 1));

        world.OpenTracking();

        Assert.Equal(A, world.Current);
        Assert.Equal(A, world.Active);
        Assert.True(world.Engine.Log.Contains("Changing config to " + C));
        Assert.Contains(world.Engine.Log.Texts, t => t.StartsWith("setting cameraManager.currentConfiguration failed with exception: ", StringComparison.Ordinal));
    }

    /// <summary>
    /// A was marked 1 at the first visit and B -1. The 320x240 entry carries a 1 too, but the
    /// camera did not report it, so the mark alone is not enough.
    /// </summary>
    [Theory]
    [InlineData(A, true)]
    [InlineData(B, false)]
    [InlineData("320x240 at 30 fps", false)]
    public void A_configuration_is_preferred_only_when_it_is_known_and_marked_1(string config, bool preferred)
    {
        var world = new CameraWorld("1280x720@30,640x480@60", current: "1280x720@30", preferences: p => p.SetInt("320x240 at 30 fps", 1)).OpenTracking();
        // The check reaches the preferences of the engine this thread ran last.
        Assert.Equal(preferred, XRCameraConfigHandler.isPreferredConfig(config));
    }
}
