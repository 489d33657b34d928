using System.Collections.Concurrent;
using Sparrowcap.Files.Log;
using Sparrowcap.Platform.Engine.Core;
using Sparrowcap.Platform.Storage;

namespace Sparrowcap.Files.Index;

/// <summary>
/// Scans the persistent data folder for recordings: one <see cref="JsonDirectory"/> per folder, each with the stream
/// the viewer can open, its sort key and its size, newest first. Made for one scan. A handler made to report later
/// scans away from the frame's thread: what it has to log waits for <see cref="SayReports"/> on that thread.
/// </summary>
public sealed class JsonDirectoryHandler(EngineRuntime engine, bool reportLater = false)
{
    /// <summary>The folder's prefix and the stream that identifies a recording of the camera or the face.</summary>
    public readonly List<string> suffixes = ["cam", "face"];

    /// <summary>The warning sent when a recording folder vanished between listing and searching it.</summary>
    public const string InvalidFolderWarning = "folder doesn't contain valid json contents <br><br>";

    private const string JsonExtension = ".json";

    /// <summary>From this many folders on, a scan lists and measures them on several threads.</summary>
    public const int ParallelFromFolders = 256;

    // What a scan away from the frame's thread has to say, said on that thread afterwards: the log and the message
    // panel belong to it.
    private readonly ConcurrentQueue<Action> heldReports = new();
    private bool holdingReports = reportLater;

    /// <summary>Endings of the folders that the phone platform and its engine keep in the data folder.</summary>
    private static readonly string[] m_PlatformFolderEndings = ["Gallery", "nity"];

    /// <summary>The folders of the app's own that live in the data folder beside the recordings.</summary>
    public static IReadOnlyList<string> AppFolderNames { get; } = [ScreenshotsFolderName];

    /// <summary>Where the window saves its screenshots (F12), inside the data folder.</summary>
    public const string ScreenshotsFolderName = "screenshots";

    /// <summary>Every recording folder under <paramref name="persistentPath"/>, newest first.</summary>
    public List<JsonDirectory> GetDirectories(string persistentPath)
    {
        var list = GetValidDirectories(persistentPath);
        if (list.Count == 0)
        {
            return list;
        }
        if (list.Count >= ParallelFromFolders)
        {
            // Each folder is listed and its stream measured on its own (the entries are separate objects): a scan
            // spends its time waiting for the file system one folder after another, which several threads share.
            bool holding = holdingReports;
            holdingReports = true;
            try
            {
                Parallel.For(0, list.Count, new ParallelOptions { MaxDegreeOfParallelism = System.Math.Clamp(System.Environment.ProcessorCount, 1, 8) }, i =>
                {
                    GetJsonForPreviewByName(list, i);
                    GetFileSizes(list, i);
                });
            }
            finally
            {
                holdingReports = holding;
                if (!holding)
                {
                    SayReports();
                }
            }
        }
        else
        {
            for (int i = 0; i < list.Count; i++)
            {
                GetJsonForPreviewByName(list, i);
                GetFileSizes(list, i);
            }
        }
        // Stable, so that equal keys keep the listing order.
        return [.. list.OrderByDescending(entry => entry.value)];
    }

    /// <summary>The folders under <paramref name="persistentPath"/> that may be recordings.</summary>
    public List<JsonDirectory> GetValidDirectories(string persistentPath)
    {
        var list = new List<JsonDirectory>();
        IReadOnlyList<string> folders;
        try
        {
            folders = engine.FileSystem.ListDirectories(persistentPath);
        }
        catch (Exception e)
        {
            Report(() => engine.Log.Warning("Directory doesn't exist", e));
            folders = [];
        }
        AddValidFoldersToDirectoryList(folders, list);
        return list;
    }

    /// <summary>Says what a scan made to report later has to say, on the calling thread.</summary>
    public void SayReports()
    {
        while (heldReports.TryDequeue(out var report))
        {
            report();
        }
    }

    /// <summary>Adds every folder except those the platform or the app keeps for itself.</summary>
    public void AddValidFoldersToDirectoryList(IReadOnlyList<string> folders, List<JsonDirectory> list)
    {
        for (int i = 0; i < folders.Count; i++)
        {
            if (!IsKeptByPlatformOrApp(folders[i]))
            {
                AddFolderToDirectoryList(list, folders, i);
            }
        }
    }

    public void AddFolderToDirectoryList(List<JsonDirectory> list, IReadOnlyList<string> folders, int position)
    {
        string folder = folders[position];
        list.Add(new JsonDirectory { dirPath = folder, dirName = FileManagement.GetDirectoryName(folder) });
    }

    /// <summary>Looks for the entry's previewable stream by the recorder suffix its name ends with.</summary>
    public void GetJsonForPreviewByName(List<JsonDirectory> list, int position)
    {
        var entry = list[position];
        foreach (string suffix in suffixes)
        {
            if (entry.dirName is { } name && name.EndsWith(suffix, StringComparison.Ordinal))
            {
                list[position] = entry = AssignJsonPathForPreview(entry.dirPath!, suffix, entry);
            }
        }
    }

    public JsonDirectory AssignJsonPathForPreview(string folder, string suffix, JsonDirectory entry) =>
        ReturnJsonWithFittingSuffix(folder, suffix, entry);

    /// <summary>
    /// Takes the last stream of the folder whose name ends with the suffix and ".json". A folder that is gone
    /// is reported and the entry left as it is.
    /// </summary>
    public JsonDirectory ReturnJsonWithFittingSuffix(string folder, string suffix, JsonDirectory entry)
    {
        IReadOnlyList<FileEntry> files;
        try
        {
            // Listing is also the existence check, and one listing of every file finds the movie too: no call per
            // file.
            files = engine.FileSystem.ListFiles(folder, "*");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Report(() =>
            {
                engine.Log.Info($"Cannot list {folder}: {e.Message}");
                LogManager.GetInstance(engine)?.Log(InvalidFolderWarning + folder, LogManager.Message.Warning);
            });
            return entry;
        }
        entry.value = 0;
        entry.streams.Clear();
        entry.manifestPath = null;
        entry.moviePath = null;
        entry.take = null;
        entry.takeRead = false;
        List<FileEntry>? movies = null;
        foreach (var file in files)
        {
            if (file.Name.EndsWith(FileManagement.MovieSuffix, StringComparison.Ordinal))
            {
                (movies ??= []).Add(file);
                continue;
            }
            if (!file.Name.EndsWith(JsonExtension, StringComparison.Ordinal))
            {
                continue;
            }
            if (file.Name.EndsWith(FileManagement.ManifestSuffix, StringComparison.Ordinal))
            {
                // The take is read later, beside the frames (TakeLoading): thousands of manifests take a while.
                entry.manifestPath = file.FullPath;
                continue;
            }
            entry.streams.Add(StreamName(file.Name));
            CheckForFileSuffix(file, suffix, entry);
        }
        // The movie of the previewable stream's time stamp.
        string stamp = entry.dirName is { Length: >= 19 } name ? name[..19] : "";
        entry.moviePath = stamp.Length == 0 ? null : movies?.Find(m => m.Name == stamp + FileManagement.MovieSuffix).FullPath;
        return entry;
    }

    public void CheckForFileSuffix(FileEntry file, string suffix, JsonDirectory entry)
    {
        if (!file.Name.EndsWith(suffix + JsonExtension, StringComparison.Ordinal))
        {
            return;
        }
        entry.dirName = FileManagement.RemoveSuffixFromEnd(file.Name, JsonExtension);
        entry.value = FileManagement.StringToInt(entry.dirName);
        entry.active = false;
        entry.jsonFilePath = file.FullPath;
    }

    /// <summary>Measures the entry's previewable stream; a stream gone since the search leaves the size at 0.</summary>
    public void GetFileSizes(List<JsonDirectory> list, int position)
    {
        var entry = list[position];
        if (string.IsNullOrEmpty(entry.jsonFilePath))
        {
            return;
        }
        try
        {
            // Asking the length is also the existence check: one call per recording instead of two.
            entry.jsonMegabytes = FileManagement.GetFileSize(engine, entry.jsonFilePath);
            entry.jsonSize = (int)entry.jsonMegabytes;
            // The movie is most of a camera take: a row that showed only the stream would read "< 0.1 MB" for 8 MB.
            entry.movieMegabytes = entry.moviePath is { } movie ? FileManagement.GetFileSize(engine, movie) : 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            string path = entry.jsonFilePath;
            Report(() => engine.Log.Info($"Cannot measure {path}: {e.Message}"));
        }
    }

    /// <summary>A stream's recorder suffix: its file name without the time stamp in front and ".json".</summary>
    private static string StreamName(string fileName)
    {
        string name = FileManagement.RemoveSuffixFromEnd(fileName, JsonExtension);
        int stampLength = FileManagement.TimeStampPattern.Length;
        return name.Length > stampLength + 1 && name[stampLength] == '_' ? name[(stampLength + 1)..] : name;
    }

    private void Report(Action report)
    {
        if (holdingReports)
        {
            heldReports.Enqueue(report);
        }
        else
        {
            report();
        }
    }

    private static bool IsKeptByPlatformOrApp(string folder)
    {
        foreach (string ending in m_PlatformFolderEndings)
        {
            if (folder.EndsWith(ending, StringComparison.Ordinal))
            {
                return true;
            }
        }
        string name = FileManagement.GetDirectoryName(folder);
        return AppFolderNames.Contains(name, StringComparer.Ordinal);
    }
}
