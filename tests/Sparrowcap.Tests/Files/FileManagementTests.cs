/*
 * Pins down the helpers behind the file screens: time stamps, parsing of digits, trimming of
 * names, sizes, folder listings, and creating, copying and writing files. Helpers that touch the
 * disk, the clock or the log take the engine, which is built here over a temporary folder and a
 * clock that the tests can set. Failures are checked through the engine's log, so tests that count
 * lines rely on the fresh engine xUnit's new instance gives each of them.
 */
using Sparrowcap.Files;
using Sparrowcap.Platform.Engine.Core;
using Sparrowcap.Platform.Engine.Diagnostics;
using Sparrowcap.Testing;

namespace Sparrowcap.Tests.Files;

public sealed class FileManagementTests : IDisposable
{
    private readonly TempFolder temp = new();
    private readonly FixedWallClock clock = new(new DateTime(2021, 5, 1, 9, 4, 7));
    private readonly EngineRuntime engine;

    public FileManagementTests()
    {
        // Field initialisers run before the constructor body, so the folder and the clock already
        // exist here.
        engine = new EngineRuntime(new EngineOptions { WallClock = clock, PersistentDataPath = temp.Path });
    }

    public void Dispose() => temp.Dispose();

    [Theory]
    [InlineData(9, "2021-05-01_09-04-07", "20210501")]
    [InlineData(21, "2021-05-01_21-04-07", "20210501")]
    public void Time_stamps_are_zero_padded_24_hour_local_times(int hour, string stamp, string day)
    {
        // 900 ms into the second, and 950 ms after the advance: the stamp must stay at 07 both
        // times, so fractions are cut and not rounded up to 08.
        clock.Now = new DateTime(2021, 5, 1, hour, 4, 7, 900);
        Assert.Equal(stamp, FileManagement.GetDateTime(engine));
        Assert.Equal(day, FileManagement.GetDay(engine));
        clock.Advance(TimeSpan.FromMilliseconds(50));
        Assert.Equal(stamp, FileManagement.GetDateTime(engine));
    }

    /// <summary>
    /// Everything but digits is skipped, so a folder name yields its time stamp as a sortable
    /// number. No digits give 0, and so does a value above long.MaxValue. The limit is on the value
    /// and not the length: 24 digits that are mostly leading zeros still read as 42.
    /// </summary>
    [Theory]
    [InlineData("2021-05-01_09-04-07_cam", 20210501090407L)]
    [InlineData("cam", 0L)]
    [InlineData("", 0L)]
    [InlineData("9223372036854775807", long.MaxValue)]
    [InlineData("9223372036854775808", 0L)]
    [InlineData("1234567890123456789012345", 0L)]
    [InlineData("000000000000000000000042", 42L)]
    [InlineData("a1b2-3", 123L)]
    public void Digits_of_a_text_read_as_one_number(string text, long number)
    {
        Assert.Equal(number, FileManagement.StringToInt(text));
    }

    /// <summary>
    /// Taking 6 from the 14 digits of a stamp leaves the 8 of its day. A count equal to the length
    /// gives an empty text, while a longer, zero or negative count returns the text unchanged.
    /// </summary>
    [Theory]
    [InlineData("20210501090407", 6, "20210501")]
    [InlineData("0", 6, "0")]
    [InlineData("abc", 3, "")]
    [InlineData("abc", -1, "abc")]
    [InlineData("abc", 0, "abc")]
    public void Removing_a_length_from_the_end_never_fails(string text, int count, string result)
    {
        Assert.Equal(result, FileManagement.RemoveLengthFromEnd(text, count));
    }

    [Theory]
    [InlineData("2021-05-01_09-04-07_cam.json", ".json", "2021-05-01_09-04-07_cam")]
    [InlineData("2021-05-01_09-04-07_cam.json", ".zip", "2021-05-01_09-04-07_cam.json")]
    [InlineData("a.JSON", ".json", "a.JSON")]
    public void Removing_a_suffix_only_when_the_text_ends_with_it(string text, string suffix, string result)
    {
        Assert.Equal(result, FileManagement.RemoveSuffixFromEnd(text, suffix));
        // The text changes exactly when the ending matches, which ties the two helpers together.
        // Case counts, so .JSON does not match .json.
        Assert.Equal(text != result, FileManagement.StringEndsWith(text, suffix));
    }

    /// <summary>
    /// A megabyte is 1,000,000 bytes here and the result keeps its fraction: 999,999 bytes are
    /// 0.999999.
    /// </summary>
    [Theory]
    [InlineData(1_500_000, 1.5)]
    [InlineData(999_999, 0.999999)]
    [InlineData(0, 0.0)]
    public void File_sizes_are_decimal_megabytes(int bytes, double megabytes)
    {
        string path = temp.Write("f.bin");
        File.WriteAllBytes(path, new byte[bytes]);
        Assert.Equal(megabytes, FileManagement.GetFileSize(engine, path));
    }

    [Fact]
    public void Listing_a_missing_folder_gives_nothing_and_one_warning()
    {
        Assert.Empty(FileManagement.GetDirectories(engine, temp.Path + "/missing"));
        var warning = Assert.Single(engine.Log.Lines);
        Assert.Equal(LogLevel.Warning, warning.Level);
        Assert.StartsWith("Directory doesn't exist: ", warning.Text);
    }

    [Fact]
    public void Folder_listings_give_full_paths_and_the_folder_names()
    {
        temp.Write("2021-05-01_09-04-07_cam/x.json");
        // A file beside the folder, which the listing must leave out.
        temp.Write("loose.json");

        string folder = Assert.Single(FileManagement.GetDirectories(engine, temp.Path));
        Assert.Equal(temp.Path + "/2021-05-01_09-04-07_cam", folder);
        Assert.Equal("2021-05-01_09-04-07_cam", FileManagement.GetDirectoryName(folder));
        Assert.True(FileManagement.ValidateDirectory(engine, folder));
    }

    [Fact]
    public void Json_and_zip_listings_hold_only_matching_files_directly_in_the_folder()
    {
        string json = temp.Write("a.json");
        // The name contains .json but does not end with it; r.zip.part does the same for the zip
        // listing.
        temp.Write("x.json.bak");
        temp.Write("sub/b.json");
        string zip = temp.Write("r.zip");
        temp.Write("r.zip.part");

        Assert.Equal([json], FileManagement.GetJsonsAtPath(engine, temp.Path).Select(e => e.FullPath));
        Assert.Equal(["r.zip"], FileManagement.GetZipsAtPath(engine, temp.Path).Select(e => e.Name));
        Assert.Equal(zip, FileManagement.GetZipsAtPath(engine, temp.Path)[0].FullPath);
        // Unlike GetDirectories, which logs a warning and returns nothing, this listing throws for
        // a missing folder, so callers must be ready for it.
        Assert.Throws<DirectoryNotFoundException>(() => FileManagement.GetJsonsAtPath(engine, temp.Path + "/missing"));
    }

    [Fact]
    public void Creating_an_existing_folder_does_nothing_and_logs_nothing_but_a_failure_is_a_warning()
    {
        // Neither a nor b exists yet, so one call has to create both levels.
        string folder = temp.Path + "/a/b";
        FileManagement.CreateDirectory(engine, folder);
        FileManagement.CreateDirectory(engine, folder);
        Assert.True(Directory.Exists(folder));
        Assert.Empty(engine.Log.Lines);

        // The parent is a file, so no folder can be made beneath it. The call logs one line and
        // does not throw.
        string blocked = temp.Write("file") + "/sub";
        FileManagement.CreateDirectory(engine, blocked);
        Assert.StartsWith("Directory does already exist: ", Assert.Single(engine.Log.Lines).Text);
    }

    [Fact]
    public void Copying_overwrites_and_a_missing_source_does_nothing()
    {
        string source = temp.Write("movie.mov", "new");
        string target = temp.Write("rec/movie.mov", "old");

        // The old content must survive, so the target may not be emptied before the source is
        // known to exist.
        FileManagement.CopyFile(engine, temp.Path + "/missing.mov", target);
        Assert.Equal("old", File.ReadAllText(target));

        FileManagement.CopyFile(engine, source, target);
        Assert.Equal("new", File.ReadAllText(target));
    }

    [Theory]
    [InlineData(null, false)]
    [InlineData("", false)]
    [InlineData("missing.json", false)]
    [InlineData("there.json", true)]
    public void A_path_is_valid_when_a_file_is_there(string? name, bool valid)
    {
        temp.Write("there.json");
        // Null and empty go in as they are; with the folder put in front they would name the
        // folder and no longer test a missing path.
        string? path = string.IsNullOrEmpty(name) ? name : temp.Path + "/" + name;
        Assert.Equal(valid, FileManagement.ValidatePath(engine, path));
    }

    [Fact]
    public void Whole_texts_are_written_and_read_as_utf8()
    {
        FileManagement.WriteDataToDisk(engine, "{\"ü\":1}\n", temp.Path, "d.json");
        Assert.Equal("{\"ü\":1}\n", FileManagement.FileContents(engine, temp.Path + "/d.json"));
        Assert.True(engine.Log.Contains("Serializing json data"));
        // A plain line feed on every platform, not the system's own line ending.
        Assert.Equal("\n", FileManagement.GetParagraph());
    }
}
