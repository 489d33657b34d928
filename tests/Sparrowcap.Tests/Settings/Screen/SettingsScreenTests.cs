/*
 * Checks the settings screen by tapping its rows and moving its sliders, then comparing what is
 * shown with what the store holds. SettingsWorld takes the known camera configurations and a
 * callback that fills the preferences before the screen opens. Configuration rows behave as a
 * group in which one is on, plain toggles flip between 1 and -1, and sliders show a new value at
 * once but store it only on release.
 */
using Sparrowcap.Platform.Engine.Diagnostics;
using Sparrowcap.Settings.Screen;
using Sparrowcap.Scenes.SettingsScreen;

namespace Sparrowcap.Tests.Settings.Screen;

public class SettingsScreenTests
{
    private const string A = "1920x1080 at 30 fps";
    private const string B = "1280x720 at 30 fps";
    private const string C = "640x480 at 60 fps";

    [Fact]
    public void The_known_configurations_follow_the_video_header_last_first_with_the_stored_one_on()
    {
        var world = new SettingsWorld([A, B, C], p => p.SetInt(B, 1));

        var rows = world.Rows;
        int header = rows.IndexOf(SettingsScene.VideoHeaderName);
        // The rows stand directly below the header in reverse order of the known list, so the last
        // configuration, C, comes first.
        Assert.Equal([C, B, A], rows.Skip(header + 1).Take(3));
        Assert.Equal([false, true, false], new[] { C, B, A }.Select(world.ShowsOn));
    }

    [Fact]
    public void Choosing_a_configuration_switches_the_others_off_and_choosing_it_again_changes_nothing()
    {
        var world = new SettingsWorld([A, B, C], p => p.SetInt(A, 1));

        world.Tap(B);
        Assert.Equal((-1, 1, -1), (world.Store.GetInt(A, 0), world.Store.GetInt(B, 0), world.Store.GetInt(C, 0)));
        Assert.Equal([false, true, false], new[] { A, B, C }.Select(world.ShowsOn));
        // The log line is the key followed directly by the new state, with no separator.
        Assert.True(world.Engine.Log.Contains(B + "True"));

        // Unlike a plain toggle, a configuration that is on does not go off when tapped, so one
        // stays preferred.
        world.Tap(B);
        Assert.Equal((-1, 1, -1), (world.Store.GetInt(A, 0), world.Store.GetInt(B, 0), world.Store.GetInt(C, 0)));
        Assert.True(world.ShowsOn(B));
    }

    [Fact]
    public void Without_known_configurations_no_configuration_rows_appear()
    {
        var world = new SettingsWorld();
        var rows = world.Rows;
        // With nothing inserted, the bit rate row follows the header directly.
        Assert.Equal("bitrate Row", rows[rows.IndexOf(SettingsScene.VideoHeaderName) + 1]);
    }

    /// <summary>
    /// The starting value is -1, which shows as off. Two taps cover both directions, and off is
    /// stored as -1, not as 0 or a removed key.
    /// </summary>
    [Theory]
    [InlineData("hints")]
    [InlineData("pointCloud")]
    [InlineData("default")]
    public void A_plain_toggle_flips_and_stores_1_or_minus_1_on_every_tap(string key)
    {
        var world = new SettingsWorld(preferences: p => p.SetInt(key, -1));
        string name = "Toggle " + key;
        Assert.False(world.ShowsOn(name));

        world.Tap(name);
        Assert.Equal((1, true), (world.Store.GetInt(key, 0), world.ShowsOn(name)));
        Assert.True(world.Engine.Log.Contains(key + "True"));

        world.Tap(name);
        Assert.Equal((-1, false), (world.Store.GetInt(key, 0), world.ShowsOn(name)));
        Assert.True(world.Engine.Log.Contains(key + "False"));
    }

    [Fact]
    public void The_density_slider_shows_the_default_and_stores_the_fraction_only_when_released()
    {
        var world = new SettingsWorld();
        // Nothing is stored yet, so the 5% comes from the default; the missing key checked below
        // confirms that showing it writes nothing.
        Assert.Equal("5%", world.SliderText("pointDensity"));
        Assert.Equal(5f, world.Slider("pointDensity").Value);

        // Dragging changes what is shown, not what is stored.
        world.Slider("pointDensity").Value = 12;
        world.Frames(1);
        Assert.Equal("12%", world.SliderText("pointDensity"));
        Assert.False(world.Store.HasKey("pointDensity"));

        // Setting the value does not count as letting go, so the release is raised by hand.
        // Position 12 is stored as the fraction 0.12.
        world.Slider("pointDensity").OnPointerReleased.Invoke();
        Assert.Equal(0.12f, world.Store.GetFloat("pointDensity", 0));
    }

    /// <summary>
    /// 0.057 is 5.7 percent and drops to 5, not up to 6. The float nearest 0.53 lies slightly below
    /// it, so that row guards against showing 52. 3 would be 300 percent and is held at 100, while
    /// 0.001 would be 0 and is raised to 1. The stored value keeps its precision because display
    /// alone does not write.
    /// </summary>
    [Theory]
    [InlineData(0.057f, "5%", 5f)]
    [InlineData(0.53f, "53%", 53f)]
    [InlineData(3f, "100%", 100f)]
    [InlineData(0.001f, "1%", 1f)]
    public void A_stored_density_shows_its_whole_percentage_within_the_sliders_range_and_stays_stored(float stored, string shown, float position)
    {
        var world = new SettingsWorld(preferences: p => p.SetFloat("pointDensity", stored));

        Assert.Equal(shown, world.SliderText("pointDensity"));
        Assert.Equal(position, world.Slider("pointDensity").Value);
        Assert.Equal(stored, world.Store.GetFloat("pointDensity", 0));
    }

    [Fact]
    public void The_bit_rate_written_as_an_integer_shows_in_megabits_and_is_stored_as_a_float()
    {
        var world = new SettingsWorld(preferences: p => p.SetInt("bitrate", 8));
        // The store holds an integer here, yet the slider reads it as a float.
        Assert.Equal("8 Mbit/s", world.SliderText("bitrate"));

        world.Slider("bitrate").Value = 20;
        world.Slider("bitrate").OnPointerReleased.Invoke();

        Assert.Equal(20f, world.Store.GetFloat("bitrate", 0));
    }

    [Fact]
    public void A_slider_with_a_factor_of_zero_refuses_to_store_and_says_why()
    {
        var world = new SettingsWorld(preferences: p => p.SetFloat("pointDensity", 0.3f));
        // The settings component sits on the parent of the slider widget, so it is reached one
        // level up.
        var slider = world.Engine.Find("Slider pointDensity")!.Parent!.GetComponent<UserSettingsSlider>()!;
        slider.factor = 0;

        world.Slider("pointDensity").Value = 40;
        world.Slider("pointDensity").OnPointerReleased.Invoke();

        // The earlier 0.3 survives the refused release, and the error names the key so that the
        // faulty slider can be found.
        Assert.Equal(0.3f, world.Store.GetFloat("pointDensity", 0));
        Assert.Contains(world.Engine.Log.Lines, l => l.Level == LogLevel.Error && l.Text.Contains("pointDensity", StringComparison.Ordinal));
    }
}
