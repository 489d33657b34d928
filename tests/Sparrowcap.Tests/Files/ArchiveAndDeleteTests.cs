/*
 * Packs and deletes small recordings in a temporary folder and checks what is left on disk, in the
 * archives and in the engine's log. Recording lays out a folder with two JSON files,
 * CompressDirectories or an ArchivePlan packs it, the Entries overloads read the archive back, and
 * DeleteDirectories returns the folders it could not remove. Links, a pipe, an immutable file and
 * a mounted disk stand in the way in some tests. xunit builds a new instance for each test, so no
 * folder, engine or log is shared between them.
 */
using System.IO.Compression;
using Sparrowcap.Files;
using Sparrowcap.Platform.Engine.Core;
using Sparrowcap.Testing;
using Sparrowcap.Tests.Recording.Faults;

namespace Sparrowcap.Tests.Files;

/// <summary>Packing and deleting recording folders, on the real file system and the real zip writer.</summary>
public sealed class ArchiveAndDeleteTests : IDisposable
{
    private readonly TempFolder temp = new();
    /// <summary>
    /// Time stands still at 22:00:00, so an archive of several recordings has a known name and two
    /// shares in one test fall in the same second. File times still come from the system's clock.
    /// </summary>
    private readonly FixedWallClock clock = new(new DateTime(2021, 5, 1, 22, 0, 0));
    private readonly EngineRuntime engine;

    public ArchiveAndDeleteTests()
    {
        engine = new EngineRuntime(new EngineOptions { PersistentDataPath = temp.Path, WallClock = clock });
    }

    public void Dispose() => temp.Dispose();

    /// <summary>
    /// Writes the two files every test expects to find packed, and returns the folder's full path.
    /// The pose holds the stamp, so the recordings differ in content.
    /// </summary>
    private string Recording(string stamp)
    {
        temp.Write($"{stamp}_cam/{stamp}_cam.json", "{\"pose\":\"" + stamp + "\"}");
        temp.Write($"{stamp}_cam/{stamp}_intrinsics.json", "{}");
        return temp.Sub(stamp + "_cam");
    }

    private static List<string> Entries(string zip)
    {
        using var archive = ZipFile.OpenRead(zip);
        // Ordinal order makes the expected lists independent of the culture and of the order in
        // which the files were packed.
        return [.. archive.Entries.Select(e => e.FullName).Order(StringComparer.Ordinal)];
    }

    /// <summary>
    /// Reads an archive held inside another without unpacking it to disk; the outer archive must
    /// stay open meanwhile.
    /// </summary>
    private static List<string> Entries(ZipArchiveEntry inner)
    {
        using var archive = new ZipArchive(inner.Open());
        return [.. archive.Entries.Select(e => e.FullName).Order(StringComparer.Ordinal)];
    }

    [Fact]
    public void One_recording_is_packed_beside_its_folder_with_its_files_at_the_top_and_sent_again_unchanged()
    {
        string folder = Recording("2021-05-01_09-04-07");

        string zip = FileManagement.CompressDirectories(engine, [folder]);

        Assert.Equal(folder + ".zip", zip);
        Assert.Equal(["2021-05-01_09-04-07_cam.json", "2021-05-01_09-04-07_intrinsics.json"], Entries(zip));
        // Taken before the second call: a repacked file would get a later write time, so an equal
        // time afterwards shows that the archive was not written again.
        var packedAt = File.GetLastWriteTimeUtc(zip);
        Assert.Equal(zip, FileManagement.CompressDirectories(engine, [folder]));
        Assert.Equal(packedAt, File.GetLastWriteTimeUtc(zip));
        Assert.Contains(zip + " is up to date; sent again without packing", engine.Log.Texts);
    }

    [Fact]
    public void A_recording_changed_since_its_archive_was_made_is_packed_again_under_a_free_name()
    {
        string folder = Recording("2021-05-01_09-04-07");
        string first = FileManagement.CompressDirectories(engine, [folder]);
        // Puts the archive five minutes behind the change below, so the order of the two does not
        // hang on the few milliseconds between the writes. It uses the real time because the file
        // written next is stamped by the system, not by the fixed clock.
        File.SetLastWriteTime(first, DateTime.Now.AddMinutes(-5));
        File.WriteAllText(folder + "/2021-05-01_09-04-07_cam.json", "{\"pose\":\"changed\"}");

        string second = FileManagement.CompressDirectories(engine, [folder]);

        // The earlier archive keeps the plain name, so the new one takes the first free number, 2.
        Assert.Equal(folder + "-2.zip", second);
        using var archive = ZipFile.OpenRead(second);
        using var reader = new StreamReader(archive.GetEntry("2021-05-01_09-04-07_cam.json")!.Open());
        Assert.Equal("{\"pose\":\"changed\"}", reader.ReadToEnd());
    }

    [Fact]
    public void Several_recordings_go_into_one_archive_of_archives_named_by_the_time_and_no_folder_is_left()
    {
        string[] folders = [Recording("2021-05-01_21-04-07"), Recording("2021-05-01_09-04-07"), Recording("2021-04-30_21-04-07")];

        string zip = FileManagement.CompressDirectories(engine, folders);

        Assert.Equal(temp.Sub("2021-05-01_22-00-00.zip"), zip);
        // The archive's name without .zip must not remain as a folder beside the recordings.
        Assert.False(Directory.Exists(temp.Sub("2021-05-01_22-00-00")));
        using var archive = ZipFile.OpenRead(zip);
        // Both sides are sorted the same way, so this compares which archives are inside and not
        // their order.
        Assert.Equal(folders.Select(f => FileManagement.GetDirectoryName(f) + ".zip").Order(), archive.Entries.Select(e => e.FullName).Order());
        foreach (string folder in folders)
        {
            // The stamp is the first 19 characters: 10 for the date, 1 for the underscore and 8
            // for the time, which drops _cam.
            string stamp = FileManagement.GetDirectoryName(folder)[..19];
            Assert.Equal([$"{stamp}_cam.json", $"{stamp}_intrinsics.json"], Entries(archive.GetEntry(FileManagement.GetDirectoryName(folder) + ".zip")!));
        }
    }

    [Fact]
    public void Two_shares_of_several_in_the_same_second_never_pack_into_the_others_archive()
    {
        string[] folders = [Recording("2021-05-01_21-04-07"), Recording("2021-05-01_09-04-07")];
        // Occupies the very name that the fixed clock gives an archive of several, so the first
        // share has to start at -2.
        string foreign = temp.Write("2021-05-01_22-00-00.zip", "someone else's file");

        string first = FileManagement.CompressDirectories(engine, folders);
        // A single folder is named after itself and not by the time, so this share uses up no
        // number: the third gets -3, not -4. The third also packs the same unchanged folders as
        // the first and still gets a new archive, unlike a single recording shared twice.
        string second = FileManagement.CompressDirectories(engine, folders[..1]);
        string third = FileManagement.CompressDirectories(engine, folders);

        Assert.Equal("someone else's file", File.ReadAllText(foreign));
        Assert.Equal(temp.Sub("2021-05-01_22-00-00-2.zip"), first);
        Assert.Equal(temp.Sub("2021-05-01_22-00-00-3.zip"), third);
        Assert.Equal(2, Entries(first).Count);
        Assert.Equal(folders[0] + ".zip", second);
    }

    [Fact]
    public void Deleting_a_recording_removes_read_only_files_and_sub_folders()
    {
        string folder = Recording("2021-05-01_09-04-07");
        // The locked file lies one level down, so the deletion has to go into sub-folders as well
        // as cope with the attribute.
        string readOnly = temp.Write("2021-05-01_09-04-07_cam/sub/locked.json", "{}");
        File.SetAttributes(readOnly, FileAttributes.ReadOnly);

        // The result lists the folders that could not be deleted, so empty means that all went.
        Assert.Empty(FileManagement.DeleteDirectories(engine, [folder]));

        Assert.False(Directory.Exists(folder));
        Assert.Contains("Deleting selected directories", engine.Log.Texts);
    }

    [Fact]
    public void Links_inside_a_recording_are_removed_as_links_and_neither_packed_nor_followed()
    {
        string outsideFile = temp.Write("outside/keep.txt", "outside");
        // The targets outside are read-only because deletion also has to remove read-only files:
        // clearing that attribute through a link would show up in the checks at the end.
        File.SetAttributes(outsideFile, FileAttributes.ReadOnly);
        string lonely = temp.Write("lonely.txt", "also outside");
        File.SetAttributes(lonely, FileAttributes.ReadOnly);
        string folder = Recording("2021-05-01_09-04-07");
        // One link leads to a folder and the other to a file, since following each would do
        // different harm: walking into the folder, or reading and changing the file.
        Directory.CreateSymbolicLink(folder + "/into-outside", temp.Sub("outside"));
        File.CreateSymbolicLink(folder + "/lonely-link.txt", lonely);

        string zip = FileManagement.CompressDirectories(engine, [folder]);
        Assert.Equal(["2021-05-01_09-04-07_cam.json", "2021-05-01_09-04-07_intrinsics.json"], Entries(zip));
        Assert.Contains(engine.Log.Texts, t => t.StartsWith($"{folder}/into-outside left out of", StringComparison.Ordinal));

        Assert.Empty(FileManagement.DeleteDirectories(engine, [folder]));

        Assert.False(Directory.Exists(folder));
        Assert.Equal("outside", File.ReadAllText(outsideFile));
        Assert.True(File.GetAttributes(outsideFile).HasFlag(FileAttributes.ReadOnly), "the target keeps its attributes");
        Assert.Equal("also outside", File.ReadAllText(lonely));
        Assert.True(File.GetAttributes(lonely).HasFlag(FileAttributes.ReadOnly), "a linked file keeps its attributes");
    }

    [Fact]
    public void A_recording_folder_that_is_itself_a_link_is_unlinked_and_its_target_kept()
    {
        string target = Recording("2021-05-01_09-04-07");
        string link = temp.Sub("2021-05-02_09-04-07_cam");
        Directory.CreateSymbolicLink(link, target);

        Assert.Empty(FileManagement.DeleteDirectories(engine, [link]));

        // Directory.Exists follows links, and the target is shown to exist just below, so false
        // here means that the link itself is gone.
        Assert.False(Directory.Exists(link));
        Assert.True(File.Exists(target + "/2021-05-01_09-04-07_cam.json"));
    }

    [Fact]
    public void A_selected_folder_that_is_a_link_is_left_out_of_the_share_and_named()
    {
        temp.Write("outside/secret.txt", "not a recording");
        string link = temp.Sub("2021-05-02_09-04-07_cam");
        Directory.CreateSymbolicLink(link, temp.Sub("outside"));
        string root = temp.Sub("2021-05-03_09-04-07_cam");
        // This link points at the folder that contains it, so following it would lead back to the
        // recordings and to the link again.
        Directory.CreateSymbolicLink(root, temp.Path);
        string folder = Recording("2021-05-01_09-04-07");

        var plan = ArchivePlan.For(engine, [link, folder, root]);
        plan.Pack(engine.ZipWriter, engine.FileSystem, progress: null);

        // Only one of the three selected folders is left to pack, so the archive is named after it
        // as for a single recording, not by the time.
        Assert.Equal(folder + ".zip", plan.ArchivePath);
        Assert.Equal(["2021-05-01_09-04-07_cam.json", "2021-05-01_09-04-07_intrinsics.json"], Entries(plan.ArchivePath));
        Assert.Equal("Left out of the archive: 2021-05-02_09-04-07_cam (a symbolic link), 2021-05-03_09-04-07_cam (a symbolic link)", plan.LeftOutMessage(engine.FileSystem));
        // With nothing left to pack, making the plan still succeeds; it is Pack that throws,
        // naming the link.
        var alone = ArchivePlan.For(engine, [link]);
        var refused = Assert.Throws<IOException>(() => alone.Pack(engine.ZipWriter, engine.FileSystem, progress: null));
        Assert.Contains("2021-05-02_09-04-07_cam is a symbolic link", refused.Message, StringComparison.Ordinal);
        // The refused Pack has left no archive behind: the only one is from the first plan.
        Assert.Equal([plan.ArchivePath], Directory.GetFiles(temp.Path, "*.zip"));
    }

    [Fact]
    public async Task A_named_pipe_in_a_recording_is_neither_read_by_sharing_nor_an_obstacle_to_deleting()
    {
        string folder = Recording("2021-05-01_09-04-07");
        // Opening a pipe for reading waits until something opens it for writing, which nothing
        // here does.
        MakePipe(folder + "/pipe");

        var plan = ArchivePlan.For(engine, [folder]);
        // Packing runs on another thread so that a read stuck on the pipe fails the test after 30
        // seconds instead of hanging the run.
        var packing = Task.Run(() => plan.Pack(engine.ZipWriter, engine.FileSystem, progress: null));

        Assert.True(await Task.WhenAny(packing, Task.Delay(TimeSpan.FromSeconds(30))) == packing, "packing blocked on the pipe");
        // WhenAny does not pass on an exception from the packing; awaiting the task itself does.
        await packing;
        Assert.Equal(["2021-05-01_09-04-07_cam.json", "2021-05-01_09-04-07_intrinsics.json"], Entries(plan.ArchivePath));
        Assert.Equal("Left out of the archive: 2021-05-01_09-04-07_cam/pipe (a named pipe, device or socket)", plan.LeftOutMessage(engine.FileSystem));
        Assert.Empty(FileManagement.DeleteDirectories(engine, [folder]));
        Assert.False(Directory.Exists(folder));
    }

    [Theory]
    [InlineData("2021-05-01_09-04-07 back\\slash_cam")]
    [InlineData("2021-05-01_09-04-07 \"double\" 'single'_cam")]
    [InlineData("  2021 05 01  spaces _cam")]
    [InlineData("2021-05-01_09-04-07 ünïcødé 録画 🎥_cam")]
    [InlineData("2021-05-01_09-04-07 *?[]$`;&|<>_cam")]
    public void A_folder_name_with_any_character_a_file_name_can_hold_is_shared_and_deleted(string name)
    {
        temp.Write($"{name}/2021-05-01_09-04-07_cam.json", "{}");
        // The backslash is part of one folder's name here and not a separator, so the entry must
        // come back as sub\dir/notes.txt with the backslash kept.
        temp.Write($"{name}/sub\\dir/notes.txt", "notes");
        string folder = temp.Sub(name);

        string zip = FileManagement.CompressDirectories(engine, [folder]);
        // The same folder is packed both alone and inside an archive of archives, where its name
        // becomes an entry name too.
        string several = FileManagement.CompressDirectories(engine, [folder, Recording("2021-05-01_10-04-07")]);

        Assert.Equal(folder + ".zip", zip);
        Assert.Equal(["2021-05-01_09-04-07_cam.json", "sub\\dir/notes.txt"], Entries(zip));
        using (var archive = ZipFile.OpenRead(several))
        {
            Assert.Equal(["2021-05-01_09-04-07_cam.json", "sub\\dir/notes.txt"], Entries(archive.GetEntry(name + ".zip")!));
        }
        Assert.Empty(FileManagement.DeleteDirectories(engine, [folder]));
        Assert.False(Directory.Exists(folder));
    }

    [Fact]
    public void A_recording_that_cannot_be_deleted_whole_is_left_whole_and_named()
    {
        string folder = Recording("2021-05-01_09-04-07");
        string movie = temp.Write("2021-05-01_09-04-07_cam/2021-05-01_09-04-07_REC.mov", "movie");
        string other = Recording("2021-05-01_10-04-07");
        string[] before = [.. Directory.GetFiles(folder).Order(StringComparer.Ordinal)];
        // The movie cannot be removed while this is held. It has to be released before the test
        // ends, so that the temporary folder can be cleared.
        using (ImmutableFile.Make(movie))
        {
            // The folder that fails comes first, so this also shows that the deletion goes on to
            // the next one.
            Assert.Equal([folder], FileManagement.DeleteDirectories(engine, [folder, other]));

            // All three files must still be there: removing the two JSON files before failing on
            // the movie would leave half a recording.
            Assert.Equal(before, Directory.GetFiles(folder).Order(StringComparer.Ordinal));
        }
        Assert.False(Directory.Exists(other));
        Assert.Contains(engine.Log.Texts, t => t.StartsWith($"Cannot delete {folder}", StringComparison.Ordinal));
    }

    // Another disk mounted inside a recording: neither packed nor deleted through, and the recording is left whole.
    [MountFact]
    public void Another_disk_mounted_inside_a_recording_is_never_entered()
    {
        string folder = Recording("2021-05-01_09-04-07");
        // Disposed when the method ends, before xunit calls Dispose on the class and the temporary
        // folder is removed.
        using var disk = SmallFileSystem.Mount(folder + "/mounted", "size=64k");
        File.WriteAllText(disk.Folder + "/other.json", "another disk's file");

        var plan = ArchivePlan.For(engine, [folder]);
        plan.Pack(engine.ZipWriter, engine.FileSystem, progress: null);

        Assert.Equal(["2021-05-01_09-04-07_cam.json", "2021-05-01_09-04-07_intrinsics.json"], Entries(plan.ArchivePath));
        Assert.Equal("Left out of the archive: 2021-05-01_09-04-07_cam/mounted (another disk mounted there)", plan.LeftOutMessage(engine.FileSystem));
        File.Delete(plan.ArchivePath);
        // The mounted disk makes the whole recording undeletable: it is returned as failed, and
        // its own files stay along with the disk's.
        Assert.Equal([folder], FileManagement.DeleteDirectories(engine, [folder]));
        Assert.Equal("another disk's file", File.ReadAllText(disk.Folder + "/other.json"));
        Assert.True(File.Exists(folder + "/2021-05-01_09-04-07_cam.json"));
    }

    /// <summary>
    /// Runs the mkfifo tool, passing the path as a separate argument so that no shell quoting is
    /// involved. A failure to make the pipe fails the test here, and not later as a missing entry
    /// in a message.
    /// </summary>
    private static void MakePipe(string path)
    {
        using var process = System.Diagnostics.Process.Start("mkfifo", [path]);
        process.WaitForExit();
        Assert.Equal(0, process.ExitCode);
    }
}
