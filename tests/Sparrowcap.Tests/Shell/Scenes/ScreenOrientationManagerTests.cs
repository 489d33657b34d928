/*
 * These tests check that assigning ScreenOrientationManager.setOrientation changes the engine's
 * screen settings at once, with no frame run in between. One follows a device turn under Auto and
 * the return to Portrait, and the other has the platform throw during the request.
 */
using Sparrowcap.Platform.Engine.Core;
using Sparrowcap.Shell.Scenes;

namespace Sparrowcap.Tests.Shell.Scenes;

public class ScreenOrientationManagerTests
{
    [Fact]
    public void Auto_lets_the_device_turn_to_landscape_and_portrait_forbids_it_and_turns_the_screen_back()
    {
        var engine = new EngineRuntime(new EngineOptions { ScreenWidth = 540, ScreenHeight = 960 });
        var screen = engine.Screen;

        ScreenOrientationManager.setOrientation = ScreenOrientationManager.Orientation.Auto;
        Assert.Equal(ScreenOrientation.AutoRotation, screen.Orientation);
        Assert.True(screen.AutorotateToLandscapeLeft && screen.AutorotateToLandscapeRight);
        // RotateDevice reports whether the screen followed the device. Here it does, which swaps
        // 540 by 960 to 960 by 540 and gives the Portrait step something to turn back.
        Assert.True(screen.RotateDevice(ScreenOrientation.LandscapeRight));
        Assert.Equal((960, 540), (screen.Width, screen.Height));

        ScreenOrientationManager.setOrientation = ScreenOrientationManager.Orientation.Portrait;
        Assert.Equal(ScreenOrientation.Portrait, screen.Orientation);
        Assert.False(screen.AutorotateToLandscapeLeft || screen.AutorotateToLandscapeRight);
        Assert.Equal((540, 960), (screen.Width, screen.Height));
        Assert.False(screen.RotateDevice(ScreenOrientation.LandscapeLeft));
        Assert.Equal(ScreenOrientationManager.Orientation.Portrait, ScreenOrientationManager.setOrientation);
    }

    [Fact]
    public void A_platform_that_refuses_the_orientation_is_reported_and_the_app_goes_on()
    {
        var engine = new EngineRuntime();
        // The handler throws while the orientation is being requested. The setter must log the
        // exception and not let it through, and it still keeps Auto as the chosen value.
        engine.Screen.OrientationRequested += _ => throw new NotSupportedException("locked");
        ScreenOrientationManager.setOrientation = ScreenOrientationManager.Orientation.Auto;
        Assert.Contains(engine.Log.Lines, l => l.Level == Platform.Engine.Diagnostics.LogLevel.Error && l.Text.StartsWith("Cannot set Auto screen orientation", StringComparison.Ordinal));
        Assert.Equal(ScreenOrientationManager.Orientation.Auto, ScreenOrientationManager.setOrientation);
    }
}
