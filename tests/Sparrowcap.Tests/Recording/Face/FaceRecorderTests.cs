/*
 * Drives face recordings in a simulated AR scene and reads back the face, geometry and pose
 * streams. Open builds the scene, ShowFace and HideFace control what the service reports, and
 * Frames with delivering set runs frames that bring face updates. Two numberings meet here: meshes
 * and blend shapes count updates from 1 and go on counting across recordings, while poses carry
 * the recording's frame number and begin at 2. Mesh and geometry files may still be unfinished
 * right after the stop, so most tests run one more frame before parsing them.
 */
using System.Numerics;
using System.Text.Json;
using Sparrowcap.Platform.AR;
using Sparrowcap.Platform.Engine.Scenes;
using Sparrowcap.Platform.Json;
using Sparrowcap.Recording.Data;
using Sparrowcap.Recording.Face;
using Sparrowcap.Scenes.FaceMeshTracker;
using Sparrowcap.Scenes.Tracking;

namespace Sparrowcap.Tests.Recording.Face;

public sealed class FaceRecorderTests : IDisposable
{
    /// <summary>
    /// Set by Open and disposed after the test. A test should call Open once, since a second call
    /// would replace the first fixture without disposing it.
    /// </summary>
    private ArRecordingFixture? fixture;

    public void Dispose() => fixture?.Dispose();

    /// <summary>
    /// Without a build action the normal face scene is used. The blend shape flag is set on the
    /// service through the fixture's constructor, because the scene picks its face recorder by it.
    /// </summary>
    private ArRecordingFixture Open(Action<Scene, IArTrackingService>? build = null, bool blendShapes = false)
    {
        fixture = new ArRecordingFixture(build ?? FaceMeshTrackerScene.Build, s => s.SupportsFaceBlendShapes = blendShapes);
        return fixture.Settle();
    }

    /// <summary>
    /// Parses the whole file, so it throws while the closing line is still missing.
    /// </summary>
    private static List<MeshData> Meshes(ArRecordingFixture f) =>
        JsonRecords.Parse(File.ReadAllBytes(f.Stream("face")), RecordJsonContext.Default.MeshDataContainer).meshDataList;

    private static int[] PoseFrames(ArRecordingFixture f) =>
        [.. JsonRecords.Parse(File.ReadAllBytes(f.Stream("f-pose")), RecordJsonContext.Default.FacePoseContainer).facePoseList.Select(p => p.frame)];

    /// <summary>
    /// Tells a finished stream from an open one by whether it parses as a JSON document. A
    /// JsonException alone counts as unfinished; other exceptions pass through and fail the test.
    /// </summary>
    private static bool IsComplete(string path)
    {
        try
        {
            RecordingFixture.Document(path).Dispose();
            return true;
        }
        catch (JsonException)
        {
            return false;
        }
    }

    /// <summary>
    /// Meshes are written three to a line. Nine updates fill three lines, and the update after the
    /// stop makes the tenth mesh, which goes out alone on the line that closes the array and the
    /// object.
    /// </summary>
    [Fact]
    public void Nine_face_updates_and_one_after_the_stop_give_three_batch_lines_and_the_closing_line()
    {
        var f = Open();
        f.Service.ShowFace();
        f.Press();
        f.Frames(9, delivering: true);
        f.Press();
        Assert.False(IsComplete(f.Stream("face")));

        f.Frames(1, delivering: true);

        string[] lines = RecordingFixture.Lines(f.Stream("face"));
        Assert.Equal(5, lines.Length);
        Assert.Equal("{\"meshDataList\":[", lines[0]);
        Assert.All(lines[1..4], l => Assert.EndsWith("},", l));
        Assert.EndsWith("}]}", lines[4]);
        var meshes = Meshes(f);
        Assert.Equal(Enumerable.Range(1, 10), meshes.Select(m => m.frame));
        // Splitting at the key gives one piece more than there are occurrences, so the length
        // minus one is the number of meshes on the line.
        Assert.Equal([3, 3, 3, 1], lines[1..].Select(l => l.Split("\"frame\"").Length - 1));
        Assert.All(meshes, m => Assert.Equal(f.Service.Face!.Vertices, m.pos));
    }

    /// <summary>
    /// The first recording takes updates 1 to 4 and one after the stop, number 5. The five updates
    /// between the recordings are not counted, so the next recording goes on with 6 and 7 and
    /// closes with 8.
    /// </summary>
    [Fact]
    public void The_face_mesh_numbering_runs_on_into_the_next_recording()
    {
        var f = Open();
        f.Service.ShowFace();
        f.Press();
        f.Frames(4, delivering: true);
        f.Press();
        f.Frames(1, delivering: true);
        Assert.Equal([1, 2, 3, 4, 5], Meshes(f).Select(m => m.frame));
        string first = f.Folder;

        f.Frames(5, delivering: true);
        f.Press();
        f.Frames(2, delivering: true);
        f.Press();
        f.Frames(1, delivering: true);

        Assert.NotEqual(first, f.Folder);
        Assert.Equal([6, 7, 8], Meshes(f).Select(m => m.frame));
    }

    /// <summary>
    /// A mesh without texture coordinates does not count as complete, so at first the file holds
    /// its opening line alone. Once they are added to the same face, the next updates write the
    /// geometry and close the file, although the recording has not been stopped. Exactly two lines
    /// after three more updates show that it was not written again.
    /// </summary>
    [Fact]
    public void The_geometry_is_written_once_from_the_first_complete_mesh()
    {
        var f = Open();
        var face = f.Service.ShowFace(uvs: false);
        f.Press();
        f.Frames(2, delivering: true);
        Assert.Equal(["{\"meshGeometry\":["], RecordingFixture.Lines(f.Stream("face_mesh")));

        face.Uvs.AddRange(face.Vertices.Select(v => new Vector2(v.X, 1)));
        f.Frames(3, delivering: true);

        string[] lines = RecordingFixture.Lines(f.Stream("face_mesh"));
        Assert.Equal(2, lines.Length);
        Assert.EndsWith("}]}", lines[1]);
        using var document = RecordingFixture.Document(f.Stream("face_mesh"));
        var geometry = JsonRecords.Parse(document.RootElement.GetProperty("meshGeometry")[0].GetRawText(), RecordJsonContext.Default.MeshGeometry);
        Assert.Equal(face.Vertices, geometry.pos);
        Assert.Equal(face.Indices, geometry.indices);
        Assert.Equal(face.Uvs, geometry.uvs);
    }

    /// <summary>
    /// The loss itself delivers one update with an empty mesh; the second frame without a face
    /// delivers none. The meshes are therefore numbered 1 to 3, 4 for the loss, then 5 to 8 without
    /// a gap, while the poses skip frames 4 and 5. Mesh 5 thus belongs to frame 6, and the two
    /// numbers cannot be used for each other.
    /// </summary>
    [Fact]
    public void A_face_lost_and_found_again_leaves_a_gap_in_the_poses_and_an_empty_mesh_at_the_loss()
    {
        var f = Open();
        f.Service.ShowFace();
        f.Press();
        f.Frames(3, delivering: true);
        f.Service.HideFace();
        f.Frames(2, delivering: true);
        f.Service.ShowFace(position: new Vector3(0.1f, 0, 0.5f));
        f.Frames(3, delivering: true);
        f.Press();
        f.Frames(1, delivering: true);

        Assert.Equal([2, 3, 6, 7, 8, 9], PoseFrames(f));
        var meshes = Meshes(f);
        Assert.Equal(Enumerable.Range(1, 8), meshes.Select(m => m.frame));
        Assert.Equal([4], meshes.Where(m => m.pos.Count == 0).Select(m => m.frame));
        Assert.True(f.Engine.Log.Contains("face lost"));
        var poses = JsonRecords.Parse(File.ReadAllBytes(f.Stream("f-pose")), RecordJsonContext.Default.FacePoseContainer).facePoseList;
        // The last pose must show where the face was found again, not where it was lost.
        Assert.Equal(0.5f, poses[^1].pos.Z, 1e-4f);
    }

    [Fact]
    public void With_no_face_in_view_at_the_stop_every_face_stream_is_complete_by_the_end_of_the_next_frame()
    {
        var f = Open();
        f.Service.ShowFace(uvs: false);
        f.Press();
        f.Frames(3, delivering: true);
        f.Service.HideFace();
        f.Frames(1, delivering: true);

        // With no face in view the pose stream is already closed by the stop, but the mesh and
        // geometry streams need one more frame. That frame is run without delivering, so closing
        // them cannot depend on another face update.
        f.Press();
        Assert.True(IsComplete(f.Stream("f-pose")));
        Assert.False(IsComplete(f.Stream("face")));
        Assert.False(IsComplete(f.Stream("face_mesh")));

        f.Frames(1);

        Assert.Equal([2, 3], PoseFrames(f));
        // Mesh 4 is the empty one from the loss of the face; closing adds no further mesh.
        Assert.Equal([1, 2, 3, 4], Meshes(f).Select(m => m.frame));
        using var geometry = RecordingFixture.Document(f.Stream("face_mesh"));
        // No complete mesh ever arrived, so the list is empty but the document is still valid.
        Assert.Equal(0, geometry.RootElement.GetProperty("meshGeometry").GetArrayLength());
        // A face found later belongs to no recording.
        f.Service.ShowFace();
        f.Frames(3, delivering: true);
        Assert.Equal(4, Meshes(f).Count);
    }

    /// <summary>
    /// Seven updates are two full batches of three and one mesh still waiting, so the quit has to
    /// write that remainder as well as the closing lines. The geometry stream, which got no
    /// complete mesh, has to be closed too.
    /// </summary>
    [Fact]
    public void Quitting_during_a_recording_leaves_every_face_stream_complete()
    {
        var f = Open();
        f.Service.ShowFace(uvs: false);
        f.Press();
        f.Frames(7, delivering: true);

        f.Engine.Quit();

        Assert.Equal(Enumerable.Range(1, 7), Meshes(f).Select(m => m.frame));
        // Frames 2 to 7, and the closing frame 8 that the quit runs.
        Assert.Equal(Enumerable.Range(2, 7), PoseFrames(f));
        Assert.True(IsComplete(f.Stream("face_mesh")));
    }

    [Theory]
    [InlineData(false, "meshDataList")]
    [InlineData(true, "blendShapeData")]
    public void The_face_file_holds_the_mesh_or_where_they_are_reported_the_blend_shapes(bool blendShapes, string key)
    {
        var f = Open(blendShapes: blendShapes);
        // The scene holds exactly one of the two recorders, since both write to the same face
        // file.
        Assert.Equal(blendShapes, f.Engine.FindObjectOfType<ArKitBlendShapeHandler>() is not null);
        Assert.Equal(!blendShapes, f.Engine.FindObjectOfType<FaceMeshHandler>() is not null);
        var face = f.Service.ShowFace();
        f.Press();
        f.Frames(4, delivering: true);
        f.Press();
        f.Frames(1, delivering: true);

        Assert.EndsWith("_face", f.Folder);
        using var document = RecordingFixture.Document(f.Stream("face"));
        // Single also makes sure that the document has no second top-level key.
        Assert.Equal(key, Assert.Single(document.RootElement.EnumerateObject()).Name);
        if (blendShapes)
        {
            var records = JsonRecords.Parse(File.ReadAllBytes(f.Stream("face")), RecordJsonContext.Default.BlendShapeContainter).blendShapeData;
            Assert.Equal([1, 2, 3, 4, 5], records.Select(r => r.frame));
            Assert.All(records, r => Assert.Equal(face.BlendShapes.Select(b => (b.BlendShape.ToString(), b.Coefficient)), r.blendShapes.Select(b => (b.shapeKey, b.value))));
            // The shapes are stored in the order of the enum, so its value serves as the index
            // into the list.
            Assert.Equal("JawOpen", records[0].blendShapes[(int)ARFaceBlendShape.JawOpen].shapeKey);
        }
    }

    /// <summary>
    /// Builds a scene with both face recorders, which the normal scene does not do. The mesh
    /// recorder opens the face file, and the blend shape recorder then finds that it exists, logs
    /// this and stays out of the recording. Meshes 1 to 5 show that its failure neither stops the
    /// other recorder nor damages its file.
    /// </summary>
    [Fact]
    public void A_second_face_file_recorder_in_one_recording_is_refused_and_the_first_file_stays_whole()
    {
        var f = Open((scene, service) =>
        {
            var parts = TrackingSceneParts.Build(scene, service);
            ArSceneSetup.AddFaces(parts.Origin);
            parts.AddRecorder<FaceMeshHandler>("Face Mesh");
            parts.AddRecorder<ArKitBlendShapeHandler>("Face Blend Shapes");
        }, blendShapes: true);
        f.Service.ShowFace();
        f.Press();
        f.Frames(4, delivering: true);
        f.Press();
        f.Frames(2, delivering: true);

        Assert.Contains(f.Engine.Log.Lines, l => l.ToString().Contains("ArKitBlendShapeHandler", StringComparison.Ordinal) && l.ToString().Contains("exists already", StringComparison.Ordinal));
        Assert.Equal(Enumerable.Range(1, 5), Meshes(f).Select(m => m.frame));
        Assert.False(f.Engine.FindObjectOfType<ArKitBlendShapeHandler>()!.recording);
    }

    public static TheoryData<int[]?, int[], bool> Copies => new()
    {
        { null, [], false },
        { [], [], false },
        { [4, 5, 6], [4, 5, 6], true },
    };

    [Theory]
    [MemberData(nameof(Copies))]
    public void TryCopyToList_replaces_the_list_and_says_whether_there_was_anything(int[]? array, int[] expected, bool copied)
    {
        // The list starts with old values so that the null and empty cases show it is cleared even
        // when there is nothing to copy.
        var list = new List<int> { 9, 9 };
        Assert.Equal(copied, FaceRecorder.TryCopyToList(array, list));
        Assert.Equal(expected, list);
    }
}
