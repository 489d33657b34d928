/*
 * Mounts a small or read-only tmpfs over the folder that is written to, lets a write fail, and
 * checks both what gets reported and what is left on the disk. The two recording tests run
 * scripted app sessions on the run's data folder, while the archive and preference tests call the
 * writing class directly on a folder below the temporary one. A mount is declared after the run or
 * folder it covers, so it is unmounted before that owner is disposed. Tests marked MountFact are
 * skipped where mounting is not possible.
 */
using Sparrowcap.App;
using Sparrowcap.Platform.Engine.Core;
using Sparrowcap.Platform.Engine.Diagnostics;
using Sparrowcap.Platform.Storage;
using Sparrowcap.Platform.UI.Graphics;
using Sparrowcap.Recording;
using Sparrowcap.Scenes.TrackingScreen;
using Sparrowcap.Testing;
using Sparrowcap.Tests.Recording.Validation;
using Sparrowcap.Tests.Scenes.Tracking;

namespace Sparrowcap.Tests.Recording.Faults;

/// <summary>
/// Disks that fill up or cannot be written, made real with small tmpfs mounts: a recording stops at once and says
/// so, the app goes on, and nothing already on the disk is spoilt.
/// </summary>
public sealed class DiskFaultTests : IDisposable
{
    private readonly TempFolder temp = new();

    public void Dispose() => temp.Dispose();

    /// <summary>
    /// Takes two sessions on one data folder: the first tears the recording, the second recovers it
    /// on starting. Validation is off for the first, as its streams may end in mid-record; the
    /// recording is validated at the end instead.
    /// </summary>
    [MountFact]
    public void A_recording_on_a_disk_that_fills_up_stops_with_the_message_and_validates_after_recovery()
    {
        using var run = new TrackingSceneRun();
        using var disk = SmallFileSystem.Mount(run.DataDir, "size=256k,mode=0700");
        string[] log = [];
        Sprite? cardIcon = null;
        string cardDetail = "";
        TrackingDataManager.Phase? phase = null;

        var result = run.Run("Camera Tracker", "wait 1\npress Record\nwait 20\nexpect-text \"Recording stopped: the disk is full — \"\nwait 1\n",
            prepare: app => app.Engine.Preferences.SetInt("pointCloud", 1), validate: false, inspect: app =>
            {
                // The app's objects are read inside the callback and copied to locals, so that the
                // asserts can run after the session has ended.
                log = [.. app.Log.Texts];
                cardIcon = app.Engine.FindObjectOfType<RecordingSavedNotice>()?.icon?.Sprite;
                cardDetail = app.Engine.FindObjectOfType<RecordingSavedNotice>()?.detailLabel?.Value ?? "";
                phase = app.Engine.FindObjectOfType<TrackingDataManager>()?.RecordingPhase;
            });

        Assert.True(result == AppRunResult.Success, $"{result}\n{string.Join("\n", log.TakeLast(15))}");
        Assert.Contains(log, l => l.StartsWith("Recording stopped: ", StringComparison.Ordinal));
        Assert.Same(Icons.Warning, cardIcon);
        Assert.Equal(TrackingDataManager.Phase.Failed, phase);
        string recording = run.Recordings().Single();
        // The card says which streams are torn, as the disk holds them; nothing claims the data complete.
        var torn = Directory.GetFiles(recording, "*.json").Where(f => !f.EndsWith("_meta.json", StringComparison.Ordinal) && !File.ReadAllText(f).EndsWith("}\n", StringComparison.Ordinal)).Select(Path.GetFileName).ToList();
        // A stream counts as torn when its text does not end in "}" and a line break; the manifest
        // is left out. With no torn stream the card must begin "All streams are complete."; with
        // two it must begin "Not closed: " and name both.
        Assert.True(torn.Count == 0 ? cardDetail.StartsWith("All streams are complete.", StringComparison.Ordinal) : torn.All(t => cardDetail.Contains(t!, StringComparison.Ordinal)) && cardDetail.StartsWith("Not closed: ", StringComparison.Ordinal),
            $"torn on disk: {string.Join(", ", torn)}; the card: {cardDetail}");
        Assert.DoesNotContain(log, l => l.Contains("tracking data is complete", StringComparison.Ordinal));

        // Remounting keeps the torn files and only raises the limit, so recovery works on what the
        // full disk left and has room to finish it.
        disk.Remount("size=16m");
        run.Run("Camera Tracker", "wait 0.5\n", inspect: app => log = [.. app.Log.Texts]);

        Assert.Contains(log, l => l.StartsWith($"Recovered the interrupted recording {Path.GetFileName(recording)} (", StringComparison.Ordinal));
        RecordingAssert.Valid(recording);
    }

    [MountFact]
    public void A_read_only_data_folder_refuses_to_start_a_recording_with_a_message()
    {
        using var run = new TrackingSceneRun();
        using var disk = SmallFileSystem.Mount(run.DataDir, "size=64k,ro");

        var result = run.Run("Camera Tracker", $"wait 1\npress Record\nexpect-text \"{TrackingDataManager.CannotRecordText[..40]}\"\nexpect-text \"failed to start recording\"\n");

        Assert.True(result == AppRunResult.Success, result.ToString());
        Assert.Empty(run.Recordings());
    }

    [MountFact]
    public void Packing_an_archive_onto_a_full_disk_fails_and_leaves_no_half_archive()
    {
        string recording = temp.Sub("take");
        Directory.CreateDirectory(recording);
        // Random bytes hardly compress, so the archive needs close to 1,000,000 bytes where
        // 262,144 fit. The source lies outside the mount, so only writing the archive can run out
        // of space.
        var noise = new byte[1_000_000];
        new Random(16).NextBytes(noise);
        File.WriteAllBytes(recording + "/noise.json", noise);
        using var disk = SmallFileSystem.Mount(temp.Sub("export"), "size=256k");

        Assert.ThrowsAny<IOException>(() => new ZipWriter().PackFolder(recording, disk.Folder + "/take.zip"));

        Assert.Empty(Directory.GetFileSystemEntries(disk.Folder));
    }

    [MountFact]
    public void Preferences_saved_onto_a_full_disk_keep_the_old_file_and_warn()
    {
        // The order matters: the first save must succeed before the disk is filled, or there would
        // be no old file to compare with.
        using var disk = SmallFileSystem.Mount(temp.Sub("config"), "size=64k");
        var log = new DeveloperLog();
        var clock = new FixedWallClock(new DateTime(2024, 6, 7, 8, 9, 10));
        var store = new PreferenceStore(disk.Folder, new LocalFileSystem(), log, clock.Now);
        store.SetString("scene", "Camera Tracker");
        string saved = File.ReadAllText(store.FilePath);
        FillUp(disk.Folder);

        store.SetString("scene", new string('x', 200_000));

        Assert.Equal(saved, File.ReadAllText(store.FilePath));
        // The exact listing also shows that the failed save left no extra file behind. The
        // expected order relies on the preferences file's name sorting after "filler".
        Assert.Equal([disk.Folder + "/filler", store.FilePath], Directory.GetFiles(disk.Folder).Order(StringComparer.Ordinal));
        Assert.Contains(log.Texts, t => t.StartsWith("Preferences could not be saved to ", StringComparison.Ordinal));
    }

    /// <summary>
    /// Writes blocks until the disk refuses one. Flushing each block brings the failure up inside
    /// the loop, where it is caught; the file stays and keeps the space taken.
    /// </summary>
    private static void FillUp(string folder)
    {
        using var filler = new FileStream(folder + "/filler", FileMode.Create);
        var block = new byte[4096];
        try
        {
            while (true)
            {
                filler.Write(block);
                filler.Flush();
            }
        }
        catch (IOException)
        {
            // Full.
        }
    }
}
