/*
 * Builds the gallery screen in code, from one canvas object down to its sample rows. Build adds
 * the actions and layout components to the canvas root first, then passes the actions to the
 * helpers that create widgets, which connect button and slider events to them and hand back the
 * objects they drive. The list, pop-up area and message panel go to the layout, which positions
 * them by screen orientation. Header and bottom bar anchor themselves to the screen edges, using
 * the heights the layout reserves for them.
 */
using System.Numerics;
using Sparrowcap.Platform.Engine.Core;
using Sparrowcap.Platform.Engine.Rendering;
using Sparrowcap.Platform.Engine.Scenes;
using Sparrowcap.Platform.UI;
using Sparrowcap.Platform.UI.Graphics;
using Sparrowcap.Platform.UI.Kit;
using Sparrowcap.Platform.UI.Layout;
using Sparrowcap.Platform.UI.Typography;
using Sparrowcap.Platform.UI.Widgets;
using Sparrowcap.Scenes.Shared;
using Sparrowcap.Shell.Skinning;
using Sparrowcap.Viewer.Graphs;

namespace Sparrowcap.Scenes.UiGallery;

/// <summary>A developer screen that shows every widget, the message panel and pop-ups in the app's look.</summary>
public static class UiGalleryScene
{
    public const string Name = "UI Gallery";

    /// <summary>The record button's side in style units.</summary>
    private const int RecordButtonSize = 7;

    private static readonly Color m_Backdrop = Color.FromBytes(28, 34, 44);

    public static void Build(Scene scene)
    {
        var canvas = scene.CreateObject("Gallery Canvas").AddComponent<Canvas>();
        var root = canvas.SceneObject;
        var actions = root.AddComponent<GalleryActions>();
        var layout = root.AddComponent<GalleryLayout>();

        Backdrop(root);
        Header(root);
        var list = UiKit.ScrollList(root, "Widget List");
        // The layout sizes the parent of the returned object, not the object itself, which holds
        // the rows. GalleryLayout.Arrange returns false until this field, popUps and logPanel are
        // all set.
        layout.list = list.Parent!.GetComponent<RectTransform>();
        FillList(list, actions);
        BottomBar(root, actions);
        layout.popUps = PopUpArea(root, actions);
        layout.logPanel = MessagePanels.LogPanel(root);
    }

    private static void Backdrop(SceneObject root)
    {
        var backdrop = UiKit.Panel(root, "Backdrop", m_Backdrop, 0);
        // Purely decorative, so it is kept out of pointer hit testing.
        backdrop.RaycastTarget = false;
        backdrop.RectTransform.Fill();
        // Coloured shapes behind the panels show that they are translucent, as over the camera view.
        (Vector2 Anchor, float Size, Color Color)[] blobs =
        [
            (new(0.15f, 0.8f), 520, Color.FromBytes(64, 156, 255, 90)),
            (new(0.9f, 0.45f), 640, Color.FromBytes(235, 64, 52, 70)),
            (new(0.3f, 0.15f), 460, Color.FromBytes(80, 200, 120, 70)),
        ];
        foreach (var (anchor, size, color) in blobs)
        {
            // Anchors are fractions of the backdrop, so the shapes keep their relative places when
            // the screen turns, while their sizes stay fixed.
            ScreenParts.Glow(backdrop.SceneObject, anchor, size, color);
        }
    }

    private static void Header(SceneObject root)
    {
        var header = UiKit.Panel(root, "Header", UiTheme.Panel, 0);
        // Both anchors lie on the top edge, giving zero height; the negative bottom inset then
        // extends the panel 200 units downwards. The layout starts the list at 220, which leaves a
        // gap of 20.
        header.RectTransform.Stretch(new Vector2(0, 1), Vector2.One, bottom: -GalleryLayout.HeaderHeight);
        var title = UiKit.Label(header.SceneObject, "Title", "UI Gallery", UiTheme.TitleSize, FontStyle.Bold);
        // Title and subtitle share the header's upper and lower halves. The right inset of 300
        // clears the Rotate button, which takes 220 plus its 40 margin.
        title.RectTransform.Stretch(new Vector2(0, 0.5f), Vector2.One, left: 56, right: 300, bottom: -4);
        title.Alignment = TextAnchor.LowerLeft;
        var subtitle = UiKit.Label(header.SceneObject, "Subtitle", "Every widget, the message panel and pop-ups", UiTheme.CaptionSize, color: UiTheme.TextSecondary);
        subtitle.RectTransform.Stretch(Vector2.Zero, new Vector2(1, 0.5f), left: 56, right: 300, top: 8);
        subtitle.Alignment = TextAnchor.UpperLeft;
        var rotate = UiKit.TextButton(header.SceneObject, "Rotate", "Rotate", UiTheme.PanelRaised);
        rotate.RectTransform.Place(new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(-40, 0), new Vector2(220, 96));
        rotate.OnClick.AddListener(() => Rotate(rotate.Engine.Screen));
    }

    /// <summary>Turns the screen between portrait and landscape, to look at both layouts.</summary>
    private static void Rotate(ScreenState screen) =>
        screen.Orientation = screen.IsLandscape ? ScreenOrientation.Portrait : ScreenOrientation.LandscapeLeft;

    private static void FillList(SceneObject list, GalleryActions actions)
    {
        Section(list, "Icon buttons");
        var icons = Row(list, "Icons", 128, spacing: 14);
        foreach (var icon in Icons.All.Take(9))
        {
            // Drops the first five characters of the icon's name to form the object name, so a
            // name shorter than five would throw.
            UiKit.IconButton(icons, "Icon " + icon.Name[5..], icon, 88);
        }

        Section(list, "Text");
        var rich = UiKit.Label(list, "Rich Text", "<b>Bold</b>, <i>italic</i>, <u>underlined</u> and <color=#ff6b5e>coloured</color> text.<br>A second line after a line break, and a long sentence that wraps to the width of the list.", alignment: TextAnchor.UpperLeft);
        UiKit.Height(rich, 170);

        Section(list, "Mesh graphic");
        var wave = UiKit.Node(list, "Wave").SceneObject.AddComponent<WaveGraphic>();
        // The wave's base uses this faint tint and its top edge blends towards CrestColor by the
        // height of the wave, between 10 and 90 percent, so the full accent colour is never quite
        // reached.
        wave.Color = UiTheme.Accent.WithAlpha(0.25f);
        wave.CrestColor = UiTheme.Accent;
        wave.RaycastTarget = false;
        UiKit.Height(wave, 140);

        Section(list, "Graph");
        var graphRow = UiKit.Node(list, "Window Graph Row");
        UiKit.Height(graphRow, 360);
        var container = UiKit.Panel(graphRow.SceneObject, "Graph Container", UiTheme.PanelRaised, 24);
        container.RaycastTarget = false;
        // Centred at 300 high in a row of 360, which leaves 30 units free above and below.
        container.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(900, 300));
        var graph = graphRow.SceneObject.AddComponent<WindowGraph>();
        graph.graphContainer = container.RectTransform;
        graph.spriteDot = Icons.Record;

        Section(list, "Toggles");
        SwitchRow(list, "Camera pose", true);
        SwitchRow(list, "Face mesh", false);

        Section(list, "Slider");
        var sliderRow = Row(list, "Density Row", 60, spacing: 0);
        var caption = UiKit.Label(sliderRow, "Density Label", "Point cloud density");
        // The caption takes the spare width of the row, which pushes the percentage to the right
        // edge.
        caption.SceneObject.AddComponent<LayoutElement>().FlexibleWidth = 1;
        var value = UiKit.Label(sliderRow, "Density Value", "40 %", alignment: TextAnchor.MiddleRight, color: UiTheme.TextSecondary);
        value.RectTransform.SizeDelta = new Vector2(160, 60);
        actions.sliderValue = value;
        // The start value 40 repeats the "40 %" typed into the label above. The listener is
        // attached after the slider exists, so the label's first text does not come from it;
        // change both together.
        var slider = UiKit.Slider(list, "Density", 0, 100, 40, wholeNumbers: true);
        UiKit.Height(slider, 72);
        slider.OnValueChanged.AddListener(actions.ShowSliderValue);

        Section(list, "Messages and pop-ups");
        var firstActions = Row(list, "Actions 1", UiTheme.ControlHeight, spacing: 24);
        // Expand returns the button it was given, so the click listener can be chained on.
        Expand(UiKit.TextButton(firstActions, "Show Warning", "Warning", UiTheme.PanelRaised)).OnClick.AddListener(actions.ShowWarning);
        Expand(UiKit.TextButton(firstActions, "Show Error", "Error", UiTheme.PanelRaised)).OnClick.AddListener(actions.ShowError);
        var secondActions = Row(list, "Actions 2", UiTheme.ControlHeight, spacing: 24);
        Expand(UiKit.TextButton(secondActions, "Notify", "Pop-up (8 s)")).OnClick.AddListener(actions.ShowNotification);
        Expand(UiKit.TextButton(secondActions, "Static PopUp", "Static pop-up")).OnClick.AddListener(actions.ShowStatic);

        Section(list, "Recordings");
        // Six is close to the limit of the sample time in RecordingRow: the minute is 41 minus 7
        // per row, so row 5 shows 06 and a row 6 would show -01.
        for (int i = 0; i < 6; i++)
        {
            RecordingRow(list, i);
        }
    }

    /// <summary>
    /// Giving the buttons of a row the same flexible weight lets them share its spare width
    /// equally.
    /// </summary>
    private static Button Expand(Button button)
    {
        button.SceneObject.AddComponent<LayoutElement>().FlexibleWidth = 1;
        return button;
    }

    /// <summary>
    /// The object keeps the title as written and just the visible text is upper case. Lower-left
    /// alignment in a 72-unit row sets the heading close to the widgets below it and leaves space
    /// above.
    /// </summary>
    private static void Section(SceneObject list, string title) =>
        UiKit.Height(UiKit.Label(list, title, title.ToUpperInvariant(), UiTheme.CaptionSize, FontStyle.Bold, TextAnchor.LowerLeft, UiTheme.TextSecondary), 72);

    /// <summary>
    /// Returns the row's object for the caller to fill; the layout group then places the children
    /// from left to right, so the order of creation is the order on screen.
    /// </summary>
    private static SceneObject Row(SceneObject list, string name, float height, float spacing)
    {
        var row = UiKit.Node(list, name);
        UiKit.Height(row, height);
        var group = row.SceneObject.AddComponent<HorizontalLayoutGroup>();
        group.Spacing = spacing;
        group.ChildAlignment = TextAnchor.MiddleLeft;
        group.ChildControlWidth = true;
        group.ChildControlHeight = true;
        return row.SceneObject;
    }

    private static void SwitchRow(SceneObject list, string caption, bool isOn)
    {
        var row = UiKit.Panel(list, caption + " Row", UiTheme.PanelRaised, 24);
        UiKit.Height(row, 112);
        var label = UiKit.Label(row.SceneObject, "Label", caption);
        // The right inset of 160 keeps the caption off the switch, which takes 112 plus a 28
        // margin and leaves 20 between them.
        label.RectTransform.Fill(left: 32, right: 160);
        var toggle = UiKit.Switch(row.SceneObject, caption, isOn);
        toggle.RectTransform.Place(new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(-28, 0), new Vector2(112, 64));
    }

    private static void RecordingRow(SceneObject list, int index)
    {
        var row = UiKit.Panel(list, "Recording " + index, UiTheme.PanelRaised, 24);
        UiKit.Height(row, 120);
        var name = UiKit.Label(row.SceneObject, "Name", $"2026-12-{23 - index:00}  09:{41 - index * 7:00}", UiTheme.BodySize, FontStyle.Bold);
        // Name and detail take the upper and lower halves of the row. Their right inset of 140
        // clears the eye button, which needs 80 plus 24.
        name.RectTransform.Stretch(new Vector2(0, 0.5f), Vector2.One, left: 32, right: 140);
        var detail = UiKit.Label(row.SceneObject, "Detail", index % 2 == 0 ? "camera · 12.4 MB" : "face · 3.1 MB", UiTheme.CaptionSize, color: UiTheme.TextSecondary);
        detail.RectTransform.Stretch(Vector2.Zero, new Vector2(1, 0.5f), left: 32, right: 140);
        var view = UiKit.IconButton(row.SceneObject, "View " + index, Icons.Eye, 80, Color.Clear);
        view.RectTransform.Place(new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(-24, 0), new Vector2(80, 80));
    }

    private static void BottomBar(SceneObject root, GalleryActions actions)
    {
        var bar = UiKit.Panel(root, "Bottom Bar", UiTheme.Panel, 0);
        // Mirrors the header: the anchors lie on the bottom edge and the negative top inset raises
        // the panel by 200 units.
        bar.RectTransform.Stretch(Vector2.Zero, new Vector2(1, 0), top: -GalleryLayout.BarHeight);
        var folder = UiKit.IconButton(bar.SceneObject, "Files", Icons.Folder, 96);
        folder.RectTransform.Place(new Vector2(0.2f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(96, 96));
        var gear = UiKit.IconButton(bar.SceneObject, "Settings", Icons.Gear, 96);
        gear.RectTransform.Place(new Vector2(0.8f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(96, 96));
        // ToggleRecording plays its states on this player, so without the assignment a tap would
        // flip the flag with no visible change.
        actions.recordAnimation = RecordButton(bar.SceneObject, actions);
    }

    /// <summary>The record button, sized by the skinning components, with its "rec" and "stop" looks.</summary>
    private static AnimationPlayer RecordButton(SceneObject bar, GalleryActions actions)
    {
        var obj = UiKit.Node(bar, "Record").SceneObject;
        var disc = obj.AddComponent<Image>();
        var button = obj.AddComponent<Button>();
        var icon = UiKit.Node(obj, "Icon").SceneObject.AddComponent<Image>();
        // The glyph lies over the disc, so it is excluded from hit testing and taps reach the
        // button's own object.
        icon.RaycastTarget = false;
        var flex = obj.AddComponent<FlexButton>();
        flex.data = new FlexButtonData { icon = Icons.Record, iconSize = 4 };
        flex.defaultData = new FlexDefaultButtonData { buttonBackgroundColor = Color.White, iconColor = UiTheme.Record, defaultButtonSize = RecordButtonSize };
        // Half the side length makes the square image a circle: 7 style units give a radius of 3.5
        // times the screen factor. It uses the same constant as defaultButtonSize, so the two stay
        // in step.
        disc.CornerRadius = 0.5f * RecordButtonSize * ScreenSizeFactor.Factor;
        button.OnClick.AddListener(actions.ToggleRecording);

        var player = obj.AddComponent<AnimationPlayer>();
        // A state is named after the action just taken, and its icon shows what the next tap does:
        // "rec" brings up the stop icon, "stop" the record icon.
        player.AddState("rec", new AnimationClip(0.2f, (_, t) => Morph(icon, t, Icons.Stop)));
        player.AddState("stop", new AnimationClip(0.2f, (_, t) => Morph(icon, t, Icons.Record)));
        return player;
    }

    /// <summary>
    /// Swaps the sprite at once and lets it grow into place: progress 0 gives scale 0.6, 0.5 gives
    /// 0.8 and 1 gives full size. Setting the sprite again on later calls changes nothing.
    /// </summary>
    private static void Morph(Image glyph, float progress, Sprite icon)
    {
        glyph.Sprite = icon;
        float scale = 0.6f + 0.4f * progress;
        glyph.RectTransform.LocalScale = new Vector2(scale, scale);
    }

    /// <summary>
    /// Sets both fields that GalleryActions.ShowPopUp checks before it shows anything. The template
    /// gets the same width constant the layout uses for the column, so pop-ups match the area that
    /// holds them.
    /// </summary>
    private static RectTransform PopUpArea(SceneObject root, GalleryActions actions)
    {
        var area = MessagePanels.PopUpColumn(root, "PopUps");
        actions.popUpParent = area.SceneObject;
        actions.popUpTemplate = MessagePanels.PopUpTemplate(GalleryLayout.PopUpWidth);
        return area;
    }
}
