/*
 * Holds RecordingJsonReader to the results of the general record serialiser for camera poses, face
 * meshes and blend shapes. The first test runs both readers over text from ViewerFixture's
 * helpers, and the others use pose texts written by hand or shape names repeated across frames.
 * Text that is not a complete, well-formed document must end in JsonFormatException, not in a
 * partly filled result.
 */
using System.Numerics;
using System.Text;
using Sparrowcap.Platform.Json;
using Sparrowcap.Recording.Data;
using Sparrowcap.Viewer.Import;

namespace Sparrowcap.Tests.Viewer.Import;

public class RecordingJsonReaderTests
{
    private static byte[] Bytes(string text) => Encoding.UTF8.GetBytes(text);

    [Fact]
    public void Reads_what_the_recorders_write_exactly_as_the_records_serialiser_does()
    {
        // Fractions, a long decimal and tiny negative values would expose any difference in number
        // parsing or rounding between the two readers.
        var poses = Bytes(ViewerFixture.Poses(40, i => new Vector3(0.1f * i, 1.2345678f, -3e-5f * i)));
        // The first mesh has no points, so an empty position list is compared as well.
        var meshes = Bytes(ViewerFixture.Meshes(0, 468, 468));
        var shapes = Bytes(ViewerFixture.BlendShapes([("JawOpen", 0.25f), ("EyeBlinkLeft", 1f)], [("JawOpen", 0.5f), ("EyeBlinkLeft", 0f)]));

        Assert.Equivalent(JsonRecords.Parse(poses, RecordJsonContext.Default.CameraPoseContainer), RecordingJsonReader.ReadCameraPoses(poses), strict: true);
        Assert.Equivalent(JsonRecords.Parse(meshes, RecordJsonContext.Default.MeshDataContainer), RecordingJsonReader.ReadMeshData(meshes), strict: true);
        Assert.Equivalent(JsonRecords.Parse(shapes, RecordJsonContext.Default.BlendShapeContainter), RecordingJsonReader.ReadBlendShapes(shapes), strict: true);
    }

    [Fact]
    public void Members_in_another_order_unknown_members_escapes_and_a_byte_order_mark_are_read_as_the_serialiser_reads_them()
    {
        string text = "\uFEFF{\"extra\":{\"a\":[1,2]},\"cameraPoseList\":[{\"frame\":7,\"rot\":{\"z\":3,\"y\":2,\"x\":1},\"note\":null,\"p\\u006fs\":{\"x\":4,\"\\u0079\":5,\"z\":6}}]}";

        var pose = Assert.Single(RecordingJsonReader.ReadCameraPoses(Bytes(text)).cameraPoseList);

        Assert.Equal((new Vector3(4, 5, 6), new Vector3(1, 2, 3), 7), (pose.pos, pose.rot, pose.frame));
    }

    /// <summary>
    /// The texts cover a cut-off stream, a surplus closing bracket, a null list, a vector lacking z
    /// or repeating x, a fractional or quoted frame, a wrong root and empty input.
    /// </summary>
    [Theory]
    [InlineData("{\"cameraPoseList\":[{\"pos\":{\"x\":1,\"y\":2,\"z\":3},\"rot\":{\"x\":0,\"y\":0,\"z\":0},\"frame\":2},")]
    [InlineData("{\"cameraPoseList\":[")]
    [InlineData("{\"cameraPoseList\":[]}]}")]
    [InlineData("{\"cameraPoseList\":null}")]
    [InlineData("{\"cameraPoseList\":[{\"pos\":{\"x\":1,\"y\":2},\"frame\":2}]}")]
    [InlineData("{\"cameraPoseList\":[{\"pos\":{\"x\":1,\"y\":2,\"z\":3,\"x\":4}}]}")]
    [InlineData("{\"cameraPoseList\":[{\"frame\":2.5}]}")]
    [InlineData("{\"cameraPoseList\":[{\"frame\":\"2\"}]}")]
    [InlineData("[]")]
    [InlineData("")]
    public void Anything_that_is_not_one_well_formed_pose_document_fails(string text)
    {
        Assert.Throws<JsonFormatException>(() => RecordingJsonReader.ReadCameraPoses(Bytes(text)));
    }

    [Fact]
    public void Repeated_shape_key_names_become_one_string_each()
    {
        var shapes = RecordingJsonReader.ReadBlendShapes(Bytes(ViewerFixture.BlendShapes([("JawOpen", 0.1f), ("TongueOut", 0.2f)], [("JawOpen", 0.3f), ("TongueOut", 0.4f)], [("TongueOut", 0.5f)])));

        var names = shapes.blendShapeData.SelectMany(f => f.blendShapes).Select(b => b.shapeKey).ToList();
        Assert.Equal(["JawOpen", "TongueOut", "JawOpen", "TongueOut", "TongueOut"], names);
        // Equal compares only characters, so Same is needed to show that "TongueOut" from the
        // first and third frames is one shared string object.
        Assert.Same(names[1], names[4]);
    }
}
