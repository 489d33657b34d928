/*
 * Runs scripted sessions of the tracking app and reads the resulting takes back from the manifests
 * on disk. One scene run lives as long as a test, so a second Run in the same test finds the slate
 * and count left by the first. The tests then compare slate, number, star, note and timecode.
 */
using System.Globalization;
using System.Text.Json;
using Sparrowcap.Recording.Data;
using Sparrowcap.Tests.Scenes.Tracking;

namespace Sparrowcap.Tests.Recording.Takes;

/// <summary>Takes named on a slate, counted, starred and noted from a session script, read back from their manifests.</summary>
public sealed class TakesSessionTests : IDisposable
{
    private readonly TrackingSceneRun run = new();

    public void Dispose() => run.Dispose();

    [Fact]
    public void Takes_count_on_a_slate_from_1_a_new_slate_starts_again_and_the_count_survives_a_restart()
    {
        // Each pair of record lines starts and stops one take, so this makes two takes of Scene 12
        // and one of Pickups. The star and note come after the second stop and land on take 2.
        const string Session = """
            slate "Scene 12"
            record
            wait 0.5
            record
            wait 0.5
            record
            wait 0.5
            record
            star
            note "good one, keep"
            wait 0.5
            slate Pickups
            record
            wait 0.5
            record
            wait 0.5
            """;
        Assert.Equal(Sparrowcap.App.AppRunResult.Success, run.Run("Camera Tracker", Session));
        // A second start of the app carries on where the first left off.
        Assert.Equal(Sparrowcap.App.AppRunResult.Success, run.Run("Camera Tracker", "record\nwait 0.5\nrecord\nwait 0.5\nstar\nstar\n"));

        var takes = run.Recordings().Select(Take).ToList();

        // The last take was starred twice in the second run, and the second star takes the first
        // away, hence false.
        Assert.Equal(
            [("Scene 12", 1, false, ""), ("Scene 12", 2, true, "good one, keep"), ("Pickups", 1, false, ""), ("Pickups", 2, false, "")],
            takes.Select(t => (t.GetProperty("slate").GetString(), t.GetProperty("number").GetInt32(), t.GetProperty("star").GetBoolean(), t.GetProperty("note").GetString())));
        // Converting the local start time to UTC keeps the expected timecode right in whatever
        // time zone the test runs.
        var start = new DateTime(2024, 6, 7, 8, 9, 10, DateTimeKind.Local).ToUniversalTime();
        string timecode = start.ToString("HH':'mm':'ss", CultureInfo.InvariantCulture) + ":00";
        Assert.All(takes, t => Assert.Equal((timecode, 30), (t.GetProperty("timecode").GetString(), t.GetProperty("timecodeRate").GetInt32())));
        Assert.All(takes, t => Assert.False(t.TryGetProperty("replayOf", out _)));
    }

    [Fact]
    public void Marking_a_take_before_one_was_recorded_fails_the_line()
    {
        var result = run.Run("Camera Tracker", "star\n");

        Assert.Equal(1, result.ExitCode);
        Assert.EndsWith("session.txt:1: no take to mark: nothing has been recorded on this tracking screen yet", result.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// Throws unless the folder holds exactly one manifest and that manifest has a take.
    /// </summary>
    internal static JsonElement Take(string recording)
    {
        string manifest = Directory.GetFiles(recording, "*" + RecordingNames.ManifestSuffix).Single();
        return TrackingSceneRun.Parse(manifest).GetProperty("take");
    }
}
