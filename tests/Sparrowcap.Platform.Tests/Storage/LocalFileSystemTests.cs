/*
 * Runs LocalFileSystem against a real temporary folder and checks the results mostly with the
 * plain File and Directory classes, so that an error in the tested class cannot hide itself. The
 * tests cover listings, text encoding, appending, atomic replacement, copying, moving and
 * deleting, and the exceptions that callers may rely on. xUnit creates a new instance per test, so
 * each starts with its own folder, which Dispose removes.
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

    /// <summary>
    /// The pattern must match to the end of the name, so b.json.bak stays out although it contains
    /// .json. Folders are not searched in depth: d.json and e.json are missing from the file list,
    /// and deeper from the folder list. A missing folder throws instead of giving an empty list.
    /// </summary>
    [Fact]
    public void Listings_hold_only_the_top_level_and_match_the_whole_pattern()
    {
        string json = temp.Write("a.json");
        temp.Write("b.json.bak");
        temp.Write("c.txt");
        temp.Write("sub/d.json");
        temp.Write("sub/deeper/e.json");

        var found = files.ListFiles(temp.Path, "*.json");
        Assert.Equal([new FileEntry("a.json", json)], found);

        Assert.Equal([temp.Path + "/sub"], files.ListDirectories(temp.Path));
        Assert.Throws<DirectoryNotFoundException>(() => files.ListFiles(temp.Path + "/missing", "*.json"));
    }

    /// <summary>
    /// The umlaut and the sharp s take two bytes each in UTF-8, so the 15 characters make 17 bytes,
    /// and FileLength must report the bytes. The exact comparison would also show a byte order mark
    /// written at the start or by one of the appends.
    /// </summary>
    [Fact]
    public void Texts_are_utf8_without_byte_order_mark_and_keep_their_line_feeds()
    {
        string path = temp.Path + "/t.txt";
        files.WriteAllText(path, "grüße\nline");
        files.AppendAllText(path, "\nmo");
        files.AppendAllBytes(path, "re"u8);

        byte[] bytes = File.ReadAllBytes(path);
        Assert.Equal(Encoding.UTF8.GetBytes("grüße\nline\nmore"), bytes);
        Assert.Equal("grüße\nline\nmore", files.ReadAllText(path));
        Assert.Equal(bytes.Length, files.FileLength(path));

        // A mark written by another program must be dropped on reading, not returned as a first
        // character.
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
        // Listing the whole folder catches a leftover temporary file whatever its name is.
        Assert.Equal(["prefs.json"], Directory.GetFiles(temp.Path).Select(Path.GetFileName));
    }

    [Fact]
    public void Copy_move_and_delete()
    {
        string source = temp.Write("a.txt", "a");
        string target = temp.Write("b.txt", "b");

        // The target exists, so copying needs the overwrite flag. MoveFile has no such flag and
        // refuses an existing target; the source survives that refusal, as the second move shows.
        Assert.Throws<IOException>(() => files.CopyFile(source, target, overwrite: false));
        files.CopyFile(source, target, overwrite: true);
        Assert.Equal("a", File.ReadAllText(target));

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
        // Creating a folder that is already there must be no error.
        files.CreateDirectory(deep);
        Assert.True(files.DirectoryExists(deep));

        string locked = temp.Write("x/y/z/locked.json", "{}");
        // ResetAttributes has to clear the read-only flag, which on some platforms stops a file
        // from being deleted.
        File.SetAttributes(locked, FileAttributes.ReadOnly);
        files.ResetAttributes(locked);
        Assert.False(File.GetAttributes(locked).HasFlag(FileAttributes.ReadOnly));

        files.DeleteDirectory(temp.Path + "/x");
        Assert.False(files.DirectoryExists(temp.Path + "/x"));
    }

    /// <summary>
    /// A caller must not mistake a missing file for an empty one, so the answer is an exception and
    /// not a length of 0.
    /// </summary>
    [Fact]
    public void Length_of_a_missing_file_is_an_error()
    {
        Assert.Throws<FileNotFoundException>(() => files.FileLength(temp.Path + "/missing"));
    }
}
