using System.Numerics;

namespace Sparrowcap.Platform.AR;

/// <summary>
/// What the tracking service knows after one camera frame. Positions and poses are in session space. The service
/// reuses the object and its lists for the next frame: read it during the notification only.
/// </summary>
public sealed class ArFrame
{
    /// <summary>Seconds of engine time at which the frame was taken.</summary>
    public double Timestamp { get; set; }

    /// <summary>The pose of the camera that took the frame, turned so that the image is upright on the screen.</summary>
    public Pose CameraPose { get; set; } = Pose.Identity;

    /// <summary>
    /// The camera's rotation as Euler angles in session space when the service has them as numbers of its own (a
    /// replayed recording): the AR camera reads them back exactly. Null otherwise.
    /// </summary>
    public Vector3? CameraEulerAngles { get; set; }

    /// <summary>Vertical field of view, in degrees, of the camera image as it fills the screen.</summary>
    public float FieldOfView { get; set; } = 60f;

    /// <summary>Average image brightness, 0 to 1, when light estimation is on; otherwise null.</summary>
    public float? AverageBrightness { get; set; }

    /// <summary>Every plane tracked now.</summary>
    public List<ArPlaneData> Planes { get; } = [];

    /// <summary>Every face tracked now.</summary>
    public List<ArFaceData> Faces { get; } = [];

    /// <summary>The feature points of this frame; null when the camera delivers none (the front camera).</summary>
    public ArPointCloudData? PointCloud { get; set; }
}

/// <summary>A trackable as the service reports it: identity, pose in session space, and a revision that changes with its data.</summary>
public abstract class ArTrackableData
{
    public TrackableId Id { get; set; }

    public Pose Pose { get; set; } = Pose.Identity;

    /// <summary>The pose's rotation as Euler angles when the service has them as numbers of its own (a replayed recording); null otherwise.</summary>
    public Vector3? EulerAngles { get; set; }

    /// <summary>Increases whenever the trackable's pose or shape changes.</summary>
    public int Revision { get; set; }
}

public sealed class ArPlaneData : ArTrackableData
{
    public PlaneAlignment Alignment { get; set; }

    /// <summary>Width and depth of the rectangle around the boundary, in the plane's X and Z directions.</summary>
    public Vector2 Size { get; set; }

    /// <summary>The boundary polygon in plane space (x along the plane's X axis, y along its Z axis), clockwise seen from above.</summary>
    public List<Vector2> Boundary { get; } = [];
}

public sealed class ArFaceData : ArTrackableData
{
    /// <summary>Mesh vertices in face space.</summary>
    public List<Vector3> Vertices { get; } = [];

    /// <summary>Triangle indices into <see cref="Vertices"/>, three per triangle.</summary>
    public List<int> Indices { get; } = [];

    /// <summary>One texture coordinate per vertex, each component in 0..1.</summary>
    public List<Vector2> Uvs { get; } = [];

    /// <summary>Expression coefficients; empty when the service does not report them.</summary>
    public List<ARBlendShapeCoefficient> BlendShapes { get; } = [];
}

public sealed class ArPointCloudData
{
    public List<Vector3> Positions { get; } = [];

    /// <summary>One identifier per position; the same feature keeps its identifier from frame to frame.</summary>
    public List<ulong> Identifiers { get; } = [];
}

/// <summary>A raycast hit as the service reports it, in session space.</summary>
public readonly record struct ArRaycastResult(TrackableId TrackableId, TrackableType HitType, Pose Pose, float Distance);
