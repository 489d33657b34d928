namespace Sparrowcap.Platform.Storage;

/// <summary>Standard zip archives (deflated, movies stored; see <see cref="EntryCompression"/>), packed on several threads.</summary>
public sealed class ZipWriter : IZipWriter
{
    public PackResult PackFolder(string folder, string zipPath, Action<PackProgress>? progress = null)
    {
        var tree = FolderTree.Read(folder);
        FileStream archive;
        try
        {
            // Readable by its owner only: an archive holds recordings of a person's face.
            archive = PrivateFiles.Open(zipPath, FileMode.CreateNew, FileAccess.ReadWrite);
        }
        catch (IOException e) when (File.Exists(zipPath) || Directory.Exists(zipPath))
        {
            throw new IOException($"Cannot pack {folder}: {zipPath} exists already.", e);
        }
        try
        {
            using (archive)
            {
                Pack(tree, archive, progress);
            }
        }
        catch
        {
            // A half-written archive would look like a good one to whoever finds it next.
            File.Delete(zipPath);
            throw;
        }
        return new PackResult(tree.Files.Count, tree.TotalBytes, [.. tree.LeftOut]);
    }

    private static void Pack(FolderTree tree, Stream archive, Action<PackProgress>? progress)
    {
        var zip = new ZipStreamWriter(archive);
        foreach (string empty in tree.EmptyFolders)
        {
            zip.AddDirectory(empty, tree.NewestWrite);
        }
        int files = 0;
        long bytes = 0;
        foreach (var file in tree.Files)
        {
            using (var source = new FileStream(file.FullPath, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, bufferSize: 0))
            {
                zip.AddFile(file.RelativePath, file.LastWrite, source, file.Length, read =>
                {
                    bytes += read;
                    progress?.Invoke(new PackProgress(files, tree.Files.Count, bytes, tree.TotalBytes));
                });
            }
            files++;
            progress?.Invoke(new PackProgress(files, tree.Files.Count, bytes, tree.TotalBytes));
        }
        zip.Finish();
    }
}
