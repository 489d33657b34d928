/*
 * Adds a canvas with a top and a bottom bar to a scene whose own content is built elsewhere. The
 * reset and file browser buttons each carry a component on their own object that does the work,
 * while the other two ask the state machine for a new state.
 */
using System.Numerics;
using Sparrowcap.Platform.Engine.Core;
using Sparrowcap.Platform.Engine.Rendering;
using Sparrowcap.Platform.Engine.Scenes;
using Sparrowcap.Platform.UI;
using Sparrowcap.Platform.UI.Graphics;
using Sparrowcap.Platform.UI.Kit;
using Sparrowcap.Platform.UI.Typography;
using Sparrowcap.Platform.UI.Widgets;
using Sparrowcap.Shell.Scenes;
using Sparrowcap.Shell.Session;

namespace Sparrowcap.Scenes.Placeholders;

/// <summary>
/// The controls of a tracking scene until its own exist: a bar with the session reset, and a bar with the file
/// browser, the switch of tracking type and the settings.
/// </summary>
public static class TrackingPlaceholder
{
    public const string ResetButtonName = "ResetSession";

    public static void AddControls(Scene scene, string title)
    {
        var canvas = scene.CreateObject(scene.Name + " Canvas").AddComponent<Canvas>();
        var top = UiKit.Panel(canvas.SceneObject, "Title Bar", UiTheme.Panel, 0);
        top.RectTransform.Stretch(new Vector2(0, 1), Vector2.One, bottom: -200);
        var label = UiKit.Label(top.SceneObject, "Title", title, UiTheme.TitleSize, FontStyle.Bold, TextAnchor.MiddleCenter);
        label.RectTransform.Fill(top: 40);
        var reset = UiKit.IconButton(top.SceneObject, ResetButtonName, Icons.SwitchCamera, 96, Color.Clear);
        // The shift of -20 matches the title: its top inset of 40 in a bar 200 high moves its
        // centre 20 down, so both sit on one line.
        reset.RectTransform.Place(new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(-40, -20), new Vector2(96, 96));
        reset.OnClick.AddListener(reset.SceneObject.AddComponent<ResetSessionButton>().ResetArSession);

        var bar = UiKit.Panel(canvas.SceneObject, "Control Bar", UiTheme.Panel, 0);
        bar.RectTransform.Stretch(Vector2.Zero, new Vector2(1, 0), top: -240);
        // No click listener is bound here, unlike the other buttons; the component added to the
        // button's object takes care of the press.
        BarButton(bar.SceneObject, "Filebrowser", Icons.Folder, 0.2f).SceneObject.AddComponent<LoadSceneOnButtonDown>();
        BarButton(bar.SceneObject, "Switch", Icons.SwitchCamera, 0.5f).OnClick.AddListener(() => StateMachine.Instance?.SetState(StateMachine.State.SwitchTrackingType));
        BarButton(bar.SceneObject, "Settings", Icons.Gear, 0.8f).OnClick.AddListener(() => StateMachine.Instance?.SetState(StateMachine.State.Settings));
    }

    /// <summary>
    /// Centres the button at a fraction of the bar's width, so the spacing follows the screen: with
    /// x = 0.2, a bar 1000 wide has the button's centre at 200.
    /// </summary>
    private static Button BarButton(SceneObject bar, string name, Sprite icon, float x)
    {
        var button = UiKit.IconButton(bar, name, icon, 120);
        button.RectTransform.Place(new Vector2(x, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(120, 120));
        return button;
    }
}
