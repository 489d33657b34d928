/*
 * Holds the style values that the Flex components copy onto their widgets, as plain mutable
 * objects without logic or change notification. FlexLayout, FlexLayoutProps, FlexPadding and
 * FlexText read their record inside OnSkinUI and multiply its sizes by the screen factor there.
 * One record can serve several widgets, so an edit reaches each of them only when that widget is
 * styled again.
 */
using System.Numerics;
using Sparrowcap.Platform.Engine.Rendering;
using Sparrowcap.Platform.UI;
using Sparrowcap.Platform.UI.Graphics;
using Sparrowcap.Platform.UI.Typography;

namespace Sparrowcap.Shell.Skinning;

// Style records shared by many widgets; sizes are in style units (times the screen factor).
// minPxSize, maxPxSize and buttonScaleFactor are kept with the data but nothing reads them.

public sealed class FlexButtonData
{
    public Sprite? icon;
    public float iconSize = 5;
    public int minPxSize = 125;
    public int maxPxSize = 250;
    public AnchorPresets anchor = AnchorPresets.MiddleCenter;
    public PivotPresets pivot = PivotPresets.MiddleCenter;
    public AnchorPresets iconAnchor = AnchorPresets.MiddleCenter;
    public PivotPresets iconPivot = PivotPresets.MiddleCenter;
}

public sealed class FlexDefaultButtonData
{
    public Sprite? buttonBackground;
    public Color buttonBackgroundColor = Color.Black;
    public float buttonScaleFactor = 1.3f;
    public Color iconColor = Color.White;
    public int defaultButtonSize = 5;
}

public sealed class FlexFontAssetData
{
    public FontAsset fontAsset = FontAsset.Default;
}

/// <summary>
/// Sides may be fractional here; WholePadding truncates each one separately, so 0.5 becomes 9, from
/// 9.6.
/// </summary>
public sealed class FloatingPadding
{
    public float left;
    public float right;
    public float top;
    public float bottom;
}

public sealed class FlexLayoutData
{
    public FloatingPadding padding = new();
    public TextAnchor alignment = TextAnchor.UpperLeft;
    /// <summary>
    /// Left at zero, a width is still applied and sets the child's preferred width to 0.
    /// </summary>
    public float preferedFistChildSize;
    public float preferedSecondChildSize;
    public float preferedThirdChildSize;
}

public sealed class FlexLayoutPropsData
{
    /// <summary>
    /// Unset presets are the first enum value, TopLeft, whereas FlexButtonData starts at
    /// MiddleCenter.
    /// </summary>
    public AnchorPresets rectAnchor;
    public PivotPresets rectPivot;
    public int rectHeight;
    public bool ignoreAnchors;
}

public sealed class FlexPaddingData
{
    public float paddingTop;
    public float paddingLeft;
    public float paddingRight;
    public float paddingBottom;
    public TextAnchor alignment = TextAnchor.UpperLeft;
}

public sealed class FlexTextData
{
    /// <summary>
    /// Goes through a further division by ten in FlexText, unlike the rectangle size below.
    /// </summary>
    public float textSize;
    public FontStyle fontStyle;
    public TextAnchor alignment = TextAnchor.UpperLeft;
    public TextOverflow overflow;
    public Vector2 rectSize;
    public AnchorPresets rectAnchor;
    public PivotPresets rectPivot;
    public bool onlyAdjustTextSize;
}
