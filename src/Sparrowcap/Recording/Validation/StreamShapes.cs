/*
 * Describes, as data, what StreamFile expects inside each kind of stream.
 * StreamFile.CheckContainer first compares the document's member names with the container key
 * followed by the closing members, then runs the shape from Record over every list element and the
 * closing shapes over the members after it. A stream that passes can be deserialized by the
 * cross-stream checks.
 */
using Sparrowcap.Recording.Data;

namespace Sparrowcap.Recording.Validation;

/// <summary>The records of each kind of stream, and the members that follow the list in the intrinsics stream.</summary>
internal static class StreamShapes
{
    /// <summary>
    /// Must stay above m_Records: static initializers run in textual order, so declared later it
    /// would still be null when the table stores it.
    /// </summary>
    private static readonly RecordShape m_Pose = RecordShape.Object(("pos", RecordShape.Vector3), ("rot", RecordShape.Vector3), ("frame", RecordShape.Integer));

    /// <summary>
    /// Keyed by container key, not file suffix, because two kinds share the suffix "face". Keys
    /// must be distinct: with this initializer a repeated key would silently replace the earlier
    /// shape.
    /// </summary>
    private static readonly Dictionary<string, RecordShape> m_Records = new(StringComparer.Ordinal)
    {
        [RecordingStream.CameraPose.ContainerKey] = m_Pose,
        [RecordingStream.FacePose.ContainerKey] = m_Pose,
        [RecordingStream.CameraIntrinsics.ContainerKey] = RecordShape.Object(("cameraProjectionMatrix", RecordShape.Matrix), ("frame", RecordShape.Integer)),
        [RecordingStream.FaceMesh.ContainerKey] = RecordShape.Object(("pos", RecordShape.ListOf(RecordShape.Vector3)), ("frame", RecordShape.Integer)),
        [RecordingStream.FaceMeshGeometry.ContainerKey] = RecordShape.Object(
            ("pos", RecordShape.ListOf(RecordShape.Vector3)), ("indices", RecordShape.ListOf(RecordShape.Integer)), ("uvs", RecordShape.ListOf(RecordShape.Vector2))),
        [RecordingStream.BlendShapes.ContainerKey] = RecordShape.Object(
            ("blendShapes", RecordShape.ListOf(RecordShape.Object(("value", RecordShape.Number), ("shapeKey", RecordShape.Text)))), ("frame", RecordShape.Integer)),
        [RecordingStream.PointCloud.ContainerKey] = RecordShape.Vector3,
        [RecordingStream.Anchors.ContainerKey] = RecordShape.Vector3,
        [RecordingStream.ScreenPosition.ContainerKey] = RecordShape.Object(("screenPos", RecordShape.Vector3), ("objPos", RecordShape.Vector3), ("frame", RecordShape.Integer)),
    };

    /// <summary>The members after the list of the intrinsics stream: the camera configuration and the screen size.</summary>
    public static readonly (string Name, RecordShape Shape)[] IntrinsicsClosingMembers =
    [
        ("cameraConfig", RecordShape.Object(("fps", RecordShape.Integer), ("width", RecordShape.Number), ("height", RecordShape.Number))),
        ("resolution", RecordShape.Object(("screenWidth", RecordShape.Number), ("screenHeight", RecordShape.Number))),
    ];

    /// <summary>
    /// Throws KeyNotFoundException for a key without an entry, which StreamFile.Read does not
    /// catch, so a kind added to RecordingValidator.Streams needs a shape in the table as well.
    /// </summary>
    public static RecordShape Record(RecordingStream stream) => m_Records[stream.ContainerKey];

    /// <summary>The members the document's object holds after the list.</summary>
    public static (string Name, RecordShape Shape)[] ClosingMembers(RecordingStream stream) =>
        stream == RecordingStream.CameraIntrinsics ? IntrinsicsClosingMembers : [];
}
