namespace Sparrowcap.Recording.Manifest;

// The manifest of a recording, TIMESTAMP_meta.json: what the recording holds and how to read it. Field names and
// their order are the JSON member names and order; members without a value are left out.

/// <summary>The whole manifest.</summary>
public sealed class RecordingManifest
{
    /// <summary>The version of this file's format; readers refuse a newer major version.</summary>
    public const int CurrentFormatVersion = 1;

    public int formatVersion = CurrentFormatVersion;

    public string appVersion = "";

    public ManifestConventions conventions = new();

    /// <summary>When the recording started: ISO 8601, UTC, milliseconds.</summary>
    public string startTime = "";

    /// <summary>The take's slate, number, star, note and timecode; absent in recordings made before takes were named.</summary>
    public ManifestTake? take;

    /// <summary>The camera configuration in use when the recording started; absent without a camera.</summary>
    public ManifestCameraConfig? cameraConfig;

    /// <summary>The frame rate the app asked the engine for (the camera's when matched); 0 when the host paces frames.</summary>
    public int targetFrameRate;

    /// <summary>The first and last recorded frame numbers and how many there are; 0 while none was recorded.</summary>
    public int firstFrame;

    public int lastFrame;

    public int frameCount;

    /// <summary>When each recorded frame began, seconds since the first one, in runs of equal steps.</summary>
    public List<FrameTimeRun> frameTimes = [];

    /// <summary>The screen's size in the first recorded frame and at every change.</summary>
    public List<ScreenSizeChange> screenSizes = [];

    public List<ManifestStream> streams = [];

    /// <summary>The movie beside the streams; absent when none was recorded.</summary>
    public ManifestMovie? movie;

    /// <summary>False while recording; true once every stream is closed.</summary>
    public bool complete;

    /// <summary>Set when an interrupted recording was repaired after the fact.</summary>
    public bool? recovered;
}

/// <summary>The conventions of the recorded data, in words and in fields.</summary>
public sealed class ManifestConventions
{
    public string description =
        "World space is left-handed: X right, Y up, Z forward, in metres; a camera with no rotation looks along +Z. "
        + "Rotations are Euler angles in degrees, each in [0, 360): z degrees about Z, then x about X, then y about Y, about fixed world axes. "
        + "Projection matrices are OpenGL style: they map view space (camera space with Z negated, the camera looking down -Z) to clip space, -1..1 on every axis after the divide; "
        + "a matrix is written as the members e00..e33, eRC being row R, column C. "
        + "screenPos x and y are fractions of the screen from its bottom-left corner, z the distance in front of the camera along its view direction in metres. "
        + "Face mesh vertices are in the face's own space (X the face's right, Y up, Z out of the face, metres; placed in the world by the face pose); "
        + "triangles are wound clockwise seen from outside the face.";

    public string handedness = "left";

    public string right = "+X";

    public string up = "+Y";

    public string forward = "+Z";

    public string units = "metres";

    public string angleUnits = "degrees";

    /// <summary>The order the Euler angles are applied in, about fixed (world) axes.</summary>
    public string eulerOrder = "ZXY";

    public string eulerAxes = "fixed";

    public string projection = "OpenGL";

    /// <summary>The axis of view space the camera looks along.</summary>
    public string viewLooksAlong = "-Z";

    public string matrixMembers = "eRC: row R, column C";

    public string screenPosOrigin = "bottom-left";

    public string screenPosUnits = "fractions of the screen";

    public string faceVertexSpace = "face";

    public string triangleWinding = "clockwise seen from outside";
}

/// <summary>A camera configuration: image size in pixels and frame rate.</summary>
public sealed class ManifestCameraConfig
{
    public int width;

    public int height;

    /// <summary>Frames per second; 0 when the camera reports none.</summary>
    public int fps;
}

/// <summary>
/// <see cref="count"/> consecutive recorded frames from <see cref="frame"/> on: frame <see cref="frame"/> + i began
/// <see cref="time"/> + i · <see cref="step"/> seconds after the first recorded frame (to a microsecond).
/// </summary>
public sealed class FrameTimeRun
{
    public int frame;

    public int count;

    public double time;

    public double step;
}

/// <summary>The screen's size in pixels and its orientation from frame <see cref="frame"/> on.</summary>
public sealed class ScreenSizeChange
{
    public int frame;

    public int width;

    public int height;

    /// <summary>"portrait", "portraitUpsideDown", "landscapeLeft" (the phone turned a quarter counter-clockwise) or "landscapeRight"; absent in older recordings.</summary>
    public string? orientation;
}

/// <summary>One stream file of the recording and what it holds.</summary>
public sealed class ManifestStream
{
    /// <summary>The stream's suffix, e.g. "cam".</summary>
    public string suffix = "";

    /// <summary>The file's name inside the recording folder.</summary>
    public string file = "";

    public string containerKey = "";

    /// <summary>"frame", "faceUpdate" or "none": what a record's number counts.</summary>
    public string numbering = "";

    /// <summary>Elements of the stream's list (for the point cloud: points).</summary>
    public int records;

    /// <summary>The numbers of the first and last record (frames or face updates); absent for unnumbered streams.</summary>
    public int? first;

    public int? last;

    /// <summary>For face streams: the recorded frame each face update arrived in.</summary>
    public List<UpdateFrameRun>? updateFrames;

    /// <summary>Whether the stream's last line has been written.</summary>
    public bool closed;

    /// <summary>Set by recovery: how many records were kept when the stream was repaired.</summary>
    public int? recordsKept;
}

/// <summary>
/// <see cref="count"/> consecutive records from the <see cref="record"/>-th (0 is the stream's first) arrived in
/// consecutive frames from <see cref="frame"/> on. A frame outside the recorded range means the update came just
/// before the first recorded frame or after the closing one.
/// </summary>
public sealed class UpdateFrameRun
{
    public int record;

    public int frame;

    public int count;
}

/// <summary>
/// The movie of the camera view: a constant <see cref="fps"/>, image i at i / <see cref="fps"/> seconds showing the
/// recorded frame that began nearest that time after the first image's frame.
/// </summary>
public sealed class ManifestMovie
{
    public string file = "";

    public int fps;

    /// <summary>Images taken so far.</summary>
    public long images;

    /// <summary>The recorded frame the first image shows.</summary>
    public int firstImageFrame;

    /// <summary>
    /// Which recorded frame each image shows, in runs. Absent in recordings made before the movie followed the
    /// frames' real times: there image i shows frame <see cref="firstImageFrame"/> + i.
    /// </summary>
    public List<ImageFrameRunEntry>? imageFrames;
}

/// <summary>
/// <see cref="count"/> images from image <see cref="image"/> (0 is the first) on show the recorded frames from
/// <see cref="frame"/> on, <see cref="step"/> frames apart (0: the same frame repeated).
/// </summary>
public sealed class ImageFrameRunEntry
{
    public long image;

    public int count;

    public int frame;

    public int step;
}
