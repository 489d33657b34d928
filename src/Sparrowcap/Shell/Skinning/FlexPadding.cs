using Sparrowcap.Platform.UI;
using Sparrowcap.Platform.UI.Layout;

namespace Sparrowcap.Shell.Skinning;

/// <summary>Styles each time it is enabled (not when created), and on <see cref="FlexSkin.UpdateUI"/>.</summary>
public class FlexPaddingOverride : FlexSkin
{
    public FlexPaddingData? data;

    protected override void Awake()
    {
    }

    protected override void OnEnable() => OnSkinUI();
}

/// <summary>A layout group's padding and child alignment from the style.</summary>
public sealed class FlexPadding : FlexPaddingOverride
{
    public RectTransform? rectTransform;

    public override void OnSkinUI()
    {
        rectTransform = GetComponent<RectTransform>();
        if (data is null || GetComponent<LayoutGroup>() is not { } group)
        {
            return;
        }
        group.Padding = WholePadding(data.paddingLeft, data.paddingRight, data.paddingTop, data.paddingBottom);
        group.ChildAlignment = data.alignment;
    }
}
