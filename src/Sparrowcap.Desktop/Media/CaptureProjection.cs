using Sparrowcap.Platform.Engine.Math;

namespace Sparrowcap.Desktop.Media;

/// <summary>
/// A camera's projection made for a picture of another shape: the vertical field of view stays, the horizontal
/// one follows the picture's width, so a movie of another shape than the screen is not stretched.
/// </summary>
public static class CaptureProjection
{
    public static Matrix4 FitTo(Matrix4 projection, int width, int height)
    {
        var fitted = projection;
        fitted.e00 = projection.e11 * height / width;
        return fitted;
    }
}
