using Sparrowcap.Platform.Engine.Core;
using Sparrowcap.Platform.Engine.Diagnostics;
using Sparrowcap.Platform.Storage;

namespace Sparrowcap.Files;

/// <summary>
/// What sharing a selection packs, decided on the main thread (names, whether an earlier archive is re-sent) so that
/// <see cref="Pack"/>, which does the heavy work, can run on any thread: it touches only the file system and the
/// archive writer, and reports through its progress callback.
/// </summary>
public sealed class ArchivePlan
{
    private readonly List<string> leftOutLinks = [];

    private ArchivePlan(IReadOnlyList<string> folders, string archivePath, string? collectionFolder, bool reuse)
    {
        Folders = folders;
        ArchivePath = archivePath;
        CollectionFolder = collectionFolder;
        ReusesEarlierArchive = reuse;
    }

    /// <summary>The recording folders, in selection order.</summary>
    public IReadOnlyList<string> Folders { get; }

    /// <summary>The archive that is shared.</summary>
    public string ArchivePath { get; }

    /// <summary>The temporary folder that collects one archive per recording (several recordings only).</summary>
    public string? CollectionFolder { get; }

    /// <summary>A single recording's archive from an earlier share is still up to date and is sent again.</summary>
    public bool ReusesEarlierArchive { get; }

    /// <summary>Symbolic links found in the recordings and left out of the archive.</summary>
    public IReadOnlyList<string> LeftOutLinks => leftOutLinks;

    /// <exception cref="ArgumentException">No folder is given.</exception>
    public static ArchivePlan For(EngineRuntime engine, IReadOnlyList<string> folders)
    {
        if (folders.Count == 0)
        {
            throw new ArgumentException("Nothing to pack: no folder given.", nameof(folders));
        }
        var files = engine.FileSystem;
        bool Taken(string path) => files.FileExists(path) || files.DirectoryExists(path);
        if (folders.Count == 1)
        {
            string folder = folders[0];
            string archive = folder + FileManagement.ZipExtension;
            if (Taken(archive) && IsUpToDate(files, archive, folder))
            {
                return new ArchivePlan(folders, archive, null, reuse: true);
            }
            return new ArchivePlan(folders, FreeFileName.For(archive, FileManagement.ZipExtension, Taken), null, reuse: false);
        }
        string parent = folders[0][..folders[0].TrimEnd('/').LastIndexOf('/')];
        // Both the collection folder and its archive must be free: two shares in one second get the next name.
        string collection = FreeFileName.For(parent + "/" + FileManagement.GetDateTime(engine), "", p => Taken(p) || Taken(p + FileManagement.ZipExtension));
        engine.Log.Info(collection);
        return new ArchivePlan(folders, collection + FileManagement.ZipExtension, collection, reuse: false);
    }

    /// <summary>
    /// Packs the archive. A failure (no space, an unreadable file, a folder gone) leaves no archive and no
    /// collection folder behind and is raised.
    /// </summary>
    public void Pack(IZipWriter zip, IFileSystem files, Action<PackProgress>? progress)
    {
        if (ReusesEarlierArchive)
        {
            progress?.Invoke(new PackProgress(1, 1, 1, 1));
            return;
        }
        if (CollectionFolder is null)
        {
            leftOutLinks.AddRange(zip.PackFolder(Folders[0], ArchivePath, progress).LeftOutLinks);
            return;
        }
        var trees = Folders.Select(FolderTree.Read).ToList();
        int totalFiles = trees.Sum(t => t.Files.Count);
        long totalBytes = trees.Sum(t => t.TotalBytes);
        int filesBefore = 0;
        long bytesBefore = 0;
        files.CreateDirectory(CollectionFolder);
        try
        {
            for (int i = 0; i < Folders.Count; i++)
            {
                string inner = CollectionFolder + "/" + FileManagement.GetDirectoryName(Folders[i]) + FileManagement.ZipExtension;
                int files0 = filesBefore;
                long bytes0 = bytesBefore;
                var packed = zip.PackFolder(Folders[i], inner, p => progress?.Invoke(new PackProgress(files0 + p.Files, totalFiles, bytes0 + p.Bytes, totalBytes)));
                leftOutLinks.AddRange(packed.LeftOutLinks);
                filesBefore += packed.Files;
                bytesBefore += packed.Bytes;
            }
            zip.PackFolder(CollectionFolder, ArchivePath);
        }
        finally
        {
            DeleteCollection(files);
        }
    }

    /// <summary>Writes what packing did to the developer log (on the main thread, after <see cref="Pack"/>).</summary>
    public void LogOutcome(DeveloperLog log)
    {
        if (ReusesEarlierArchive)
        {
            log.Info($"{ArchivePath} is up to date; sent again without packing");
        }
        foreach (string link in leftOutLinks)
        {
            log.Warning($"Symbolic link {link} left out of {ArchivePath}: links are not followed");
        }
    }

    private void DeleteCollection(IFileSystem files)
    {
        if (CollectionFolder is not null && files.DirectoryExists(CollectionFolder))
        {
            files.DeleteDirectory(CollectionFolder);
        }
    }

    // Up to date while the archive is at least as new as every file and folder in the recording.
    private static bool IsUpToDate(IFileSystem files, string archive, string folder)
    {
        try
        {
            return files.LastWriteTime(archive) >= FolderTree.Read(folder).NewestWrite;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }
}
