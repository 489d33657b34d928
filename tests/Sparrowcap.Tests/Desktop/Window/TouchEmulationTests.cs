/*
 * Checks the two coordinate sums behind touch emulation on a 540 × 960 screen. ToScreen flips y
 * and clamps to the screen: 900 becomes 60, and 1000 would give -40 but is held at 0.
 */
using System.Numerics;
using Sparrowcap.Desktop.Window;

namespace Sparrowcap.Tests.Desktop.Window;

public class TouchEmulationTests
{
    [Theory]
    [InlineData(0, 0, 0, 960)]
    [InlineData(100, 900, 100, 60)]
    [InlineData(540, 960, 540, 0)]
    [InlineData(-20, 1000, 0, 0)]
    [InlineData(600, -5, 540, 960)]
    public void Window_pixels_from_the_top_become_screen_pixels_from_the_bottom_kept_on_the_glass(float x, float y, float screenX, float screenY)
    {
        Assert.Equal(new Vector2(screenX, screenY), TouchEmulation.ToScreen(new Vector2(x, y), 540, 960));
    }

    /// <summary>
    /// Each coordinate is taken from the full size: 540 - 100 = 440 and 960 - 60 = 900. The centre
    /// maps to itself.
    /// </summary>
    [Theory]
    [InlineData(100, 60, 440, 900)]
    [InlineData(270, 480, 270, 480)]
    public void The_pinch_finger_mirrors_the_first_about_the_centre(float x, float y, float mirroredX, float mirroredY)
    {
        Assert.Equal(new Vector2(mirroredX, mirroredY), TouchEmulation.Mirror(new Vector2(x, y), 540, 960));
    }
}
