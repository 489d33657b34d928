using System.Globalization;
using Sparrowcap.Recording.Data;
using Sparrowcap.Recording.Manifest;

namespace Sparrowcap.Recording.Recovery;

/// <summary>What a stream file holds after recovery: its kind, its records and the numbers of its first and last.</summary>
public readonly record struct StreamSummary(RecordingStream Stream, int Records, int? First, int? Last);

/// <summary>
/// Rewrites the manifest of an interrupted recording from what survived, so that readers take the recording as its
/// files now hold it: every listed stream with its records, numbers and closed; the frames up to the last one a
/// per-frame stream kept, with their times (the manifest knew them only up to its last write: the frames after it
/// follow at the recording's frame step); screen sizes within those frames; the movie as recovery found it.
/// </summary>
public static class RecoveredManifest
{
    private const int FirstRecordedFrame = 2;
    private const double FallbackRate = 30;

    /// <summary>
    /// The manifest of a recording interrupted before its manifest was first written: what the folder's name tells
    /// (its start, to the second, in this machine's time zone); <see cref="Rebuild"/> adds the rest.
    /// </summary>
    public static RecordingManifest Fresh(string timeStamp) => new()
    {
        appVersion = RecordingManifestWriter.AppVersion(),
        startTime = DateTime.TryParseExact(timeStamp, "yyyy-MM-dd_HH-mm-ss", CultureInfo.InvariantCulture, DateTimeStyles.AssumeLocal, out var start)
            ? RecordingManifestWriter.FormatStartTime(start)
            : "",
    };

    public static void Rebuild(RecordingManifest manifest, IReadOnlyDictionary<string, StreamSummary> byFile, ManifestMovie? movie)
    {
        // A stream opened after the manifest's last write is listed as its file holds it.
        foreach (var (file, summary) in byFile.OrderBy(f => f.Key, StringComparer.Ordinal))
        {
            if (!manifest.streams.Exists(s => s.file == file))
            {
                manifest.streams.Add(new ManifestStream { suffix = summary.Stream.Suffix, file = file, containerKey = summary.Stream.ContainerKey, numbering = NumberingOf(summary.Stream) });
            }
        }
        foreach (var listed in manifest.streams)
        {
            if (!byFile.TryGetValue(listed.file, out var summary))
            {
                continue;
            }
            listed.records = summary.Records;
            listed.recordsKept = summary.Records;
            bool numbered = listed.numbering != "none" && summary.Records > 0;
            listed.first = numbered ? summary.First : null;
            listed.last = numbered ? summary.Last : null;
            listed.closed = true;
        }
        var perFrame = manifest.streams.Where(s => s.numbering == "frame").ToList();
        if (perFrame.Exists(s => s.last is not null))
        {
            SetFrames(manifest, perFrame.Max(s => s.last ?? 0));
        }
        else if (perFrame.Count > 0)
        {
            // Killed before any frame record reached a file: the take holds no frames.
            (manifest.firstFrame, manifest.lastFrame, manifest.frameCount) = (0, 0, 0);
            manifest.frameTimes.Clear();
        }
        manifest.movie = movie;
        manifest.complete = true;
        manifest.recovered = true;
    }

    // How each kind of stream numbers its records, as its recorder's tally does.
    private static string NumberingOf(RecordingStream stream) =>
        stream == RecordingStream.CameraPose || stream == RecordingStream.CameraIntrinsics || stream == RecordingStream.ScreenPosition || stream == RecordingStream.FacePose ? "frame"
        : stream == RecordingStream.FaceMesh || stream == RecordingStream.BlendShapes ? "faceUpdate"
        : "none";

    private static void SetFrames(RecordingManifest manifest, int last)
    {
        manifest.firstFrame = FirstRecordedFrame;
        manifest.lastFrame = last;
        manifest.frameCount = last - FirstRecordedFrame + 1;
        manifest.screenSizes.RemoveAll(s => s.frame > last);
        var runs = manifest.frameTimes;
        runs.RemoveAll(r => r.frame > last);
        foreach (var run in runs.Where(r => r.frame + r.count - 1 > last))
        {
            run.count = last - run.frame + 1;
        }
        int covered = runs.Count == 0 ? FirstRecordedFrame - 1 : runs[^1].frame + runs[^1].count - 1;
        if (covered >= last)
        {
            return;
        }
        double rate = manifest.targetFrameRate > 0 ? manifest.targetFrameRate : manifest.cameraConfig?.fps > 0 ? manifest.cameraConfig.fps : FallbackRate;
        var lastRun = runs.Count > 0 ? runs[^1] : null;
        double step = lastRun is { count: > 1 } ? lastRun.step : 1 / rate;
        if (lastRun is not null && (lastRun.count == 1 || System.Math.Abs(lastRun.step - step) < 1e-9))
        {
            lastRun.step = step;
            lastRun.count = last - lastRun.frame + 1;
            return;
        }
        double time = lastRun is null ? 0 : lastRun.time + ((lastRun.count - 1) * lastRun.step) + step;
        runs.Add(new FrameTimeRun { frame = covered + 1, count = last - covered, time = System.Math.Round(time, 6), step = step });
    }
}
