namespace Sparrowcap.Platform.AR;

/// <summary>Renderer layers with a meaning for AR.</summary>
public static class ARLayers
{
    /// <summary>
    /// What the device camera's image shows (the room, the user). A camera whose culling mask holds this layer films
    /// the camera image; the AR camera shows it behind its content without drawing the layer itself.
    /// </summary>
    public const int CameraImage = 1 << 8;
}
