/*
 * Plays a scripted first run through start-up, the tutorial, a camera recording and a face
 * recording, then reads the recorded files back. The script checks what is on screen as it goes,
 * and a failed line shows in the run's result. After that come the stored preferences, the two
 * recording folders and the contents of their JSON streams, parsed with the helpers of
 * TrackingSceneRun.
 */
using System.Text.Json;
using Sparrowcap.App;
using Sparrowcap.Platform.Engine.Core;
using Sparrowcap.Platform.Hosting;
using Sparrowcap.Testing;
using Sparrowcap.Tests.Recording.Validation;
using Sparrowcap.Tests.Scenes.Tracking;

namespace Sparrowcap.Tests.App;

/// <summary>A first run from empty folders, driven only through what a user sees and presses.</summary>
public sealed class NewcomerSessionTests : IDisposable
{
    /// <summary>
    /// A motion line lasts as long as its motion, so the move and the turn of five seconds each
    /// make up the ten seconds of filming without a wait between the two presses of Record.
    /// </summary>
    private const string Session = """
        # start-up: intro, AR check, tutorial
        expect-scene StartUp
        expect-scene ArCoreSupport
        expect-scene Tutorial
        press CustomButton
        press NextSlide
        press NextSlide
        press NextSlide
        press CustomButton
        # camera tracking: wait for the table, two markers, ten seconds of filming while walking
        expect-scene "Camera Tracker"
        wait 3
        doubletap 0.35 0.42
        wait 0.5
        doubletap 0.62 0.43
        wait 0.5
        press Record
        device move 0.3 0 0 5
        device turn 10 0 0 5
        press Record
        expect-text "Recording saved"
        # face tracking: five seconds
        wait 1
        press Switch
        expect-scene "Face Mesh Tracker"
        wait 1
        press Record
        wait 5
        press Record
        expect-text "Recording saved"
        wait 0.5
        """;

    private readonly TempFolder temp = new();

    public void Dispose() => temp.Dispose();

    [Fact]
    public void A_newcomer_goes_through_start_up_and_records_camera_then_face_tracking()
    {
        // StartScene is left unset on purpose of the path under test: the run has to begin at the
        // app's default scene and pass through start-up.
        var options = new AppOptions
        {
            DataDir = temp.Sub("data"),
            ConfigDir = temp.Sub("config"),
            StateDir = temp.Sub("state"),
            Seed = 5,
            Headless = true,
            ScriptPath = temp.Write("newcomer.txt", Session),
        };
        var clock = new FixedWallClock(new DateTime(2025, 3, 4, 10, 0, 0));
        using var app = new SparrowcapApp(options, new AppServices { WallClock = clock, ErrorOutput = new StringWriter() });
        // Advances the wall clock with engine time, so the second recording is named later than
        // the first.
        app.Engine.EarlyUpdate += () => clock.Now = new DateTime(2025, 3, 4, 10, 0, 0).AddSeconds(app.Engine.Time.Time);

        var result = app.Run(new HeadlessFrameHost(app.Engine));

        Assert.True(result == AppRunResult.Success, $"{result}\n{string.Join("\n", app.Log.Texts.TakeLast(20))}");
        Assert.Equal(-1, app.Engine.Preferences.GetInt("firstTimeUser"));
        Assert.Equal(-1, app.Engine.Preferences.GetInt("tutorial"));

        // Ordinal order of the names is order of time, because they begin with the date and time.
        // The camera recording therefore comes first.
        var recordings = Directory.GetDirectories(temp.Sub("data")).Order(StringComparer.Ordinal).ToArray();
        Assert.Equal(2, recordings.Length);
        Assert.EndsWith("_cam", recordings[0]);
        Assert.EndsWith("_face", recordings[1]);
        RecordingAssert.AllValid(temp.Sub("data"));

        var camera = TrackingSceneRun.Streams(recordings[0]);
        // The parsed values are dropped; the loop is there so that a stream that does not parse
        // fails the test.
        foreach (var stream in camera.Values)
        {
            TrackingSceneRun.Parse(stream);
        }
        int[] frames = TrackingSceneRun.Frames(TrackingSceneRun.Parse(camera["cam"]).GetProperty("cameraPoseList"));
        // Frame numbers must start at 2 and rise by one without a gap: 300 poses have to be
        // numbered 2 to 301.
        Assert.Equal(Enumerable.Range(2, frames.Length), frames);
        // Ten seconds at about 30 frames a second give some 300 poses, with 20 either way for the
        // frames around the button presses.
        Assert.InRange(frames.Length, 280, 320);
        // One anchor for each of the script's two double taps.
        Assert.Equal(2, TrackingSceneRun.Parse(camera["anchor"]).GetProperty("anchorData").GetArrayLength());

        var face = TrackingSceneRun.Streams(recordings[1]);
        foreach (var stream in face.Values)
        {
            TrackingSceneRun.Parse(stream);
        }
        Assert.Contains("f-pose", face.Keys);
        // Five seconds at about 30 frames a second give some 150 meshes, with a margin of 10.
        Assert.InRange(TrackingSceneRun.Parse(face["face"]).GetProperty("meshDataList").GetArrayLength(), 140, 160);
        Assert.Equal(JsonValueKind.Array, TrackingSceneRun.Parse(face["face_mesh"]).GetProperty("meshGeometry").ValueKind);
    }
}
