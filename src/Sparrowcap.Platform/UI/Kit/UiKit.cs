using System.Numerics;
using Sparrowcap.Platform.Engine.Core;
using Sparrowcap.Platform.Engine.Rendering;
using Sparrowcap.Platform.UI.Graphics;
using Sparrowcap.Platform.UI.Layout;
using Sparrowcap.Platform.UI.Typography;
using Sparrowcap.Platform.UI.Widgets;

namespace Sparrowcap.Platform.UI.Kit;

/// <summary>Builds the common widgets in the app's look, so that every screen is put together the same way.</summary>
public static class UiKit
{
    /// <summary>A child object with a UI rectangle (made at once, so that it can be placed while a scene is built).</summary>
    public static RectTransform Node(SceneObject parent, string name) => parent.CreateChild(name).AddComponent<RectTransform>();

    private static SceneObject Child(SceneObject parent, string name) => Node(parent, name).SceneObject;

    /// <summary>A rounded translucent panel.</summary>
    public static Image Panel(SceneObject parent, string name, Color? color = null, float cornerRadius = UiTheme.CornerRadius)
    {
        var image = Child(parent, name).AddComponent<Image>();
        // A Color cannot be a constant default argument, so null stands for the theme's colour.
        image.Color = color ?? UiTheme.Panel;
        image.CornerRadius = cornerRadius;
        return image;
    }

    public static Text Label(SceneObject parent, string name, string text, float size = UiTheme.BodySize, FontStyle style = FontStyle.Normal, TextAnchor alignment = TextAnchor.MiddleLeft, Color? color = null)
    {
        // Text turns off its own RaycastTarget, so a caption lets hits through to the graphic
        // behind it.
        var label = Child(parent, name).AddComponent<Text>();
        label.Value = text;
        label.FontSize = size;
        label.FontStyle = style;
        label.Alignment = alignment;
        label.Color = color ?? UiTheme.TextPrimary;
        return label;
    }

    /// <summary>A round icon button: dark disc, icon child (first child) filling most of it.</summary>
    public static Button IconButton(SceneObject parent, string name, Sprite icon, float size = 96, Color? background = null, Color? iconColor = null)
    {
        var obj = Child(parent, name);
        var disc = obj.AddComponent<Image>();
        disc.Color = background ?? UiTheme.PanelRaised;
        // Half the side as radius turns the square into a circle: 96 gives 48. Resizing the button
        // later does not update the radius.
        disc.CornerRadius = size / 2;
        var button = obj.AddComponent<Button>();
        // The transition tints the disc only; the glyph is a separate graphic and keeps its
        // colour.
        button.TargetGraphic = disc;
        disc.RectTransform.SizeDelta = new Vector2(size, size);
        var glyph = Child(obj, "Icon").AddComponent<Image>();
        glyph.Sprite = icon;
        glyph.PreserveAspect = true;
        glyph.Color = iconColor ?? UiTheme.TextPrimary;
        glyph.RaycastTarget = false;
        // An inset of 22% on each side leaves 56% for the icon: about 54 of 96 units.
        glyph.RectTransform.Fill(size * 0.22f, size * 0.22f, size * 0.22f, size * 0.22f);
        return button;
    }

    /// <summary>A pill-shaped button with a centred caption.</summary>
    public static Button TextButton(SceneObject parent, string name, string caption, Color? background = null)
    {
        var obj = Child(parent, name);
        var pill = obj.AddComponent<Image>();
        pill.Color = background ?? UiTheme.Accent;
        pill.CornerRadius = UiTheme.ControlHeight / 2;
        var button = obj.AddComponent<Button>();
        button.TargetGraphic = pill;
        // The width is a fixed starting size, not measured from the caption; a longer caption
        // needs the caller to widen the button.
        pill.RectTransform.SizeDelta = new Vector2(360, UiTheme.ControlHeight);
        var label = Label(obj, "Label", caption, UiTheme.BodySize, FontStyle.Bold, TextAnchor.MiddleCenter);
        // The side insets keep the caption clear of the rounded ends.
        label.RectTransform.Fill(UiTheme.Unit * 3, 0, UiTheme.Unit * 3, 0);
        return button;
    }

    /// <summary>A switch-style toggle: a grey track with the knob on the left, an accent track with it on the right while on.</summary>
    public static Toggle Switch(SceneObject parent, string name, bool isOn)
    {
        var obj = Child(parent, name);
        var track = obj.AddComponent<Image>();
        track.Color = UiTheme.Track;
        track.CornerRadius = 32;
        track.RectTransform.SizeDelta = new Vector2(112, 64);
        var toggle = obj.AddComponent<Toggle>();
        toggle.TargetGraphic = track;
        // This knob stays in place in both states; the "On" overlay, created after it and filling
        // the whole track, covers it while the switch is on.
        Knob(obj, "Off Knob", 0, new Color(0.85f, 0.86f, 0.88f));
        var on = Child(obj, "On").AddComponent<Image>();
        on.Color = UiTheme.Accent;
        on.CornerRadius = 32;
        on.RaycastTarget = false;
        on.RectTransform.Fill();
        Knob(on.SceneObject, "Knob", 1, Color.White);
        // The overlay owns the right-hand knob as its child, so showing or hiding this one graphic
        // switches track colour and knob together. It is assigned before the initial state is set,
        // and that state is set without notifying listeners.
        toggle.Graphic = on;
        toggle.SetIsOnWithoutNotify(isOn);
        return toggle;
    }

    /// <summary>
    /// The side is 0 for left or 1 for right and serves as both anchor and pivot, so the 6-unit
    /// offset always points inwards. A 52-unit knob in the 64-unit track leaves the same 6 units
    /// above and below, and radius 26 makes it round.
    /// </summary>
    private static void Knob(SceneObject parent, string name, float side, Color color)
    {
        var knob = Child(parent, name).AddComponent<Image>();
        knob.Color = color;
        knob.CornerRadius = 26;
        knob.RaycastTarget = false;
        knob.RectTransform.Place(new Vector2(side, 0.5f), new Vector2(side, 0.5f), new Vector2(side == 0 ? 6 : -6, 0), new Vector2(52, 52));
    }

    /// <summary>A horizontal slider with a thin track, an accent fill and a round handle.</summary>
    public static Slider Slider(SceneObject parent, string name, float min, float max, float value, bool wholeNumbers)
    {
        var obj = Child(parent, name);
        var hitArea = obj.AddComponent<Image>();
        // Hit testing looks at RaycastTarget and the visible rectangle, not at colour, so this
        // transparent image catches touches over the full 600 by 72 area, far taller than the
        // visible track.
        hitArea.Color = Color.Clear;
        hitArea.RectTransform.SizeDelta = new Vector2(600, 72);
        var slider = obj.AddComponent<Slider>();
        slider.Transition = SelectionTransition.None;
        var track = Panel(obj, "Track", UiTheme.Track, 6);
        track.RaycastTarget = false;
        // Both vertical anchors sit at mid-height, so the negative insets grow the track by 6
        // units each way to a height of 12, and radius 6 rounds its ends fully.
        track.RectTransform.Stretch(new Vector2(0, 0.5f), new Vector2(1, 0.5f), left: 18, right: 18, bottom: -6, top: -6);
        var fill = Panel(track.SceneObject, "Fill", UiTheme.Accent, 6);
        fill.RaycastTarget = false;
        // Both horizontal anchors are at 0, so the fill starts with no width at the track's left
        // edge.
        fill.RectTransform.Stretch(Vector2.Zero, new Vector2(0, 1));
        var handleArea = Node(obj, "Handle Area");
        // The same 18-unit side insets as the track make the handle's anchor range match the
        // track's length; change both together or the handle and the fill drift apart.
        handleArea.Fill(18, 0, 18, 0);
        var handle = Panel(handleArea.SceneObject, "Handle", Color.White, 22);
        handle.RaycastTarget = false;
        handle.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(44, 44));
        slider.FillRect = fill.RectTransform;
        slider.HandleRect = handle.RectTransform;
        slider.MinValue = min;
        slider.MaxValue = max;
        slider.WholeNumbers = wholeNumbers;
        // The value goes in last, once the rectangles, range and whole-number rule it depends on
        // are set, and without notifying listeners.
        slider.SetValueWithoutNotify(value);
        return slider;
    }

    private const float ColumnSpacing = UiTheme.Unit * 2;
    private const int ColumnPadding = (int)(UiTheme.Unit * 3);

    /// <summary>A vertical group that stacks its children with the theme's spacing.</summary>
    public static VerticalLayoutGroup Column(SceneObject obj, float spacing = ColumnSpacing, int padding = ColumnPadding)
    {
        var column = obj.AddComponent<VerticalLayoutGroup>();
        column.Spacing = spacing;
        column.Padding = new RectOffset(padding, padding, padding, padding);
        column.ChildControlWidth = true;
        column.ChildForceExpandWidth = true;
        return column;
    }

    /// <summary>A clipped, draggable list: returns the content object to fill with rows (each with a preferred height).</summary>
    public static SceneObject ScrollList(SceneObject parent, string name)
    {
        var content = ScrollViewport(parent, name).Content!;
        Column(content.SceneObject);
        content.SceneObject.AddComponent<ContentSizeFitter>();
        return content.SceneObject;
    }

    // A clear, clipped viewport with its scroll rect and an empty content anchored at its top.
    private static ScrollRect ScrollViewport(SceneObject parent, string name)
    {
        var viewport = Child(parent, name);
        var background = viewport.AddComponent<Image>();
        background.Color = Color.Clear;
        viewport.AddComponent<RectMask>();
        var scroll = viewport.AddComponent<ScrollRect>();
        var content = Node(viewport, "Content");
        content.AnchorMin = new Vector2(0, 1);
        content.AnchorMax = new Vector2(1, 1);
        content.Pivot = new Vector2(0.5f, 1);
        content.SizeDelta = Vector2.Zero;
        scroll.Content = content;
        return scroll;
    }

    /// <summary>
    /// A clipped, draggable list of many rows of one height that makes rows only around its view (spaced and padded
    /// as <see cref="ScrollList"/>'s column): set its row maker and binder, then <see cref="RecyclingList.Show"/>.
    /// </summary>
    public static RecyclingList RecyclingScrollList(SceneObject parent, string name, float rowHeight)
    {
        var scroll = ScrollViewport(parent, name);
        var list = scroll.SceneObject.AddComponent<RecyclingList>();
        list.Scroll = scroll;
        list.RowHeight = rowHeight;
        list.Spacing = ColumnSpacing;
        list.Padding = ColumnPadding;
        return list;
    }

    /// <summary>Gives a layout child a fixed height in its group.</summary>
    public static T Height<T>(T component, float height) where T : Component
    {
        // An existing LayoutElement is reused, so a second call replaces the height instead of
        // adding a rival element. The component is returned so that the call can wrap a builder.
        var element = component.SceneObject.GetComponent<LayoutElement>() ?? component.SceneObject.AddComponent<LayoutElement>();
        element.PreferredHeight = height;
        return component;
    }
}
