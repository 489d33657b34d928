using System.IO.Compression;

namespace Sparrowcap.Platform.Storage;

/// <summary>Standard zip archives with the default compression.</summary>
public sealed class ZipWriter : IZipWriter
{
    private const int ChunkSize = 1 << 20;

    public PackResult PackFolder(string folder, string zipPath, Action<PackProgress>? progress = null)
    {
        if (!Directory.Exists(folder))
        {
            throw new DirectoryNotFoundException($"Cannot pack {folder}: no such folder.");
        }
        var tree = FolderTree.Read(folder);
        FileStream archive;
        try
        {
            // Readable by its owner only: an archive holds recordings of a person's face.
            archive = new FileStream(zipPath, LocalFileSystem.PrivateFileOptions(FileMode.CreateNew, FileAccess.ReadWrite));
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
        return new PackResult(tree.Files.Count, tree.TotalBytes, tree.Links);
    }

    private static void Pack(FolderTree tree, Stream archive, Action<PackProgress>? progress)
    {
        using var zip = new ZipArchive(archive, ZipArchiveMode.Create);
        foreach (string empty in tree.EmptyFolders)
        {
            zip.CreateEntry(empty + "/");
        }
        var buffer = new byte[ChunkSize];
        int files = 0;
        long bytes = 0;
        foreach (var file in tree.Files)
        {
            var entry = zip.CreateEntry(file.RelativePath, CompressionLevel.Optimal);
            entry.LastWriteTime = ZipTime(file.LastWrite);
            using (var source = new FileStream(file.FullPath, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, bufferSize: 0))
            using (var target = entry.Open())
            {
                int read;
                while ((read = source.Read(buffer, 0, buffer.Length)) > 0)
                {
                    target.Write(buffer, 0, read);
                    bytes += read;
                    progress?.Invoke(new PackProgress(files, tree.Files.Count, bytes, tree.TotalBytes));
                }
            }
            files++;
            progress?.Invoke(new PackProgress(files, tree.Files.Count, bytes, tree.TotalBytes));
        }
    }

    // Zip time stamps cover 1980 to 2107 only.
    private static DateTimeOffset ZipTime(DateTime time)
    {
        var earliest = new DateTime(1980, 1, 1, 0, 0, 0, DateTimeKind.Local);
        var latest = new DateTime(2107, 12, 31, 0, 0, 0, DateTimeKind.Local);
        return new DateTimeOffset(time < earliest ? earliest : time > latest ? latest : time);
    }
}
