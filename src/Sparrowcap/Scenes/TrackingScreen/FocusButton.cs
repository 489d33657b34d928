/*
 * Builds a focus pill that hangs under the right end of the top bar and connects it to an
 * AutoFocusButton, whose ToggleFocusMode runs on each press and which writes to the pill's label,
 * so TrackingScreenBuilder.AddTo must have run on the same scene first.
 */
using System.Numerics;
using Sparrowcap.Platform.UI;
using Sparrowcap.Platform.UI.Graphics;
using Sparrowcap.Platform.UI.Kit;
using Sparrowcap.Platform.UI.Typography;
using Sparrowcap.Platform.UI.Widgets;
using Sparrowcap.Scenes.Tracking;
using Sparrowcap.Settings.CameraConfiguration;

namespace Sparrowcap.Scenes.TrackingScreen;

/// <summary>The focus button of the camera tracking screen: a pill below the reset button that names the focus mode.</summary>
public static class FocusButton
{
    public const string Name = "AutoFocus";

    /// <summary>Adds the button to the top bar of the controls <see cref="TrackingScreenBuilder"/> built.</summary>
    public static AutoFocusButton AddTo(TrackingSceneParts parts)
    {
        // Takes the first match below the scene's root objects. First throws when no root holds a
        // top bar, so calling this too early fails here.
        var topBar = parts.Scene.RootObjects.Select(o => o.FindDescendant(TrackingScreenBuilder.TopBarName)).First(o => o is not null)!;
        var pill = UiKit.Panel(topBar, Name, UiTheme.Panel, 36);
        var button = pill.SceneObject.AddComponent<Button>();
        button.TargetGraphic = pill;
        var corner = new Vector2(1, 0);
        // The bar's bottom right corner meets the pill's top right one, 40 in from the edge like
        // the reset button above.
        pill.RectTransform.Place(corner, new Vector2(1, 1), new Vector2(-40, 0), new Vector2(200, 72));
        var icon = UiKit.Node(pill.SceneObject, "Icon").SceneObject.AddComponent<Image>();
        icon.Sprite = Icons.Focus;
        icon.Color = UiTheme.TextPrimary;
        icon.RaycastTarget = false;
        icon.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(22, 0), new Vector2(44, 44));
        var label = UiKit.Label(pill.SceneObject, "Mode", "", UiTheme.CaptionSize, FontStyle.Bold, TextAnchor.MiddleCenter);
        label.RaycastTarget = false;
        // The icon covers 22 to 66 from the left, so the text starts at 70 to stay clear of it.
        label.RectTransform.Fill(left: 70, right: 16);
        var focus = pill.SceneObject.AddComponent<AutoFocusButton>();
        focus.text = label;
        button.OnClick.AddListener(focus.ToggleFocusMode);
        return focus;
    }
}
