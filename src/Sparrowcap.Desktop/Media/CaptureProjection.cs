using Sparrowcap.Platform.Engine.Core;
using Sparrowcap.Platform.Engine.Math;

namespace Sparrowcap.Desktop.Media;

/// <summary>
/// A screen camera's projection made for a movie picture of another shape or orientation: the whole screen view,
/// centred, at one scale for both axes (so nothing is stretched and nothing the screen showed is cut off; where the
/// shapes differ the picture shows more around it), turned by whole quarters when the screen has turned since the
/// movie began, so that the picture keeps the movie's orientation as the phone's own frame sees it.
/// </summary>
public static class CaptureProjection
{
    /// <param name="projection">The camera's projection for the screen.</param>
    /// <param name="quarterTurns">Counter-clockwise quarter turns of the screen's picture within the movie's.</param>
    public static Matrix4 FitTo(Matrix4 projection, int screenWidth, int screenHeight, int width, int height, int quarterTurns)
    {
        int turns = ((quarterTurns % 4) + 4) % 4;
        (float cos, float sin) = turns switch { 0 => (1f, 0f), 1 => (0f, 1f), 2 => (-1f, 0f), _ => (0f, -1f) };
        // The screen as it lies in the movie after the turn, and the scale that fits it inside.
        (float turnedWidth, float turnedHeight) = turns % 2 == 0 ? (screenWidth, screenHeight) : (screenHeight, screenWidth);
        float scale = System.Math.Min(width / turnedWidth, height / turnedHeight);
        // Screen clip x and y turn and scale into the movie's: pixels from the centre, turned, scaled, back to fractions.
        float a00 = scale * cos * screenWidth / width, a01 = -scale * sin * screenHeight / width;
        float a10 = scale * sin * screenWidth / height, a11 = scale * cos * screenHeight / height;
        var fitted = projection;
        fitted.e00 = (a00 * projection.e00) + (a01 * projection.e10);
        fitted.e01 = (a00 * projection.e01) + (a01 * projection.e11);
        fitted.e02 = (a00 * projection.e02) + (a01 * projection.e12);
        fitted.e03 = (a00 * projection.e03) + (a01 * projection.e13);
        fitted.e10 = (a10 * projection.e00) + (a11 * projection.e10);
        fitted.e11 = (a10 * projection.e01) + (a11 * projection.e11);
        fitted.e12 = (a10 * projection.e02) + (a11 * projection.e12);
        fitted.e13 = (a10 * projection.e03) + (a11 * projection.e13);
        return fitted;
    }

    /// <summary>
    /// Counter-clockwise quarter turns of the picture when the screen has gone from <paramref name="start"/> to
    /// <paramref name="now"/>: the phone turned one way, so its upright picture turns the other way in its own frame.
    /// </summary>
    public static int QuarterTurns(ScreenOrientation start, ScreenOrientation now) => ((Roll(start) - Roll(now)) % 4 + 4) % 4;

    // Counter-clockwise quarter turns of the phone from portrait.
    private static int Roll(ScreenOrientation orientation) => orientation switch
    {
        ScreenOrientation.LandscapeLeft => 1,
        ScreenOrientation.LandscapeRight => 3,
        ScreenOrientation.PortraitUpsideDown => 2,
        _ => 0,
    };
}
