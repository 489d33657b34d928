using System.IO.Compression;
using Sparrowcap.Platform.Storage;
using Sparrowcap.Testing;

namespace Sparrowcap.Platform.Tests.Storage;

public sealed class ZipWriterTests : IDisposable
{
    private readonly TempFolder temp = new();

    public void Dispose() => temp.Dispose();

    [Fact]
    public void Packs_the_folder_content_with_names_relative_to_it()
    {
        temp.Write("rec/a.json", "{\"a\":1}");
        temp.Write("rec/sub/b.json", "{}");
        string zip = temp.Path + "/rec.zip";

        new ZipWriter().PackFolder(temp.Path + "/rec", zip);

        using var archive = ZipFile.OpenRead(zip);
        Assert.Equal(["a.json", "sub/b.json"], archive.Entries.Select(e => e.FullName).Order());
        using var reader = new StreamReader(archive.GetEntry("a.json")!.Open());
        Assert.Equal("{\"a\":1}", reader.ReadToEnd());
    }

    [Fact]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void An_archive_is_readable_by_its_owner_only()
    {
        string folder = temp.Sub("take");
        temp.Write("take/a.json", "{}");

        new ZipWriter().PackFolder(folder, temp.Sub("take.zip"));

        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(temp.Sub("take.zip")));
    }

    [Fact]
    public void An_existing_archive_is_neither_replaced_nor_removed()
    {
        temp.Write("rec/a.json", "{}");
        string zip = temp.Write("rec.zip", "not mine");

        var e = Assert.Throws<IOException>(() => new ZipWriter().PackFolder(temp.Path + "/rec", zip));
        Assert.Contains("exists already", e.Message);
        Assert.Equal("not mine", File.ReadAllText(zip));
    }

    [Fact]
    public void A_missing_folder_leaves_no_archive()
    {
        string zip = temp.Path + "/none.zip";
        Assert.Throws<DirectoryNotFoundException>(() => new ZipWriter().PackFolder(temp.Path + "/none", zip));
        Assert.False(File.Exists(zip));
    }
}
