/*
 * Runs the whole app headless with session scripts that press buttons and expect texts, then
 * checks the outcome from outside. The script covers what is on screen during the run; the
 * recordings left on disk, and objects picked up by the inspect callback, are examined once the
 * run has returned. The shared runner fixes the wall clock, which makes folder names predictable,
 * and validates the recordings before handing back its result.
 */
using Sparrowcap.App;
using Sparrowcap.Platform.AR;
using Sparrowcap.Platform.Engine.Core;
using Sparrowcap.Platform.UI.Graphics;
using Sparrowcap.Platform.UI.Typography;
using Sparrowcap.Recording.Controls;
using Sparrowcap.Scenes.CameraTracker;
using Sparrowcap.Scenes.TrackingScreen;
using Sparrowcap.Settings.Preferences;
using Sparrowcap.Shell.TrackingControls;
using Sparrowcap.Tests.Scenes.Tracking;

namespace Sparrowcap.Tests.Scenes.TrackingScreen;

/// <summary>The tracking screens as a user drives them: by pressing their buttons in session scripts.</summary>
public sealed class TrackingScreenScriptTests : IDisposable
{
    /// <summary>
    /// Owns the temporary data folder, so recordings have to be read before Dispose.
    /// </summary>
    private readonly TrackingSceneRun run = new();

    public void Dispose() => run.Dispose();

    [Fact]
    public void Pressing_record_twice_saves_a_recording_and_the_screen_names_its_folder()
    {
        // Filled by the inspect callback, which the runner calls after the last frame but before
        // it disposes the app.
        RecordingSavedNotice? finished = null;
        var result = run.Run(CameraTrackerScene.Name, """
            wait 1
            press Record
            expect-text 00:01
            wait 1.5
            press Record
            expect-text "Recording saved"
            expect-text 08-09-10_cam
            """, inspect: app => finished = app.Engine.FindWithTag(TrackingButtonEventListner.InterfaceManagerTag)!
                .GetComponent<InputHandler>()!.OnFinishRecordingPrefab!.GetComponent<RecordingSavedNotice>());

        Assert.Equal(AppRunResult.Success, result);
        string recording = Assert.Single(run.Recordings());
        Assert.EndsWith("2024-06-07_08-09-10_cam", recording);
        // The card holds the path with forward slashes, so the platform's own separators are
        // converted before comparing.
        Assert.Equal(recording.Replace('\\', '/'), finished!.FolderPath);
        // The label shows the whole path, or its start and end around "…" when it is too long for the card.
        string shown = finished.SceneObject.FindChild("Folder")!.GetComponent<Text>()!.Value;
        // A path shown whole gives one piece, which is then both start and end; a shortened one
        // such as "/tmp/a…b_cam" gives "/tmp/a" and "b_cam".
        string[] ends = shown.Split(MiddleEllipsis.Mark);
        Assert.True(ends.Length <= 2, shown);
        Assert.StartsWith(ends[0], finished.FolderPath, StringComparison.Ordinal);
        Assert.EndsWith(ends[^1], finished.FolderPath, StringComparison.Ordinal);
        Assert.EndsWith("_cam", shown, StringComparison.Ordinal);
        // Keys are what follows the 20 characters of the time stamp and its underscore:
        // "2024-06-07_08-09-10_cam" becomes "cam".
        var streams = TrackingSceneRun.Streams(recording);
        Assert.Contains("cam", streams.Keys);
        Assert.Contains("intrinsics", streams.Keys);
        // The parsed value is dropped on purpose: the strict reader throws on a stream that was
        // not closed properly.
        foreach (var stream in streams.Values)
        {
            TrackingSceneRun.Parse(stream);
        }
        int[] frames = TrackingSceneRun.Frames(TrackingSceneRun.Parse(streams["cam"]).GetProperty("cameraPoseList"));
        // The numbers must start at 2 and run without a gap, so 75 poses have to be 2 to 76. The
        // timer's first second and the 1.5 s wait make about 2.5 s, and 2.5 * 30 = 75.
        Assert.Equal(Enumerable.Range(2, frames.Length), frames);
        // The engine runs at the camera's 30 frames per second.
        Assert.InRange(frames.Length, 70, 80);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Open_folder_on_the_saved_card_hands_the_recording_folder_to_the_file_manager(bool opens)
    {
        var opener = new FolderOpenerStandIn(opens);
        // The raw string ends without a line break, so the lines added for the failing case bring
        // their own. They also require the saved card to remain after the failure.
        string script = """
            press Record
            wait 1
            press Record
            expect-text "Recording saved"
            press OpenFolder
            frames 2
            """ + (opens ? "" : "\nexpect-text \"" + RecordingSavedNotice.OpenFolderFailed + ": the file manager could not be started.\"\nexpect-text \"Recording saved\"");

        var result = run.Run(CameraTrackerScene.Name, script, folderOpener: opener);

        Assert.Equal(AppRunResult.Success, result);
        // Holds in both cases: the folder is handed over exactly once, whether or not it could be
        // opened.
        Assert.Equal([Assert.Single(run.Recordings()).Replace('\\', '/')], opener.Opened);
    }

    private sealed class FolderOpenerStandIn(bool opens) : IFolderOpener
    {
        public List<string> Opened { get; } = [];

        public bool OpenFolder(string path)
        {
            // Noted before answering, so a refused request is recorded as well.
            Opened.Add(path);
            return opens;
        }
    }

    [Fact]
    public void The_first_view_of_the_room_finds_enough_surfaces_for_the_marker_hints_at_fourteen_seconds()
    {
        int planes = 0;
        // Hints are switched on before the app starts. The two waits add up to 14.2 s, just past
        // the time by which the marker hint is due.
        var result = run.Run(CameraTrackerScene.Name, """
            wait 3.2
            expect-text "Move your device around slowly."
            wait 11
            expect-text "Tap long to remove it."
            """, prepare: app => app.Engine.Preferences.SetInt(PreferenceKeys.Hints, 1),
            inspect: app => planes = app.Engine.FindWithTag(ARTags.SessionOrigin)!.GetComponent<ARPlaneManager>()!.Trackables.Count);

        Assert.Equal(AppRunResult.Success, result);
        Assert.True(planes >= 3, $"{planes} planes");
    }

    /// <summary>
    /// Starts in the camera scene and records only after the switch, so the single folder must hold
    /// a face stream. One second at 30 frames leaves ample room above the 10 meshes asked for.
    /// </summary>
    [Fact]
    public void Face_tracking_is_one_switch_away_and_records_the_face_with_its_hints_on_screen()
    {
        var result = run.Run(CameraTrackerScene.Name, """
            expect-text "Camera tracking"
            wait 3.2
            expect-text "Move your device around slowly."
            press Switch
            expect-scene "Face Mesh Tracker"
            expect-text "Face tracking"
            wait 3.2
            expect-text "Try to fit your face in"
            press Record
            wait 1
            press Record
            expect-text "Recording saved"
            """, prepare: app => app.Engine.Preferences.SetInt(PreferenceKeys.Hints, 1));

        Assert.Equal(AppRunResult.Success, result);
        var streams = TrackingSceneRun.Streams(Assert.Single(run.Recordings()));
        Assert.Contains("face", streams.Keys);
        Assert.True(TrackingSceneRun.Parse(streams["face"]).GetProperty("meshDataList").GetArrayLength() > 10);
    }
}
