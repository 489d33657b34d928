/*
 * Checks which widget receives a finger and what buttons, lists, sliders and toggles make of it.
 * The fixture takes canvas positions, and its Down, MoveTo and Up each run one engine frame, so a
 * gesture is handled step by step as in a running program. Listeners collect clicks or values in
 * lists local to the test, and the assertions compare their content and order.
 */
using System.Numerics;
using Sparrowcap.Platform.UI;
using Sparrowcap.Platform.UI.Graphics;
using Sparrowcap.Platform.UI.Layout;
using Sparrowcap.Platform.UI.Widgets;

namespace Sparrowcap.Platform.Tests.UI;

public class PointerTests
{
    private static Button MakeButton(UiFixture f, string name, float x, float y, float w, float h, List<string> clicks)
    {
        var button = f.Add<Button>(name, x, y, w, h);
        // The Image gives the button a surface that the finger can hit. Tests that disable it make
        // the button unreachable even though the button itself stays enabled.
        button.TargetGraphic = button.SceneObject.AddComponent<Image>();
        button.OnClick.AddListener(() => clicks.Add(name));
        return button;
    }

    [Fact]
    public void The_topmost_widget_under_the_finger_gets_the_click()
    {
        var f = new UiFixture();
        var clicks = new List<string>();
        MakeButton(f, "Below", 100, 100, 300, 300, clicks);
        MakeButton(f, "Above", 200, 200, 300, 300, clicks);

        // Below covers 100 to 400 and Above 200 to 500 on both axes. The taps fall in the overlap,
        // on Below alone, on Above alone and on neither, so three clicks are expected from four
        // taps.
        f.Tap(250, 250);
        f.Tap(150, 150);
        f.Tap(450, 450);
        f.Tap(900, 900);
        Assert.Equal(new[] { "Above", "Below", "Above" }, clicks);
    }

    [Fact]
    public void A_later_canvas_with_a_higher_sort_order_covers_an_earlier_one()
    {
        var f = new UiFixture();
        var clicks = new List<string>();
        MakeButton(f, "Under", 0, 0, 500, 500, clicks);
        var overlay = f.Scene.CreateObject("Overlay").AddComponent<Canvas>();
        var panel = overlay.SceneObject.CreateChild("Panel").AddComponent<Image>();
        panel.RectTransform.Place(Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(200, 200));
        // Below the fixture's canvas, the panel leaves the tap to the button. Raised to 1, it
        // takes the second tap although it has no click handler, so "Under" is recorded once.
        overlay.SortOrder = -1;
        f.Tap(100, 100);
        overlay.SortOrder = 1;
        f.Tap(100, 100);
        Assert.Equal(new[] { "Under" }, clicks);
    }

    [Theory]
    [InlineData("inactive object")]
    [InlineData("disabled button")]
    [InlineData("hidden graphic")]
    [InlineData("not interactable")]
    public void Hidden_or_inactive_widgets_get_nothing_and_let_the_finger_through(string how)
    {
        var f = new UiFixture();
        var clicks = new List<string>();
        MakeButton(f, "Below", 0, 0, 400, 400, clicks);
        var top = MakeButton(f, "Top", 0, 0, 400, 400, clicks);
        switch (how)
        {
            case "inactive object":
                top.SceneObject.SetActive(false);
                break;
            case "disabled button":
                top.Enabled = false;
                top.TargetGraphic!.Enabled = false;
                break;
            case "hidden graphic":
                top.TargetGraphic!.Enabled = false;
                break;
            case "not interactable":
                // The graphic stays visible and still catches the finger, so this case blocks the
                // button below instead of letting the tap through. That is why no click at all is
                // expected for it.
                top.Interactable = false;
                break;
        }
        f.Tap(100, 100);
        Assert.Equal(how == "not interactable" ? Array.Empty<string>() : ["Below"], clicks);
    }

    [Fact]
    public void A_click_needs_the_release_inside_the_pressed_widget_and_a_child_passes_it_to_its_button()
    {
        var f = new UiFixture();
        var clicks = new List<string>();
        var button = MakeButton(f, "Button", 100, 100, 300, 100, clicks);
        var label = f.Add<Text>("Label", 10, 10, 100, 50, button.SceneObject);
        // Lets the label take the hit itself. It covers 110 to 210 by 110 to 160 on the canvas, so
        // the presses at 150 and 130 land on it and must be passed up to the button.
        label.RaycastTarget = true;

        f.Down(150, 150);
        Assert.True(button.IsPressed);
        f.MoveTo(600, 600);
        f.Up();
        Assert.Empty(clicks);
        Assert.False(button.IsPressed);

        // The reverse case: a press on empty canvas that slides onto the button must not click it
        // on release.
        f.Down(600, 600);
        f.MoveTo(150, 150);
        f.Up();
        Assert.Empty(clicks);

        f.Tap(130, 130);
        Assert.Equal(new[] { "Button" }, clicks);
    }

    [Fact]
    public void Dragging_a_list_scrolls_it_instead_of_clicking_the_row_under_the_finger()
    {
        var f = new UiFixture(1080, 1920);
        var clicks = new List<string>();
        var scroll = f.Add<ScrollRect>("List", 0, 0, 500, 400);
        scroll.SceneObject.AddComponent<Image>();
        // Clips hits as well as drawing. The tap at 450 further down depends on it, because Row1
        // lies there after the drag.
        scroll.SceneObject.AddComponent<RectMask>();
        var content = f.Add<VerticalLayoutGroup>("Content", 0, 0, 500, 0, scroll.SceneObject);
        content.RectTransform.Place(new Vector2(0, 1), new Vector2(0, 1), Vector2.Zero, new Vector2(500, 0));
        // The content starts with no height, and the fitter gives it 10 * 100 = 1000 from the
        // rows.
        content.SceneObject.AddComponent<ContentSizeFitter>();
        scroll.Content = content.RectTransform;
        for (int i = 0; i < 10; i++)
        {
            var row = f.Add<Button>("Row" + i, 0, 0, 500, 100, content.SceneObject);
            row.SceneObject.AddComponent<Image>();
            string name = row.SceneObject.Name;
            row.OnClick.AddListener(() => clicks.Add(name));
        }

        f.Tap(250, 350);
        Assert.Equal(new[] { "Row0" }, clicks);

        // The finger goes down on Row0 and moves up 200 in two steps. The content follows by the
        // full 200, and the release adds no click.
        f.Down(250, 350);
        f.MoveTo(250, 400);
        f.MoveTo(250, 550);
        f.Up();
        Assert.Equal(new[] { "Row0" }, clicks);
        Assert.Equal(200, content.RectTransform.AnchoredPosition.Y, 3);

        f.Tap(250, 350);
        // After scrolling by 200, Row2 fills 300 to 400, where Row0 was before.
        Assert.Equal("Row2", clicks[^1]);

        // Rows scrolled out of the viewport are clipped: a tap above the list hits nothing.
        f.Tap(250, 450);
        Assert.Equal(2, clicks.Count);

        f.Engine.Input.AddScroll(new Vector2(250, 200), 100);
        f.Engine.Step();
        Assert.Equal(0, content.RectTransform.AnchoredPosition.Y, 3);
        f.Engine.Input.AddScroll(new Vector2(250, 200), -100);
        f.Engine.Step();
        // The wheel reaches both ends of the range: 0 at the top, and 1000 of content less 400 of
        // view = 600 at the bottom, which is normalized position 0.
        Assert.Equal(600, content.RectTransform.AnchoredPosition.Y, 3);
        Assert.Equal(0, scroll.VerticalNormalizedPosition, 3);
    }

    [Fact]
    public void A_slider_follows_the_finger_at_once_and_reports_the_release_once_per_drag()
    {
        var f = new UiFixture(1080, 1920);
        var slider = f.Add<Slider>("Slider", 100, 100, 400, 40);
        slider.SceneObject.AddComponent<Image>();
        var fill = f.Rect("Fill", 0, 0, 0, 0, slider.SceneObject);
        // The fill starts with no width at the left edge. The slider widens it by moving the right
        // anchor to the value's share of the range.
        fill.Stretch(Vector2.Zero, new Vector2(0, 1));
        slider.FillRect = fill;
        slider.MinValue = 0;
        slider.MaxValue = 10;
        slider.WholeNumbers = true;
        var values = new List<float>();
        int releases = 0;
        slider.OnValueChanged.AddListener(values.Add);
        slider.OnPointerReleased.AddListener(() => releases++);

        // One whole step is 400 / 10 = 40 units. 220 gives 3, 222 gives 3.05 and rounds to 3
        // again, 301 gives 5.025 and so 5, and 900 is held at 10. Only changed values are
        // reported, hence three entries for five positions.
        f.Down(220, 120);
        f.MoveTo(222, 120);
        f.MoveTo(301, 120);
        f.MoveTo(900, 120);
        f.MoveTo(900, 120);
        f.Up();

        Assert.Equal(new[] { 3f, 5f, 10f }, values);
        // The finger is far outside the slider when it lifts, and the release still counts.
        Assert.Equal(1, releases);
        Assert.Equal(1, fill.AnchorMax.X, 3);

        f.Tap(100, 120);
        Assert.Equal(0, slider.Value);
        Assert.Equal(2, releases);
    }

    [Fact]
    public void A_toggle_flips_on_click_and_shows_its_check_only_while_on()
    {
        var f = new UiFixture();
        var toggle = f.Add<Toggle>("Toggle", 0, 0, 100, 100);
        toggle.SceneObject.AddComponent<Image>();
        var check = f.Add<Image>("Check", 10, 10, 80, 80, toggle.SceneObject);
        toggle.Graphic = check;
        var states = new List<bool>();
        toggle.OnValueChanged.AddListener(states.Add);

        // Assigning the graphic is enough to hide it while the toggle is off; no frame has run
        // since.
        Assert.False(check.SceneObject.ActiveSelf);
        f.Tap(50, 50);
        Assert.True(check.SceneObject.ActiveSelf);
        toggle.Press();
        // Turns the toggle on and shows the check without calling the listener, so the list ends
        // with the false from Press.
        toggle.SetIsOnWithoutNotify(true);
        Assert.Equal(new[] { true, false }, states);
        Assert.True(toggle.IsOn && check.SceneObject.ActiveSelf);

        // A check graphic on the toggle's own object is hidden by itself, never the toggle with it.
        var own = toggle.SceneObject.GetComponent<Image>()!;
        toggle.Graphic = own;
        toggle.IsOn = false;
        Assert.False(own.Enabled);
        Assert.True(toggle.SceneObject.ActiveSelf);
    }
}
