using Sparrowcap.Platform.Engine.Core;
using Sparrowcap.Platform.Sharing;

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
        engine.Log.Info("Deleting selected directories");
        var left = new List<string>();
        foreach (string path in paths)
        {
            try
            {
                DeleteDirectory(engine, path);
            }
            catch (DirectoryNotFoundException)
            {
                engine.Log.Info($"{path} was gone already");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                engine.Log.Warning($"Cannot delete {path}: {e.Message}");
                left.Add(path);
            }
        }
        return left;
    }

    /// <summary>
    /// Deletes the folder with everything in it, read-only files too. A symbolic link inside (to a file or a folder)
    /// is removed as a link: what it points to is never entered, changed or deleted.
    /// </summary>
    public static void DeleteDirectory(EngineRuntime engine, string path)
    {
        var files = engine.FileSystem;
        if (files.IsLink(path))
        {
            files.DeleteFile(path);
            return;
        }
        foreach (var file in files.ListFiles(path, "*"))
        {
            // Resetting the attributes of a link would change its target's.
            if (!files.IsLink(file.FullPath))
            {
                files.ResetAttributes(file.FullPath);
            }
            files.DeleteFile(file.FullPath);
        }
        foreach (string sub in files.ListDirectories(path))
        {
            DeleteDirectory(engine, sub);
        }
        files.DeleteDirectory(path);
    }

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
