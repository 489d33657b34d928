using System.Collections;
using System.Globalization;
using Sparrowcap.Files.Index;
using Sparrowcap.Files.Log;
using Sparrowcap.Platform.Engine.Core;
using Sparrowcap.Platform.Engine.Tasks;
using Sparrowcap.Platform.UI.Graphics;

namespace Sparrowcap.Files.Browser;

/// <summary>
/// The browser screen's controller: when it starts it scans the data folder and makes one button per recording,
/// newest first; leaving the screen removes the zip archives of earlier shares.
/// </summary>
public sealed class FilebrowserManager : Component
{
    private static readonly EngineLocal<PathHolder> m_PersistentPath = new();

    public GenerateJsonDirectoryButtons? generateJsonDirectoryButtons;

    public FilebrowserNoFilesAvailablePopup? filesAvailablePopup;

    /// <summary>Says how many recordings the list holds.</summary>
    public Text? countText;

#pragma warning disable IDE1006 // the published name of the app-wide path
    /// <summary>The app's persistent data folder, where the recordings and the share archives lie.</summary>
    public static string persistentPath
    {
        get => m_PersistentPath.Current.Value ?? EngineRuntime.Current!.PersistentDataPath;
        set => m_PersistentPath.Current.Value = value;
    }
#pragma warning restore IDE1006

    protected override void Awake() => persistentPath = Engine.PersistentDataPath;

    protected override void Start() => RefreshBrowser();

    protected override void OnDisable() => PurgeOrphans.PurgeOrphanZips();

    /// <summary>Shown when the data folder could not be read.</summary>
    public const string ScanFailedMessage = "The recordings could not be read; see the developer log.";

    /// <summary>
    /// Scans again (on the work runner, as when the screen opens: a rescan of thousands of recordings after a delete
    /// holds up no frame), then shows the list, or the empty-list pop-up when nothing is left.
    /// </summary>
    public void RefreshBrowser()
    {
        IsScanning = true;
        StartTask(ScanThenShow());
    }

    /// <summary>
    /// Entering the screen: the data folder is scanned on the engine's work runner, so that a folder of thousands of
    /// recordings never holds up a frame, and the list is shown once the scan is done (share and delete stay dimmed
    /// until then).
    /// </summary>
    public IEnumerator ScanThenShow()
    {
        string path = persistentPath;
        var handler = new JsonDirectoryHandler(Engine, reportLater: true);
        var scan = new BackgroundWork<List<JsonDirectory>>(Engine.WorkRunner, () => handler.GetDirectories(path));
        // Work that ran at once (inline, on a fixed step) shows its list in this very frame.
        if (!scan.IsDone)
        {
            yield return scan.Wait;
        }
        handler.SayReports();
        if (scan.Failure is { } failure)
        {
            Engine.Log.Error($"The data folder {path} could not be scanned: {failure.GetType().Name}: {failure.Message}");
            LogManager.GetInstance(Engine)?.Log(ScanFailedMessage, LogManager.Message.Error);
        }
        Show(CompareToRecentlyStoredDirectories(FileManager.GetRecentDirectories, scan.Result ?? []));
        IsScanning = false;
    }

    /// <summary>Whether the screen's first scan is still running (the list shows the recordings once it ends).</summary>
    public bool IsScanning { get; private set; }

    private void Show(List<JsonDirectory> list)
    {
        FileManager.JsonDirectories = list;
        if (countText is not null)
        {
            countText.Value = CountText(FileManager.JsonDirectories.Count);
        }
        if (FileManager.JsonDirectories.Count == 0)
        {
            filesAvailablePopup?.InstantiatePopup();
        }
        generateJsonDirectoryButtons?.GenerateButtons(FileManager.JsonDirectories);
        StartTask(TakeLoading.Load(Engine, FileManager.JsonDirectories));
    }

    public static string CountText(int count) => count switch
    {
        0 => "no recordings",
        1 => "1 recording",
        _ => count.ToString(CultureInfo.InvariantCulture) + " recordings",
    };

    /// <summary>A fresh scan of <paramref name="path"/>, with the selection and viewed marks of the previous one.</summary>
    public static List<JsonDirectory> GetUpdatedDirectories(string path)
    {
        var engine = EngineRuntime.Current ?? throw new InvalidOperationException("No engine is running.");
        var current = new JsonDirectoryHandler(engine).GetDirectories(path);
        return CompareToRecentlyStoredDirectories(FileManager.GetRecentDirectories, current);
    }

    /// <summary>
    /// Puts in place of each new entry with a previewable stream the earlier entry of the same stream, which keeps
    /// its flags, position and button.
    /// </summary>
    public static List<JsonDirectory> CompareToRecentlyStoredDirectories(List<JsonDirectory> recent, List<JsonDirectory> current)
    {
        if (recent.Count == 0)
        {
            return current;
        }
        var earlier = new Dictionary<string, JsonDirectory>(recent.Count, StringComparer.Ordinal);
        foreach (var entry in recent)
        {
            // The first of equal paths wins, as a search from the front would find it.
            if (!string.IsNullOrEmpty(entry.jsonFilePath))
            {
                earlier.TryAdd(entry.jsonFilePath, entry);
            }
        }
        for (int i = 0; i < current.Count; i++)
        {
            if (current[i].jsonFilePath is { Length: > 0 } path && earlier.TryGetValue(path, out var kept))
            {
                // The take is read again: a star may have been changed since the earlier scan.
                kept.manifestPath = current[i].manifestPath;
                kept.takeRead = false;
                current[i] = kept;
            }
        }
        return current;
    }

    private sealed class PathHolder
    {
        public string? Value { get; set; }
    }
}
