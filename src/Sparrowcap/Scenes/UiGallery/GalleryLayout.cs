using System.Numerics;
using Sparrowcap.Platform.UI;
using Sparrowcap.Platform.UI.Layout;

namespace Sparrowcap.Scenes.UiGallery;

/// <summary>
/// Arranges the gallery for the screen's shape: in portrait the widget list fills the middle and the message panel
/// sits above the bottom bar; in landscape the list takes the left part and the panel the right.
/// </summary>
public sealed class GalleryLayout : OrientationLayout
{
    public const float HeaderHeight = 200;
    public const float BarHeight = 200;
    public const float Margin = 40;
    public const float PopUpWidth = 740;

    public RectTransform? list;
    public RectTransform? logPanel;
    public RectTransform? popUps;

    protected override bool Arrange(bool landscape)
    {
        if (list is null || logPanel is null || popUps is null)
        {
            return false;
        }
        float top = HeaderHeight + Margin / 2;
        float bottom = BarHeight + Margin / 2;
        if (landscape)
        {
            list.Stretch(Vector2.Zero, new Vector2(0.58f, 1), left: Margin, bottom: bottom, right: Margin / 2, top: top);
            logPanel.Place(new Vector2(1, 0), new Vector2(1, 0), new Vector2(-Margin, bottom), new Vector2(740, 360));
            popUps.Place(Vector2.One, Vector2.One, new Vector2(-Margin, -top), new Vector2(PopUpWidth, 420));
        }
        else
        {
            list.Stretch(Vector2.Zero, Vector2.One, left: Margin, bottom: bottom, right: Margin, top: top);
            logPanel.Place(new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, bottom), new Vector2(1000, 400));
            popUps.Place(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -top), new Vector2(PopUpWidth, 420));
        }
        return true;
    }
}
