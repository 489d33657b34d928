/*
 * Copies a text style and a separate font record onto the Text and RectTransform of its own
 * object, whenever FlexSkin calls OnSkinUI.
 */
using System.Numerics;
using Sparrowcap.Platform.UI;
using Sparrowcap.Platform.UI.Graphics;

namespace Sparrowcap.Shell.Skinning;

public class FlexTextOverride : FlexSkin
{
    public FlexTextData? data;
    public FlexFontAssetData? font;
}

/// <summary>A text's font, size, style, alignment, overflow and rectangle from the style.</summary>
public sealed class FlexText : FlexTextOverride
{
    public Text? text;
    public RectTransform? rectTransform;

    public override void OnSkinUI()
    {
        text = GetComponent<Text>();
        rectTransform = GetComponent<RectTransform>();
        // Both records and both components are required; if one is missing, not even the font
        // changes.
        if (data is null || font is null || text is null || rectTransform is null)
        {
            return;
        }
        text.Font = font.fontAsset;
        // With this flag set only the font asset is assigned, and the size, style and rectangle
        // keep their present values.
        if (data.onlyAdjustTextSize)
        {
            return;
        }
        // The cast drops the fraction: a style size of 12 gives 12 × 19.2 ÷ 10 = 23.04, so 23.
        text.FontSize = (int)GetTextSize(data.textSize, Factor);
        text.FontStyle = data.fontStyle;
        text.Alignment = data.alignment;
        text.Overflow = data.overflow;
        var size = new Vector2(Factor * data.rectSize.X, Factor * data.rectSize.Y);
        rectTransform.SizeDelta = size;
        rectTransform.SetPivot(data.rectPivot);
        // SetAnchor also moves the anchored position to zero, so a position set elsewhere is lost
        // on each styling.
        rectTransform.SetAnchor(data.rectAnchor);
    }

    /// <summary>The font size for a style size: style size × factor ÷ 10 (before truncation).</summary>
    public float GetTextSize(float m_textSize, float factor) => m_textSize * factor / 10;
}
