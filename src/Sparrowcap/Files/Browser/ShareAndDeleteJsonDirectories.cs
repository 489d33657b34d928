using System.Collections;
using Sparrowcap.Files.Index;
using Sparrowcap.Files.Log;
using Sparrowcap.Platform.Engine.Core;
using Sparrowcap.Platform.Engine.Tasks;
using Sparrowcap.Platform.Storage;
using Sparrowcap.Platform.UI.Graphics;

namespace Sparrowcap.Files.Browser;

/// <summary>
/// Shares the selected recordings as one zip archive, or deletes them. Packing runs through the engine's work runner
/// while the frames go on and the loading overlay shows its progress (on a fixed-step clock, headless, it runs at
/// once instead); the order the user sees is kept: overlay shown, a short wait so it is drawn, packing, overlay hidden,
/// share sheet.
/// </summary>
public sealed class ShareAndDeleteJsonDirectories : Component
{
    public const string NothingSelectedWarning = "No Files selected. <br>Please select a file and try again.";
    public const string ZippingMessage = "zipping files...";
    public const string AppName = "sparrowcap ";

    private const float OverlayDelay = 0.2f;

    /// <summary>Whether a share is being packed now.</summary>
    public bool IsPacking { get; private set; }

    public static List<string> GetSelectedDirectories(List<JsonDirectory> list) =>
        list.Where(e => e.active).Select(e => e.dirPath ?? "").ToList();

    public static List<string> GetSelectedDirectoryNames(List<JsonDirectory> list) =>
        list.Where(e => e.active).Select(e => e.dirName ?? "").ToList();

    public void OnShareSelectedFiles(SceneObject? loadingScreen, Text? loadingMessage, List<JsonDirectory> list)
    {
        var names = GetSelectedDirectoryNames(list);
        var paths = GetSelectedDirectories(list);
        if (paths.Count == 0)
        {
            LogManager.GetInstance(Engine)?.Log(NothingSelectedWarning, LogManager.Message.Warning);
            return;
        }
        if (IsPacking || IsDeleting)
        {
            Engine.Log.Info($"{(IsPacking ? "A share is being packed" : "Recordings are being deleted")} already; this tap is ignored");
            return;
        }
        loadingScreen?.SetActive(true);
        if (loadingMessage is not null)
        {
            loadingMessage.Value = ZippingMessage;
        }
        StartTask(CompressDataForceLoadingScreen(names, paths, loadingScreen));
    }

    public IEnumerator CompressDataForceLoadingScreen(List<string> names, List<string> paths, SceneObject? loadingScreen)
    {
        IsPacking = true;
        loadingScreen?.SetActive(true);
        yield return new WaitForSeconds(OverlayDelay);

        string time = FileManagement.GetDateTimeText(Engine);
        var overlay = loadingScreen?.GetComponent<LoadingOverlay>();
        ArchivePlan plan;
        BackgroundWork<ArchivePlan> packing;
        try
        {
            foreach (object? wait in WaitForSavingMovies(paths))
            {
                yield return wait;
            }
            plan = ArchivePlan.For(Engine, paths);
            var progress = new LatestProgress();
            packing = StartPacking(plan, progress);
            while (!packing.IsDone)
            {
                overlay?.ShowProgress(progress.Value);
                yield return null;
            }
        }
        finally
        {
            IsPacking = false;
            // Also when the screen is left mid-way: the overlay never stays up.
            loadingScreen?.SetActive(false);
        }
        if (packing.Failure is { } failure)
        {
            ReportPackingFailure(paths, plan, failure);
            yield break;
        }
        ReportLeftOut(plan);
        ShareArchive(plan, names, time);
    }

    // A movie still on its way into a recording would be missing from the archive.
    private IEnumerable<object?> WaitForSavingMovies(List<string> paths)
    {
        var saving = FolderWrites.Among(Engine, paths);
        if (saving.Count == 0)
        {
            yield break;
        }
        Engine.Log.Info("Packing waits for a movie still being saved into " + string.Join(", ", saving));
        while (saving.Exists(folder => FolderWrites.IsWriting(Engine, folder)))
        {
            yield return null;
        }
    }

    // The engine's work runner packs beside the frames in the window, and at once on a fixed step (headless, tests),
    // where packing takes no engine time, so the same run always ends the same way.
    private BackgroundWork<ArchivePlan> StartPacking(ArchivePlan plan, LatestProgress progress)
    {
        var zip = Engine.ZipWriter;
        var files = Engine.FileSystem;
        return new BackgroundWork<ArchivePlan>(Engine.WorkRunner, () =>
        {
            plan.Pack(zip, files, progress.Set);
            return plan;
        });
    }

    private void ReportPackingFailure(List<string> paths, ArchivePlan plan, Exception failure)
    {
        Engine.Log.Error($"Packing {string.Join(", ", paths)} into {plan.ArchivePath} failed: {failure}");
        LogManager.GetInstance(Engine)?.Log(PackingFailedMessage(failure), LogManager.Message.Error);
    }

    private void ReportLeftOut(ArchivePlan plan)
    {
        plan.LogOutcome(Engine.Log);
        if (plan.LeftOutMessage(Engine.FileSystem) is { } leftOut)
        {
            LogManager.GetInstance(Engine)?.Log(leftOut, LogManager.Message.Warning);
        }
    }

    // The share request names the recordings it carries, one a line.
    private void ShareArchive(ArchivePlan plan, List<string> names, string time)
    {
        string p = FileManagement.GetParagraph();
        string list = string.Concat(names.Select(n => n + p));
        string subject = AppName + time;
        string text = AppName + time + p + p + "Attached Files: " + p + list;
        FileManagement.ShareZip(Engine, plan.ArchivePath, subject, text);
    }

    /// <summary>Whether selected recordings are being deleted now.</summary>
    public bool IsDeleting { get; private set; }

    /// <summary>
    /// Deletes the selected recordings through the engine's work runner (beside the frames in the window, at once on a
    /// fixed step), except those whose movie is still being saved into them (the user is told); then hands
    /// <paramref name="done"/> the folders that could not be deleted, on the main thread.
    /// </summary>
    public IEnumerator OnDeleteSelectedFiles(List<JsonDirectory> list, Action<List<string>> done)
    {
        var paths = GetSelectedDirectories(list);
        var saving = FolderWrites.Among(Engine, paths);
        if (saving.Count > 0)
        {
            LogManager.GetInstance(Engine)?.Log(StillSavingMessage(saving), LogManager.Message.Warning);
            paths.RemoveAll(saving.Contains);
        }
        if (paths.Count == 0)
        {
            done([]);
            yield break;
        }
        IsDeleting = true;
        var files = Engine.FileSystem;
        var deleting = new BackgroundWork<DeleteOutcome>(Engine.WorkRunner, () => FileManagement.DeleteDirectories(files, paths));
        try
        {
            if (!deleting.IsDone)
            {
                yield return deleting.Wait;
            }
        }
        finally
        {
            IsDeleting = false;
        }
        if (deleting.Result is { } outcome)
        {
            outcome.WriteNotes(Engine.Log);
            done(outcome.Left);
        }
        else
        {
            Engine.Log.Failure("Deleting the selected recordings failed", deleting.Failure!);
            done(paths);
        }
    }

    public static string StillSavingMessage(IReadOnlyList<string> saving) =>
        (saving.Count == 1
            ? FileManagement.GetDirectoryName(saving[0]) + " is still saving its movie"
            : $"{saving.Count} recordings are still saving their movies: " + string.Join(", ", saving.Select(FileManagement.GetDirectoryName)))
        + "; delete again in a moment.";

    public static string PackingFailedMessage(Exception failure) => failure switch
    {
        IOException { HResult: var code } when IsDiskFull(code) => "Could not pack the recordings: the storage is full. <br>Free some space and share again.",
        UnauthorizedAccessException => "Could not pack the recordings: a file could not be read. <br>" + failure.Message,
        _ => "Could not pack the recordings. <br>" + failure.Message,
    };

    // ENOSPC on Linux, and the two disk-full codes of Windows.
    private static bool IsDiskFull(int code) => (code & 0xFFFF) is 28 or 0x70 or 0x27;

    /// <summary>The last progress the packing thread reported, read by the main thread each frame.</summary>
    private sealed class LatestProgress
    {
        private PackProgress value;
        private readonly object gate = new();

        public PackProgress Value
        {
            get
            {
                lock (gate)
                {
                    return value;
                }
            }
        }

        public void Set(PackProgress progress)
        {
            lock (gate)
            {
                value = progress;
            }
        }
    }
}
