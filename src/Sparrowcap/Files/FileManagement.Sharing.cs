using Sparrowcap.Platform.Engine.Core;
using Sparrowcap.Platform.Engine.Diagnostics;
using Sparrowcap.Platform.Sharing;
using Sparrowcap.Platform.Storage;

namespace Sparrowcap.Files;

/// <summary>Packing recordings into zip archives, handing archives to the share sheet, deleting folders and files.</summary>
public static partial class FileManagement
{
    public const string ZipExtension = ".zip";

    /// <summary>
    /// Packs the folders and returns the archive's path: one folder into its path + ".zip" (re-sent without packing
    /// again while it is newer than everything in the folder), several into an archive named by the time stamp that
    /// holds one archive per folder. Names already taken are never written into: the next free name is used.
    /// </summary>
    public static string CompressDirectories(EngineRuntime engine, IReadOnlyList<string> paths)
    {
        var plan = ArchivePlan.For(engine, paths);
        plan.Pack(engine.ZipWriter, engine.FileSystem, progress: null);
        plan.LogOutcome(engine.Log);
        return plan.ArchivePath;
    }

    /// <summary>Packs one folder into a new archive.</summary>
    public static void CompressDir(EngineRuntime engine, string folderPath, string archivePath) =>
        engine.ZipWriter.PackFolder(folderPath, archivePath);

    /// <summary>Hands the archive (when it exists) with the subject and text to the share sheet.</summary>
    public static void ShareZip(EngineRuntime engine, string path, string subject, string text)
    {
        var attachments = new List<string>();
        if (ValidatePath(engine, path))
        {
            attachments.Add(path);
        }
        else
        {
            engine.Log.Warning("path to zip not valid");
        }
        Share(engine, new ShareRequest(attachments, subject, text));
    }

    /// <summary>Hands every listed file that exists with the subject and text to the share sheet.</summary>
    public static void ShareJsonFiles(EngineRuntime engine, IReadOnlyList<string> paths, string subject, string text) =>
        Share(engine, new ShareRequest(paths.Where(p => ValidatePath(engine, p)).ToList(), subject, text));

    private static void Share(EngineRuntime engine, ShareRequest request)
    {
        if (IShareSheet.Installed.Of(engine) is { } sheet)
        {
            sheet.Share(request);
        }
        else
        {
            engine.Log.Warning($"No share sheet on this platform; not shared: {request.Subject}");
        }
    }

    /// <summary>
    /// Deletes each folder in order; one that cannot be deleted is logged and the others are still deleted.
    /// Returns the folders that are left.
    /// </summary>
    public static List<string> DeleteDirectories(EngineRuntime engine, IReadOnlyList<string> paths)
    {
        var outcome = DeleteDirectories(engine.FileSystem, paths);
        outcome.WriteNotes(engine.Log);
        return outcome.Left;
    }

    /// <summary>
    /// Deletes the folders as <see cref="DeleteDirectories(EngineRuntime, IReadOnlyList{string})"/> does, touching
    /// only the file system, so that it can run through the engine's work runner; what it has to log comes back with
    /// the folders that are left, for the main thread to write.
    /// </summary>
    public static DeleteOutcome DeleteDirectories(IFileSystem files, IReadOnlyList<string> paths)
    {
        var outcome = new DeleteOutcome();
        outcome.Notes.Add(new LogLine(LogLevel.Information, "Deleting selected directories"));
        foreach (string path in paths)
        {
            try
            {
                DeleteDirectory(files, path);
            }
            catch (DirectoryNotFoundException)
            {
                outcome.Notes.Add(new LogLine(LogLevel.Information, $"{path} was gone already"));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                outcome.Notes.Add(new LogLine(LogLevel.Warning, $"Cannot delete {path}: {e.Message}", e));
                outcome.Left.Add(path);
            }
        }
        return outcome;
    }

    /// <summary>
    /// Deletes the folder with everything in it, read-only files too. A symbolic link inside (to a file or a folder)
    /// is removed as a link: what it points to is never entered, changed or deleted. Everything is checked first, so
    /// a folder that cannot be deleted (no permission, a read-only disk, an immutable file) is left whole; should a
    /// deletion still fail part-way, the streams and the manifest are the last to go, so what is left stays a recording.
    /// </summary>
    public static void DeleteDirectory(EngineRuntime engine, string path) => DeleteDirectory(engine.FileSystem, path);

    /// <inheritdoc cref="DeleteDirectory(EngineRuntime, string)"/>
    public static void DeleteDirectory(IFileSystem files, string path)
    {
        if (files.IsLink(path))
        {
            files.DeleteFile(path);
            return;
        }
        if (Path.GetDirectoryName(path) is { Length: > 0 } parent)
        {
            files.CheckDeletable(parent);
        }
        CheckTree(files, path);
        DeleteTree(files, path);
    }

    private static void CheckTree(IFileSystem files, string folder)
    {
        files.CheckDeletable(folder);
        foreach (var entry in files.ListEntries(folder))
        {
            if (entry.Kind == FileKind.MountPoint)
            {
                // Deleting through it would delete another disk's files.
                throw new IOException($"{entry.FullPath} is {FileKinds.Describe(entry.Kind)}; nothing of the folder is deleted.");
            }
            if (entry.Kind == FileKind.Folder)
            {
                CheckTree(files, entry.FullPath);
            }
            else
            {
                files.CheckDeletable(entry.FullPath);
            }
        }
    }

    private static void DeleteTree(IFileSystem files, string folder)
    {
        foreach (var entry in files.ListEntries(folder).OrderBy(DeletionRank))
        {
            if (entry.Kind == FileKind.Folder)
            {
                DeleteTree(files, entry.FullPath);
                continue;
            }
            // Resetting the attributes of a link would change its target's.
            if (entry.Kind == FileKind.RegularFile)
            {
                files.ResetAttributes(entry.FullPath);
            }
            files.DeleteFile(entry.FullPath);
        }
        files.DeleteDirectory(folder);
    }

    // Whatever is not the recording's data first, then its streams, the manifest last.
    private static int DeletionRank(FileEntry entry) =>
        entry.Kind != FileKind.RegularFile ? 0
        : StringEndsWith(entry.Name, ManifestSuffix) ? 3
        : StringEndsWith(entry.Name, ".json") ? 2
        : 1;

    /// <summary>Deletes each listed file that exists.</summary>
    public static void DeleteFilesAtPath(EngineRuntime engine, IReadOnlyList<string> paths)
    {
        foreach (string path in paths)
        {
            if (ValidatePath(engine, path))
            {
                engine.FileSystem.DeleteFile(path);
            }
        }
    }

    /// <summary>Deletes the file if it exists.</summary>
    public static void DeleteFile(EngineRuntime engine, string path)
    {
        if (engine.FileSystem.FileExists(path))
        {
            engine.FileSystem.DeleteFile(path);
        }
    }
}
