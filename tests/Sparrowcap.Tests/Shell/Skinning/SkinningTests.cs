/*
 * Checks how the Flex components turn style data into sizes, anchors, paddings and fonts on UI
 * objects. Build creates the objects inside a scene load, so a test can add a component and then
 * assign its data before the component wakes and applies it; the assertions read the result
 * afterwards. Style sizes are in units of the screen factor, which is 19.2 on the default 540 by
 * 960 screen, and nearly all expected numbers are products of it. The last two tests need no scene
 * and call the anchor and pivot presets on a bare rectangle.
 */
using System.Numerics;
using Sparrowcap.Platform.Engine.Core;
using Sparrowcap.Platform.Engine.Rendering;
using Sparrowcap.Platform.UI;
using Sparrowcap.Platform.UI.Graphics;
using Sparrowcap.Platform.UI.Layout;
using Sparrowcap.Platform.UI.Typography;
using Sparrowcap.Platform.UI.Widgets;
using Sparrowcap.Shell.Skinning;

namespace Sparrowcap.Tests.Shell.Skinning;

public class SkinningTests
{
    /// <summary>Builds objects inside a scene load, so that the components are styled when they wake.</summary>
    private static EngineRuntime Build(Action<SceneObject> content, int width = 540, int height = 960)
    {
        // The screen size decides the factor, so the expected sizes in the tests below hold only
        // for these defaults. Another size passed here would need new numbers.
        var engine = new EngineRuntime(new EngineOptions { ScreenWidth = width, ScreenHeight = height });
        engine.Scenes.Register("Screen", s => content(s.CreateObject("Canvas").AddComponent<Canvas>().SceneObject));
        engine.Scenes.LoadNow("Screen");
        return engine;
    }

    /// <summary>
    /// Makes the object tree that FlexButton expects: image and button on the parent, and a child
    /// with an image of its own. The child's Stop sprite lets a test see whether styling replaced
    /// it.
    /// </summary>
    private static (SceneObject Button, SceneObject Icon) ButtonObjects(SceneObject parent)
    {
        var obj = parent.CreateChild("Record");
        obj.AddComponent<Image>();
        obj.AddComponent<Button>();
        var icon = obj.CreateChild("Icon");
        icon.AddComponent<Image>().Sprite = Icons.Stop;
        return (obj, icon);
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(960, 540)]
    public void The_factor_is_the_same_in_portrait_and_landscape(int width, int height)
    {
        // Both numbers are a fiftieth of a screen side: 960 / 50 = 19.2 for the longer and 540 /
        // 50 = 10.8 for the shorter. Turning the screen changes only the portrait flag, so styled
        // sizes stay the same.
        var (factor, secondary, portrait) = ScreenSizeFactor.GetFactor(new ScreenState(width, height));
        Assert.Equal(19.2f, factor);
        Assert.Equal(10.8f, secondary);
        Assert.Equal(height > width, portrait);
    }

    [Fact]
    public void A_default_button_and_its_icon_are_96_square_and_placed_by_the_style()
    {
        var background = new Sprite("round", 64, 64);
        FlexButton? flex = null;
        SceneObject? iconObj = null;
        Build(canvas =>
        {
            var (obj, icon) = ButtonObjects(canvas);
            iconObj = icon;
            flex = obj.AddComponent<FlexButton>();
            // No icon sprite and no button size are given here, so the assertions also cover what
            // the style does with values left at their defaults.
            flex.data = new FlexButtonData { anchor = AnchorPresets.BottonCenter, pivot = PivotPresets.BottomCenter, iconAnchor = AnchorPresets.StretchAll, iconPivot = PivotPresets.TopLeft };
            flex.defaultData = new FlexDefaultButtonData { buttonBackground = background, buttonBackgroundColor = new Color(0.1f, 0.1f, 0.1f, 0.8f) };
        });

        var rect = flex!.rectTransform!;
        // The default button size is 5 units, and 5 * 19.2 = 96. The icon gets the same size as
        // the button.
        Assert.Equal(96f, rect.SizeDelta.X, 3);
        Assert.Equal(96f, rect.SizeDelta.Y, 3);
        Assert.Equal(96f, flex.iconTransform!.SizeDelta.X, 3);
        Assert.Equal(96f, flex.iconTransform.SizeDelta.Y, 3);
        // BottonCenter puts both anchors at the middle of the bottom edge, while the icon's
        // StretchAll spans its parent from (0, 0) to (1, 1). Y grows upwards, so a TopLeft pivot
        // is (0, 1).
        Assert.Equal(new Vector2(0.5f, 0), rect.AnchorMin);
        Assert.Equal(new Vector2(0.5f, 0), rect.AnchorMax);
        Assert.Equal(new Vector2(0.5f, 0), rect.Pivot);
        Assert.Equal(Vector2.Zero, flex.iconTransform.AnchorMin);
        Assert.Equal(Vector2.One, flex.iconTransform.AnchorMax);
        Assert.Equal(new Vector2(0, 1), flex.iconTransform.Pivot);

        // Styling also turns off the button's own colour transition and makes the image its target
        // graphic.
        Assert.Equal(SelectionTransition.None, flex.button!.Transition);
        Assert.Same(flex.image, flex.button.TargetGraphic);
        Assert.True(flex.image!.PreserveAspect);
        Assert.Same(background, flex.image.Sprite);
        Assert.Equal(new Color(0.1f, 0.1f, 0.1f, 0.8f), flex.image.Color);
        Assert.Equal(Color.White, flex.icon!.Color);
        // With no icon in the style data, the sprite set on the child stays in place.
        Assert.Same(Icons.Stop, iconObj!.GetComponent<Image>()!.Sprite);

        flex.data!.icon = Icons.Record;
        flex.defaultData!.defaultButtonSize = 10;
        // Changed data takes effect through this call. The new icon now replaces the Stop sprite,
        // and a size of 10 gives 10 * 19.2 = 192.
        flex.UpdateUI();
        Assert.Same(Icons.Record, flex.icon.Sprite);
        Assert.Equal(192f, rect.SizeDelta.X, 3);
    }

    [Fact]
    public void A_button_without_an_icon_child_stays_unstyled()
    {
        Image? image = null;
        Build(canvas =>
        {
            var obj = canvas.CreateChild("Bare");
            image = obj.AddComponent<Image>();
            obj.AddComponent<Button>();
            var flex = obj.AddComponent<FlexButton>();
            flex.data = new FlexButtonData();
            flex.defaultData = new FlexDefaultButtonData();
        });
        // Without a child to act as icon, the whole style is skipped, not just its icon part: the
        // rectangle keeps 100 by 100 where styling would have made it 96 by 96.
        Assert.Equal(new Vector2(100, 100), image!.RectTransform.SizeDelta);
        Assert.Equal(Color.White, image.Color);
    }

    /// <summary>
    /// A font size is the style size times the factor divided by 10, cut to a whole number: 3 gives
    /// 5.76 and so 5, while 10 gives 19.2 and so 19.
    /// </summary>
    [Theory]
    [InlineData(3, 5)]
    [InlineData(10, 19)]
    public void Text_sizes_scale_by_the_factor_and_truncate(float styleSize, int fontSize)
    {
        FlexText? flex = null;
        var font = new FontAsset("Condensed");
        Build(canvas =>
        {
            var obj = canvas.CreateChild("Label");
            obj.AddComponent<Text>();
            flex = obj.AddComponent<FlexText>();
            flex.font = new FlexFontAssetData { fontAsset = font };
            flex.data = new FlexTextData
            {
                textSize = styleSize,
                fontStyle = FontStyle.Bold,
                alignment = TextAnchor.MiddleCenter,
                overflow = TextOverflow.Ellipsis,
                rectSize = new Vector2(10, 2),
                rectAnchor = AnchorPresets.HorStretchTop,
                rectPivot = PivotPresets.TopCenter,
            };
        });
        var text = flex!.text!;
        Assert.Equal(fontSize, text.FontSize);
        // GetTextSize returns the value before it is cut, 5.76 for a style size of 3; the fraction
        // is lost only when the font size is set.
        Assert.Equal(styleSize * 19.2f / 10, flex.GetTextSize(styleSize, 19.2f), 4);
        Assert.Same(font, text.Font);
        Assert.Equal((FontStyle.Bold, TextAnchor.MiddleCenter, TextOverflow.Ellipsis), (text.FontStyle, text.Alignment, text.Overflow));
        // The rectangle uses the full factor without the division by 10 and keeps its fraction: 10
        // * 19.2 = 192 and 2 * 19.2 = 38.4.
        Assert.Equal(192f, flex.rectTransform!.SizeDelta.X, 3);
        Assert.Equal(38.4f, flex.rectTransform.SizeDelta.Y, 3);
        Assert.Equal((new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1)), (flex.rectTransform.AnchorMin, flex.rectTransform.AnchorMax, flex.rectTransform.Pivot));
    }

    [Fact]
    public void Only_adjusting_the_text_size_sets_the_font_and_nothing_else()
    {
        FlexText? flex = null;
        Build(canvas =>
        {
            var obj = canvas.CreateChild("Label");
            obj.AddComponent<Text>().FontSize = 50;
            flex = obj.AddComponent<FlexText>();
            flex.font = new FlexFontAssetData { fontAsset = new FontAsset("Other") };
            // With this flag the font asset is still assigned, but the size stays at the 50 set
            // above; a text size of 3 would otherwise have given 5.
            flex.data = new FlexTextData { textSize = 3, onlyAdjustTextSize = true };
        });
        Assert.Equal("Other", flex!.text!.Font.Name);
        Assert.Equal(50, flex.text.FontSize);
    }

    [Fact]
    public void Layout_paddings_of_half_a_unit_become_9_and_children_get_preferred_widths()
    {
        FlexLayout? layout = null;
        FlexPadding? padding = null;
        Build(canvas =>
        {
            var row = canvas.CreateChild("Row");
            row.AddComponent<HorizontalLayoutGroup>();
            // FlexLayout takes its first, second and third child by position and needs a layout
            // element on each to set the preferred width, so the children are created before the
            // component is added.
            foreach (var name in new[] { "A", "B", "C" })
            {
                row.CreateChild(name).AddComponent<LayoutElement>();
            }
            layout = row.AddComponent<FlexLayout>();
            layout.data = new FlexLayoutData
            {
                padding = new FloatingPadding { left = 0.5f, right = 0.5f, top = 0.5f, bottom = 0.5f },
                alignment = TextAnchor.LowerRight,
                preferedFistChildSize = 5,
                preferedSecondChildSize = 10,
                preferedThirdChildSize = 2.5f,
            };

            var column = canvas.CreateChild("Column");
            column.AddComponent<VerticalLayoutGroup>();
            padding = column.AddComponent<FlexPadding>();
            padding.data = new FlexPaddingData { paddingTop = 0.5f, paddingLeft = 0.5f, paddingRight = 0.5f, paddingBottom = 0.5f, alignment = TextAnchor.MiddleCenter };
        });

        var group = layout!.layoutGroup!;
        // Paddings are whole numbers, so 0.5 * 19.2 = 9.6 is cut to 9 rather than rounded to 10.
        Assert.Equal((9, 9, 9, 9), (group.Padding.Left, group.Padding.Right, group.Padding.Top, group.Padding.Bottom));
        Assert.Equal(TextAnchor.LowerRight, group.ChildAlignment);
        // Preferred widths keep their fraction: 5, 10 and 2.5 units give 96, 192 and 48.
        Assert.Equal(96f, layout.firstChild!.PreferredWidth, 3);
        Assert.Equal(192f, layout.secondChild!.PreferredWidth, 3);
        Assert.Equal(48f, layout.thirdChild!.PreferredWidth, 3);

        var columnGroup = padding!.GetComponent<LayoutGroup>()!;
        Assert.Equal((9, 9, 9, 9), (columnGroup.Padding.Left, columnGroup.Padding.Right, columnGroup.Padding.Top, columnGroup.Padding.Bottom));

        // The padding style is applied again each time the object is enabled.
        padding.data!.paddingTop = 2;
        padding.SceneObject.SetActive(false);
        // New data alone changes nothing, and neither does disabling the object. Enabling it
        // applies the style, and 2 * 19.2 = 38.4 becomes 38.
        Assert.Equal(9, columnGroup.Padding.Top);
        padding.SceneObject.SetActive(true);
        Assert.Equal(38, columnGroup.Padding.Top);
    }

    [Fact]
    public void A_layout_with_fewer_than_three_children_stays_unstyled()
    {
        FlexLayout? layout = null;
        Build(canvas =>
        {
            var row = canvas.CreateChild("Row");
            row.AddComponent<HorizontalLayoutGroup>();
            row.CreateChild("A").AddComponent<LayoutElement>();
            row.CreateChild("B").AddComponent<LayoutElement>();
            layout = row.AddComponent<FlexLayout>();
            layout.data = new FlexLayoutData { padding = new FloatingPadding { left = 1 }, preferedFistChildSize = 5 };
        });
        // With two children the style is skipped as a whole. A left padding of 1 would have become
        // 19, and the first child, though found, keeps the unset width of -1 instead of 96.
        Assert.Equal(0, layout!.layoutGroup!.Padding.Left);
        Assert.Equal(-1, layout.firstChild!.PreferredWidth);
    }

    /// <summary>
    /// The first row expects the TopCenter preset, (0.5, 1) for both anchor and pivot. The second
    /// expects the values the rectangle had before, because ignoreAnchors leaves anchor and pivot
    /// alone.
    /// </summary>
    [Theory]
    [InlineData(false, 0.5f, 1f, 0.5f, 1f)]
    [InlineData(true, 0.2f, 0.3f, 0.4f, 0.5f)]
    public void Layout_props_with_height_4_give_a_1_by_76_rectangle(bool ignoreAnchors, float minX, float minY, float pivotX, float pivotY)
    {
        FlexLayoutProps? props = null;
        Build(canvas =>
        {
            var rect = canvas.CreateChild("Bar").AddComponent<RectTransform>();
            rect.AnchorMin = new Vector2(0.2f, 0.3f);
            rect.AnchorMax = new Vector2(0.2f, 0.3f);
            rect.Pivot = new Vector2(0.4f, 0.5f);
            props = rect.SceneObject.AddComponent<FlexLayoutProps>();
            props.data = new FlexLayoutPropsData { rectAnchor = AnchorPresets.TopCenter, rectPivot = PivotPresets.TopCenter, rectHeight = 4, ignoreAnchors = ignoreAnchors };
        });
        var r = props!.rectTransform!;
        // The size is applied in both cases. The height is 4 * 19.2 = 76.8 cut to 76, unlike the
        // button sizes, which keep their fraction, and the width is set to 1.
        Assert.Equal(new Vector2(1, 76), r.SizeDelta);
        Assert.Equal(new Vector2(minX, minY), r.AnchorMin);
        Assert.Equal(new Vector2(pivotX, pivotY), r.Pivot);
    }

    /// <summary>
    /// Each row holds a preset and the expected minimum and maximum anchor. BottomStretch and the
    /// cast value 17 expect (0.1, 0.2) and (0.3, 0.4), the anchors the test starts with, because
    /// those two leave the anchors unchanged.
    /// </summary>
    public static TheoryData<AnchorPresets, Vector2, Vector2> AnchorTable => new()
    {
        { AnchorPresets.TopLeft, new(0, 1), new(0, 1) },
        { AnchorPresets.TopCenter, new(0.5f, 1), new(0.5f, 1) },
        { AnchorPresets.TopRight, new(1, 1), new(1, 1) },
        { AnchorPresets.MiddleLeft, new(0, 0.5f), new(0, 0.5f) },
        { AnchorPresets.MiddleCenter, new(0.5f, 0.5f), new(0.5f, 0.5f) },
        { AnchorPresets.MiddleRight, new(1, 0.5f), new(1, 0.5f) },
        { AnchorPresets.BottomLeft, new(0, 0), new(0, 0) },
        { AnchorPresets.BottonCenter, new(0.5f, 0), new(0.5f, 0) },
        { AnchorPresets.BottomRight, new(1, 0), new(1, 0) },
        { AnchorPresets.BottomStretch, new(0.1f, 0.2f), new(0.3f, 0.4f) },
        { AnchorPresets.VertStretchLeft, new(0, 0), new(0, 1) },
        { AnchorPresets.VertStretchRight, new(1, 0), new(1, 1) },
        { AnchorPresets.VertStretchCenter, new(0.5f, 0), new(0.5f, 1) },
        { AnchorPresets.HorStretchTop, new(0, 1), new(1, 1) },
        { AnchorPresets.HorStretchMiddle, new(0, 0.5f), new(1, 0.5f) },
        { AnchorPresets.HorStretchBottom, new(0, 0), new(1, 0) },
        { AnchorPresets.StretchAll, new(0, 0), new(1, 1) },
        { (AnchorPresets)17, new(0.1f, 0.2f), new(0.3f, 0.4f) },
    };

    [Theory]
    [MemberData(nameof(AnchorTable))]
    public void Anchor_presets_set_the_anchors_and_always_reset_the_position(AnchorPresets preset, Vector2 min, Vector2 max)
    {
        var rect = new EngineRuntime().CreateObject("R").AddComponent<RectTransform>();
        rect.AnchorMin = new Vector2(0.1f, 0.2f);
        rect.AnchorMax = new Vector2(0.3f, 0.4f);
        // A position other than zero, so that the reset shows even for the presets that leave the
        // anchors alone.
        rect.AnchoredPosition = new Vector2(50, 60);
        rect.SetAnchor(preset);
        Assert.Equal((min, max, Vector2.Zero), (rect.AnchorMin, rect.AnchorMax, rect.AnchoredPosition));
        // The optional offsets become the new position; without them it is zero.
        rect.SetAnchor(preset, 3, -4);
        Assert.Equal(new Vector2(3, -4), rect.AnchoredPosition);
    }

    [Theory]
    [InlineData(PivotPresets.TopLeft, 0, 1)]
    [InlineData(PivotPresets.TopCenter, 0.5f, 1)]
    [InlineData(PivotPresets.TopRight, 1, 1)]
    [InlineData(PivotPresets.MiddleLeft, 0, 0.5f)]
    [InlineData(PivotPresets.MiddleCenter, 0.5f, 0.5f)]
    [InlineData(PivotPresets.MiddleRight, 1, 0.5f)]
    [InlineData(PivotPresets.BottomLeft, 0, 0)]
    [InlineData(PivotPresets.BottomCenter, 0.5f, 0)]
    [InlineData(PivotPresets.BottomRight, 1, 0)]
    [InlineData((PivotPresets)9, 0.25f, 0.75f)]
    public void Pivot_presets_set_the_pivot(PivotPresets preset, float x, float y)
    {
        var rect = new EngineRuntime().CreateObject("R").AddComponent<RectTransform>();
        // A starting pivot that no named preset uses, so the last row, with the cast value 9, can
        // show that the pivot was left as it was.
        rect.Pivot = new Vector2(0.25f, 0.75f);
        rect.SetPivot(preset);
        Assert.Equal(new Vector2(x, y), rect.Pivot);
    }
}
