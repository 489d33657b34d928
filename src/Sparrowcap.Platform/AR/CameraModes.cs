namespace Sparrowcap.Platform.AR;

/// <summary>Whether camera frames carry a light estimate.</summary>
public enum LightEstimationMode
{
    Disabled,

    /// <summary>Each frame carries the average brightness of the camera image.</summary>
    AmbientIntensity,
}

public enum CameraFocusMode
{
    Fixed,
    Auto,
}

/// <summary>Which camera of the device delivers the frames.</summary>
public enum CameraFacingDirection
{
    None,

    /// <summary>The back camera, facing the world.</summary>
    World,

    /// <summary>The front camera, facing the user.</summary>
    User,
}

/// <summary>How a detected plane lies.</summary>
public enum PlaneAlignment
{
    None,

    /// <summary>Horizontal, facing up (floors, table tops).</summary>
    HorizontalUp,

    /// <summary>Horizontal, facing down (ceilings).</summary>
    HorizontalDown,

    Vertical,
}
