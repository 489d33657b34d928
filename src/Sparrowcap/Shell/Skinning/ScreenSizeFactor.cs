using Sparrowcap.Platform.Engine.Core;

namespace Sparrowcap.Shell.Skinning;

/// <summary>The one factor that turns style units into canvas units.</summary>
public static class ScreenSizeFactor
{
    public const float Factor = 19.2f;
    public const float SecondaryFactor = 10.8f;

    /// <summary>
    /// The factor (19.2, whatever the screen), the secondary value 10.8, and whether the screen is taller than wide.
    /// Components use only the factor.
    /// </summary>
    public static (float Factor, float Secondary, bool IsPortrait) GetFactor(ScreenState screen) =>
        (Factor, SecondaryFactor, screen.Height > screen.Width);
}
