namespace Sparrowcap.Platform.Engine.Input;

/// <summary>How the device is held, as its motion sensors report it (independent of what the screen shows).</summary>
public enum DeviceOrientation
{
    /// <summary>The sensors have not said (no reading yet, or no sensors).</summary>
    Unknown,
    Portrait,
    PortraitUpsideDown,
    LandscapeLeft,
    LandscapeRight,

    /// <summary>Lying flat, the screen towards the sky.</summary>
    FaceUp,

    /// <summary>Lying flat, the screen towards the ground.</summary>
    FaceDown,
}
