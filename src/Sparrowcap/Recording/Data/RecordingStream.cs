namespace Sparrowcap.Recording.Data;

/// <summary>
/// One kind of stream file in a recording folder: the recorder's file suffix (also its short name), the key of the
/// stream's container and how many elements are batched before a write (0: the stream is written at once).
/// </summary>
public sealed record RecordingStream(string Suffix, string ContainerKey, int BatchThreshold)
{
    public static readonly RecordingStream CameraPose = new("cam", "cameraPoseList", 61);
    public static readonly RecordingStream CameraIntrinsics = new("intrinsics", "cameraProjection", 23);
    public static readonly RecordingStream FaceMesh = new("face", "meshDataList", 3);
    public static readonly RecordingStream FaceMeshGeometry = new("face_mesh", "meshGeometry", 0);
    public static readonly RecordingStream FacePose = new("f-pose", "facePoseList", 53);
    // Where faces report blend shapes: one record per face update, large like the face mesh's, so batched alike.
    public static readonly RecordingStream BlendShapes = new("face", "blendShapeData", 3);
    public static readonly RecordingStream PointCloud = new("cloud", "points", 65);
    public static readonly RecordingStream Anchors = new("anchor", "anchorData", 0);
    public static readonly RecordingStream ScreenPosition = new("screen", "screenPosData", 49);

    /// <summary>
    /// The stream's file in a recording: <paramref name="folder"/> + <paramref name="title"/> ("/" + time stamp)
    /// + "_" + suffix + ".json".
    /// </summary>
    public string FilePath(string folder, string title) => folder + title + "_" + Suffix + ".json";
}
