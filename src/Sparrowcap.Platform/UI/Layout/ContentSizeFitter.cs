/*
 * Resizes a rectangle to its sibling layout group's PreferredSize on the axes set to
 * PreferredSize; without such a group, Fit changes nothing.
 */
using Sparrowcap.Platform.Engine.Core;
using System.Numerics;

namespace Sparrowcap.Platform.UI.Layout;

public enum FitMode
{
    Unconstrained,
    PreferredSize,
}

/// <summary>Sizes its rectangle to the preferred size of the layout group beside it (a list's content).</summary>
public sealed class ContentSizeFitter : UiComponent
{
    private FitMode horizontalFit;

    public FitMode HorizontalFit
    {
        get => horizontalFit;
        set => SceneChanges.Set(ref horizontalFit, value);
    }

    private FitMode verticalFit = FitMode.PreferredSize;

    public FitMode VerticalFit
    {
        get => verticalFit;
        set => SceneChanges.Set(ref verticalFit, value);
    }

    public void Fit()
    {
        if (SceneObject.GetComponent<LayoutGroup>() is not { } group)
        {
            return;
        }
        var rect = RectTransform;
        var preferred = group.PreferredSize;
        // Size is the anchor span plus SizeDelta, so the span must come off the target. With
        // stretched anchors spanning 400 and a preferred width of 300, SizeDelta.X becomes -100
        // and the width 300.
        var span = rect.Size - rect.SizeDelta;
        rect.SizeDelta = new Vector2(
            HorizontalFit == FitMode.PreferredSize ? preferred.X - span.X : rect.SizeDelta.X,
            VerticalFit == FitMode.PreferredSize ? preferred.Y - span.Y : rect.SizeDelta.Y);
    }
}
