using System.Globalization;

namespace Sparrowcap.Platform.AR;

/// <summary>
/// One way the device camera can run: image width and height in pixels, frame rate (below 1 when the camera gives
/// none), and the tracking service's own handle for it.
/// </summary>
public readonly record struct XRCameraConfiguration(int Width, int Height, int FrameRate, nint NativeConfigurationHandle)
{
    public bool HasFrameRate => FrameRate >= 1;

    /// <summary>"1280x720@30", or "640x480" without a frame rate.</summary>
    public override string ToString() => HasFrameRate
        ? string.Create(CultureInfo.InvariantCulture, $"{Width}x{Height}@{FrameRate}")
        : string.Create(CultureInfo.InvariantCulture, $"{Width}x{Height}");
}
