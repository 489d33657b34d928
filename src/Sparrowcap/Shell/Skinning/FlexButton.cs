/*
 * Styles a square icon button from two style objects: defaultData supplies the background, colours
 * and button size, data the icon, its size and the placement of both rectangles. OnSkinUI looks
 * the components up again on each call, then writes the style onto them. The icon is the first
 * child, so child order matters.
 */
using System.Numerics;
using Sparrowcap.Platform.UI;
using Sparrowcap.Platform.UI.Graphics;
using Sparrowcap.Platform.UI.Widgets;

namespace Sparrowcap.Shell.Skinning;

public class FlexButtonOverride : FlexSkin
{
    public FlexButtonData? data;
    public FlexDefaultButtonData? defaultData;
}

/// <summary>
/// A square icon button: background image, no visual transition, size and icon from the style; expects a button,
/// an image and a first child with an image (the icon) on its object.
/// </summary>
public sealed class FlexButton : FlexButtonOverride
{
    public Image? image;
    public Image? icon;
    public Button? button;
    public RectTransform? rectTransform;
    public RectTransform? iconTransform;

    public override void OnSkinUI()
    {
        image = GetComponent<Image>();
        button = GetComponent<Button>();
        rectTransform = GetComponent<RectTransform>();
        // Without children this stays null, and the check below returns early.
        var iconObject = SceneObject.Children.Count > 0 ? SceneObject.Children[0] : null;
        icon = iconObject?.GetComponent<Image>();
        iconTransform = iconObject?.GetComponent<RectTransform>();
        // One missing part leaves the whole button unstyled, never half styled.
        if (data is null || defaultData is null || image is null || button is null || rectTransform is null || icon is null || iconTransform is null)
        {
            return;
        }

        button.Transition = SelectionTransition.None;
        button.TargetGraphic = image;

        image.Type = ImageType.Simple;
        image.PreserveAspect = true;
        image.Sprite = defaultData.buttonBackground;
        image.Color = defaultData.buttonBackgroundColor;

        // Both sizes share one factor: at 2, a button size of 50 and an icon size of 30 give 100
        // and 60.
        float size = Factor * defaultData.defaultButtonSize;
        float iconSize = Factor * data.iconSize;
        iconTransform.SizeDelta = new Vector2(iconSize, iconSize);
        icon.Color = defaultData.iconColor;
        // Without a style icon, the image keeps its present sprite but is still tinted.
        if (data.icon is not null)
        {
            icon.Sprite = data.icon;
        }

        rectTransform.SizeDelta = new Vector2(size, size);
        rectTransform.SetPivot(data.pivot);
        rectTransform.SetAnchor(data.anchor);
        iconTransform.SetAnchor(data.iconAnchor);
        iconTransform.SetPivot(data.iconPivot);
    }
}
