/*
 * Packs small folder trees with ZipWriter and reads the archives back with the platform's own
 * ZipFile, so the format is judged by an independent reader. Each test builds its input under a
 * temporary folder, calls PackFolder, then checks entry names, content, the returned result or the
 * progress reports. The failure cases check what is on disk afterwards: a foreign file stays
 * untouched and a failed run leaves no archive. xUnit creates a new instance of the class for each
 * test, so the tests share no folder, and Dispose ends that folder's use.
 */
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
        // The archive goes beside the packed folder, not inside it, so it can't turn up among its
        // own entries.
        string zip = temp.Path + "/rec.zip";

        new ZipWriter().PackFolder(temp.Path + "/rec", zip);

        using var archive = ZipFile.OpenRead(zip);
        // Sorting the names keeps the test independent of the order in which entries are written.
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

        // Equality, not a flag test: one extra permission bit for group or others fails it.
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(temp.Sub("take.zip")));
    }

    [Fact]
    public void An_existing_archive_is_neither_replaced_nor_removed()
    {
        temp.Write("rec/a.json", "{}");
        string zip = temp.Write("rec.zip", "not mine");

        // Assert.Throws wants exactly IOException, so a DirectoryNotFoundException, which derives
        // from it, would not pass. The message then tells this refusal from other I/O errors.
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

    [Fact]
    public void Symbolic_links_are_left_out_and_never_followed_out_of_the_folder()
    {
        temp.Write("outside/secret.txt", "not in the recording");
        temp.Write("rec/a.json", "{}");
        // Writing a file and deleting it again leaves an empty folder behind, which must appear in
        // the archive as the entry "empty/".
        temp.Write("rec/empty/.keep");
        File.Delete(temp.Sub("rec/empty/.keep"));
        Directory.CreateSymbolicLink(temp.Sub("rec/folder-link"), temp.Sub("outside"));
        File.CreateSymbolicLink(temp.Sub("rec/file-link.txt"), temp.Sub("outside/secret.txt"));
        string zip = temp.Path + "/rec.zip";

        var result = new ZipWriter().PackFolder(temp.Path + "/rec", zip);

        using var archive = ZipFile.OpenRead(zip);
        Assert.Equal(["a.json", "empty/"], archive.Entries.Select(e => e.FullName).Order());
        Assert.Equal([temp.Sub("rec/file-link.txt"), temp.Sub("rec/folder-link")], result.LeftOut.Order());
        // Only a.json counts: one file of two bytes. Neither the empty folder's entry nor the two
        // links add to the totals.
        Assert.Equal((1, 2L), (result.Files, result.Bytes));
    }

    [Fact]
    public void Progress_counts_files_and_bytes_up_to_the_whole_folder()
    {
        temp.Write("rec/a.json", new string('a', 3_000_000));
        temp.Write("rec/b.json", "{}");
        var reports = new List<PackProgress>();

        new ZipWriter().PackFolder(temp.Path + "/rec", temp.Path + "/rec.zip", reports.Add);

        // One report at the start and one after each of the two files would make three, so a
        // fourth has to come from inside a file.
        Assert.True(reports.Count > 3, "the large file reports while it is packed");
        Assert.Equal(new PackProgress(2, 2, 3_000_002, 3_000_002), reports[^1]);
        Assert.Equal(1.0, reports[^1].Fraction);
        // Pairs each report with the next one: the byte count may stand still but not go back.
        Assert.True(reports.Zip(reports.Skip(1)).All(pair => pair.Second.Bytes >= pair.First.Bytes));
    }

    [Fact]
    public void A_failure_part_way_leaves_no_half_written_archive()
    {
        temp.Write("rec/a.json", new string('a', 3_000_000));
        string zip = temp.Path + "/rec.zip";

        // The progress callback runs inside PackFolder, so throwing from it stops the packing at a
        // known point, about a third into the 3,000,000 bytes, and the exception must still reach
        // the caller.
        Assert.Throws<IOException>(() => new ZipWriter().PackFolder(temp.Path + "/rec", zip, p =>
        {
            if (p.Bytes > 1_000_000)
            {
                throw new IOException("No space left on device");
            }
        }));

        Assert.False(File.Exists(zip));
    }

    [Fact]
    public void Files_of_many_blocks_empty_files_and_incompressible_ones_read_back_byte_for_byte()
    {
        // The fixed seed gives the same bytes on each run, so a failure can be repeated.
        var random = new Random(7);
        var noise = new byte[2_500_000];
        random.NextBytes(noise);
        string text = string.Concat(Enumerable.Range(0, 120_000).Select(i => $"{{\"frame\":{i},\"x\":{random.NextSingle()}}},"));
        temp.Write("rec/pose.json", text);
        File.WriteAllBytes(temp.Sub("rec/noise.bin"), noise);
        // A movie is compressed already: it is stored, over several blocks.
        var movie = new byte[1_500_000];
        random.NextBytes(movie);
        File.WriteAllBytes(temp.Sub("rec/take_REC.mov"), movie);
        temp.Write("rec/empty.json", "");
        string zip = temp.Path + "/rec.zip";

        new ZipWriter().PackFolder(temp.Path + "/rec", zip);

        using var archive = ZipFile.OpenRead(zip);
        Assert.Equal(text, Read(archive, "pose.json"));
        Assert.Equal("", Read(archive, "empty.json"));
        using var stream = new MemoryStream();
        archive.GetEntry("noise.bin")!.Open().CopyTo(stream);
        Assert.Equal(noise, stream.ToArray());
        // Setting the length to zero also moves the position back to the start, so the second
        // entry is not appended to the first.
        stream.SetLength(0);
        archive.GetEntry("take_REC.mov")!.Open().CopyTo(stream);
        Assert.Equal(movie, stream.ToArray());
        // Equal lengths show that the movie was stored without compression, while the repetitive
        // JSON must shrink to less than half. That text is plain ASCII, so its character count is
        // its byte count.
        Assert.Equal(movie.Length, archive.GetEntry("take_REC.mov")!.CompressedLength);
        Assert.True(archive.GetEntry("pose.json")!.CompressedLength < text.Length / 2);
    }

    private static string Read(ZipArchive archive, string name)
    {
        using var reader = new StreamReader(archive.GetEntry(name)!.Open());
        return reader.ReadToEnd();
    }
}
