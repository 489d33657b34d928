using Sparrowcap.Scenes.TrackingScreen;
using Sparrowcap.Shell.Scenes;
using Sparrowcap.Shell.TrackingControls;

namespace Sparrowcap.Tests.Scenes.TrackingScreen;

public class TrackingScreenLayoutTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_record_button_sits_under_the_thumb_in_both_shapes_and_the_title_goes_in_landscape(bool sideways)
    {
        using var world = new TrackingWorld(SceneNames.FaceMeshTracker, sideways);
        var screen = world.Engine.Screen;
        Assert.Equal(sideways, screen.IsLandscape);

        var record = world.ScreenRectOf(TrackingButtonEventListner.ButtonInput.Record.ToString());
        var popUps = world.ScreenRectOf(TrackingScreenBuilder.PopUpsName);
        float x = record.X + record.Width / 2, y = record.Y + record.Height / 2;
        if (sideways)
        {
            // Down the right edge, halfway up; the messages centred on the view left of the bar.
            Assert.InRange(x, screen.Width * 0.85f, screen.Width);
            Assert.InRange(y, screen.Height * 0.45f, screen.Height * 0.55f);
            var bar = world.ScreenRectOf("Control Bar");
            Assert.Equal(bar.X / 2, popUps.X + popUps.Width / 2, 1f);
        }
        else
        {
            // Bottom centre (screen rectangles count from the bottom).
            Assert.InRange(x, screen.Width * 0.45f, screen.Width * 0.55f);
            Assert.InRange(y, 0, screen.Height * 0.12f);
            // The messages hang from under the top bar and the chips below it.
            Assert.InRange(popUps.Y + popUps.Height, screen.Height * 0.8f, screen.Height * 0.86f);
        }
        Assert.Equal(!sideways, world.Engine.Find("Top Bar")!.FindChild(TrackingScreenBuilder.TitleName)!.ActiveSelf);
    }
}
