/*
 * Follows one HelpButton through a sequence of pointer frames, where TakesPointer returns true
 * when the help keeps the pointer from the app. The calls share the button's state, so their order
 * matters: a press elsewhere, a press on the button, a drag off it, a release, then a closing
 * press.
 */
using System.Numerics;
using Sparrowcap.Desktop.Window;

namespace Sparrowcap.Tests.Desktop.Window;

public class HelpButtonTests
{
    private const int Width = 540;
    private const int Height = 960;

    [Fact]
    public void A_press_on_the_button_opens_the_help_and_any_press_closes_it_neither_reaching_the_app()
    {
        var help = new HelpButton();
        var (button, _) = HelpButton.Place(Width, Height);
        var elsewhere = new Vector2(Width / 2f, Height / 2f);

        Assert.False(help.TakesPointer(elsewhere, pressed: true, down: true, Width, Height));
        Assert.False(help.TakesPointer(elsewhere, pressed: false, down: false, Width, Height));
        Assert.False(help.IsOpen);

        Assert.True(help.TakesPointer(button, pressed: true, down: true, Width, Height));
        Assert.True(help.IsOpen);
        // Dragged off the button, the press still belongs to the help until it is released.
        Assert.True(help.TakesPointer(elsewhere, pressed: false, down: true, Width, Height));
        Assert.True(help.TakesPointer(elsewhere, pressed: false, down: false, Width, Height));
        Assert.False(help.TakesPointer(elsewhere, pressed: false, down: false, Width, Height));

        // Pressed but no longer down is a click shorter than a frame. It closes the help at once,
        // and with nothing held the next frame goes to the app again.
        Assert.True(help.TakesPointer(elsewhere, pressed: true, down: false, Width, Height));
        Assert.False(help.IsOpen);
        Assert.False(help.TakesPointer(elsewhere, pressed: false, down: false, Width, Height));
    }
}
