/*
 * Checks LocalFileSystem against a real temporary folder: listings, text encoding, atomic writes,
 * copying, moving and deleting, and the access modes of what it creates. Most tests set up or
 * inspect files with the plain .NET file calls and let LocalFileSystem do only the step under
 * test, so a mistake in it can't hide itself. Several tests need a Unix system, since they use
 * mkfifo, /proc, /dev/null or Unix file modes.
 */
using System.Text;
using Sparrowcap.Platform.Storage;
using Sparrowcap.Testing;

namespace Sparrowcap.Platform.Tests.Storage;

public sealed class LocalFileSystemTests : IDisposable
{
    private readonly TempFolder temp = new();
    private readonly LocalFileSystem files = new();

    public void Dispose() => temp.Dispose();

    [Fact]
    public void Listings_hold_only_the_top_level_and_match_the_whole_pattern()
    {
        string json = temp.Write("a.json");
        temp.Write("b.json.bak");
        temp.Write("c.txt");
        temp.Write("sub/d.json");
        temp.Write("sub/deeper/e.json");

        var found = files.ListFiles(temp.Path, "*.json");
        // The pattern has to cover the whole name, so b.json.bak is out, and the files below sub
        // are out because a listing doesn't descend.
        Assert.Equal([new FileEntry("a.json", json)], found);

        Assert.Equal([temp.Path + "/sub"], files.ListDirectories(temp.Path));
        Assert.Throws<DirectoryNotFoundException>(() => files.ListFiles(temp.Path + "/missing", "*.json"));
    }

    [Fact]
    public void Texts_are_utf8_without_byte_order_mark_and_keep_their_line_feeds()
    {
        string path = temp.Path + "/t.txt";
        files.WriteAllText(path, "grüße\nline");
        files.AppendAllText(path, "\nmo");
        files.AppendAllBytes(path, "re"u8);

        byte[] bytes = File.ReadAllBytes(path);
        // Comparing bytes shows that neither append put a byte order mark in the middle of the
        // file.
        Assert.Equal(Encoding.UTF8.GetBytes("grüße\nline\nmore"), bytes);
        Assert.Equal("grüße\nline\nmore", files.ReadAllText(path));
        // The length counts bytes, not characters: ü and ß take two bytes each, so these 15
        // characters give 17.
        Assert.Equal(bytes.Length, files.FileLength(path));

        // A mark written by some other program is dropped on reading, though LocalFileSystem
        // writes none itself.
        File.WriteAllBytes(path, [0xEF, 0xBB, 0xBF, (byte)'h', (byte)'i']);
        Assert.Equal("hi", files.ReadAllText(path));
    }

    [Fact]
    public void Appending_creates_a_missing_file()
    {
        string path = temp.Path + "/new.txt";
        files.AppendAllText(path, "first\n");
        files.AppendAllText(path, "second\n");
        Assert.Equal("first\nsecond\n", File.ReadAllText(path));
    }

    [Fact]
    public void Atomic_write_replaces_the_file_and_leaves_no_temporary_file()
    {
        string path = temp.Write("prefs.json", "old");
        files.WriteAllTextAtomically(path, "new");
        Assert.Equal("new", File.ReadAllText(path));
        Assert.Equal(["prefs.json"], Directory.GetFiles(temp.Path).Select(Path.GetFileName));
    }

    [Fact]
    public void Copy_move_and_delete()
    {
        string source = temp.Write("a.txt", "a");
        string target = temp.Write("b.txt", "b");

        Assert.Throws<IOException>(() => files.CopyFile(source, target, overwrite: false));
        files.CopyFile(source, target, overwrite: true);
        Assert.Equal("a", File.ReadAllText(target));

        // A move has no overwrite option and refuses a taken target. The source must outlive the
        // refusal, because the next move uses it.
        Assert.Throws<IOException>(() => files.MoveFile(source, target));
        files.MoveFile(source, temp.Path + "/c.txt");
        Assert.False(files.FileExists(source));

        files.DeleteFile(target);
        Assert.False(files.FileExists(target));
        Assert.True(files.FileExists(temp.Path + "/c.txt"));
    }

    [Fact]
    public void Folders_are_created_with_their_parents_and_deleted_with_their_content()
    {
        string deep = temp.Path + "/x/y/z";
        files.CreateDirectory(deep);
        // Creating a folder that already exists is no error.
        files.CreateDirectory(deep);
        Assert.True(files.DirectoryExists(deep));

        string locked = temp.Write("x/y/z/locked.json", "{}");
        // Clearing the read-only mark is a step of its own, done here before the folder is deleted
        // with its content.
        File.SetAttributes(locked, FileAttributes.ReadOnly);
        files.ResetAttributes(locked);
        Assert.False(File.GetAttributes(locked).HasFlag(FileAttributes.ReadOnly));

        files.DeleteDirectory(temp.Path + "/x");
        Assert.False(files.DirectoryExists(temp.Path + "/x"));
    }

    [Fact]
    public void Length_of_a_missing_file_is_an_error()
    {
        Assert.Throws<FileNotFoundException>(() => files.FileLength(temp.Path + "/missing"));
    }

    [Fact]
    public void Listings_leave_out_links_and_pipes_which_the_entries_name_with_their_kind()
    {
        string regular = temp.Write("a.json");
        temp.Write("outside/b.json");
        File.CreateSymbolicLink(temp.Sub("link.json"), temp.Sub("outside/b.json"));
        Directory.CreateSymbolicLink(temp.Sub("folder-link"), temp.Sub("outside"));
        // The folder now holds a regular file, a real folder, a link to a file, a link to a folder
        // and a pipe. Only the first two may appear in the plain listings, although link.json and
        // pipe.json match the pattern too.
        MakePipe(temp.Sub("pipe.json"));

        Assert.Equal([new FileEntry("a.json", regular)], files.ListFiles(temp.Path, "*.json"));
        Assert.Equal([temp.Sub("outside")], files.ListDirectories(temp.Path));
        // Sorted here, so the test doesn't depend on the order in which the system returns
        // entries.
        Assert.Equal(
            [("a.json", FileKind.RegularFile), ("folder-link", FileKind.Link), ("link.json", FileKind.Link), ("outside", FileKind.Folder), ("pipe.json", FileKind.Special)],
            files.ListEntries(temp.Path).Select(e => (e.Name, e.Kind)).Order());
        Assert.Equal(FileKind.Special, files.KindOf("/dev/null"));
        // A path with nothing at it has a kind of its own instead of raising an error.
        Assert.Equal(FileKind.Missing, files.KindOf(temp.Sub("none")));
    }

    [Fact]
    public void A_folder_of_thousands_lists_every_entry_whatever_its_name_holds()
    {
        // Names with a line feed, a quote, a backslash or outer spaces would come back wrong from
        // a listing that split or trimmed text.
        string[] odd = ["späť.json", "back\\slash.json", "new\nline.json", "quote\".json", " space .json", ".hidden.json"];
        var names = Enumerable.Range(0, 3000).Select(i => $"take-{i}.json").Concat(odd).ToList();
        foreach (string name in names)
        {
            File.WriteAllText(temp.Sub(name), "");
        }
        temp.Write("other.txt");

        var listed = files.ListFiles(temp.Path, "*.json");

        // Both sides are sorted by character code, so neither the listing's order nor the language
        // settings matter.
        Assert.Equal(names.Order(StringComparer.Ordinal), listed.Select(e => e.Name).Order(StringComparer.Ordinal));
        Assert.All(listed, e => Assert.Equal(temp.Sub(e.Name), e.FullPath));
        // 3000 numbered and 6 odd names make 3006, and other.txt, which the pattern left out,
        // brings the entries to 3007.
        Assert.Equal(names.Count + 1, files.ListEntries(temp.Path).Count);
    }

    [Fact]
    public void A_folder_with_another_file_system_mounted_on_it_is_no_folder_of_a_listing()
    {
        // /proc is a file system of its own wherever the tests run.
        Assert.Contains(new FileEntry("proc", "/proc", FileKind.MountPoint), files.ListEntries("/"));
        // A mount point is reported as an entry but kept out of the folders, so code that walks
        // down through ListDirectories doesn't enter another file system.
        Assert.DoesNotContain("/proc", files.ListDirectories("/"));
    }

    /// <summary>
    /// A regular file in place of the folder gives the same error as a missing one, and neither
    /// yields an empty list.
    /// </summary>
    [Theory]
    [InlineData("missing", typeof(DirectoryNotFoundException))]
    [InlineData("a.json", typeof(DirectoryNotFoundException))]
    public void Listing_what_is_no_folder_fails_as_the_system_says(string name, Type error)
    {
        temp.Write("a.json");
        Assert.Throws(error, () => files.ListFiles(temp.Sub(name), "*"));
        Assert.Throws(error, () => files.ListEntries(temp.Sub(name)));
    }

    [Fact]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void Every_file_and_folder_made_is_its_owners_only()
    {
        string shared = temp.Write("shared.txt", "from elsewhere");
        // Readable by group and others, so a copy or move that carried the source's mode along
        // would fail the check below.
        File.SetUnixFileMode(shared, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.GroupRead | UnixFileMode.OtherRead);
        // A temporary file a killed run left, readable by all.
        temp.Write("atomic.json.tmp", "stale");
        files.CreateDirectory(temp.Sub("new/deeper"));
        files.WriteAllText(temp.Sub("new/plain.txt"), "x");
        files.WriteAllTextAtomically(temp.Sub("atomic.json"), "x");
        files.WriteAllBytesAtomically(temp.Sub("bytes.bin"), "x"u8);
        files.AppendAllText(temp.Sub("log.txt"), "x");
        files.CreateForAppend(temp.Sub("stream.json")).Dispose();
        files.CopyFile(shared, temp.Sub("copy.txt"), overwrite: false);
        // Overwriting must leave the target private too, whatever the mode of the source.
        files.CopyFile(shared, temp.Sub("new/plain.txt"), overwrite: true);
        files.MoveFile(shared, temp.Sub("moved.txt"));

        foreach (string file in new[] { "new/plain.txt", "atomic.json", "bytes.bin", "log.txt", "stream.json", "copy.txt", "moved.txt" })
        {
            // The message names the file and its mode, which a bare comparison inside the loop
            // would not.
            Assert.True(File.GetUnixFileMode(temp.Sub(file)) == PrivateFiles.FileMode, $"{file}: {File.GetUnixFileMode(temp.Sub(file))}");
        }
        // Both levels are checked because the parent was created implicitly, by the same call as
        // the deeper folder.
        Assert.Equal(PrivateFiles.FolderMode, File.GetUnixFileMode(temp.Sub("new")));
        Assert.Equal(PrivateFiles.FolderMode, File.GetUnixFileMode(temp.Sub("new/deeper")));
        Assert.False(File.Exists(temp.Sub("atomic.json.tmp")));
    }

    [Fact]
    public void An_atomic_write_never_writes_through_a_link_in_place_of_its_temporary_file()
    {
        string outside = temp.Write("outside.txt", "keep");
        string path = temp.Write("manifest.json", "old");
        // Writing to the temporary name without removing this link first would overwrite
        // outside.txt.
        File.CreateSymbolicLink(path + ".tmp", outside);

        files.WriteAllTextAtomically(path, "new");

        Assert.Equal("new", File.ReadAllText(path));
        Assert.Equal("keep", File.ReadAllText(outside));
        // The link itself must not have been renamed into place either.
        Assert.Equal(FileKind.RegularFile, files.KindOf(path));
    }

    /// <summary>
    /// Makes a named pipe with the mkfifo command and waits for it to end, so the pipe exists
    /// before the caller lists the folder.
    /// </summary>
    private static void MakePipe(string path)
    {
        using var process = System.Diagnostics.Process.Start("mkfifo", [path]);
        process.WaitForExit();
        Assert.Equal(0, process.ExitCode);
    }
}
