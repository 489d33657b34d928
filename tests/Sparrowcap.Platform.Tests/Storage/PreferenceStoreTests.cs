/*
 * Checks that PreferenceStore keeps typed values in one JSON file and copes with a damaged or
 * unwritable one. A test plays a restart by calling Open again, which builds a new store on the
 * same folder, so whatever it reads must have come from the file. No test calls a save: each
 * change is expected to reach the disk by itself. The log is shared by the stores of a test, so
 * its lines count warnings across restarts, and the fixed clock makes the names of files set aside
 * predictable.
 */
using Sparrowcap.Platform.Engine.Core;
using Sparrowcap.Platform.Engine.Diagnostics;
using Sparrowcap.Platform.Storage;
using Sparrowcap.Testing;

namespace Sparrowcap.Platform.Tests.Storage;

public sealed class PreferenceStoreTests : IDisposable
{
    private readonly TempFolder temp = new();
    private readonly DeveloperLog log = new();
    private readonly FixedWallClock clock = new(new DateTime(2021, 5, 1, 9, 4, 7));

    public void Dispose() => temp.Dispose();

    private string ConfigFolder => temp.Path + "/config";

    /// <summary>
    /// Loads the file anew on each call, sharing only the folder, log and clock with earlier
    /// stores.
    /// </summary>
    private PreferenceStore Open() => new(ConfigFolder, new LocalFileSystem(), log, clock.Now);

    [Fact]
    public void Values_survive_a_restart()
    {
        var store = Open();
        store.SetInt("tutorial", -1);
        store.SetFloat("pointDensity", 0.05f);
        store.SetString("scene", "Face \"Mesh\" Tracker ü");
        store.SetInt("hints", 1);
        store.DeleteKey("hints");

        var again = Open();
        Assert.Equal(-1, again.GetInt("tutorial", 1));
        Assert.Equal(0.05f, again.GetFloat("pointDensity", 1f));
        Assert.Equal("Face \"Mesh\" Tracker ü", again.GetString("scene", ""));
        Assert.False(again.HasKey("hints"));
        Assert.Equal(["pointDensity", "scene", "tutorial"], again.Keys.Order());
        Assert.Empty(log.Lines);
        // Neither a temporary file nor one set aside is left after ordinary saves.
        Assert.Equal([PreferenceStore.FileName], Directory.GetFiles(ConfigFolder).Select(Path.GetFileName));
    }

    [Fact]
    public void Delete_all_survives_a_restart()
    {
        var store = Open();
        store.SetInt("a", 1);
        store.SetString("b", "x");
        store.DeleteAll();

        Assert.Empty(Open().Keys);
    }

    [Fact]
    public void Reads_of_another_kind_give_the_default_except_an_integer_read_as_float()
    {
        var store = Open();
        store.SetInt("bitrate", 8);
        store.SetFloat("density", 0.5f);
        store.SetString("scene", "Camera Tracker");

        // An integer widens to a float, in memory and after reloading. The other way round gives
        // the default, since 0.5 has no integer value.
        Assert.Equal(8f, store.GetFloat("bitrate", 1f));
        Assert.Equal(8f, Open().GetFloat("bitrate", 1f));
        Assert.Equal(3, store.GetInt("density", 3));
        Assert.Equal(3, store.GetInt("scene", 3));
        Assert.Equal(2f, store.GetFloat("scene", 2f));
        Assert.Equal("none", store.GetString("bitrate", "none"));
        Assert.Equal(5, store.GetInt("missing", 5));

        // A key has one kind at a time: setting a float replaces the integer, so reading it as an
        // integer now gives the default.
        store.SetFloat("bitrate", 12.5f);
        Assert.Equal(12.5f, Open().GetFloat("bitrate", 8f));
        Assert.Equal(-1, Open().GetInt("bitrate", -1));
    }

    [Fact]
    public void A_float_that_the_file_cannot_hold_is_refused()
    {
        var store = Open();
        // JSON has no number for NaN. The value is refused before it is stored, so the key doesn't
        // appear in memory either.
        Assert.Throws<ArgumentOutOfRangeException>(() => store.SetFloat("f", float.NaN));
        Assert.False(store.HasKey("f"));
    }

    /// <summary>
    /// Nothing can be kept from these: empty text, a missing closing brace, a trailing comma, and
    /// two valid JSON values that aren't objects.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("{\"int\":{\"tutorial\":1}")]
    [InlineData("{\"int\":{\"tutorial\":1},}")]
    [InlineData("[1,2]")]
    [InlineData("\"int\"")]
    public void A_damaged_file_is_set_aside_and_the_store_starts_empty(string content)
    {
        Directory.CreateDirectory(ConfigFolder);
        string path = ConfigFolder + "/" + PreferenceStore.FileName;
        File.WriteAllText(path, content);

        var store = Open();

        Assert.Empty(store.Keys);
        // The suffix is the clock's 2021-05-01 09:04:07 written as date and time.
        string aside = path + ".damaged-20210501-090407";
        Assert.Equal(content, File.ReadAllText(aside));
        // The damaged file is moved away, not copied, so the next save starts a new one.
        Assert.False(File.Exists(path));
        var warning = Assert.Single(log.Lines);
        Assert.Equal(LogLevel.Warning, warning.Level);
        Assert.Contains("set aside as " + aside, warning.Text);

        store.SetInt("tutorial", 1);
        Assert.Equal(1, Open().GetInt("tutorial", 0));
        // Still the one warning: the file written by SetInt loads without complaint.
        Assert.Single(log.Lines);
    }

    /// <summary>
    /// Each case spoils one entry: text in place of an integer, 3000000000 above the integer limit
    /// of 2147483647, a key already used in another group, an unknown group, half of a surrogate
    /// pair, and 1e39 above the float limit of about 3.4e38. For the repeated key the first value
    /// stays.
    /// </summary>
    [Theory]
    [InlineData("{\"int\":{\"tutorial\":\"one\",\"hints\":1}}", "\"tutorial\" in \"int\"")]
    [InlineData("{\"int\":{\"big\":3000000000,\"hints\":1}}", "\"big\" in \"int\"")]
    [InlineData("{\"int\":{\"hints\":1},\"float\":{\"hints\":2}}", "\"hints\" in \"float\" (the key is given twice")]
    [InlineData("{\"colour\":{\"a\":1},\"int\":{\"hints\":1}}", "the group \"colour\"")]
    [InlineData("{\"int\":{\"hints\":1},\"string\":{\"a\":\"\\uD800\"}}", "\"a\" in \"string\"")]
    [InlineData("{\"int\":{\"hints\":1},\"float\":{\"f\":1e39}}", "\"f\" in \"float\"")]
    public void A_bad_entry_is_left_out_and_named_and_every_other_entry_is_kept(string content, string named)
    {
        Directory.CreateDirectory(ConfigFolder);
        string path = ConfigFolder + "/" + PreferenceStore.FileName;
        File.WriteAllText(path, content);

        var store = Open();

        Assert.Equal(["hints"], store.Keys);
        Assert.Equal(1, store.GetInt("hints", 0));
        var warning = Assert.Single(log.Lines);
        Assert.Equal(LogLevel.Warning, warning.Level);
        Assert.Contains("left out " + named, warning.Text);
        // Since most of the file is usable, it is copied aside and also stays in place, unlike a
        // file that can't be parsed at all.
        Assert.Equal(content, File.ReadAllText(path + ".damaged-20210501-090407"));
        Assert.Equal(content, File.ReadAllText(path));
    }

    [Fact]
    public void A_byte_order_mark_is_read_past()
    {
        Directory.CreateDirectory(ConfigFolder);
        File.WriteAllBytes(ConfigFolder + "/" + PreferenceStore.FileName, [0xEF, 0xBB, 0xBF, .. "{\"int\":{\"hints\":-1}}"u8]);

        Assert.Equal(-1, Open().GetInt("hints", 1));
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void A_pipe_in_place_of_the_file_is_not_read_and_the_start_goes_on()
    {
        Directory.CreateDirectory(ConfigFolder);
        string path = ConfigFolder + "/" + PreferenceStore.FileName;
        // Opening a pipe that has no writer would block the start for good, so the store has to
        // look at the kind of file before it reads.
        using (var mkfifo = System.Diagnostics.Process.Start("mkfifo", path))
        {
            mkfifo.WaitForExit();
        }

        var store = Open();

        Assert.Empty(store.Keys);
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains("not a regular file", StringComparison.Ordinal));
        // Saving puts a regular file where the pipe was, so the next start reads normally.
        store.SetInt("hints", 1);
        Assert.Equal(1, Open().GetInt("hints", 0));
    }

    [Fact]
    public void A_save_that_fails_keeps_the_old_file_whole()
    {
        var store = Open();
        store.SetInt("hints", 1);
        string path = ConfigFolder + "/" + PreferenceStore.FileName;
        string before = File.ReadAllText(path);
        // The temporary file of the next save cannot be made: a folder is in its place.
        Directory.CreateDirectory(path + ".tmp");

        store.SetInt("hints", -1);

        Assert.Equal(before, File.ReadAllText(path));
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Warning && l.Text.StartsWith("Preferences could not be saved", StringComparison.Ordinal));
        // The running store keeps the new value although the save failed. Only a restart falls
        // back to the 1 still in the file.
        Assert.Equal(-1, store.GetInt("hints", 0));
        Assert.Equal(1, Open().GetInt("hints", 0));
    }

    [Fact]
    public void A_second_damaged_file_in_the_same_second_keeps_the_first()
    {
        string path = ConfigFolder + "/" + PreferenceStore.FileName;
        Directory.CreateDirectory(ConfigFolder);
        File.WriteAllText(path, "first");
        // Opening alone moves the damaged file away, which frees the path for the second one.
        Open();
        File.WriteAllText(path, "second");
        Open();

        Assert.Equal("first", File.ReadAllText(path + ".damaged-20210501-090407"));
        // The clock stands still, so both names would be equal. The later file gets -2 and the
        // earlier one isn't overwritten.
        Assert.Equal("second", File.ReadAllText(path + ".damaged-20210501-090407-2"));
    }

    [Fact]
    public void A_store_that_cannot_write_keeps_its_values_and_warns()
    {
        // A file at the folder's path means the folder can't be created. Opening and setting must
        // still work in memory, with a warning and no exception.
        File.WriteAllText(ConfigFolder, "a file where the folder should be");
        var store = Open();

        store.SetInt("tutorial", -1);

        Assert.Equal(-1, store.GetInt("tutorial", 1));
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Warning && l.Text.StartsWith("Preferences could not be saved", StringComparison.Ordinal));
    }
}
