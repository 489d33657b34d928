/*
 * Applies one style record to a layout group and the layout elements on the first three children
 * of its object. FlexSkin runs OnSkinUI from Awake and again from UpdateUI, so a record assigned
 * or edited after Awake has no effect until UpdateUI is called. The components are looked up on
 * each run, which picks up children that were added or reordered since.
 */
using Sparrowcap.Platform.UI.Layout;

namespace Sparrowcap.Shell.Skinning;

public class FlexLayoutOverride : FlexSkin
{
    public FlexLayoutData? data;
}

/// <summary>A layout group with three children whose preferred widths, padding and alignment come from the style.</summary>
public sealed class FlexLayout : FlexLayoutOverride
{
    public LayoutGroup? layoutGroup;
    public LayoutElement? firstChild;
    public LayoutElement? secondChild;
    public LayoutElement? thirdChild;

    public override void OnSkinUI()
    {
        layoutGroup = GetComponent<LayoutGroup>();
        var children = SceneObject.Children;
        firstChild = children.Count > 0 ? children[0].GetComponent<LayoutElement>() : null;
        secondChild = children.Count > 1 ? children[1].GetComponent<LayoutElement>() : null;
        thirdChild = children.Count > 2 ? children[2].GetComponent<LayoutElement>() : null;
        // All or nothing: with two children, or a third one lacking a LayoutElement, even the
        // padding stays untouched.
        if (data is null || layoutGroup is null || firstChild is null || secondChild is null || thirdChild is null)
        {
            return;
        }
        // Widths keep their fraction while padding is truncated: 10.3 style units give a width of
        // about 197.76 but a padding of 197.
        firstChild.PreferredWidth = Factor * data.preferedFistChildSize;
        secondChild.PreferredWidth = Factor * data.preferedSecondChildSize;
        thirdChild.PreferredWidth = Factor * data.preferedThirdChildSize;
        layoutGroup.Padding = WholePadding(data.padding.left, data.padding.right, data.padding.top, data.padding.bottom);
        layoutGroup.ChildAlignment = data.alignment;
    }
}
