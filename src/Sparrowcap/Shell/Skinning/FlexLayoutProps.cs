/*
 * Styles the rectangle on its own object through the preset extensions SetAnchor and SetPivot,
 * each time FlexSkin calls OnSkinUI.
 */
using System.Numerics;
using Sparrowcap.Platform.UI;

namespace Sparrowcap.Shell.Skinning;

public class FlexPropsOverride : FlexSkin
{
    public FlexLayoutPropsData? data;
}

/// <summary>A rectangle's anchors, pivot and height from the style; its width term is always 1.</summary>
public sealed class FlexLayoutProps : FlexPropsOverride
{
    public RectTransform? rectTransform;

    public override void OnSkinUI()
    {
        rectTransform = GetComponent<RectTransform>();
        if (data is null || rectTransform is null)
        {
            return;
        }
        // Skipping this call also keeps the rectangle's anchored position, which SetAnchor would
        // reset to zero; the height below is applied either way.
        if (!data.ignoreAnchors)
        {
            SetRectTransform(data.rectAnchor, data.rectPivot);
        }
        // Whole truncates, so a height of 3 becomes 57, from 57.6.
        rectTransform.SizeDelta = new Vector2(1, Whole(data.rectHeight));
    }

    /// <summary>Anchors, then pivot.</summary>
    public void SetRectTransform(AnchorPresets anchor, PivotPresets pivot)
    {
        // The field is filled by OnSkinUI, so a call made before the first styling does nothing.
        if (rectTransform is null)
        {
            return;
        }
        rectTransform.SetAnchor(anchor);
        rectTransform.SetPivot(pivot);
    }
}
