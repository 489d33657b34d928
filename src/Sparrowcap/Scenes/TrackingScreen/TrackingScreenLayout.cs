using System.Numerics;
using Sparrowcap.Platform.UI;
using Sparrowcap.Platform.UI.Layout;

namespace Sparrowcap.Scenes.TrackingScreen;

/// <summary>
/// Arranges the tracking controls for the screen's shape: in portrait the control bar runs along the bottom with
/// the record button in its middle; in landscape it runs down the right edge, under the thumb, and the messages
/// move to the left.
/// </summary>
public sealed class TrackingScreenLayout : OrientationLayout
{
    public const float TopBarHeight = 200;
    public const float BarThickness = 300;
    public const float MessageWidth = 920;
    private const float Margin = 40;
    private const float Gap = 24;

    /// <summary>The row of chips hanging under the portrait title bar.</summary>
    public const float ChipRowHeight = 110;

    public RectTransform? topBar;
    public RectTransform? bar;
    public RectTransform? filebrowserButton;
    public RectTransform? recordButton;
    public RectTransform? switchButton;
    public RectTransform? timer;
    public RectTransform? popUps;
    public RectTransform? finished;
    public RectTransform? logPanel;

    protected override bool Arrange(bool landscape)
    {
        if (topBar is null || bar is null || filebrowserButton is null || recordButton is null || switchButton is null
            || timer is null || popUps is null || finished is null || logPanel is null)
        {
            return false;
        }
        var centre = new Vector2(0.5f, 0.5f);
        if (landscape)
        {
            topBar.Stretch(new Vector2(0, 1), Vector2.One, right: BarThickness, bottom: -TopBarHeight);
            bar.Stretch(new Vector2(1, 0), Vector2.One, left: -BarThickness);
            AlongBar(new Vector2(0.5f, 0.17f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.83f));
            timer.Place(new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(-(BarThickness + Gap), 0), timer.SizeDelta);
            // Centred on the part of the view left of the bar.
            popUps.Place(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(-BarThickness / 2f, -TopBarHeight), new Vector2(MessageWidth, 600));
            finished.Place(Vector2.Zero, Vector2.Zero, new Vector2(Margin, Margin), finished.SizeDelta);
            logPanel.Place(Vector2.Zero, Vector2.Zero, new Vector2(Margin, Margin), new Vector2(1000, 400));
        }
        else
        {
            topBar.Stretch(new Vector2(0, 1), Vector2.One, bottom: -TopBarHeight);
            bar.Stretch(Vector2.Zero, new Vector2(1, 0), top: -BarThickness);
            AlongBar(new Vector2(0.17f, 0.5f), centre, new Vector2(0.83f, 0.5f));
            var aboveBar = new Vector2(0.5f, 0);
            timer.Place(aboveBar, aboveBar, new Vector2(0, BarThickness + Gap), timer.SizeDelta);
            // Below the chips under the title bar (the focus and take chips), not over them.
            popUps.Place(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -(TopBarHeight + ChipRowHeight)), new Vector2(MessageWidth, 800));
            finished.Place(aboveBar, aboveBar, new Vector2(0, BarThickness + Gap + timer.SizeDelta.Y + Gap), finished.SizeDelta);
            logPanel.Place(aboveBar, aboveBar, new Vector2(0, BarThickness + Gap), new Vector2(1000, 400));
        }
        return true;
    }

    /// <summary>
    /// Each position is a fraction of the bar, with the button centred on it. On a bar 1000 long,
    /// 0.17 puts a 120 wide button from 110 to 230.
    /// </summary>
    private void AlongBar(Vector2 filebrowser, Vector2 record, Vector2 switchTracking)
    {
        var centre = new Vector2(0.5f, 0.5f);
        filebrowserButton!.Place(filebrowser, centre, Vector2.Zero, filebrowserButton.SizeDelta);
        recordButton!.Place(record, centre, Vector2.Zero, recordButton.SizeDelta);
        switchButton!.Place(switchTracking, centre, Vector2.Zero, switchButton.SizeDelta);
    }
}
