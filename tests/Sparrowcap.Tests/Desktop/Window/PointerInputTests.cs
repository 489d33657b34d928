/*
 * Feeds mouse samples through PointerInput into a real engine and counts the clicks that reach a
 * UI button in the middle of the screen. The constructor builds the scene, and each Frame call
 * applies one sample and then steps the engine, so the input is in place before the UI handles it.
 */
using System.Numerics;
using Sparrowcap.Desktop.Window;
using Sparrowcap.Platform.Engine.Core;
using Sparrowcap.Platform.UI;
using Sparrowcap.Platform.UI.Kit;

namespace Sparrowcap.Tests.Desktop.Window;

/// <summary>The mouse as fingers: what the app sees of each frame's mouse.</summary>
public class PointerInputTests
{
    private const int Width = 540;
    private const int Height = 960;

    private readonly EngineRuntime engine = new(new EngineOptions { ScreenWidth = Width, ScreenHeight = Height });
    private readonly PointerInput pointer = new();
    /// <summary>
    /// Starts at zero for each case, because xUnit makes a new instance of the class for every one.
    /// </summary>
    private int clicks;

    public PointerInputTests()
    {
        engine.Scenes.Register("Ui", _ => { });
        var scene = engine.Scenes.LoadNow("Ui");
        var canvas = scene.CreateObject("Canvas").AddComponent<Canvas>();
        var button = UiKit.TextButton(canvas.SceneObject, "Button", "Press me");
        button.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400, 200));
        button.OnClick.AddListener(() => clicks++);
        // One step before any input, so the canvas and button have been through a frame when the
        // first sample arrives.
        engine.Step();
    }

    /// <summary>One frame with the mouse in the window's middle.</summary>
    private void Frame(bool down = false, bool pressed = false, int between = 0)
    {
        pointer.Apply(engine.Input, new MouseSample(new Vector2(Width / 2f, Height / 2f), down, pressed, between, 0f, false), Width, Height);
        engine.Step();
    }

    /// <summary>
    /// The three arrays of a case have one entry per frame and must be equally long. In the last
    /// case both pressed and the in-between count report the same press, which must still give one
    /// click.
    /// </summary>
    public static TheoryData<string, bool[], bool[], int[]> Clicks => new()
    {
        // Each frame: button held at the frame, pressed since the last one, presses that came and went in between.
        { "held over two frames", [true, true, false], [true, false, false], [1, 0, 0] },
        { "pressed and released between two frames", [false, false], [false, false], [1, 0] },
        { "pressed and released in the frame the window saw the press", [false, false], [true, false], [1, 0] },
    };

    [Theory]
    [MemberData(nameof(Clicks))]
    public void A_click_is_a_tap_on_the_button_under_it_however_short(string click, bool[] down, bool[] pressed, int[] between)
    {
        for (int i = 0; i < down.Length; i++)
        {
            Frame(down[i], pressed[i], between[i]);
        }
        // An idle frame at the end gives a tap that began in the last sample time to be released.
        Frame();

        Assert.True(clicks == 1, click);
        Assert.Equal(0, engine.Input.TouchCount);
    }

    [Fact]
    public void No_press_no_touch()
    {
        Frame();
        Frame();

        Assert.Equal(0, clicks);
        Assert.Equal(0, engine.Input.TouchCount);
    }
}
