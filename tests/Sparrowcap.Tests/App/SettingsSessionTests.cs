/*
 * Changes settings through the interface, records, changes them again and records once more. While
 * the script runs, a handler on the simulated device counts the camera frames and points reported
 * during each recording. The first recording's files are then checked against those counts and the
 * chosen camera configuration, the second's for holding no extra streams.
 */
using Sparrowcap.Recording;
using Sparrowcap.Tests.Scenes.Tracking;

namespace Sparrowcap.Tests.App;

/// <summary>A user changes the settings and records with them, driven only through what a user sees and presses.</summary>
public sealed class SettingsSessionTests : IDisposable
{
    private const string Session = """
        # the fast camera, the point cloud at a fifth of its points
        wait 1
        press Settings
        expect-scene Settings
        press 640x480 at 60 fps
        press Toggle pointCloud
        slide Slider pointDensity 20
        press BackToTracking
        expect-scene "Camera Tracker"
        wait 1
        press Record
        wait 5
        press Record
        expect-text "Recording saved"
        # without the extra streams only the camera's pose is recorded
        wait 1
        press Settings
        press Toggle default
        press Toggle pointCloud
        press BackToTracking
        expect-scene "Camera Tracker"
        wait 1
        press Record
        wait 2
        press Record
        expect-text "Recording saved"
        wait 0.5
        """;

    private readonly TrackingSceneRun run = new();

    public void Dispose() => run.Dispose();

    [Fact]
    public void The_chosen_configuration_and_density_are_what_the_next_recording_is_made_with()
    {
        // Camera frames and the points they reported, per recording.
        var cameraFrames = new List<int>();
        var reportedPoints = new List<int>();
        bool wasRecording = false;
        // The prepare callback gets the app before the script plays, so the counters see both
        // recordings from their first frame.
        var result = run.Run("Camera Tracker", Session, prepare: app =>
        {
            // Turns the movie off, so the recordings hold only their data streams.
            app.Engine.Preferences.SetInt("recordCam", -1);
            app.ArSimulation.FrameUpdated += frame =>
            {
                // The pattern also gives false when there is no manager, as can happen in a scene
                // without tracking.
                bool recording = app.Engine.FindWithTag(TrackingDataManager.ManagerTag)?.GetComponent<TrackingDataManager>() is { _recording: true };
                // A change from not recording to recording opens a new pair of counters. The [^1]
                // below relies on this: it needs an entry to exist.
                if (recording && !wasRecording)
                {
                    cameraFrames.Add(0);
                    reportedPoints.Add(0);
                }
                if (recording)
                {
                    cameraFrames[^1]++;
                    // A frame without a point cloud adds nothing.
                    reportedPoints[^1] += frame.PointCloud?.Positions.Count ?? 0;
                }
                // Must come after the test above, or the start of a recording would never be
                // noticed.
                wasRecording = recording;
            };
        });

        Assert.True(result.ExitCode == 0, result.Message);
        var recordings = run.Recordings();
        Assert.Equal(2, recordings.Length);

        var first = TrackingSceneRun.Streams(recordings[0]);
        var config = TrackingSceneRun.Parse(first["intrinsics"]).GetProperty("cameraConfig");
        Assert.Equal((60, 640f, 480f), (config.GetProperty("fps").GetInt32(), config.GetProperty("width").GetSingle(), config.GetProperty("height").GetSingle()));
        int recordedPoints = TrackingSceneRun.Parse(first["cloud"]).GetProperty("points").GetArrayLength();
        // The slider's 20 means 20 percent, with two points of tolerance: of 10000 reported
        // points, 1800 to 2200 may be recorded. The cast avoids integer division, which would give
        // 0.
        Assert.InRange(recordedPoints / (float)reportedPoints[0], 0.18f, 0.22f);
        // Five seconds and a frame or two of camera frames at 60 a second (at 30 they would be half as many).
        Assert.InRange(cameraFrames[0], 295, 310);

        var second = TrackingSceneRun.Streams(recordings[1]);
        // The meta stream is written regardless of the settings, so it is left out of the
        // comparison.
        Assert.Equal(["cam"], second.Keys.Where(k => k != "meta"));
    }
}
