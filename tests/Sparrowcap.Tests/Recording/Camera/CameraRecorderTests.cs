/*
 * Records the camera tracker scene frame by frame and reads back the two streams it writes, "cam"
 * with poses and "intrinsics" with projection matrices. Open builds and settles the fixture,
 * Record presses the button, delivers camera frames and presses again, and the test then inspects
 * the finished files. Frame records start at number 2, so a recording up to N holds N - 1 of them.
 * The tests pin the batch layout of the lines as well as the parsed content, and the camera
 * configuration and screen size that follow the intrinsics list.
 */
using System.Numerics;
using System.Text.Json;
using Sparrowcap.Platform.AR;
using Sparrowcap.Platform.Engine.Core;
using EngineCamera = Sparrowcap.Platform.Engine.Rendering.Camera;
using Sparrowcap.Platform.Json;
using Sparrowcap.Recording.Data;
using Sparrowcap.Scenes.CameraTracker;

namespace Sparrowcap.Tests.Recording.Camera;

public sealed class CameraRecorderTests : IDisposable
{
    /// <summary>
    /// Width, height and frame rate come first, as the expected JSON below shows. Each read builds
    /// a new value, so comparing against it relies on equality by value.
    /// </summary>
    private static XRCameraConfiguration FullHd => new(1920, 1080, 30, 1);
    private static XRCameraConfiguration Hd => new(1280, 720, 60, 2);

    /// <summary>
    /// Stays null until a test opens a recording; xUnit makes a new instance of the class for each
    /// test case, so no engine or temp folder carries over.
    /// </summary>
    private ArRecordingFixture? fixture;

    public void Dispose() => fixture?.Dispose();

    /// <summary>
    /// A service callback passed in replaces the default one, so it must add the offered
    /// configurations itself. The default offers two and names none as current.
    /// </summary>
    private ArRecordingFixture Open(Action<ScriptedArService>? service = null, int width = 540, int height = 960)
    {
        // The field is set before Settle runs, so Dispose still removes the temp folder if
        // settling throws.
        fixture = new ArRecordingFixture(CameraTrackerScene.Build, service ?? (s => s.Configurations.AddRange([FullHd, Hd])), screenWidth: width, screenHeight: height);
        return fixture.Settle();
    }

    /// <summary>
    /// A recording whose frame records carry the numbers 2 to <paramref name="lastNumber"/> (more when
    /// <paramref name="beforeStop"/> runs frames).
    /// </summary>
    private static void Record(ArRecordingFixture f, int lastNumber, Action? beforeStop = null)
    {
        // For lastNumber 5 this press is followed by four delivered frames: the first takes no
        // record, the next three take 2, 3 and 4, and the stop press below takes 5.
        f.Press();
        // The press frame and the one after it take no frame records; the stop frame takes the last one.
        f.Frames(lastNumber - 1, delivering: true);
        // Camera delivery is back to its earlier setting here, which is off in the fixture unless
        // a test turns it on, so frames run by the callback bring no new camera frames.
        beforeStop?.Invoke();
        f.Press();
        f.Frames(2);
    }

    /// <summary>
    /// Batch lines hold bare elements separated by commas, which is not JSON by itself. Dropping
    /// the trailing comma and adding brackets makes an array whose length is the number of records
    /// on the line.
    /// </summary>
    private static int Count(string line) => JsonDocument.Parse("[" + line.TrimEnd(',') + "]").RootElement.GetArrayLength();

    [Fact]
    public void A_camera_pose_recording_of_frames_2_to_150_follows_the_camera_in_batches_of_61()
    {
        var f = Open();
        int step = 0;
        // The pose changes on each frame's early update, so consecutive records differ and a stale
        // or repeated pose would show up in the checks below.
        f.Engine.EarlyUpdate += () => f.Service.CameraPose = new Pose(new Vector3(0.01f * ++step, 1.5f, 0), Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.01f * step));

        Record(f, lastNumber: 150);

        string[] lines = RecordingFixture.Lines(f.Stream("cam"));
        Assert.Equal("{\"cameraPoseList\":[", lines[0]);
        Assert.Equal([61, 61], lines[1..3].Select(Count));
        Assert.All(lines[1..3], l => Assert.EndsWith(",", l));
        // The closing line ends in "]}", which must come off before its elements can be counted.
        Assert.Equal(27, Count(lines[3][..^2]));
        Assert.EndsWith("]}", lines[3]);
        Assert.Equal(4, lines.Length);

        var poses = JsonRecords.Parse(File.ReadAllBytes(f.Stream("cam")), RecordJsonContext.Default.CameraPoseContainer).cameraPoseList;
        Assert.Equal(Enumerable.Range(2, 149), poses.Select(p => p.frame));
        var camera = f.Engine.FindWithTag(ARTags.MainCamera)!;
        // The scripted pose goes on changing in the frames after the last delivery, yet the camera
        // must still stand where the closing record says, since those frames deliver nothing.
        Assert.Equal(camera.Transform.Position, poses[^1].pos);
        Assert.Equal(camera.Transform.EulerAngles, poses[^1].rot);
        // At 0.01 per frame the first and last records lie nearly 1.5 apart, so a camera that
        // stood still or moved for part of the recording only would fail here.
        Assert.True(poses[^1].pos.X > poses[0].pos.X + 1f);
    }

    [Fact]
    public void An_intrinsics_recording_of_30_frames_ends_with_the_configuration_in_use_and_the_screen()
    {
        var f = Open(s =>
        {
            s.Configurations.AddRange([FullHd, Hd]);
            s.CurrentCameraConfiguration = Hd;
        });

        // Numbers 2 to 31 make 30 records, which split into one full batch of 23 and a closing
        // line of 7.
        Record(f, lastNumber: 31);

        string path = f.Stream("intrinsics");
        string[] lines = RecordingFixture.Lines(path);
        Assert.Equal(3, lines.Length);
        Assert.Equal("{\"cameraProjection\":[", lines[0]);
        Assert.Equal(23, Count(lines[1]));
        Assert.EndsWith(",", lines[1]);
        // Frames 25 to 30, then the closing record of frame 31.
        Assert.Equal(7, lines[2].Split("\"frame\"").Length - 1);
        // The configuration and the screen size share the last line with the final records, after
        // the list's closing bracket.
        Assert.EndsWith("],\"cameraConfig\":{\"fps\":60,\"width\":1280,\"height\":720},\"resolution\":{\"screenWidth\":540,\"screenHeight\":960}}", lines[2]);
        using var document = RecordingFixture.Document(path);
        // EnumerateObject yields members in document order, so this pins their order as well as
        // their presence.
        Assert.Equal(["cameraProjection", "cameraConfig", "resolution"], document.RootElement.EnumerateObject().Select(p => p.Name));
        var container = JsonRecords.Parse(File.ReadAllBytes(path), RecordJsonContext.Default.CameraIntrinsicsContainer);
        Assert.Equal(Enumerable.Range(2, 30), container.cameraProjection.Select(p => p.frame));
        Assert.Equal(f.Engine.FindWithTag(ARTags.MainCamera)!.GetComponent<EngineCamera>()!.ProjectionMatrix, container.cameraProjection[^1].cameraProjectionMatrix);
    }

    /// <summary>
    /// Each row gives the configurations offered, the one in use, and the exact text expected,
    /// including member order and the absence of spaces.
    /// </summary>
    public static TheoryData<XRCameraConfiguration[], XRCameraConfiguration?, string> Configurations => new()
    {
        // The configuration in use, also when it is not the first the camera offers.
        { [FullHd, Hd], Hd, "{\"fps\":60,\"width\":1280,\"height\":720}" },
        { [FullHd, Hd], FullHd, "{\"fps\":30,\"width\":1920,\"height\":1080}" },
        // None in use: the first offered.
        { [Hd, FullHd], null, "{\"fps\":60,\"width\":1280,\"height\":720}" },
        // No frame rate: the frame rate the app rendered at (the session matches it to the camera's 30).
        { [new(640, 480, 0, 3)], new XRCameraConfiguration(640, 480, 0, 3), "{\"fps\":30,\"width\":640,\"height\":480}" },
        // None at all: zeros, which no camera has.
        { [], null, "{\"fps\":0,\"width\":0,\"height\":0}" },
    };

    [Theory]
    [MemberData(nameof(Configurations))]
    public void The_camera_configuration_is_the_one_the_recording_was_made_with(XRCameraConfiguration[] offered, XRCameraConfiguration? current, string expected)
    {
        var f = Open(s =>
        {
            s.Configurations.AddRange(offered);
            s.CurrentCameraConfiguration = current;
        });

        Record(f, lastNumber: 5);

        using var document = RecordingFixture.Document(f.Stream("intrinsics"));
        // GetRawText returns the text as it stands in the file, so number formatting is compared
        // too.
        Assert.Equal(expected, document.RootElement.GetProperty("cameraConfig").GetRawText());
    }

    [Fact]
    public void The_configuration_the_user_chose_is_reported_once_the_camera_switched_to_it()
    {
        fixture = new ArRecordingFixture(CameraTrackerScene.Build, s =>
        {
            s.Configurations.AddRange([FullHd, Hd]);
            // The session starts with the other configuration, so the expected result can come
            // about only by a switch. The preference is in the store before the scene is built.
            s.CurrentCameraConfiguration = Hd;
        }, preferences: p => p.SetInt("1920x1080 at 30 fps", 1));
        var f = fixture.Settle();
        // Settle delivers no camera frames, so these two are the first. Checking the switch before
        // recording tells a failed switch from a wrong report.
        f.Frames(2, delivering: true);
        Assert.Equal(FullHd, f.Service.CurrentCameraConfiguration);

        Record(f, lastNumber: 5);

        using var document = RecordingFixture.Document(f.Stream("intrinsics"));
        Assert.Equal("{\"fps\":30,\"width\":1920,\"height\":1080}", document.RootElement.GetProperty("cameraConfig").GetRawText());
    }

    [Fact]
    public void A_recording_stopped_in_landscape_reports_the_landscape_screen_size()
    {
        var f = Open();
        // The device turns after the recorded frames and before the stop press, so the file must
        // hold the size at the stop, 960 by 540, and not the 540 by 960 it started with.
        Record(f, lastNumber: 8, beforeStop: () =>
        {
            f.Engine.Screen.Orientation = ScreenOrientation.AutoRotation;
            Assert.True(f.Engine.Screen.RotateDevice(ScreenOrientation.LandscapeLeft));
        });

        using var document = RecordingFixture.Document(f.Stream("intrinsics"));
        var resolution = document.RootElement.GetProperty("resolution");
        Assert.Equal((960f, 540f), (resolution.GetProperty("screenWidth").GetSingle(), resolution.GetProperty("screenHeight").GetSingle()));
    }

    // The camera is gone after the frame with the number given: with records still buffered, right after a full
    // intrinsics batch (23 records, 2 to 24), and right after a full pose batch (61 records, 2 to 62).
    [Theory]
    [InlineData(10)]
    [InlineData(24)]
    [InlineData(62)]
    public void Without_a_camera_in_the_closing_frame_both_streams_still_end_as_documents(int lastRecorded)
    {
        var f = Open();
        // With 24, the delivered frames record 2 to 23 and the frame run in the callback still
        // records 24, although Destroy was called before it. That fills the batch of 23, and the
        // stop frame then finds no camera and adds no record.
        Record(f, lastRecorded, beforeStop: () =>
        {
            f.Engine.Destroy(f.Engine.FindWithTag(ARTags.MainCamera)!);
            f.Frames(1);
        });

        var poses = JsonRecords.Parse(File.ReadAllBytes(f.Stream("cam")), RecordJsonContext.Default.CameraPoseContainer).cameraPoseList;
        Assert.Equal(Enumerable.Range(2, lastRecorded - 1), poses.Select(p => p.frame));
        var intrinsics = JsonRecords.Parse(File.ReadAllBytes(f.Stream("intrinsics")), RecordJsonContext.Default.CameraIntrinsicsContainer);
        Assert.Equal(Enumerable.Range(2, lastRecorded - 1), intrinsics.cameraProjection.Select(p => p.frame));
        // The screen size does not depend on the camera, so it is still reported in full.
        Assert.Equal((540f, 960f), (intrinsics.resolution.screenWidth, intrinsics.resolution.screenHeight));
        using var document = RecordingFixture.Document(f.Stream("intrinsics"));
        Assert.Equal(["cameraProjection", "cameraConfig", "resolution"], document.RootElement.EnumerateObject().Select(p => p.Name));
    }
}
