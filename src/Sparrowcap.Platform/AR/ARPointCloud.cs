using System.Numerics;

namespace Sparrowcap.Platform.AR;

public readonly record struct ARPointCloudUpdatedEventArgs(ARPointCloud PointCloud);

/// <summary>
/// The feature point cloud (on the object tagged <c>pointCloud</c>): the points the camera tracks in the current
/// frame, in session space, renewed every camera frame.
/// </summary>
public sealed class ARPointCloud : ARSessionComponent
{
    private readonly List<Vector3> positions = [];
    private readonly List<ulong> identifiers = [];
    private bool hasPoints;

    /// <summary>The points of the last update; null before the first one and after a reset.</summary>
    public IReadOnlyList<Vector3>? Positions => hasPoints ? positions : null;

    /// <summary>One identifier per position, kept by a feature from frame to frame; null with <see cref="Positions"/>.</summary>
    public IReadOnlyList<ulong>? Identifiers => hasPoints ? identifiers : null;

    public event Action<ARPointCloudUpdatedEventArgs>? Updated;

    protected override void OnFrameUpdated(ArFrame frame)
    {
        if (frame.PointCloud is not { } cloud)
        {
            return;
        }
        positions.Clear();
        positions.AddRange(cloud.Positions);
        identifiers.Clear();
        identifiers.AddRange(cloud.Identifiers);
        hasPoints = true;
        GetComponent<ARPointCloudMeshVisualizer>()?.UpdateMesh();
        Notifications.Raise(Updated, new ARPointCloudUpdatedEventArgs(this), this, "Point cloud update");
    }

    protected override void OnTrackablesReset()
    {
        hasPoints = false;
        positions.Clear();
        identifiers.Clear();
        GetComponent<ARPointCloudMeshVisualizer>()?.UpdateMesh();
    }
}
