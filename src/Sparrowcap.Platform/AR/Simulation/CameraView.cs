using Sparrowcap.Platform.Engine.Rendering;

namespace Sparrowcap.Platform.AR.Simulation;

/// <summary>
/// The part of the world a camera image shows once it fills the screen: half-extents as tangents of the half
/// angles across the screen's width and height.
/// </summary>
internal readonly record struct CameraView(float TanHalfWidth, float TanHalfHeight)
{
    /// <summary>Field of view of each lens along the image's long side, in degrees.</summary>
    private const float BackCameraLongSide = 68f;
    private const float FrontCameraLongSide = 80f;

    public float VerticalFieldOfView => 2f * MathF.Atan(TanHalfHeight) * 180f / MathF.PI;

    /// <summary>
    /// The view of an image of <paramref name="imageWidth"/> × <paramref name="imageHeight"/> scaled to fill a screen
    /// of the given size (cropping what does not fit); the image's long side lies along the screen's long side.
    /// </summary>
    public static CameraView For(CameraFacingDirection facing, int imageWidth, int imageHeight, int screenWidth, int screenHeight)
    {
        float longSide = facing == CameraFacingDirection.User ? FrontCameraLongSide : BackCameraLongSide;
        float tanLong = MathF.Tan(longSide * MathF.PI / 360f);
        float tanShort = tanLong * MathF.Min(imageWidth, imageHeight) / MathF.Max(imageWidth, imageHeight);
        float screenAspect = screenWidth / (float)screenHeight;
        float tanHeight = screenHeight >= screenWidth
            ? MathF.Min(tanLong, tanShort / screenAspect)
            : MathF.Min(tanShort, tanLong / screenAspect);
        return new CameraView(tanHeight * screenAspect, tanHeight);
    }

    /// <summary>
    /// How many of the image's pixels the screen shows, across and up, when the image fills the screen as in
    /// <see cref="For"/>: fewer than the screen has when the image is coarser than the screen.
    /// </summary>
    public static PixelSize ShownPixels(int imageWidth, int imageHeight, int screenWidth, int screenHeight)
    {
        bool portrait = screenHeight >= screenWidth;
        float across = portrait ? MathF.Min(imageWidth, imageHeight) : MathF.Max(imageWidth, imageHeight);
        float up = portrait ? MathF.Max(imageWidth, imageHeight) : MathF.Min(imageWidth, imageHeight);
        float scale = MathF.Max(screenWidth / across, screenHeight / up);
        return new PixelSize(
            System.Math.Max(1, (int)MathF.Round(screenWidth / scale)),
            System.Math.Max(1, (int)MathF.Round(screenHeight / scale)));
    }
}
