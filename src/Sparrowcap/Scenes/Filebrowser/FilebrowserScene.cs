/*
 * Builds the whole file browser screen in code and wires it to the components that run it. Build
 * first puts the manager, listener, confirmation, generator and popup components on one tagged
 * object, then creates the widgets and hands each to the component field that uses it. Presses go
 * the other way, from the buttons' OnClick into methods of the listener, the confirmation or the
 * return component. Positions come from the shared bar heights, so the title bar, choices, list
 * and action bar fit together without a layout pass over them.
 */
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

    /// <summary>
    /// Object names, kept apart from the captions shown: Delete and ConfirmDelete are different
    /// objects although both buttons read "delete".
    /// </summary>
    public const string BackButtonName = "BackToTracking";
    public const string TodayButtonName = "Today";
    public const string AllButtonName = "All";
    public const string NoneButtonName = "None";
    public const string StarredButtonName = "Starred";
    public const string ListName = "Recordings";
    public const string ShareButtonName = "Share";
    public const string DeleteButtonName = "Delete";
    public const string ConfirmDeleteButtonName = "ConfirmDelete";
    public const string CancelDeleteButtonName = "CancelDelete";

    /// <summary>
    /// The list's insets are sums of these heights, so a change here moves it along with the bars.
    /// The insets of the title and count labels inside the title bar are plain numbers and need
    /// adjusting by hand if TitleBarHeight changes.
    /// </summary>
    public const float TitleBarHeight = 200;
    public const float ChoicesHeight = 120;
    public const float ActionBarHeight = 260;
    private const float Margin = 40;

    /// <summary>
    /// The components must exist before the widgets, because the helper methods below attach their
    /// methods as click handlers and fill in their fields.
    /// </summary>
    public static void Build(Scene scene)
    {
        var canvas = ScreenParts.ScreenCanvas(scene, "Filebrowser Canvas");
        var root = canvas.SceneObject;

        var controller = scene.CreateObject("Filebrowser Manager");
        controller.Tag = FilebrowserEventListener.InterfaceManagerTag;
        var manager = controller.AddComponent<FilebrowserManager>();
        var listener = controller.AddComponent<FilebrowserEventListener>();
        controller.AddComponent<SelectionHelper>();
        controller.AddComponent<ShareAndDeleteJsonDirectories>();
        var confirmation = controller.AddComponent<DeleteConfirmation>();
        listener.deleteConfirmation = confirmation;
        var generator = controller.AddComponent<GenerateJsonDirectoryButtons>();
        var emptyPopup = controller.AddComponent<FilebrowserNoFilesAvailablePopup>();
        manager.generateJsonDirectoryButtons = generator;
        manager.filesAvailablePopup = emptyPopup;
        // No choice is preselected; the listener starts in its custom state.
        listener.selectionState = FilebrowserEventListener.SelectionState.custom;

        manager.countText = TitleBar(root);
        var choices = Choices(root);
        // Each label returned by Choice is kept by the listener. The number passed is the slot
        // from the left and matches the array index, so a new entry needs both, and a new slot
        // width in Choice.
        listener.selectionHelpers =
        [
            Choice(choices, TodayButtonName, "today", 0, listener.OnSelectTodayFiles),
            Choice(choices, AllButtonName, "all", 1, listener.OnSelectAllFiles),
            Choice(choices, NoneButtonName, "none", 2, listener.OnSelectNoneFiles),
            Choice(choices, StarredButtonName, "starred", 3, listener.OnSelectStarredFiles),
        ];

        // The list is told the row height up front, so the template given to the generator below
        // has to come from the same RecordingRow.
        var list = UiKit.RecyclingScrollList(root, ListName, RecordingRow.Height);
        // The top inset is 200 + 120 + 8 = 328, which leaves 8 units under the choices pill; the
        // bottom inset ends the list where the action bar begins.
        list.RectTransform.Stretch(Vector2.Zero, Vector2.One, left: Margin, right: Margin, bottom: ActionBarHeight, top: TitleBarHeight + ChoicesHeight + 8);
        generator.JsonFileButtonPrefab = RecordingRow.Template;
        generator.List = list;

        var popUps = MessagePanels.PopUpColumn(root, "Pop-ups");
        // The column's width of 860 equals the width given to the popup template below; change the
        // two together.
        popUps.Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0, 120), new Vector2(860, 400));
        emptyPopup.popupPrefab = MessagePanels.PopUpTemplate(860);
        emptyPopup.parent = popUps.SceneObject;

        ActionBar(root, listener);
        LoadingOverlay(root, listener);
        ConfirmationDialog(root, confirmation);

        // Anchored to the bottom centre, with its lower edge 24 units above the action bar (260 +
        // 24 = 284).
        MessagePanels.LogPanel(root).Place(new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, ActionBarHeight + 24), new Vector2(1000, 400));
    }

    /// <summary>The bar with the way back and the title; returns the label under the title that counts the recordings.</summary>
    private static Text TitleBar(SceneObject root)
    {
        var returnToTracking = root.AddComponent<ReturnToTrackingScene>();
        var bar = ScreenParts.TitleBar(root, TitleBarHeight, BackButtonName, returnToTracking.ReturnToTracking);
        var title = UiKit.Label(bar.SceneObject, "Title", "Recordings", UiTheme.TitleSize, FontStyle.Bold, TextAnchor.MiddleCenter);
        // Fill takes left, bottom, right, top. In a bar 200 high the title gets 200 - 70 - 20 =
        // 110 units, and the count below it gets 200 - 20 - 130 = 50, so the two meet at 70
        // without overlapping.
        title.RectTransform.Fill(180, 70, 180, 20);
        var count = UiKit.Label(bar.SceneObject, "Count", "", UiTheme.CaptionSize, alignment: TextAnchor.MiddleCenter, color: UiTheme.TextSecondary);
        count.RectTransform.Fill(180, 20, 180, 130);
        return count;
    }

    /// <summary>
    /// Builds the share and delete buttons and gives both to the listener as its list actions,
    /// besides wiring their clicks.
    /// </summary>
    private static void ActionBar(SceneObject root, FilebrowserEventListener listener)
    {
        var bar = UiKit.Panel(root, "Action Bar", UiTheme.Panel, 0);
        bar.RaycastTarget = false;
        // Both anchors lie on the bottom edge, so the negative top inset makes the bar reach 260
        // units upwards.
        bar.RectTransform.Stretch(Vector2.Zero, new Vector2(1, 0), top: -ActionBarHeight);
        var share = ActionButton(bar.SceneObject, ShareButtonName, "share", Icons.Share, UiTheme.Accent, 0);
        share.OnClick.AddListener(listener.OnShareFiles);
        var delete = ActionButton(bar.SceneObject, DeleteButtonName, "delete", Icons.Delete, UiTheme.Record, 1);
        // This only raises the request with the listener, which holds the confirmation; the
        // dialog's own button is what calls Confirm.
        delete.OnClick.AddListener(listener.OnDeleteRequested);
        listener.listActions = [share, delete];
    }

    /// <summary>
    /// Side 0 is the left button and side 1 the right one. The pivot is the edge facing the centre,
    /// so 440-wide buttons span -456 to -16 and 16 to 456, with a gap of 32.
    /// </summary>
    private static Button ActionButton(SceneObject bar, string name, string caption, Sprite icon, Color color, int side)
    {
        var button = UiKit.TextButton(bar, name, caption, color);
        button.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(1 - side, 0.5f), new Vector2(side == 0 ? -16 : 16, 0), new Vector2(440, UiTheme.ControlHeight));
        // Relies on TextButton naming its caption child "Label"; a different name there would make
        // this line fail on null.
        var label = button.SceneObject.FindChild("Label")!.GetComponent<RectTransform>()!;
        // The left inset of 120 clears the icon, which starts at 56 and is 64 wide.
        label.Fill(120, 0, 40, 0);
        var glyph = UiKit.Node(button.SceneObject, "Icon").SceneObject.AddComponent<Image>();
        glyph.Sprite = icon;
        glyph.PreserveAspect = true;
        glyph.RaycastTarget = false;
        glyph.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(56, 0), new Vector2(64, 64));
        return button;
    }

    /// <summary>A dimmed cover with a card: "zipping files...", files packed and percent, a bar and pulsing dots.</summary>
    private static void LoadingOverlay(SceneObject root, FilebrowserEventListener listener)
    {
        var cover = UiKit.Panel(root, "Loading", new Color(0, 0, 0, 0.62f), 0);
        cover.RectTransform.Fill();
        var overlay = cover.SceneObject.AddComponent<Files.Browser.LoadingOverlay>();
        var card = UiKit.Panel(cover.SceneObject, "Loading Card", UiTheme.Surface, UiTheme.CornerRadius * 1.5f);
        card.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(760, 460));
        var message = UiKit.Label(card.SceneObject, "Loading Text", "", UiTheme.TitleSize, FontStyle.Bold, TextAnchor.MiddleCenter);
        message.RectTransform.Stretch(new Vector2(0, 1), Vector2.One, left: 40, right: 40, bottom: -180, top: 70);
        for (int i = 0; i < 3; i++)
        {
            // Dots sit at -56, 0 and 56 from the card's centre line. A radius of 14 on a 28 square
            // makes them round.
            var dot = UiKit.Panel(card.SceneObject, "Dot", UiTheme.Accent, 14);
            dot.RaycastTarget = false;
            dot.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0.5f, 0.5f), new Vector2((i - 1) * 56, -230), new Vector2(28, 28));
            overlay.pulseDots.Add(dot);
        }
        var track = UiKit.Panel(card.SceneObject, "Progress Track", UiTheme.Track, 10);
        track.RaycastTarget = false;
        // Anchored to the card's bottom edge, from 150 to 170 units up: 20 high, so the radius of
        // 10 rounds the ends fully.
        track.RectTransform.Stretch(new Vector2(0, 0), new Vector2(1, 0), left: 64, right: 64, bottom: 150, top: -170);
        var fill = UiKit.Panel(track.SceneObject, "Progress Fill", UiTheme.Accent, 10);
        fill.RaycastTarget = false;
        // Both anchors are on the track's left edge, so the fill starts with no width; the overlay
        // receives its rectangle below.
        fill.RectTransform.Stretch(Vector2.Zero, new Vector2(0, 1));
        var progress = UiKit.Label(card.SceneObject, "Progress Text", "", UiTheme.CaptionSize, alignment: TextAnchor.MiddleCenter, color: UiTheme.TextSecondary);
        progress.RectTransform.Stretch(Vector2.Zero, new Vector2(1, 0), left: 40, right: 40, bottom: 50, top: -130);
        overlay.progressText = progress;
        overlay.progressFill = fill.RectTransform;
        listener.loadingScreenObj = cover.SceneObject;
        listener.loadingScreenText = message;
    }

    /// <summary>
    /// Builds the dialog and hands its cover, question and names labels to the confirmation
    /// component. Both labels start empty.
    /// </summary>
    private static void ConfirmationDialog(SceneObject root, DeleteConfirmation confirmation)
    {
        var cover = UiKit.Panel(root, "Delete Confirmation", new Color(0, 0, 0, 0.62f), 0);
        cover.RectTransform.Fill();
        var card = UiKit.Panel(cover.SceneObject, "Confirmation Card", UiTheme.Surface, UiTheme.CornerRadius * 1.5f);
        card.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(900, 760));
        var icon = ScreenParts.IconDisc(card.SceneObject, "Icon", Icons.Delete, 128, UiTheme.Record, Color.White);
        // The returned icon sits inside the disc, so the disc is its parent, and that is the
        // rectangle to place. It covers 48 to 176 from the card's top, above the question at 200.
        icon.RectTransform.ParentRect!.Place(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -48), new Vector2(128, 128));
        var question = UiKit.Label(card.SceneObject, "Question", "", UiTheme.TitleSize, FontStyle.Bold, TextAnchor.MiddleCenter);
        question.RectTransform.Stretch(new Vector2(0, 1), Vector2.One, left: 40, right: 40, bottom: -290, top: 200);
        var names = UiKit.Label(card.SceneObject, "Names", "", UiTheme.CaptionSize, alignment: TextAnchor.UpperCenter, color: UiTheme.TextSecondary);
        // The names have a fixed area of 760 - 200 - 310 = 250 units; a longer list is cut with an
        // ellipsis instead of running into the buttons.
        names.Overflow = TextOverflow.Ellipsis;
        names.RectTransform.Fill(56, 200, 56, 310);
        var cancel = UiKit.TextButton(card.SceneObject, CancelDeleteButtonName, "cancel", UiTheme.PanelRaised);
        // Cancel hangs by its right edge and confirm by its left, each 16 units from the centre,
        // so they keep a gap of 32.
        cancel.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(1, 0), new Vector2(-16, 48), new Vector2(380, UiTheme.ControlHeight));
        cancel.OnClick.AddListener(confirmation.Cancel);
        var confirm = UiKit.TextButton(card.SceneObject, ConfirmDeleteButtonName, "delete", UiTheme.Record);
        confirm.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 0), new Vector2(16, 48), new Vector2(380, UiTheme.ControlHeight));
        confirm.OnClick.AddListener(confirmation.Confirm);
        confirmation.dialog = cover.SceneObject;
        confirmation.question = question;
        confirmation.names = names;
    }

    /// <summary>The pill under the title bar that holds the three selection choices.</summary>
    private static SceneObject Choices(SceneObject root)
    {
        // The pill is inset 24 from the title bar, so it is 120 - 24 = 96 high, and half of that
        // as radius gives round ends.
        var pill = UiKit.Panel(root, "Selection Choices", UiTheme.PanelRaised, (ChoicesHeight - 24) / 2);
        pill.RaycastTarget = false;
        pill.RectTransform.Stretch(new Vector2(0, 1), Vector2.One, left: Margin, right: Margin, bottom: -(TitleBarHeight + ChoicesHeight), top: TitleBarHeight + 24);
        return pill.SceneObject;
    }

    /// <summary>
    /// Adds one equal slot of the pill and returns its label. Slot 2, for example, spans from 0.5
    /// to 0.75 of the width.
    /// </summary>
    private static Text Choice(SceneObject root, string name, string caption, int position, Action onClick)
    {
        // One over the number of choices; it must follow the count of Choice calls in Build, or
        // slots leave a gap or run past the pill.
        const float width = 1f / 4;
        var area = UiKit.Node(root, name);
        area.Stretch(new Vector2(position * width, 0), new Vector2((position + 1) * width, 1));
        // A transparent image fills the slot as the button's target graphic, so the press area is
        // the whole quarter and not just the caption.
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
