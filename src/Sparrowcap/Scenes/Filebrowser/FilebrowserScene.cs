using System.Numerics;
using Sparrowcap.Files.Browser;
using Sparrowcap.Platform.Engine.Core;
using Sparrowcap.Platform.Engine.Rendering;
using Sparrowcap.Platform.Engine.Scenes;
using Sparrowcap.Platform.UI;
using Sparrowcap.Platform.UI.Graphics;
using Sparrowcap.Platform.UI.Kit;
using Sparrowcap.Platform.UI.Typography;
using Sparrowcap.Platform.UI.Widgets;
using Sparrowcap.Scenes.Placeholders;
using Sparrowcap.Scenes.Shared;
using Sparrowcap.Shell.Scenes;

namespace Sparrowcap.Scenes.Filebrowser;

/// <summary>
/// The file browser: a title bar with the way back to tracking, the selection choices today / all / none, the
/// scrolling list of recordings (newest first), and the share and delete buttons.
/// </summary>
public static class FilebrowserScene
{
    public const string Name = SceneNames.Filebrowser;

    public const string TodayButtonName = "Today";
    public const string AllButtonName = "All";
    public const string NoneButtonName = "None";
    public const string ListName = "Recordings";

    public const float TitleBarHeight = 200;
    public const float ChoicesHeight = 120;
    public const float ActionBarHeight = 260;
    private const float Margin = 40;

    public static void Build(Scene scene)
    {
        var canvas = ScreenParts.ScreenCanvas(scene, "Filebrowser Canvas");
        var root = canvas.SceneObject;

        var controller = scene.CreateObject("Filebrowser Manager");
        controller.Tag = FilebrowserEventListener.InterfaceManagerTag;
        var manager = controller.AddComponent<FilebrowserManager>();
        var listener = controller.AddComponent<FilebrowserEventListener>();
        controller.AddComponent<SelectionHelper>();
        var generator = controller.AddComponent<GenerateJsonDirectoryButtons>();
        var emptyPopup = controller.AddComponent<FilebrowserNoFilesAvailablePopup>();
        manager.generateJsonDirectoryButtons = generator;
        manager.filesAvailablePopup = emptyPopup;
        listener.selectionState = FilebrowserEventListener.SelectionState.custom;

        TitleBar(root);
        listener.selectionHelpers =
        [
            Choice(root, TodayButtonName, "today", 0, listener.OnSelectTodayFiles),
            Choice(root, AllButtonName, "all", 1, listener.OnSelectAllFiles),
            Choice(root, NoneButtonName, "none", 2, listener.OnSelectNoneFiles),
        ];

        var content = UiKit.ScrollList(root, ListName);
        var viewport = content.Parent!.GetComponent<RectTransform>()!;
        viewport.Stretch(Vector2.Zero, Vector2.One, left: Margin, right: Margin, bottom: ActionBarHeight, top: TitleBarHeight + ChoicesHeight);
        generator.JsonFileButtonPrefab = RecordingRow.Template;
        generator.JsonFileButtonParent = content;

        var popUps = MessagePanels.PopUpColumn(root, "Pop-ups");
        popUps.Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0, 120), new Vector2(860, 400));
        emptyPopup.popupPrefab = MessagePanels.PopUpTemplate(860);
        emptyPopup.parent = popUps.SceneObject;

        MessagePanels.LogPanel(root).Place(new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, ActionBarHeight + 24), new Vector2(1000, 400));
    }

    private static void TitleBar(SceneObject root)
    {
        var bar = UiKit.Panel(root, "Title Bar", UiTheme.Panel, 0);
        bar.RaycastTarget = false;
        bar.RectTransform.Stretch(new Vector2(0, 1), Vector2.One, bottom: -TitleBarHeight);
        var back = UiKit.IconButton(bar.SceneObject, PlaceholderScreen.BackButtonName, Icons.Back, 104, UiTheme.PanelRaised);
        back.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(Margin, 0), new Vector2(104, 104));
        back.OnClick.AddListener(back.SceneObject.AddComponent<ReturnToTrackingScene>().ReturnToTracking);
        var title = UiKit.Label(bar.SceneObject, "Title", "Recordings", UiTheme.TitleSize, FontStyle.Bold, TextAnchor.MiddleCenter);
        title.RectTransform.Fill(180, 0, 180, 0);
    }

    private static Text Choice(SceneObject root, string name, string caption, int position, Action onClick)
    {
        const float width = 1f / 3;
        var area = UiKit.Node(root, name);
        area.Stretch(new Vector2(position * width, 1), new Vector2((position + 1) * width, 1), bottom: -(TitleBarHeight + ChoicesHeight), top: -TitleBarHeight);
        var hit = area.SceneObject.AddComponent<Image>();
        hit.Color = Color.Clear;
        var button = area.SceneObject.AddComponent<Button>();
        button.TargetGraphic = hit;
        button.OnClick.AddListener(onClick);
        var label = UiKit.Label(area.SceneObject, "Label", caption, UiTheme.BodySize, alignment: TextAnchor.MiddleCenter);
        label.RectTransform.Fill();
        return label;
    }
}
