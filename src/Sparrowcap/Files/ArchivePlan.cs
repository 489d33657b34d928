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
    private readonly List<string> leftOut = [];

    private ArchivePlan(IReadOnlyList<string> folders, string archivePath, string? collectionFolder, bool reuse, IEnumerable<string> leftOutFolders)
    {
        Folders = folders;
        leftOut.AddRange(leftOutFolders);
        ArchivePath = archivePath;
        CollectionFolder = collectionFolder;
        ReusesEarlierArchive = reuse;
    }

    /// <summary>The recording folders packed, in selection order (a selected folder that is a link is not one of them).</summary>
    public IReadOnlyList<string> Folders { get; }

    /// <summary>The archive that is shared.</summary>
    public string ArchivePath { get; }

    /// <summary>The temporary folder that collects one archive per recording (several recordings only).</summary>
    public string? CollectionFolder { get; }

    /// <summary>A single recording's archive from an earlier share is still up to date and is sent again.</summary>
    public bool ReusesEarlierArchive { get; }

    /// <summary>
    /// What was left out of the archive, full paths: selected folders that are links, and the links, named pipes,
    /// devices and sockets found in the recordings.
    /// </summary>
    public IReadOnlyList<string> LeftOut => leftOut;

    /// <exception cref="ArgumentException">No folder is given.</exception>
    public static ArchivePlan For(EngineRuntime engine, IReadOnlyList<string> folders)
    {
        if (folders.Count == 0)
        {
            throw new ArgumentException("Nothing to pack: no folder given.", nameof(folders));
        }
        var files = engine.FileSystem;
        bool Taken(string path) => files.KindOf(path) != FileKind.Missing;
        // A folder that is a link leads anywhere (the whole file system, another user's files): it is not packed.
        var links = folders.Where(f => files.KindOf(f) == FileKind.Link).ToList();
        var packed = folders.Except(links).ToList();
        if (packed.Count == 1)
        {
            string folder = packed[0];
            string archive = folder + FileManagement.ZipExtension;
            if (files.KindOf(archive) == FileKind.RegularFile && IsUpToDate(files, archive, folder))
            {
                return new ArchivePlan(packed, archive, null, reuse: true, links);
            }
            return new ArchivePlan(packed, FreeFileName.For(archive, FileManagement.ZipExtension, Taken), null, reuse: false, links);
        }
        string parent = folders[0][..folders[0].TrimEnd('/').LastIndexOf('/')];
        // Both the collection folder and its archive must be free: two shares in one second get the next name.
        string collection = FreeFileName.For(parent + "/" + FileManagement.GetDateTime(engine), "", p => Taken(p) || Taken(p + FileManagement.ZipExtension));
        engine.Log.Info(collection);
        return new ArchivePlan(packed, collection + FileManagement.ZipExtension, collection, reuse: false, links);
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
        if (Folders.Count == 0)
        {
            throw new IOException($"{string.Join(", ", leftOut.Select(FileManagement.GetDirectoryName))} {(leftOut.Count == 1 ? "is a symbolic link" : "are symbolic links")}, not recording folders; nothing was packed.");
        }
        if (CollectionFolder is null)
        {
            leftOut.AddRange(zip.PackFolder(Folders[0], ArchivePath, progress).LeftOut);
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
                leftOut.AddRange(packed.LeftOut);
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
        foreach (string path in leftOut)
        {
            log.Warning($"{path} left out of {ArchivePath}: links are not followed, pipes, devices and sockets not read");
        }
    }

    /// <summary>What the user is told of the left-out entries, once per share; null when nothing was left out.</summary>
    public string? LeftOutMessage(IFileSystem files) => leftOut.Count == 0 ? null
        : "Left out of the archive: " + string.Join(", ", leftOut.Select(p => $"{Shown(p)} ({FileKinds.Describe(files.KindOf(p))})"));

    // The recording and the entry in it: "2021-05-01_09-04-07_cam/pipe".
    private string Shown(string path)
    {
        string? recording = Folders.FirstOrDefault(f => path.StartsWith(f + "/", StringComparison.Ordinal));
        return recording is null ? FileManagement.GetDirectoryName(path) : FileManagement.GetDirectoryName(recording) + path[recording.Length..];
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
