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
using Sparrowcap.Shell.Skinning;

namespace Sparrowcap.Scenes.Shared;

/// <summary>The pieces the full-screen pages share: the backdrop, a card with a column of content, styled texts.</summary>
public static class ScreenParts
{
    public static readonly Color Backdrop = Color.FromBytes(14, 17, 24);

    /// <summary>Canvas units between the bottom of the screen and a page's main button.</summary>
    public const float MainButtonBottom = 120;

    /// <summary>Title text: 34 style units (65 canvas units), bold, centred, 46 × 5 units.</summary>
    public static readonly FlexTextData Title = new()
    {
        textSize = 34,
        fontStyle = FontStyle.Bold,
        alignment = TextAnchor.MiddleCenter,
        rectSize = new Vector2(46, 5),
        rectAnchor = AnchorPresets.TopCenter,
        rectPivot = PivotPresets.TopCenter,
    };

    /// <summary>Body text: 21 style units (40 canvas units), centred lines that wrap, 44 units wide.</summary>
    public static readonly FlexTextData Body = new()
    {
        textSize = 21,
        alignment = TextAnchor.UpperCenter,
        rectSize = new Vector2(44, 30),
        rectAnchor = AnchorPresets.TopCenter,
        rectPivot = PivotPresets.TopCenter,
    };

    /// <summary>Card padding: 3 style units around, 4 on top, content centred.</summary>
    public static readonly FlexPaddingData CardPadding = new() { paddingTop = 4, paddingBottom = 3, paddingLeft = 3, paddingRight = 3, alignment = TextAnchor.UpperCenter };

    public static readonly FlexFontAssetData Font = new();

    /// <summary>A canvas covering the screen with the dark backdrop and two soft glows behind everything.</summary>
    public static Canvas ScreenCanvas(Scene scene, string name)
    {
        var canvas = scene.CreateObject(name).AddComponent<Canvas>();
        var backdrop = UiKit.Panel(canvas.SceneObject, "Backdrop", Backdrop, 0);
        backdrop.RaycastTarget = false;
        backdrop.RectTransform.Fill();
        Glow(backdrop.SceneObject, new Vector2(0.1f, 0.88f), 900, UiTheme.Accent.WithAlpha(0.16f));
        Glow(backdrop.SceneObject, new Vector2(0.95f, 0.12f), 1000, UiTheme.Record.WithAlpha(0.1f));
        return canvas;
    }

    /// <summary>The app's name in small capitals over a page's card.</summary>
    public static Text Caption(SceneObject parent)
    {
        var caption = UiKit.Label(parent, "Caption", "SPARROWCAP", UiTheme.CaptionSize, FontStyle.Bold, TextAnchor.MiddleCenter, UiTheme.TextSecondary);
        caption.RectTransform.Stretch(new Vector2(0, 1), Vector2.One, bottom: -180, top: 100);
        return caption;
    }

    /// <summary>Places a page's main button: wide, centred at the bottom.</summary>
    public static void PlaceMainButton(Button button) =>
        button.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, MainButtonBottom), new Vector2(640, UiTheme.ControlHeight));

    /// <summary>
    /// A screen's title bar across the top, <paramref name="height"/> canvas units high, with a round back button at
    /// its left that calls <paramref name="onBack"/>; the caller adds the title.
    /// </summary>
    public static Image TitleBar(SceneObject root, float height, string backButtonName, Action onBack)
    {
        const float Margin = 40;
        const float BackSize = 104;
        var bar = UiKit.Panel(root, "Title Bar", UiTheme.Panel, 0);
        bar.RaycastTarget = false;
        bar.RectTransform.Stretch(new Vector2(0, 1), Vector2.One, bottom: -height);
        var back = UiKit.IconButton(bar.SceneObject, backButtonName, Icons.Back, BackSize, UiTheme.PanelRaised);
        back.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(Margin, 0), new Vector2(BackSize, BackSize));
        back.OnClick.AddListener(onBack);
        return bar;
    }

    /// <summary>A translucent card whose children stack from the top, centred, with the card padding.</summary>
    public static Image Card(SceneObject parent, string name, float spacing)
    {
        var card = UiKit.Panel(parent, name, UiTheme.Panel, UiTheme.CornerRadius * 1.5f);
        var column = card.SceneObject.AddComponent<VerticalLayoutGroup>();
        column.Spacing = spacing;
        card.SceneObject.AddComponent<FlexPadding>().data = CardPadding;
        return card;
    }

    /// <summary>A text sized and styled by <paramref name="style"/>.</summary>
    public static Text StyledText(SceneObject parent, string name, string value, FlexTextData style, Color? color = null)
    {
        var text = UiKit.Label(parent, name, value, color: color);
        var flex = text.SceneObject.AddComponent<FlexText>();
        flex.data = style;
        flex.font = Font;
        return text;
    }

    /// <summary>A disc with an icon in it.</summary>
    public static Image IconDisc(SceneObject parent, string name, Sprite? icon, float size, Color disc, Color glyph)
    {
        var background = UiKit.Panel(parent, name, disc, size / 2);
        background.RaycastTarget = false;
        background.RectTransform.SizeDelta = new Vector2(size, size);
        var image = UiKit.Node(background.SceneObject, "Icon").SceneObject.AddComponent<Image>();
        image.Sprite = icon;
        image.Color = glyph;
        image.PreserveAspect = true;
        image.RaycastTarget = false;
        image.RectTransform.Fill(size * 0.24f, size * 0.24f, size * 0.24f, size * 0.24f);
        return image;
    }

    /// <summary>A soft round spot of colour behind the panels, centred on <paramref name="anchor"/>; it catches no touches.</summary>
    public static void Glow(SceneObject parent, Vector2 anchor, float size, Color color)
    {
        var glow = UiKit.Panel(parent, "Glow", color, size / 2);
        glow.RaycastTarget = false;
        glow.RectTransform.Place(anchor, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(size, size));
    }
}
