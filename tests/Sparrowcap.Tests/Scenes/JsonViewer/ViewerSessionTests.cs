/*
 * Each test makes and replays its recordings within a single run of the app. The script presses
 * Record twice, then the lines that View returns go to the browser, open the recording by name,
 * try the playback buttons and come back to the tracking screen. The object View expects tells
 * which kind of replay was built. After the run NoErrors goes through the app's log.
 */
using Sparrowcap.App;
using Sparrowcap.Tests.Scenes.Tracking;

namespace Sparrowcap.Tests.Scenes.JsonViewer;

/// <summary>
/// Recordings made headless and replayed in the viewer through the browser's view buttons, driven only by what a
/// user presses. The wall clock stands still, so the recordings' names are known beforehand.
/// </summary>
public sealed class ViewerSessionTests : IDisposable
{
    /// <summary>
    /// Must match the fixed wall clock in TrackingSceneRun, 08:09:10 on 7 June 2024; otherwise View
    /// would press a button for a recording that does not exist.
    /// </summary>
    private const string Stamp = "2024-06-07_08-09-10";

    private readonly TrackingSceneRun run = new();

    public void Dispose() => run.Dispose();

    /// <summary>Opens a recording from the browser, checks what its view shows, pauses, restarts and goes back.</summary>
    private static string View(string recording, string shownObject) => $"""
        press Filebrowser
        expect-scene Filebrowser
        press "View {recording}"
        expect-scene JsonViewer
        expect-object {shownObject}
        expect-text "{recording}"
        expect-text "frame "
        press Pause
        wait 0.5
        press Restart
        press Pause
        wait 0.5
        press BackToBrowser
        expect-scene Filebrowser
        press BackToTracking
        """;

    [Fact]
    public void A_camera_recording_and_a_face_recording_replay_as_the_gizmo_and_the_face_points()
    {
        // Both recordings get the same stamp and differ only in their suffix, _cam or _face. The
        // point's name is passed with its own quotes because it contains a space, which would
        // otherwise split it in the script.
        string script = $"""
            expect-scene "Camera Tracker"
            wait 2
            press Record
            device move 0.3 0 0.3 2
            press Record
            expect-text "Recording saved"
            {View(Stamp + "_cam", "TrailGizmos")}
            expect-scene "Camera Tracker"
            press Switch
            expect-scene "Face Mesh Tracker"
            wait 1
            press Record
            wait 2
            press Record
            expect-text "Recording saved"
            {View(Stamp + "_face", "\"Point 0\"")}
            expect-scene "Face Mesh Tracker"
            """;

        Assert.Equal(AppRunResult.Success, run.Run("Camera Tracker", script, inspect: NoErrors));
    }

    [Fact]
    public void A_blend_shape_recording_replays_on_the_sloth_head()
    {
        // A blend shape recording ends in _face just like a mesh recording, so the expected
        // SlothHead object is what tells the two replays apart.
        string script = $"""
            expect-scene "Face Mesh Tracker"
            wait 1
            press Record
            wait 2
            press Record
            expect-text "Recording saved"
            {View(Stamp + "_face", "SlothHead")}
            expect-scene "Face Mesh Tracker"
            """;

        Assert.Equal(AppRunResult.Success, run.Run("Face Mesh Tracker", script, developer: new() { ["face-blendshapes"] = "true" }, inspect: NoErrors));
    }

    /// <summary>
    /// Lets through errors that begin with the one known ArSession text; any other error line fails
    /// the test even if the script itself succeeded.
    /// </summary>
    private static void NoErrors(SparrowcapApp app) =>
        Assert.DoesNotContain(app.Log.Lines, l => l.Level == Sparrowcap.Platform.Engine.Diagnostics.LogLevel.Error && !l.Text.StartsWith("ArSession getting called", StringComparison.Ordinal));
}
