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
    public FitMode HorizontalFit { get; set; }

    public FitMode VerticalFit { get; set; } = FitMode.PreferredSize;

    public void Fit()
    {
        if (SceneObject.GetComponent<LayoutGroup>() is not { } group)
        {
            return;
        }
        var rect = RectTransform;
        var preferred = group.PreferredSize;
        var span = rect.Size - rect.SizeDelta;
        rect.SizeDelta = new Vector2(
            HorizontalFit == FitMode.PreferredSize ? preferred.X - span.X : rect.SizeDelta.X,
            VerticalFit == FitMode.PreferredSize ? preferred.Y - span.Y : rect.SizeDelta.Y);
    }
}
