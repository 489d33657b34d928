/*
 * Runs the app through scripted sessions to record takes, replay them, and check what the replay
 * leaves behind. Each test drives one TrackingSceneRun with script text. The first two record a
 * take, read its folder name back and write that name into the script of a second run; the third
 * names folders that cannot be replayed. The runs of a test have to share the instance, since the
 * second run looks up what the first one recorded.
 */
using Sparrowcap.App;
using Sparrowcap.Tests.Recording.Takes;
using Sparrowcap.Tests.Scenes.Tracking;

namespace Sparrowcap.Tests.Shell.Takes;

/// <summary>
/// A take recorded headless, then replayed through the simulated device and recorded again: the new take holds the
/// same poses, number for number, and names the take it replays.
/// </summary>
public sealed class ReplaySessionTests : IDisposable
{
    private readonly TrackingSceneRun run = new();

    public void Dispose() => run.Dispose();

    public static TheoryData<string, bool, string, string> Takes => new()
    {
        // scene, blend shapes or not, what is done while recording, the stream whose records must come out the same
        { "Camera Tracker", false, "device move 0.3 0.05 0.2 1.2\ndevice turn 25 8 3 0.8", "cam" },
        { "Face Mesh Tracker", false, "device turn 6 -4 0 1\nwait 0.6", "f-pose" },
        { "Face Mesh Tracker", true, "device turn 6 -4 0 1\nwait 0.6", "f-pose" },
    };

    [Theory]
    [MemberData(nameof(Takes))]
    public void A_replayed_take_recorded_again_holds_the_same_poses_bit_for_bit(string scene, bool blendShapes, string motion, string stream)
    {
        // Null adds no developer value. The same value goes into both runs, so the replay is
        // recorded under the settings the original was made with.
        var developer = blendShapes ? new Dictionary<string, string> { ["face-blendshapes"] = "true" } : null;
        Assert.Equal(AppRunResult.Success, run.Run(scene, $"slate \"Scene 4\"\nwait 1\nrecord\n{motion}\nrecord\nwait 0.5\n", developer: developer));
        // Exactly one folder may exist at this point; its path later tells the original from the
        // second recording.
        string original = Assert.Single(run.Recordings());
        string name = Path.GetFileName(original);

        // The replay loops a while before the recording starts; the recording ends with the take's last frame.
        var result = run.Run(scene, $"expect-scene \"{scene}\"\nwait 0.5\nreplay {name}\nexpect-text \"Replaying Scene 4 · Take 1\"\nwait 1.3\nrecord\nwait 6\n", developer: developer);

        Assert.Equal(AppRunResult.Success, result);
        // Both recordings lie in the data folder now, so the original is left out by its path. A
        // second run that recorded nothing, or twice, fails here.
        string replayed = Assert.Single(run.Recordings(), r => r != original);
        string before = File.ReadAllText(TrackingSceneRun.Streams(original)[stream]);
        string after = File.ReadAllText(TrackingSceneRun.Streams(replayed)[stream]);
        // Two empty streams would also be equal, so the original must hold more than 1000
        // characters before the comparison proves something.
        Assert.True(before.Length > 1000, $"the {stream} stream holds too little to compare");
        Assert.Equal(before, after);
        var take = TakesSessionTests.Take(replayed);
        // The second script sets no slate, yet the new take is Scene 4 and its number goes on from
        // 1 to 2. replayOf holds the bare folder name, not the path.
        Assert.Equal(("Scene 4", 2, name), (take.GetProperty("slate").GetString(), take.GetProperty("number").GetInt32(), take.GetProperty("replayOf").GetString()));
    }

    [Fact]
    public void The_browsers_and_the_viewers_Replay_buttons_open_the_takes_tracking_scene_replaying_it()
    {
        Assert.Equal(AppRunResult.Success, run.Run("Face Mesh Tracker", "slate \"Scene 9\"\nwait 1\nrecord\nwait 1\nrecord\nwait 0.5\n"));
        string name = Path.GetFileName(Assert.Single(run.Recordings()));

        // The run starts in Camera Tracker although the take is a face take, so the button has to
        // change the scene as well as start the replay.
        var result = run.Run("Camera Tracker", $"""
            expect-scene "Camera Tracker"
            press Filebrowser
            expect-scene Filebrowser
            press "Replay {name}"
            expect-scene "Face Mesh Tracker"
            expect-text "Replaying Scene 9 · Take 1"
            press Filebrowser
            expect-scene Filebrowser
            press "View {name}"
            expect-scene JsonViewer
            press "Replay {name}"
            expect-scene "Face Mesh Tracker"
            expect-text "Replaying Scene 9 · Take 1"
            """);

        Assert.Equal(AppRunResult.Success, result);
    }

    [Fact]
    public void A_folder_that_is_no_recording_is_refused_by_the_line()
    {
        Directory.CreateDirectory(run.DataDir + "/2024-01-01_00-00-00_cam");

        // The two cases fail differently: a name without a folder is reported as no recording, an
        // existing but empty folder as not being replayed.
        var missing = run.Run("Camera Tracker", "expect-scene \"Camera Tracker\"\nreplay 2023-01-01_00-00-00_cam\n", validate: false);
        var empty = run.Run("Camera Tracker", "expect-scene \"Camera Tracker\"\nreplay 2024-01-01_00-00-00_cam\n", validate: false);

        Assert.Contains("there is no recording 2023-01-01_00-00-00_cam in the data folder", missing.Message, StringComparison.Ordinal);
        Assert.Contains("2024-01-01_00-00-00_cam is not being replayed", empty.Message, StringComparison.Ordinal);
    }
}
