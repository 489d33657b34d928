/*
 * Records the face tracker headless with one scripted session and checks the three streams it
 * leaves: the face data, the mesh geometry and the face pose. The first test runs it as it is and
 * expects vertex positions in the face stream; the second sets the face-blendshapes developer
 * value and expects blend shape values there instead. TrackingSceneRun runs the app, validates the
 * recording and supplies the parsing helpers.
 */
using Sparrowcap.App;
using Sparrowcap.Platform.AR;
using Sparrowcap.Scenes.FaceMeshTracker;
using Sparrowcap.Tests.Scenes.Tracking;

namespace Sparrowcap.Tests.Scenes.FaceMeshTracker;

public sealed class FaceMeshTrackerSceneTests : IDisposable
{
    // The user's face is found first; the phone sways a little while it records.
    private const string Session = "wait 1\nrecord\ndevice move 0.1 0 0 0.5\ndevice turn 10 0 0 0.5\nwait 0.5\nrecord\nwait 0.3\n";

    private readonly TrackingSceneRun run = new();

    public void Dispose() => run.Dispose();

    [Fact]
    public void A_scripted_session_records_the_face_mesh_its_geometry_and_pose_as_complete_streams()
    {
        Assert.Equal(AppRunResult.Success, run.Run(FaceMeshTrackerScene.Name, Session));

        string recording = Assert.Single(run.Recordings());
        Assert.EndsWith("_face", recording);
        var streams = TrackingSceneRun.Streams(recording);
        // Ordinal order puts "f-pose" first because '-' sorts before letters; a culture's order
        // could place it elsewhere.
        Assert.Equal(["f-pose", "face", "face_mesh"], streams.Keys.Order(StringComparer.Ordinal));

        var meshes = TrackingSceneRun.Parse(streams["face"]).GetProperty("meshDataList");
        int[] updates = TrackingSceneRun.Frames(meshes);
        // Face updates are numbered from 1, whereas the poses below start at 2.
        Assert.Equal(Enumerable.Range(1, updates.Length), updates);
        // The move, the turn and the wait between the record commands take 0.5 s each; 1.5 s at 30
        // updates per second gives about 45.
        Assert.InRange(updates.Length, 40, 60);
        Assert.All(meshes.EnumerateArray(), m => Assert.Equal(468, m.GetProperty("pos").GetArrayLength()));

        // The geometry is written once for the whole recording, while the positions in the face
        // stream come with each update.
        var geometry = Assert.Single(TrackingSceneRun.Parse(streams["face_mesh"]).GetProperty("meshGeometry").EnumerateArray());
        Assert.Equal(468, geometry.GetProperty("pos").GetArrayLength());
        Assert.Equal(468, geometry.GetProperty("uvs").GetArrayLength());
        // Three indices make a triangle, so a remainder would mean a broken one.
        Assert.Equal(0, geometry.GetProperty("indices").GetArrayLength() % 3);

        int[] poses = TrackingSceneRun.Frames(TrackingSceneRun.Parse(streams["f-pose"]).GetProperty("facePoseList"));
        Assert.Equal(Enumerable.Range(2, poses.Length), poses);
        // The two streams need not start and stop on the same frame, so their lengths may differ
        // by up to two.
        Assert.InRange(poses.Length, updates.Length - 2, updates.Length + 2);
    }

    [Fact]
    public void With_blend_shapes_reported_the_face_file_holds_them_instead_of_the_mesh()
    {
        var developer = new Dictionary<string, string> { ["face-blendshapes"] = "true" };
        Assert.Equal(AppRunResult.Success, run.Run(FaceMeshTrackerScene.Name, Session, developer: developer));

        var streams = TrackingSceneRun.Streams(Assert.Single(run.Recordings()));
        Assert.Equal(["f-pose", "face", "face_mesh"], streams.Keys.Order(StringComparer.Ordinal));
        var face = TrackingSceneRun.Parse(streams["face"]);
        // Single also proves that no meshDataList stands beside the blend shapes.
        Assert.Equal("blendShapeData", Assert.Single(face.EnumerateObject()).Name);
        var records = face.GetProperty("blendShapeData");
        int[] frames = TrackingSceneRun.Frames(records);
        Assert.Equal(Enumerable.Range(1, frames.Length), frames);
        Assert.InRange(frames.Length, 40, 60);
        Assert.All(records.EnumerateArray(), r =>
        {
            var shapes = r.GetProperty("blendShapes");
            // Each record must hold every shape exactly once and in the order of Enum.GetNames,
            // which sorts by the enum's values.
            Assert.Equal(Enum.GetNames<ARFaceBlendShape>(), shapes.EnumerateArray().Select(s => s.GetProperty("shapeKey").GetString()));
            Assert.All(shapes.EnumerateArray(), s => Assert.InRange(s.GetProperty("value").GetSingle(), 0f, 1f));
        });
    }
}
