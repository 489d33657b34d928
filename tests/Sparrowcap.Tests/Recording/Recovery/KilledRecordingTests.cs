using System.Diagnostics;
using Sparrowcap.Platform.Engine.Diagnostics;
using Sparrowcap.Platform.Storage;
using Sparrowcap.Recording.Data;
using Sparrowcap.Recording.Recovery;
using Sparrowcap.Settings.Preferences;
using Sparrowcap.Tests.Scenes.Tracking;

namespace Sparrowcap.Tests.Recording.Recovery;

/// <summary>
/// The real app killed with SIGKILL while it records, at several points of a recording; started again, it closes
/// every stream after its last complete record, and the recording validates.
/// </summary>
public sealed class KilledRecordingTests
{
    private const int OpeningLength = 20; // {"cameraPoseList":[ and its line feed

    public enum KillPoint
    {
        BeforeTheFirstBatch,
        RightAfterABatchLine,
        InsideABatch,
        DuringTheClosing,
    }

    [Theory]
    [InlineData(KillPoint.BeforeTheFirstBatch)]
    [InlineData(KillPoint.RightAfterABatchLine)]
    [InlineData(KillPoint.InsideABatch)]
    [InlineData(KillPoint.DuringTheClosing)]
    public async Task A_recording_killed_mid_way_is_recovered_at_the_next_start(KillPoint point)
    {
        using var run = new TrackingSceneRun();
        var preferences = new PreferenceStore(run.ConfigDir, new LocalFileSystem(), new DeveloperLog(), new DateTime(2024, 1, 1));
        preferences.SetInt(PreferenceKeys.Default, 1);
        preferences.SetInt(PreferenceKeys.PointCloud, 1);
        preferences.Save();
        string script = point == KillPoint.DuringTheClosing ? "wait 0.5\nrecord\nwait 1.5\nrecord\nwait 300\n" : "wait 0.5\nrecord\nwait 300\n";

        using var process = StartApp(run, script);
        string camera = await Killed(process, run.DataDir, point);
        string folder = Path.GetDirectoryName(camera)!;
        // The streams, not the manifest: recovery rewrites the manifest from what survived, by design.
        var written = Directory.GetFiles(folder, "*.json").Where(f => !f.EndsWith("_meta.json", StringComparison.Ordinal)).ToDictionary(f => f, WrittenElements);
        bool interrupted = written.Keys.Any(f => !File.ReadAllText(f).EndsWith("}\n", StringComparison.Ordinal))
            || File.ReadAllText(Directory.GetFiles(folder, "*_meta.json").Single()).Contains("\"complete\":false", StringComparison.Ordinal);

        Assert.True(interrupted || point == KillPoint.DuringTheClosing, "the app was killed after its recording finished");
        // Killed between a stream's creation and its first line: nothing tells what that stream held.
        bool emptyStream = written.Keys.Any(f => new FileInfo(f).Length == 0);
        string[] log = [];
        run.Run("Camera Tracker", "wait 1\n", inspect: app => log = [.. app.Log.Texts], validate: !emptyStream);
        if (emptyStream)
        {
            Assert.Contains(log, l => l.StartsWith($"The interrupted recording {Path.GetFileName(folder)} cannot be repaired", StringComparison.Ordinal));
            Assert.True(File.Exists(folder + "/" + RecordingRecovery.SetAsideMarker));
            return;
        }

        // The run above validated the recording; here: nothing written to whole lines was lost, and the user was told.
        foreach (var (file, elements) in written)
        {
            Assert.True(StreamOutline.Of(File.ReadAllBytes(file)).CompleteElements >= elements, $"{Path.GetFileName(file)} lost records written in whole lines");
        }
        Assert.Equal(interrupted, log.Any(l => l.StartsWith($"Recovered the interrupted recording {Path.GetFileName(folder)} (", StringComparison.Ordinal)));
    }

    private static Process StartApp(TrackingSceneRun run, string script)
    {
        string scriptFile = Path.Combine(run.ConfigDir, "session.txt");
        File.WriteAllText(scriptFile, script);
        var start = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (string arg in new[] { Path.Combine(AppContext.BaseDirectory, "sparrowcap.dll"), "--headless", "--start-scene", "Camera Tracker", "--seed", "7", "--script", scriptFile, "--data-dir", run.DataDir, "--config-dir", run.ConfigDir })
        {
            start.ArgumentList.Add(arg);
        }
        start.Environment["XDG_STATE_HOME"] = Path.Combine(run.ConfigDir, "state");
        return Process.Start(start)!;
    }

    // Watches the camera stream and kills the app (SIGKILL) at the point; gives the camera stream's path.
    private static async Task<string> Killed(Process process, string dataDir, KillPoint point)
    {
        var timeout = Stopwatch.StartNew();
        string? camera = null;
        TimeSpan? firstBatch = null;
        while (timeout.Elapsed < TimeSpan.FromSeconds(60) && !process.HasExited)
        {
            camera ??= Directory.Exists(dataDir) ? Directory.GetFiles(dataDir, "*_cam.json", SearchOption.AllDirectories).FirstOrDefault() : null;
            long length = camera is not null && File.Exists(camera) ? new FileInfo(camera).Length : -1;
            bool now = point switch
            {
                KillPoint.BeforeTheFirstBatch => length >= OpeningLength,
                KillPoint.RightAfterABatchLine => length > OpeningLength,
                // A little after the first batch line, while the next one is still being gathered.
                KillPoint.InsideABatch => timeout.Elapsed - firstBatch > TimeSpan.FromMilliseconds(25),
                KillPoint.DuringTheClosing => camera is not null && length > 3 && File.ReadAllText(camera).EndsWith("]}\n", StringComparison.Ordinal),
                _ => false,
            };
            if (now)
            {
                process.Kill();
                break;
            }
            if (length > OpeningLength)
            {
                firstBatch ??= timeout.Elapsed;
            }
            await Task.Delay(1);
        }
        await process.WaitForExitAsync();
        Assert.True(camera is not null, "the app never opened its camera stream: " + await process.StandardError.ReadToEndAsync());
        return camera;
    }

    // The elements of a stream that lie in lines the writer finished (a line feed after them).
    private static int WrittenElements(string file)
    {
        byte[] text = File.ReadAllBytes(file);
        var outline = StreamOutline.Of(text);
        int lastLineEnd = outline.Lines.Count > 0 ? outline.Lines[^1].Index : -1;
        return outline.Elements.Count(e => e.End >= 0 && e.End < lastLineEnd);
    }
}
