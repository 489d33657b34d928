using System.IO.Compression;

namespace Sparrowcap.Platform.Storage;

/// <summary>Standard zip archives with the default compression.</summary>
public sealed class ZipWriter : IZipWriter
{
    public void PackFolder(string folder, string zipPath)
    {
        if (!Directory.Exists(folder))
        {
            throw new DirectoryNotFoundException($"Cannot pack {folder}: no such folder.");
        }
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
                ZipFile.CreateFromDirectory(folder, archive, CompressionLevel.Optimal, includeBaseDirectory: false);
            }
        }
        catch
        {
            // A half-written archive would look like a good one to whoever finds it next.
            File.Delete(zipPath);
            throw;
        }
    }
}
