/*
 * Checks how the preferences handler fills and reads the engine's preference store: the first-run
 * defaults, the numbered slots that hold camera configuration texts, and the 1 or -1 mark kept
 * under a configuration's own text. A test first writes whatever earlier state it needs into the
 * store and then asks for the handler, because the slots are read when the handler is made. After
 * that the handler keeps its own list in memory, so the tests compare that list and the stored
 * keys separately; the two can differ.
 */
using Sparrowcap.Platform.Engine.Core;
using Sparrowcap.Platform.Engine.Diagnostics;
using Sparrowcap.Platform.Storage;
using Sparrowcap.Settings.Preferences;
using Sparrowcap.Testing;

namespace Sparrowcap.Tests.Settings.Preferences;

public class PlayerPrefsHandlerTests
{
    private const string Full = "1920x1080 at 30 fps";
    private const string Half = "1280x720 at 30 fps";
    private const string Fast = "640x480 at 60 fps";

    /// <summary>An engine on <paramref name="store"/> (in memory when null) with "Main" open; the handler is not made yet.</summary>
    private static EngineRuntime NewEngine(PreferenceStore? store = null)
    {
        var engine = new EngineRuntime(new EngineOptions { Preferences = store });
        engine.Scenes.Register("Main", _ => { });
        engine.Scenes.LoadNow("Main");
        return engine;
    }

    /// <summary>
    /// The first call for an engine makes the handler and loads the slots, so stored state has to
    /// be written before it.
    /// </summary>
    private static PlayerPrefsHandler Handler(EngineRuntime engine) => PlayerPrefsHandler.GetInstance(engine)!;

    [Fact]
    public void The_first_run_reset_leaves_exactly_the_ten_defaults_and_drops_slots_and_tracker_keys()
    {
        var engine = NewEngine();
        var store = engine.Preferences;
        store.SetString("cameraConfig_0", Full);
        store.SetInt(Full, 1);
        store.SetInt("recordCloud", 1);
        store.SetString(PreferenceKeys.Scene, "Face Mesh Tracker");
        var prefs = Handler(engine);
        Assert.Equal([Full], prefs.CameraConfigList);

        // At this point the store holds a slot, a mark under the configuration's text, and
        // "recordCloud", none of which belong to the defaults.
        prefs.SetFirstTimeUserPrefs(-1);

        // Comparing the full sorted key set proves the removals as well as the additions:
        // "cameraConfig_0", the mark and "recordCloud" are gone, and "scene" now holds a default.
        Assert.Equal(
            ["autofocus", "bitrate", "default", "firstTimeUser", "hints", "pointDensity", "recordCam", "scene", "tutorial", "vidzip"],
            store.Keys.Order(StringComparer.Ordinal));
        Assert.Equal(-1, prefs.GetInt("firstTimeUser", 1));
        Assert.Equal("Camera Tracker", prefs.GetString("scene", ""));
        foreach (string key in new[] { "default", "tutorial", "hints", "recordCam", "autofocus", "vidzip" })
        {
            Assert.Equal(1, prefs.GetInt(key, 0));
        }
        Assert.Equal(0.05f, prefs.GetFloat("pointDensity", 0));
        Assert.Equal(8, prefs.GetInt("bitrate", 0));
        // The fallback -1 comes back because the key no longer exists; the 1 stored above would
        // show if it did.
        Assert.Equal(-1, prefs.GetInt("recordCloud", -1));
        // The reset drops the slot from the store but leaves the list in memory as it was loaded.
        Assert.Equal([Full], prefs.CameraConfigList);
        Assert.True(engine.Log.Contains("Set first time user player preferences"));
    }

    [Fact]
    public void The_bitrate_written_as_an_integer_reads_as_its_value_through_a_float_read()
    {
        var prefs = Handler(NewEngine());
        prefs.SetFirstTimeUserPrefs(-1);
        // The fallback differs from the default, so a float read that missed the stored integer 8
        // would return 3.
        Assert.Equal(8f, prefs.GetFloat("bitrate", 3f));
        prefs.SetFloat("bitrate", 12.5f);
        Assert.Equal(12.5f, prefs.GetFloat("bitrate", 3f));
    }

    [Fact]
    public void Stored_slots_load_in_slot_order_without_gaps_and_only_the_first_six()
    {
        var engine = NewEngine();
        var store = engine.Preferences;
        store.SetString("cameraConfig_0", Full);
        store.SetString("cameraConfig_1", Half);
        // The empty slot 2 is skipped rather than ending the load, so slot 3 becomes the third
        // entry. Slots 0 to 5 are read, which leaves "cameraConfig_6" out.
        store.SetString("cameraConfig_2", "");
        store.SetString("cameraConfig_3", Fast);
        store.SetString("cameraConfig_6", "320x240 at 30 fps");

        var prefs = Handler(engine);

        Assert.Equal([Full, Half, Fast], prefs.CameraConfigList);
        Assert.True(engine.Log.Contains(Fast));
    }

    [Fact]
    public void A_report_with_as_many_configurations_as_known_changes_nothing_even_with_other_texts()
    {
        var engine = NewEngine();
        engine.Preferences.SetString("cameraConfig_0", Full);
        engine.Preferences.SetString("cameraConfig_1", Half);
        var prefs = Handler(engine);

        // Two are reported and two are known. Equal counts end the work before any text is
        // compared, so neither the list nor the slots change.
        prefs.ReferenceAvailableXRCameraConfigs([Fast, "320x240 at 30 fps"]);

        Assert.Equal([Full, Half], prefs.CameraConfigList);
        Assert.Equal(Full, prefs.GetString("cameraConfig_0", ""));
        Assert.False(engine.Log.Contains("initializing available user camera config preferences"));
    }

    [Fact]
    public void A_repeated_configuration_is_known_once_and_leaves_its_slot_free()
    {
        var engine = NewEngine();
        var prefs = Handler(engine);

        // Three reported against none known starts a fill. The third text repeats the first, so it
        // adds no entry and "cameraConfig_2" is never written.
        prefs.ReferenceAvailableXRCameraConfigs([Full, Half, Full]);

        Assert.Equal([Full, Half], prefs.CameraConfigList);
        Assert.Equal(Full, prefs.GetString("cameraConfig_0", ""));
        Assert.Equal(Half, prefs.GetString("cameraConfig_1", ""));
        Assert.False(engine.Preferences.HasKey("cameraConfig_2"));
        Assert.True(engine.Log.Contains("initializing available user camera config preferences"));
    }

    [Fact]
    public void Seven_configurations_fill_seven_slots_and_the_next_run_rebuilds_its_list_from_six()
    {
        using var temp = new TempFolder();
        // Seven distinct texts, from 160 by 90 up to 1120 by 630: one more than a later load will
        // read back.
        string[] seven = [.. Enumerable.Range(1, 7).Select(i => PreferenceKeys.CameraConfig(160 * i, 90 * i, 30))];
        var firstRun = NewEngine(new PreferenceStore(temp.Path, new LocalFileSystem(), new DeveloperLog(), new SystemWallClock().Now));
        Handler(firstRun).ReferenceAvailableXRCameraConfigs(seven);
        Assert.Equal(seven[6], firstRun.Preferences.GetString("cameraConfig_6", ""));

        // A second store on the same folder stands for a restart: it knows just what the first run
        // put on disk.
        var nextRun = NewEngine(new PreferenceStore(temp.Path, new LocalFileSystem(), new DeveloperLog(), new SystemWallClock().Now));
        var prefs = Handler(nextRun);
        Assert.Equal(seven[..6], prefs.CameraConfigList);

        // Seven reported against six loaded differ in count, so the list is filled again and
        // regains its seventh entry.
        prefs.ReferenceAvailableXRCameraConfigs(seven);
        Assert.Equal(seven, prefs.CameraConfigList);
        Assert.True(nextRun.Log.Contains("initializing available user camera config preferences"));
    }

    /// <summary>
    /// The second case chooses a text that is not in the known list: all three known ones get -1,
    /// and the chosen text gets no key of its own.
    /// </summary>
    [Theory]
    [InlineData(Half, new[] { -1, 1, -1 })]
    [InlineData("4096x2160 at 24 fps", new[] { -1, -1, -1 })]
    public void The_default_configuration_is_marked_1_and_every_other_known_one_minus_1(string chosen, int[] marks)
    {
        var engine = NewEngine();
        var prefs = Handler(engine);
        prefs.ReferenceAvailableXRCameraConfigs([Full, Half, Fast]);

        prefs.SetDefaultXRCameraConfig(chosen);

        // The fallback 0 is neither mark, so a configuration that was left unmarked would fail
        // here.
        Assert.Equal(marks, new[] { Full, Half, Fast }.Select(c => prefs.GetInt(c, 0)));
        Assert.False(engine.Preferences.HasKey("4096x2160 at 24 fps"));
        Assert.True(engine.Log.Contains("setting default camera config value"));
    }
}
