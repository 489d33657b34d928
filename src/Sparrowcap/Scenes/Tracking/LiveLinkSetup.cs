using System.Numerics;
using Sparrowcap.LiveLink;
using Sparrowcap.LiveLink.Packets;
using Sparrowcap.Platform.AR;
using Sparrowcap.Platform.UI;
using Sparrowcap.Platform.UI.Kit;
using Sparrowcap.Platform.UI.Typography;
using Sparrowcap.Recording.Markers;
using Sparrowcap.Scenes.TrackingScreen;

namespace Sparrowcap.Scenes.Tracking;

/// <summary>
/// The live link of a tracking scene: the sender on an object of its own, fed from the scene's parts, and its chip
/// on the tracking screen below the top bar's rows (title, slate, replay). Added after the tracking screen.
/// </summary>
public static class LiveLinkSetup
{
    public const string ObjectName = "Live Link";
    public const string ChipName = "Live Link Chip";

    // Below the top bar and the two rows that hang from it (the slate, the replayed take).
    private const float BelowTopRows = TrackingScreenLayout.TopBarHeight + 148;

    public static LiveLinkSender AddTo(TrackingSceneParts parts, LinkedScene kind)
    {
        var sender = parts.Scene.CreateObject(ObjectName).AddComponent<LiveLinkSender>();
        sender.scene = kind;
        sender.manager = parts.Manager;
        sender.arCamera = kind == LinkedScene.Camera ? parts.Camera : null;
        sender.faces = parts.Origin.GetComponent<ARFaceManager>();
        sender.markerSource = parts.Origin.GetComponent<ReferenceCreator>();

        // On the top bar, which spans the view beside the control bar in both orientations.
        string canvasName = parts.Scene.Name + " Screen";
        var topBar = parts.Scene.RootObjects.FirstOrDefault(o => o.Name == canvasName)?
            .Children.FirstOrDefault(o => o.Name == TrackingScreenBuilder.ControlsName)?
            .Children.FirstOrDefault(o => o.Name == TrackingScreenBuilder.TopBarName);
        if (topBar is not null)
        {
            var chip = UiKit.Panel(topBar, ChipName, UiTheme.Panel, 32);
            chip.RaycastTarget = false;
            var top = new Vector2(0.5f, 1);
            chip.RectTransform.Place(top, top, new Vector2(0, -BelowTopRows), new Vector2(640, 56));
            var label = UiKit.Label(chip.SceneObject, "Label", "", UiTheme.CaptionSize, FontStyle.Normal, TextAnchor.MiddleCenter);
            label.RaycastTarget = false;
            label.WordWrap = false;
            label.Overflow = TextOverflow.Ellipsis;
            label.RectTransform.Fill(24, 0, 24, 0);
            var shown = sender.SceneObject.AddComponent<LiveLinkChip>();
            shown.sender = sender;
            shown.label = label;
            shown.panel = chip.SceneObject;
            chip.SceneObject.SetActive(false);
        }
        return sender;
    }
}
