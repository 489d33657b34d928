using System.Numerics;
using Sparrowcap.Platform.Engine.Core;
using Sparrowcap.Platform.Engine.Rendering;
using Sparrowcap.Platform.UI;
using Sparrowcap.Platform.UI.Graphics;
using Sparrowcap.Platform.UI.Kit;
using Sparrowcap.Platform.UI.Typography;
using Sparrowcap.Platform.UI.Widgets;
using Sparrowcap.Scenes.Shared;
using Sparrowcap.Settings.Screen;

namespace Sparrowcap.Scenes.SettingsScreen;

/// <summary>
/// The rows of the settings list, each a rounded tile of the list's width: section titles, on/off rows with a
/// switch, the camera configuration rows with a radio mark, slider rows with their value, and plain rows.
/// </summary>
public static class SettingsRows
{
    public const float SectionHeight = 104;
    public const float ToggleHeight = 156;
    public const float ChoiceHeight = 120;
    public const float SliderHeight = 216;
    public const float InfoHeight = 120;

    private const float Inset = 40;
    private const float MarkRight = 32;
    private const float TileRadius = 24;

    /// <summary>A section title over a group of rows.</summary>
    public static UserSettingsTitel Section(SceneObject list, string title)
    {
        var label = UiKit.Label(list, title + " Section", "", UiTheme.CaptionSize, FontStyle.Bold, TextAnchor.LowerLeft, UiTheme.Accent);
        UiKit.Height(label, SectionHeight);
        var section = label.SceneObject.AddComponent<UserSettingsTitel>();
        section.displayText = label;
        section.Init(title.ToUpperInvariant());
        return section;
    }

    /// <summary>A small note below a section title.</summary>
    public static Text Note(SceneObject list, string name, string text)
    {
        var note = UiKit.Label(list, name, text, UiTheme.CaptionSize, color: UiTheme.TextSecondary);
        note.Alignment = TextAnchor.MiddleLeft;
        UiKit.Height(note, 72);
        return note;
    }

    /// <summary>An on/off row named "Toggle KEY": the whole tile flips the setting; a switch on the right shows it.</summary>
    public static UserSettingsButton Toggle(SceneObject list, string key, string title, string detail)
    {
        var tile = Tile(list, "Toggle " + key, ToggleHeight);
        var button = Press(tile);
        var setting = tile.SceneObject.AddComponent<UserSettingsButton>();
        setting.displayText = Texts(tile.SceneObject, title, detail, right: 200);
        (setting.deselected, setting.selected) = SwitchMark(tile.SceneObject);
        setting.Init(title, key, toggleGroup: false, manager: null);
        button.OnClick.AddListener(setting.OnToggleButton);
        return setting;
    }

    /// <summary>The template of a camera configuration row: its label and a radio mark, filled while chosen.</summary>
    public static Template ChoiceTemplate() => new("Camera Configuration", obj =>
    {
        var tile = obj.AddComponent<RectTransform>();
        var background = obj.AddComponent<Image>();
        background.Color = UiTheme.PanelRaised;
        background.CornerRadius = TileRadius;
        UiKit.Height(tile, ChoiceHeight);
        var button = obj.AddComponent<Button>();
        button.TargetGraphic = background;
        var setting = obj.AddComponent<UserSettingsButton>();
        var label = UiKit.Label(obj, "Title", "", UiTheme.BodySize);
        label.RaycastTarget = false;
        label.RectTransform.Fill(left: Inset, right: 160);
        setting.displayText = label;
        (setting.deselected, setting.selected) = RadioMark(obj);
        button.OnClick.AddListener(setting.OnToggleButton);
    });

    /// <summary>A slider row: title and value on top, the slider (named "Slider KEY") below.</summary>
    public static UserSettingsSlider Slider(SceneObject list, SliderSetting setting)
    {
        var tile = Tile(list, setting.Key + " Row", SliderHeight);
        var title = UiKit.Label(tile.SceneObject, "Title", setting.Title, UiTheme.BodySize);
        title.RaycastTarget = false;
        title.RectTransform.Stretch(new Vector2(0, 1), Vector2.One, left: Inset, right: 260, bottom: -100, top: 12);
        var value = UiKit.Label(tile.SceneObject, "Value", "", UiTheme.BodySize, FontStyle.Bold, TextAnchor.MiddleRight, UiTheme.Accent);
        value.RaycastTarget = false;
        value.RectTransform.Stretch(new Vector2(1, 1), Vector2.One, left: -260, right: Inset, bottom: -100, top: 12);

        var slider = UiKit.Slider(tile.SceneObject, "Slider " + setting.Key, setting.Min, setting.Max, setting.Min, wholeNumbers: true);
        slider.RectTransform.Stretch(Vector2.Zero, new Vector2(1, 0), left: Inset - 18, right: Inset - 18, bottom: 24, top: -96);
        var settingsSlider = tile.SceneObject.AddComponent<UserSettingsSlider>();
        settingsSlider.settingsName = setting.Key;
        settingsSlider.defaultValue = setting.Default;
        settingsSlider.factor = setting.Factor;
        settingsSlider.suffix = setting.Suffix;
        settingsSlider.slider = slider;
        settingsSlider.displayText = value;
        slider.SceneObject.AddComponent<SliderUpEvent>().settingsSlider = settingsSlider;
        return settingsSlider;
    }

    /// <summary>A row that does something when tapped (named <paramref name="name"/>), with a chevron.</summary>
    public static Button Action(SceneObject list, string name, Sprite icon, string title, string detail)
    {
        var tile = Tile(list, name, ToggleHeight);
        var button = Press(tile);
        var glyph = ScreenParts.IconDisc(tile.SceneObject, "Icon Disc", icon, 80, UiTheme.Record.WithAlpha(0.2f), UiTheme.Record);
        glyph.SceneObject.Parent!.GetComponent<RectTransform>()!.Place(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(Inset, 0), new Vector2(80, 80));
        Texts(tile.SceneObject, title, detail, right: 120, left: Inset + 112);
        var chevron = UiKit.Node(tile.SceneObject, "Chevron").SceneObject.AddComponent<Image>();
        chevron.Sprite = Icons.Chevron;
        chevron.Color = UiTheme.TextSecondary;
        chevron.RaycastTarget = false;
        chevron.RectTransform.Place(new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(-MarkRight, 0), new Vector2(56, 56));
        return button;
    }

    /// <summary>A row with a name on the left and a value on the right.</summary>
    public static Text Info(SceneObject list, string name, string title, string value)
    {
        var tile = Tile(list, name, InfoHeight);
        var label = UiKit.Label(tile.SceneObject, "Title", title, UiTheme.BodySize);
        label.RaycastTarget = false;
        label.RectTransform.Fill(left: Inset, right: 400);
        var shown = UiKit.Label(tile.SceneObject, "Value", value, UiTheme.BodySize, alignment: TextAnchor.MiddleRight, color: UiTheme.TextSecondary);
        shown.RaycastTarget = false;
        shown.RectTransform.Fill(left: 400, right: Inset);
        return shown;
    }

    private static Image Tile(SceneObject list, string name, float height)
    {
        var tile = UiKit.Panel(list, name, UiTheme.PanelRaised, TileRadius);
        UiKit.Height(tile, height);
        return tile;
    }

    private static Button Press(Image tile)
    {
        var button = tile.SceneObject.AddComponent<Button>();
        button.TargetGraphic = tile;
        return button;
    }

    /// <summary>A title with a line of detail below it, left of the row's mark.</summary>
    private static Text Texts(SceneObject tile, string title, string detail, float right, float left = Inset)
    {
        var name = UiKit.Label(tile, "Title", title, UiTheme.BodySize);
        name.RaycastTarget = false;
        name.Alignment = TextAnchor.LowerLeft;
        name.RectTransform.Stretch(new Vector2(0, 0.5f), Vector2.One, left: left, right: right, bottom: 4, top: 20);
        var line = UiKit.Label(tile, "Detail", detail, UiTheme.CaptionSize, color: UiTheme.TextSecondary);
        line.RaycastTarget = false;
        line.Alignment = TextAnchor.UpperLeft;
        line.Overflow = TextOverflow.Ellipsis;
        line.RectTransform.Stretch(Vector2.Zero, new Vector2(1, 0.5f), left: left, right: right, bottom: 20, top: 6);
        return name;
    }

    /// <summary>A switch drawn in its two states: the grey track with the knob left, the accent track with it right.</summary>
    private static (SceneObject Off, SceneObject On) SwitchMark(SceneObject tile)
    {
        var place = new Vector2(1, 0.5f);
        var off = UiKit.Panel(tile, "Deselected", UiTheme.Track, 32);
        off.RaycastTarget = false;
        off.RectTransform.Place(place, place, new Vector2(-MarkRight, 0), new Vector2(112, 64));
        Knob(off.SceneObject, 0, new Color(0.85f, 0.86f, 0.88f));
        var on = UiKit.Panel(tile, "Selected", UiTheme.Accent, 32);
        on.RaycastTarget = false;
        on.RectTransform.Place(place, place, new Vector2(-MarkRight, 0), new Vector2(112, 64));
        Knob(on.SceneObject, 1, Color.White);
        on.SceneObject.SetActive(false);
        return (off.SceneObject, on.SceneObject);
    }

    private static void Knob(SceneObject track, float side, Color color)
    {
        var knob = UiKit.Panel(track, "Knob", color, 26);
        knob.RaycastTarget = false;
        knob.RectTransform.Place(new Vector2(side, 0.5f), new Vector2(side, 0.5f), new Vector2(side == 0 ? 6 : -6, 0), new Vector2(52, 52));
    }

    /// <summary>A radio mark in its two states: an empty ring, and an accent disc with a check mark.</summary>
    private static (SceneObject Off, SceneObject On) RadioMark(SceneObject tile)
    {
        var place = new Vector2(1, 0.5f);
        var ring = UiKit.Panel(tile, "Deselected", UiTheme.TextSecondary, 30);
        ring.RaycastTarget = false;
        ring.RectTransform.Place(place, place, new Vector2(-MarkRight - 26, 0), new Vector2(60, 60));
        var hole = UiKit.Panel(ring.SceneObject, "Hole", UiTheme.Surface, 24);
        hole.RaycastTarget = false;
        hole.RectTransform.Fill(6, 6, 6, 6);
        var on = UiKit.Panel(tile, "Selected", UiTheme.Accent, 30);
        on.RaycastTarget = false;
        on.RectTransform.Place(place, place, new Vector2(-MarkRight - 26, 0), new Vector2(60, 60));
        var check = UiKit.Node(on.SceneObject, "Check").SceneObject.AddComponent<Image>();
        check.Sprite = Icons.Check;
        check.Color = Color.White;
        check.RaycastTarget = false;
        check.RectTransform.Fill(10, 10, 10, 10);
        on.SceneObject.SetActive(false);
        return (ring.SceneObject, on.SceneObject);
    }
}

/// <summary>What a slider row edits: the preference, its default, the scale to the slider and the slider's range.</summary>
public sealed record SliderSetting(string Key, string Title, float Default, float Factor, float Min, float Max, string Suffix);
