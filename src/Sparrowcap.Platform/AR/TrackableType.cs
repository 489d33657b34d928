namespace Sparrowcap.Platform.AR;

/// <summary>What a raycast may hit.</summary>
[Flags]
public enum TrackableType
{
    None = 0,

    /// <summary>A detected plane, inside its boundary polygon.</summary>
    PlaneWithinPolygon = 1,

    /// <summary>A detected plane, inside the rectangle that bounds its polygon.</summary>
    PlaneWithinBounds = 2,

    /// <summary>A detected plane, extended to infinity.</summary>
    PlaneWithinInfinity = 4,

    /// <summary>A surface estimated from feature points that is not (yet) a detected plane.</summary>
    PlaneEstimated = 8,

    Planes = PlaneWithinPolygon | PlaneWithinBounds | PlaneWithinInfinity | PlaneEstimated,

    /// <summary>A point of the current point cloud.</summary>
    FeaturePoint = 16,

    /// <summary>A tracked reference image.</summary>
    Image = 32,

    /// <summary>A tracked face's mesh.</summary>
    Face = 64,

    AllTypes = Planes | FeaturePoint | Image | Face,
}
