/*
 * Checks sharing and deleting from the recordings browser, from the button press to the files on
 * disk, the messages and the refreshed list. Most tests run on the default BrowserFixture; those
 * that need to stop work halfway swap in a fixture with a gated zip writer, a file system that
 * holds or refuses deletes, or a work runner that queues its jobs. With these a test can look at
 * the screen while packing, deleting or scanning is pending, then let it go on. Frames advances
 * the engine, and Until does so up to a condition.
 */
using System.IO.Compression;
using System.Reflection;
using Sparrowcap.Files;
using Sparrowcap.Files.Browser;
using Sparrowcap.Files.Log;
using Sparrowcap.Platform.Engine.Tasks;
using Sparrowcap.Platform.Storage;
using Sparrowcap.Scenes.Filebrowser;

namespace Sparrowcap.Tests.Files.Browser;

public sealed class ShareAndDeleteScreenTests : IDisposable
{
    /// <summary>
    /// The clock also names the archive: 22:00:00 on this day gives 2021-05-01_22-00-00.zip.
    /// </summary>
    private static readonly DateTime m_Now = new(2021, 5, 1, 22, 0, 0);

    private BrowserFixture browser = new(m_Now);

    public void Dispose() => browser.Dispose();

    /// <summary>
    /// Replaces the default fixture and disposes it, so Dispose has just the current one left to
    /// clean up. Call it before writing recordings, because they go to the data folder of the
    /// fixture in use at that moment.
    /// </summary>
    private void Use(BrowserFixture other)
    {
        browser.Dispose();
        browser = other;
    }

    /// <summary>
    /// Written oldest first; the browser lists them the other way round, so entry 0 is
    /// 2021-05-01_21-04-07 and entry 2 the one of the day before.
    /// </summary>
    private void ThreeRecordings()
    {
        browser.Recording("2021-04-30_21-04-07");
        browser.Recording("2021-05-01_09-04-07");
        browser.Recording("2021-05-01_21-04-07");
    }

    [Fact]
    public void Sharing_with_nothing_selected_warns_and_shows_no_overlay()
    {
        ThreeRecordings();
        browser.Open();

        browser.Press(FilebrowserScene.ShareButtonName);

        Assert.Equal([("No Files selected. <br>Please select a file and try again.", LogManager.Message.Warning)], browser.Messages);
        Assert.False(browser.Overlay.ActiveSelf);
        Assert.Empty(browser.Deliveries);
    }

    [Fact]
    public void Sharing_shows_the_overlay_waits_packs_hides_it_and_hands_the_archive_with_subject_and_text_to_the_sheet()
    {
        ThreeRecordings();
        browser.Open();
        browser.Press("2021-05-01_09-04-07_cam");
        browser.Press("2021-05-01_21-04-07_cam");

        browser.Press(FilebrowserScene.ShareButtonName);
        Assert.True(browser.Overlay.ActiveSelf);
        Assert.Equal("zipping files...", browser.Listener.loadingScreenText!.Value);
        // Packing starts only after a short wait that gives the overlay time to appear. Six frames
        // are still within that wait, so no archive may exist yet.
        browser.Frames(6);
        Assert.False(File.Exists(browser.Data.Sub("2021-05-01_22-00-00.zip")), "nothing is packed before the overlay had 0.2 s");
        browser.Until(() => browser.Deliveries.Count == 1, "the share");

        Assert.False(browser.Overlay.ActiveSelf);
        var request = browser.Deliveries[0].Request;
        string time = FileManagement.GetDateTimeText(browser.Engine);
        Assert.Equal("sparrowcap " + time, request.Subject);
        // The names follow the list order, newest first, although the older recording was tapped
        // first.
        Assert.Equal($"sparrowcap {time}\n\nAttached Files: \n2021-05-01_21-04-07_cam\n2021-05-01_09-04-07_cam\n", request.Text);
        Assert.Equal([browser.Data.Sub("2021-05-01_22-00-00.zip")], request.Attachments);
        string exported = Assert.Single(browser.Deliveries[0].SavedFiles);
        using var archive = ZipFile.OpenRead(exported);
        // The shared archive holds one inner zip for each recording. The names are sorted before
        // comparing, so the order inside the archive is left open.
        Assert.Equal(["2021-05-01_09-04-07_cam.zip", "2021-05-01_21-04-07_cam.zip"], archive.Entries.Select(e => e.FullName).Order());
    }

    [Fact]
    public void Any_change_of_selection_and_leaving_the_browser_purge_every_zip_in_the_data_folder()
    {
        ThreeRecordings();
        // The purge goes by the extension and not by who made the file, so a zip with any name is
        // gone at the first change of selection. The log then counts one, again.zip, because this
        // one was removed before.
        string foreign = browser.Data.Write("not-ours.zip", "zip");
        browser.Open();
        browser.Press("2021-05-01_09-04-07_cam");
        Assert.False(File.Exists(foreign));

        browser.Data.Write("again.zip", "zip");
        browser.Leave();

        Assert.Empty(Directory.GetFiles(browser.Data.Path, "*.zip"));
        Assert.Contains("Purging 1 orphan zips", browser.Log.Texts);
    }

    [Fact]
    public void Packing_runs_beside_the_frames_with_progress_and_a_failure_leaves_nothing_and_says_so()
    {
        var gate = new GatedZipWriter();
        // Packing must run on another thread here: the gate blocks its caller, and with work done
        // inline the frames would stand still with it.
        Use(new BrowserFixture(m_Now, gate, clock: new BrowserFixture.SteppedRealTime(), workRunner: new ThreadPoolWorkRunner()));
        ThreeRecordings();
        browser.Open();
        browser.Press(FilebrowserScene.AllButtonName);
        browser.Press(FilebrowserScene.ShareButtonName);
        browser.Until(() => gate.Waiting, "packing");

        int frame = browser.Engine.Time.FrameCount;
        browser.Frames(30);
        Assert.Equal(frame + 30, browser.Engine.Time.FrameCount);
        Assert.True(browser.Overlay.ActiveSelf);
        var progress = browser.Overlay.GetComponent<LoadingOverlay>()!.progressText!;
        // Three recordings of two streams each make six files. The first recording passes the
        // gate, so 2 of 6 are done, and 2 / 6 is shown as 33 %.
        browser.Until(() => progress.Value == "2 of 6 files  ·  33 %", "the progress after the first recording");

        gate.Fail(new IOException("No space left on device", 28));
        browser.Until(() => !browser.Overlay.ActiveSelf, "the overlay to go");

        Assert.Empty(browser.Deliveries);
        // The first recording was already packed when the second failed, so this also proves that
        // finished inner zips are cleaned up. The recording folders themselves stay.
        Assert.Empty(Directory.GetFiles(browser.Data.Path, "*.zip"));
        Assert.Equal(3, Directory.GetDirectories(browser.Data.Path).Length);
        var (text, kind) = Assert.Single(browser.Messages);
        Assert.Equal(LogManager.Message.Error, kind);
        Assert.StartsWith("Could not pack the recordings", text);
    }

    [Fact]
    public void Delete_asks_first_naming_the_recordings_and_cancel_keeps_them()
    {
        ThreeRecordings();
        browser.Open();
        browser.Press("2021-05-01_09-04-07_cam");
        browser.Press("2021-05-01_21-04-07_cam");

        browser.Press(FilebrowserScene.DeleteButtonName);

        Assert.Contains("Delete 2 recordings?", browser.Texts);
        Assert.Contains("2021-05-01_21-04-07_cam\n2021-05-01_09-04-07_cam\n\nThis cannot be undone.", browser.Texts);
        browser.Press(FilebrowserScene.CancelDeleteButtonName);
        Assert.Equal(3, Directory.GetDirectories(browser.Data.Path).Length);

        // Nothing is selected again after the cancel, so the two recordings deleted now show that
        // cancelling keeps the selection too.
        browser.Press(FilebrowserScene.DeleteButtonName);
        browser.Press(FilebrowserScene.ConfirmDeleteButtonName);
        browser.Frames(1);

        Assert.Equal(["2021-04-30_21-04-07_cam"], browser.Entries.Select(e => e.dirName));
        Assert.Single(browser.Engine.FindObjectsOfType<JsonFileButton>());
        Assert.Contains("1 recording", browser.Texts);
    }

    [Fact]
    public void Deleting_beside_the_frames_refuses_a_share_meanwhile_and_then_refreshes_the_list()
    {
        var (files, control) = RefusingFileSystem.Create();
        Use(new BrowserFixture(m_Now, files: files, clock: new BrowserFixture.SteppedRealTime(), workRunner: new ThreadPoolWorkRunner()));
        ThreeRecordings();
        browser.Open();
        browser.Press(FilebrowserScene.AllButtonName);
        browser.Press(FilebrowserScene.DeleteButtonName);
        // While the deletes are held, ten frames pass with the old list still in place, and a
        // share is refused with a log line instead of being queued. Leaving the block opens the
        // gate, and only then can the list become empty.
        using (control.HoldDeletes())
        {
            browser.Press(FilebrowserScene.ConfirmDeleteButtonName);
            browser.Frames(10);
            Assert.Equal(3, browser.Entries.Count);
            browser.Press(FilebrowserScene.ShareButtonName);
            Assert.Contains("Recordings are being deleted already; this tap is ignored", browser.Log.Texts);
        }
        browser.Until(() => browser.Entries.Count == 0, "the list after deleting");

        Assert.Empty(Directory.GetDirectories(browser.Data.Path));
        Assert.Contains("Deleting selected directories", browser.Log.Texts);
    }

    [Fact]
    public void After_a_delete_the_list_is_scanned_again_beside_the_frames_with_share_and_delete_out_of_use_meanwhile()
    {
        var runner = new HeldWorkRunner();
        Use(new BrowserFixture(m_Now, workRunner: runner));
        ThreeRecordings();
        browser.Open();
        browser.Press("2021-05-01_09-04-07_cam");
        browser.Press(FilebrowserScene.DeleteButtonName);
        // Holding starts after the browser was opened, so the first scan ran at once and the queue
        // receives only the delete and what follows it.
        runner.Holding = true;
        browser.Press(FilebrowserScene.ConfirmDeleteButtonName);

        // The first release runs the delete job. The next frames pick up its result and queue the
        // new scan, which is the one job counted below; until that runs, the list shows three
        // entries though a folder is already gone.
        Assert.Equal(1, runner.Release());
        browser.Frames(2);
        Assert.Equal(1, runner.HeldCount);
        Assert.Equal(3, browser.Entries.Count);
        Assert.False(Action(FilebrowserScene.ShareButtonName).IsInteractable);
        Assert.False(Action(FilebrowserScene.DeleteButtonName).IsInteractable);

        runner.Release();
        browser.Frames(2);
        Assert.Equal(["2021-05-01_21-04-07_cam", "2021-04-30_21-04-07_cam"], browser.Entries.Select(e => e.dirName));
        // The only selected recording was deleted, so the buttons depend on there being
        // recordings, not on a selection.
        Assert.True(Action(FilebrowserScene.ShareButtonName).IsInteractable);
        Assert.True(Action(FilebrowserScene.DeleteButtonName).IsInteractable);
    }

    private Platform.UI.Widgets.Button Action(string name) => browser.Engine.Find(name)!.GetComponent<Platform.UI.Widgets.Button>()!;

    /// <summary>Runs work at once, or, while holding, only when the test releases it.</summary>
    private sealed class HeldWorkRunner : IWorkRunner
    {
        private readonly Queue<Action> held = new();

        public bool Holding { get; set; }

        public int HeldCount => held.Count;

        public Task<T> Run<T>(Func<T> work)
        {
            if (!Holding)
            {
                return new InlineWorkRunner().Run(work);
            }
            // The caller gets an unfinished task that completes when Release runs the queued
            // action. Wrapping the work in an Action lets jobs of different result types share one
            // queue.
            var done = new TaskCompletionSource<T>();
            held.Enqueue(() =>
            {
                try
                {
                    done.SetResult(work());
                }
                catch (Exception e)
                {
                    // A failure of the work goes into its task, so the awaiting code sees it and
                    // Release can go on with the next job.
                    done.SetException(e);
                }
            });
            return done.Task;
        }

        /// <summary>Runs the work held so far; gives how much it was.</summary>
        public int Release()
        {
            // Read before the loop, which empties the queue. Work queued while the loop runs is
            // run as well but not counted.
            int count = held.Count;
            while (held.TryDequeue(out var work))
            {
                work();
            }
            return count;
        }
    }

    [Fact]
    public void Deleting_everything_shows_the_pop_up()
    {
        ThreeRecordings();
        browser.Open();
        browser.Press(FilebrowserScene.AllButtonName);
        browser.Press(FilebrowserScene.DeleteButtonName);
        browser.Press(FilebrowserScene.ConfirmDeleteButtonName);
        browser.Frames(1);

        Assert.Empty(browser.Entries);
        Assert.Empty(browser.Engine.FindObjectsOfType<JsonFileButton>());
        Assert.Contains(FilebrowserNoFilesAvailablePopup.EmptyText, browser.Texts);
    }

    [Fact]
    public void A_folder_that_cannot_be_deleted_is_named_in_one_message_and_the_others_go()
    {
        var (files, control) = RefusingFileSystem.Create();
        Use(new BrowserFixture(m_Now, files: files));
        ThreeRecordings();
        // Set after Use, since the path must lie in the data folder of the new fixture, and before
        // the delete. The other two folders still go, and the failure is told in one message with
        // the folder's name.
        control.Refused = browser.Data.Sub("2021-05-01_09-04-07_cam");
        browser.Open();
        browser.Press(FilebrowserScene.AllButtonName);
        browser.Press(FilebrowserScene.DeleteButtonName);
        browser.Press(FilebrowserScene.ConfirmDeleteButtonName);
        browser.Frames(1);

        Assert.Equal(["2021-05-01_09-04-07_cam"], browser.Entries.Select(e => e.dirName));
        Assert.Equal([("1 recording could not be deleted: 2021-05-01_09-04-07_cam", LogManager.Message.Error)], browser.Messages);
    }

    /// <summary>The real zip writer, held before each recording until the test lets it go on or fail.</summary>
    private sealed class GatedZipWriter : IZipWriter
    {
        private readonly ZipWriter real = new();
        private readonly SemaphoreSlim next = new(0);
        /// <summary>
        /// Written by the packing thread and polled by the test thread, hence volatile. It stays
        /// true once set.
        /// </summary>
        private volatile bool waiting;
        private Exception? failure;
        private int packed;

        public bool Waiting => waiting;

        public void Fail(Exception e)
        {
            // The exception is stored before the semaphore is released, so a packer that wakes up
            // finds it. Releasing 100 at once also lets later calls through, which then fail the
            // same way.
            failure = e;
            next.Release(100);
        }

        public PackResult PackFolder(string folder, string zipPath, Action<PackProgress>? progress = null)
        {
            // The first folder goes straight through, so a test has one finished recording to look
            // at; from the second on, each call waits.
            if (Interlocked.Increment(ref packed) > 1)
            {
                waiting = true;
                // The limit keeps a test that never opens the gate from hanging. When it runs out
                // with no failure set, the folder is packed as usual.
                next.Wait(TimeSpan.FromSeconds(30));
                if (failure is not null)
                {
                    throw failure;
                }
            }
            return real.PackFolder(folder, zipPath, progress);
        }
    }

    /// <summary>The real file system, refusing to delete one folder (a proxy, so it follows the interface as it grows).</summary>
    public class RefusingFileSystem : DispatchProxy
    {
        private readonly LocalFileSystem real = new();

        // Open unless a test holds the deletes back, to see the browser while they wait.
        private readonly ManualResetEventSlim deletesGo = new(initialState: true);

        /// <summary>
        /// Compared with the path as an exact string; while it is null, no folder is refused.
        /// </summary>
        public string? Refused { get; set; }

        /// <summary>Deletes wait until the returned object is disposed.</summary>
        public IDisposable HoldDeletes()
        {
            deletesGo.Reset();
            return new Release(deletesGo);
        }

        public static (IFileSystem Files, RefusingFileSystem Control) Create()
        {
            // DispatchProxy derives a class from this one at run time, so it must stay unsealed
            // and keep a parameterless constructor. Both returned values are the same object: one
            // seen as the file system, the other as its control.
            var files = DispatchProxy.Create<IFileSystem, RefusingFileSystem>();
            return (files, (RefusingFileSystem)(object)files);
        }

        /// <summary>
        /// Each call on the interface arrives here. Deletes of files and folders wait for the gate,
        /// then only a folder delete can be refused, and everything else goes to the real file
        /// system.
        /// </summary>
        protected override object? Invoke(MethodInfo? method, object?[]? args)
        {
            if (method!.Name is nameof(IFileSystem.DeleteDirectory) or nameof(IFileSystem.DeleteFile))
            {
                deletesGo.Wait(TimeSpan.FromSeconds(30));
            }
            if (method.Name == nameof(IFileSystem.DeleteDirectory) && (string?)args![0] == Refused)
            {
                throw new UnauthorizedAccessException($"Access to the path '{Refused}' is denied.");
            }
            try
            {
                return method.Invoke(real, args);
            }
            catch (TargetInvocationException e) when (e.InnerException is not null)
            {
                // Reflection wraps what the real method throws. Throwing the inner exception again
                // with its stack trace lets callers catch it by type, as they would without the
                // proxy. The throw below is never reached but satisfies the compiler, which needs
                // an end to this path.
                System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(e.InnerException);
                throw;
            }
        }

        private sealed class Release(ManualResetEventSlim gate) : IDisposable
        {
            public void Dispose() => gate.Set();
        }
    }
}
