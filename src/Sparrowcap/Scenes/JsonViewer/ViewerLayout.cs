using System.Numerics;
using Sparrowcap.Platform.UI;
using Sparrowcap.Platform.UI.Layout;

namespace Sparrowcap.Scenes.JsonViewer;

/// <summary>
/// Places the viewer's graph panel for the screen's shape: in portrait across the bottom, above the control bar; in
/// landscape down the right half, between the recording's card and the control bar, beside the 3D view.
/// </summary>
public sealed class ViewerLayout : OrientationLayout
{
    public RectTransform? graphPanel;

    /// <summary>How far down the recording's card reaches, and how high the control bar, in canvas units.</summary>
    public float top;

    public float bottom;

    public float panelHeight;

    public float margin;

    protected override bool Arrange(bool landscape)
    {
        if (graphPanel is null)
        {
            return false;
        }
        if (landscape)
        {
            graphPanel.Stretch(new Vector2(0.5f, 0), Vector2.One, left: margin / 2, right: margin, bottom: bottom, top: top);
        }
        else
        {
            graphPanel.Stretch(Vector2.Zero, new Vector2(1, 0), left: margin, right: margin, bottom: bottom, top: -(bottom + panelHeight));
        }
        return true;
    }
}
