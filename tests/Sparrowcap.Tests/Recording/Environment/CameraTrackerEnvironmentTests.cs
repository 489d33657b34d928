/*
 * Runs scripted sessions of the camera tracking scene and checks that the separate streams of one
 * recording agree with each other. Poses and projections are joined to screen records by frame
 * number, and Project computes from them where a marker should appear, independently of the
 * recorded screen position. One test follows two markers while the first leaves the view; the
 * other changes the screen's shape during the recording.
 */
using System.Numerics;
using Sparrowcap.App;
using Sparrowcap.Platform.Engine.Math;
using Sparrowcap.Platform.Json;
using Sparrowcap.Recording.Data;
using Sparrowcap.Recording.Markers;
using Sparrowcap.Scenes.CameraTracker;
using Sparrowcap.Settings.Preferences;
using Sparrowcap.Tests.Scenes.Tracking;

namespace Sparrowcap.Tests.Recording.Environment;

/// <summary>Markers placed by double taps in the camera tracking scene, and the streams that line the recording up with them.</summary>
public sealed class CameraTrackerEnvironmentTests : IDisposable
{
    // Look at the table until its plane is found, place two markers on its top, then record while the phone moves.
    private const string Session = """
        wait 3
        doubletap 0.35 0.42
        wait 0.5
        doubletap 0.62 0.43
        wait 0.5
        record
        device move 0.3 0 0 1
        device turn 10 0 0 1
        record
        wait 0.3
        """;

    private readonly TrackingSceneRun run = new();

    public void Dispose() => run.Dispose();

    /// <summary>Where the recorded camera of one frame shows a world point: image fractions and distance in front.</summary>
    private static Vector3 Project(PoseData pose, Matrix4 projection, Vector3 world)
    {
        var cameraToWorld = Matrix4.TRS(pose.pos, Rotation.FromEuler(pose.rot), Vector3.One);
        // The pose's camera space has z growing forwards, while the projection expects the view
        // along negative z, hence the flip. A point 2 m ahead has z 2 before it and -2 after it.
        var view = Matrix4.Scale(new Vector3(1, 1, -1)) * cameraToWorld.Inverse();
        var eye = view.MultiplyPoint3x4(world);
        var clip = projection.Multiply(new Vector4(eye, 1));
        // Dividing by W gives -1 to 1 across the image, which is moved to 0 to 1: the centre, 0,
        // becomes 0.5. The distance is the negated eye z, so a point 2 m straight ahead gives
        // (0.5, 0.5, 2) with a centred projection.
        return new Vector3((clip.X / clip.W + 1) / 2, (clip.Y / clip.W + 1) / 2, -eye.Z);
    }

    private static T Read<T>(string path, System.Text.Json.Serialization.Metadata.JsonTypeInfo<T> type) => JsonRecords.Parse(File.ReadAllBytes(path), type);

    [Fact]
    public void Two_double_tapped_markers_are_recorded_and_the_screen_stream_matches_the_recorded_camera()
    {
        List<Vector3>? markers = null;
        // The marker positions are copied out in the inspect callback, while the app's objects can
        // still be reached. Without a ReferenceCreator the list stays null and the comparison with
        // the file fails.
        var result = run.Run(CameraTrackerScene.Name, Session,
            prepare: app => app.Engine.Preferences.SetInt(PreferenceKeys.PointCloud, 1),
            inspect: app => markers = app.Engine.FindObjectOfType<ReferenceCreator>()?.anchors.Select(a => a.Transform.Position).ToList());
        Assert.Equal(AppRunResult.Success, result);

        var streams = TrackingSceneRun.Streams(Assert.Single(run.Recordings()));
        Assert.Equal(["anchor", "cam", "cloud", "intrinsics", "screen"], streams.Keys.Order());

        // Both markers, in placement order, on the table top (0.695 m below where the session started).
        var anchors = Read(streams["anchor"], RecordJsonContext.Default.RefereceData).anchorData;
        Assert.Equal(markers, anchors);
        Assert.Equal(2, anchors.Count);
        // The tolerance accepts heights from -0.725 to -0.665.
        Assert.All(anchors, a => Assert.Equal(-0.695f, a.Y, 0.03f));
        // The first tap was further left (0.35 against 0.62), so this confirms the placement order
        // independently of the list from the app.
        Assert.True(anchors[0].X < anchors[1].X);

        // Building the dictionary throws on a repeated frame, so it also checks that each frame
        // has one pose.
        var poses = Read(streams["cam"], RecordJsonContext.Default.CameraPoseContainer).cameraPoseList.ToDictionary(p => p.frame);
        var projections = Read(streams["intrinsics"], RecordJsonContext.Default.CameraIntrinsicsContainer).cameraProjection.ToDictionary(p => p.frame);
        var screen = Read(streams["screen"], RecordJsonContext.Default.ScreenPosContainer).screenPosData;
        // There is one screen record for each pose, in the same order, which makes the lookups by
        // frame below valid.
        Assert.Equal(poses.Keys, screen.Select(s => s.frame));
        foreach (var record in screen)
        {
            var expected = Project(poses[record.frame], projections[record.frame].cameraProjectionMatrix, record.objPos);
            Assert.True(Vector3.Distance(expected, record.screenPos) < 1e-3f, $"frame {record.frame}: recorded {record.screenPos}, the recorded camera gives {expected}");
        }
        // The first marker is followed until the turn takes it to the left edge; then the second one is.
        int switched = screen.FindIndex(s => s.objPos != anchors[0]);
        // The lower bound rejects -1 (never switched) and 0 (first marker never followed); the
        // upper one leaves at least two records for the second marker.
        Assert.InRange(switched, 1, screen.Count - 2);
        Assert.All(screen[switched..], s => Assert.Equal(anchors[1], s.objPos));
        // The first marker is projected with the camera of the very frame that dropped it, to show
        // that it had reached the edge by then.
        var leaving = Project(poses[screen[switched].frame], projections[screen[switched].frame].cameraProjectionMatrix, anchors[0]);
        Assert.True(leaving.X <= 0.005f, $"the first marker was still at {leaving.X} of the width when it was left");

        var cloud = Read(streams["cloud"], RecordJsonContext.Default.PointCloud).points;
        Assert.NotEmpty(cloud);
    }

    [Fact]
    public void Across_a_turn_to_landscape_every_screen_position_is_the_recorded_cameras_view_of_its_point()
    {
        // The key press lies between the two turns and inside the recording, so frames before and
        // after it end up in the same streams.
        const string Turning = """
            wait 3
            doubletap 0.35 0.42
            wait 0.5
            doubletap 0.62 0.43
            wait 0.5
            record
            device turn 5 0 0 0.5
            key R
            device turn -10 0 0 1
            record
            wait 0.3
            """;
        var result = run.Run(CameraTrackerScene.Name, Turning);
        Assert.Equal(AppRunResult.Success, result);

        var streams = TrackingSceneRun.Streams(Assert.Single(run.Recordings()));
        var poses = Read(streams["cam"], RecordJsonContext.Default.CameraPoseContainer).cameraPoseList.ToDictionary(p => p.frame);
        var projections = Read(streams["intrinsics"], RecordJsonContext.Default.CameraIntrinsicsContainer).cameraProjection.ToDictionary(p => p.frame);
        var screen = Read(streams["screen"], RecordJsonContext.Default.ScreenPosContainer).screenPosData;
        // The recording holds both shapes of the screen.
        var aspects = projections.Values.Select(p => MathF.Round(p.cameraProjectionMatrix.e11 / p.cameraProjectionMatrix.e00, 2)).Distinct().ToList();
        // In a perspective matrix e11 divided by e00 is width over height. Rounding to two digits
        // keeps float noise from counting as another shape; 540 by 960 would give 0.56.
        Assert.Equal(2, aspects.Count);
        foreach (var record in screen)
        {
            // The projection has to be the one of the same frame, since a single matrix for the
            // whole recording would be wrong on one side of the change.
            var expected = Project(poses[record.frame], projections[record.frame].cameraProjectionMatrix, record.objPos);
            Assert.True(Vector3.Distance(expected, record.screenPos) < 1e-3f, $"frame {record.frame}: recorded {record.screenPos}, the recorded camera gives {expected}");
        }
    }
}
