using System.Numerics;

namespace Sparrowcap.Platform.AR;

/// <summary>The plane a boundary notification is about.</summary>
public readonly record struct ARPlaneBoundaryChangedEventArgs(ARPlane Plane);

/// <summary>
/// A detected plane. Its object's transform is the plane's pose: the origin at the centre of the rectangle around
/// the boundary, +Y along the normal.
/// </summary>
public sealed class ARPlane : ARTrackable<ArPlaneData>
{
    private readonly List<Vector2> boundary = [];

    public PlaneAlignment Alignment { get; private set; }

    /// <summary>Width and depth of the rectangle around the boundary, in metres.</summary>
    public Vector2 Size { get; private set; }

    public Vector2 Extents => Size / 2f;

    /// <summary>The boundary polygon in plane space (x along the plane's X axis, y along its Z axis), clockwise seen from above.</summary>
    public IReadOnlyList<Vector2> Boundary => boundary;

    /// <summary>World position of the plane's centre.</summary>
    public Vector3 Center => Transform.Position;

    public Vector3 Normal => Transform.Up;

    /// <summary>Raised when the boundary (or the pose) changed, after the plane's mesh visualiser has its new mesh.</summary>
    public event Action<ARPlaneBoundaryChangedEventArgs>? BoundaryChanged;

    private protected override void CopyFrom(ArPlaneData data)
    {
        Alignment = data.Alignment;
        Size = data.Size;
        boundary.Clear();
        boundary.AddRange(data.Boundary);
    }

    internal override void NotifyUpdated()
    {
        GetComponent<ARPlaneMeshVisualizer>()?.UpdateMesh();
        Notifications.Raise(BoundaryChanged, new ARPlaneBoundaryChangedEventArgs(this), this, "Plane boundary");
    }
}
