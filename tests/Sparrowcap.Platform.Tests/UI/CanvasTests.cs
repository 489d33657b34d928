/*
 * Checks how a Canvas fits its reference size to the screen, how it reacts to a rotation, and that
 * canvases share one EventSystem. UiFixture supplies the engine, scene and canvas for a given
 * window size. Layout is brought up to date with UpdateLayout before screen rectangles are read.
 */
using System.Numerics;
using Sparrowcap.Platform.Engine.Core;
using Sparrowcap.Platform.UI;
using Sparrowcap.Platform.UI.Events;

namespace Sparrowcap.Platform.Tests.UI;

public class CanvasTests
{
    /// <summary>
    /// The scale is the smaller of the two ratios of screen to reference. For 800 x 960 these are
    /// 800/1080 = 0.74 and 960/1920 = 0.5, so 0.5 wins and the canvas measures 800/0.5 = 1600 by
    /// 1920.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 1080, 1920, 0.5f, 1080, 1920)]
    [InlineData(960, 540, 1920, 1080, 0.5f, 1920, 1080)]
    [InlineData(1080, 1920, 1080, 1920, 1f, 1080, 1920)]
    // a wider-than-reference portrait window: the reference height fits, the canvas is wider
    [InlineData(800, 960, 1080, 1920, 0.5f, 1600, 1920)]
    // a narrow landscape window: the reference width fits, the canvas is taller
    [InlineData(960, 900, 1920, 1080, 0.5f, 1920, 1800)]
    public void Canvas_scales_the_reference_size_of_the_orientation_to_fit_the_screen(int width, int height, float refW, float refH, float scale, float canvasW, float canvasH)
    {
        var f = new UiFixture(width, height);
        Assert.Equal(new Vector2(refW, refH), f.Canvas.ReferenceSize);
        Assert.Equal(scale, f.Canvas.ScaleFactor, 4);
        var size = f.Canvas.Size;
        Assert.Equal(canvasW, size.X, 2);
        Assert.Equal(canvasH, size.Y, 2);
    }

    [Fact]
    public void Rotating_the_device_refits_the_canvas_and_keeps_anchored_widgets_at_their_corner()
    {
        var f = new UiFixture(540, 960);
        var badge = f.Rect("Badge", 0, 0, 0, 0);
        badge.Place(new Vector2(1, 1), new Vector2(1, 1), new Vector2(-20, -20), new Vector2(96, 96));
        f.Canvas.UpdateLayout();
        // At scale 0.5 the 96-unit badge is 48 pixels wide and its 20-unit inset is 10 pixels, so
        // its left edge lies at 540 - 10 - 48 = 482 and its lower edge at 960 - 10 - 48 = 902.
        // Rotation swaps the two numbers.
        RectTransformTests.AssertRect(new UiRect(482, 902, 48, 48), badge.ScreenRect);

        f.Engine.Screen.Orientation = ScreenOrientation.LandscapeLeft;
        f.Canvas.UpdateLayout();
        Assert.Equal(new Vector2(1920, 1080), f.Canvas.Size);
        RectTransformTests.AssertRect(new UiRect(902, 482, 48, 48), badge.ScreenRect);
    }

    /// <summary>
    /// A second canvas in the same scene must reuse the event system, and so must one in a scene
    /// that replaces the first. The load is asynchronous, hence the steps before counting.
    /// </summary>
    [Fact]
    public void Every_canvas_shares_one_event_system_that_survives_scene_changes()
    {
        var f = new UiFixture();
        f.Scene.CreateObject("Second").AddComponent<Canvas>();
        f.Engine.Scenes.Register("Other", s => s.CreateObject("Third").AddComponent<Canvas>());
        f.Engine.Scenes.LoadSceneAsync("Other", Sparrowcap.Platform.Engine.Scenes.LoadSceneMode.Single);
        f.Engine.Step();
        f.Engine.Step();
        Assert.Single(f.Engine.FindObjectsOfType<EventSystem>());
    }
}
