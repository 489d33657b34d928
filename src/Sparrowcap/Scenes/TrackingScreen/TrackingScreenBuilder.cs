/*
 * Assembles a tracking scene's screen once, when AddTo is called, and holds no state beyond its
 * name and size constants. AddTo first creates the interface manager object with the input handler
 * and the button listener, then one canvas whose parts come from the private helpers. A helper
 * wires its own buttons and returns either a rectangle, which AddTo puts in a TrackingScreenLayout
 * field, or a component for another helper to connect. Presses of the tracking buttons run through
 * the shared listener, while the timer, the pop-ups and the finish card reach the input handler as
 * references set here. The finish card and the slate editor carry components that get their labels
 * and fields after they are added.
 */
using System.Numerics;
using Sparrowcap.Platform.AR;
using Sparrowcap.Platform.Engine.Core;
using Sparrowcap.Platform.Engine.Rendering;
using Sparrowcap.Platform.UI;
using Sparrowcap.Platform.UI.Graphics;
using Sparrowcap.Platform.UI.Kit;
using Sparrowcap.Platform.UI.Layout;
using Sparrowcap.Platform.UI.Typography;
using Sparrowcap.Platform.UI.Widgets;
using Sparrowcap.Recording.Controls;
using Sparrowcap.Scenes.Shared;
using Sparrowcap.Scenes.Tracking;
using Sparrowcap.Shell.Hints;
using Sparrowcap.Viewer.Import;
using Sparrowcap.Shell.Scenes;
using Sparrowcap.Shell.Takes;
using Sparrowcap.Shell.TrackingControls;
using Sparrowcap.Shell.Visuals;

namespace Sparrowcap.Scenes.TrackingScreen;

/// <summary>
/// The on-screen controls of a tracking scene and its AR view's look: the record button with the timer above it,
/// the file browser and switch buttons beside it in the control bar, the settings and session reset buttons at the
/// top with the kind of tracking between them, the hint and refusal pop-ups, the finish object that names the saved
/// folder, the message panel, the session hints, and detected planes drawn with feathered edges.
/// </summary>
public static class TrackingScreenBuilder
{
    /// <summary>
    /// Object names given to what is built below; a lookup by name depends on them staying in step
    /// with the objects.
    /// </summary>
    public const string InterfaceManagerName = "Interface Manager";
    public const string ResetSessionName = "ResetSession";
    public const string TimerName = "Timer";
    public const string FinishedName = "Finished Recording";

    /// <summary>The row of buttons along the bottom of the finish card.</summary>
    public const string ActionsName = "Saved Actions";

    public const string OpenFolderName = "OpenFolder";

    /// <summary>The finish card's star toggle and note field for the take just recorded.</summary>
    public const string StarTakeName = "StarTake";
    public const string TakeNoteName = "TakeNote";

    /// <summary>The slate editor's fields and its button.</summary>
    public const string SlateTextName = "SlateText";
    public const string TakeNumberName = "TakeNumber";
    public const string SlateDoneName = "SlateDone";

    /// <summary>Opens the recording just saved (the newest) in the viewer.</summary>
    public const string ViewLatestName = "ViewLatest";
    public const string PopUpsName = "PopUps";
    public const string ControlsName = "Controls";
    public const string TitleName = "Tracking Kind";
    public const string TopBarName = "Top Bar";

    /// <summary>The chip that names the next take; pressed, it opens the slate editor.</summary>
    public const string SlateName = "Slate";

    /// <summary>The chip that shows while a take is replayed.</summary>
    public const string ReplayingName = "Replaying";

    /// <summary>
    /// Side length of the settings, reset, file browser and switch buttons. The top bar passes it
    /// to Place again, so the placed rectangle matches the size the button was built with.
    /// </summary>
    private const float IconButtonSize = 120;

    /// <summary>Adds the controls, hints and AR looks to a tracking scene's <paramref name="parts"/>.</summary>
    public static void AddTo(TrackingSceneParts parts, string title, ArSessionHints.TrackingType hints)
    {
        var scene = parts.Scene;
        var manager = scene.CreateObject(InterfaceManagerName);
        // The input handler and the listener share this object, so one lookup by tag reaches both.
        manager.Tag = TrackingButtonEventListner.InterfaceManagerTag;
        var input = manager.AddComponent<InputHandler>();
        var listener = manager.AddComponent<TrackingButtonEventListner>();
        manager.AddComponent<ArSessionHints>().type = hints;

        // The canvas object takes its name from the scene: a scene called "Face" gets "Face
        // Screen".
        var canvas = scene.CreateObject(scene.Name + " Screen").AddComponent<Canvas>();
        var root = canvas.SceneObject;
        var layout = root.AddComponent<TrackingScreenLayout>();
        // Holds the top bar, the control bar and the timer. The slate editor, the pop-ups, the
        // finish card and the message panel hang on the root instead, so switching this node off
        // does not take them along.
        var controls = UiKit.Node(root, ControlsName);
        controls.Fill();
        listener.FlexRecorderEvent = controls.SceneObject;

        // The arguments are evaluated before the call, so the slate editor is already built when
        // TopBar connects the slate chip to it.
        layout.topBar = TopBar(controls.SceneObject, title, listener, root.AddComponent<HideInLandscapeMode>(), SlateEditorCard(root));
        var bar = UiKit.Panel(controls.SceneObject, "Control Bar", UiTheme.Panel, 0);
        layout.bar = bar.RectTransform;
        layout.filebrowserButton = TrackingButton(bar.SceneObject, TrackingButtonEventListner.ButtonInput.Filebrowser, Icons.Folder, listener).RectTransform;
        layout.recordButton = RecordButtonObject(bar.SceneObject, listener).RectTransform;
        layout.switchButton = TrackingButton(bar.SceneObject, TrackingButtonEventListner.ButtonInput.Switch, Icons.SwitchCamera, listener).RectTransform;
        // The timer is not placed here: its rectangle goes to the layout, and TimerPill itself
        // gives the object to the input handler.
        layout.timer = TimerPill(controls.SceneObject, input);

        var popUps = MessagePanels.PopUpColumn(root, PopUpsName);
        input.PopupParent = popUps.SceneObject;
        // Pop-ups are made from this template with the width the finish card and the slate editor
        // also use.
        input.PopupPrefab = MessagePanels.PopUpTemplate(TrackingScreenLayout.MessageWidth);
        layout.popUps = popUps;
        layout.finished = FinishedCard(root, input);
        layout.logPanel = MessagePanels.LogPanel(root);

        // The session origin has a plane manager only in some set-ups; without one this step is
        // skipped and the rest of the screen is unaffected.
        if (parts.Origin.GetComponent<ARPlaneManager>() is { } planes)
        {
            planes.PlanePrefab = FeatheredPlane.CreateTemplate();
        }
    }

    /// <summary>
    /// Builds the bar with settings at the left edge, reset at the right edge and the chips on the
    /// centre line, and returns its rectangle for the layout. What should vanish in landscape is
    /// added to the hide list here and in TakeChips.
    /// </summary>
    private static RectTransform TopBar(SceneObject controls, string title, TrackingButtonEventListner listener, HideInLandscapeMode hide, SlateEditor slateEditor)
    {
        var top = UiKit.Node(controls, TopBarName);
        var settings = TrackingButton(top.SceneObject, TrackingButtonEventListner.ButtonInput.Settings, Icons.Gear, listener);
        settings.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(40, -10), new Vector2(IconButtonSize, IconButtonSize));

        var chip = UiKit.Panel(top.SceneObject, TitleName, UiTheme.Panel, 40);
        // The chip only informs, so neither it nor its label may catch presses.
        chip.RaycastTarget = false;
        chip.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0, -10), new Vector2(460, 80));
        var label = UiKit.Label(chip.SceneObject, "Label", title, UiTheme.CaptionSize, FontStyle.Bold, TextAnchor.MiddleCenter);
        label.RaycastTarget = false;
        label.RectTransform.Fill();
        // In landscape the top of the view is short; the kind of tracking shows on the switch button anyway.
        hide.objectsToHide.Add(chip.SceneObject);

        TakeChips(top.SceneObject, hide, slateEditor);

        var reset = UiKit.IconButton(top.SceneObject, ResetSessionName, Icons.Reset, IconButtonSize);
        reset.RectTransform.Place(new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(-40, -10), new Vector2(IconButtonSize, IconButtonSize));
        var resetSession = reset.SceneObject.AddComponent<ResetSessionButton>();
        // Reset has no ButtonInput identity; it goes to a listener method of its own, with its own
        // ResetSessionButton as the argument.
        reset.OnClick.AddListener(() => listener.ResetSessionInput(resetSession));
        return top;
    }

    /// <summary>The finish card's star toggle and note field, under the folder and the detail.</summary>
    private static void TakeMarkRow(SceneObject card)
    {
        // Sits on the card itself and gets the star icon and the note field below, so its
        // ToggleStar and SaveNote work on the controls of this card.
        var marks = card.AddComponent<FinishCardTakeMarks>();
        var star = UiKit.IconButton(card, StarTakeName, Icons.StarOutline, 88, UiTheme.PanelRaised);
        star.RectTransform.Place(new Vector2(0, 1), new Vector2(0, 1), new Vector2(150, -214), new Vector2(88, 88));
        star.OnClick.AddListener(marks.ToggleStar);
        // The icon is found by the child name "Icon"; if the button had no such child, starIcon
        // would simply stay null.
        marks.starIcon = star.SceneObject.FindChild("Icon")?.GetComponent<Image>();
        marks.note = Field(card, TakeNoteName, "Add a note…", digits: false);
        // Lines up with the star: the star covers 150 to 238 across, so the note starts at 260,
        // and both run from 214 to 302 below the card's top edge.
        marks.note.RectTransform.Stretch(new Vector2(0, 1), Vector2.One, left: 260, right: 32, top: 214, bottom: -302);
        marks.note.OnSubmit.AddListener(marks.SaveNote);
    }

    /// <summary>A text field: a raised panel with its text; tapped, it takes what is typed.</summary>
    private static TextField Field(SceneObject parent, string name, string placeholder, bool digits)
    {
        var background = UiKit.Panel(parent, name, UiTheme.PanelRaised);
        var field = background.SceneObject.AddComponent<TextField>();
        // The background is the graphic that takes the press, which is why the text on it has its
        // raycast target switched off.
        field.TargetGraphic = background;
        var text = UiKit.Label(background.SceneObject, "Text", placeholder, UiTheme.CaptionSize);
        text.RaycastTarget = false;
        // Typed text is shown literally, so characters that look like markup stay visible.
        text.RichText = false;
        text.WordWrap = false;
        text.Overflow = TextOverflow.Ellipsis;
        text.RectTransform.Fill(left: 24, right: 24);
        field.Label = text;
        field.Placeholder = placeholder;
        field.DigitsOnly = digits;
        // Six digits cap a take number at 999999, well within an int; free text may have up to 200
        // characters.
        field.MaxLength = digits ? 6 : 200;
        return field;
    }

    /// <summary>The slate editor: the slate's text, the next take's number and "Done"; hidden until the slate chip is pressed.</summary>
    private static SlateEditor SlateEditorCard(SceneObject root)
    {
        var card = UiKit.Panel(root, "Slate Editor", UiTheme.Surface);
        card.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0, 200), new Vector2(TrackingScreenLayout.MessageWidth, 420));
        var title = UiKit.Label(card.SceneObject, "Title", "Slate and take", UiTheme.BodySize, FontStyle.Bold);
        title.RaycastTarget = false;
        // Both vertical anchors lie on the card's top edge, so top and bottom are measured from
        // that edge and bottom is negative: 24 and -84 span 24 to 84 below it, a height of 60. The
        // other Stretch calls anchored to the top follow the same rule.
        title.RectTransform.Stretch(new Vector2(0, 1), Vector2.One, left: 40, right: 40, top: 24, bottom: -84);
        var editor = card.SceneObject.AddComponent<SlateEditor>();
        editor.slate = Field(card.SceneObject, SlateTextName, "Slate, e.g. Scene 12", digits: false);
        editor.slate.RectTransform.Stretch(new Vector2(0, 1), Vector2.One, left: 40, right: 40, top: 104, bottom: -192);
        var takeLabel = UiKit.Label(card.SceneObject, "Take Label", "Take", UiTheme.CaptionSize, color: UiTheme.TextSecondary);
        takeLabel.RaycastTarget = false;
        takeLabel.RectTransform.Stretch(new Vector2(0, 1), new Vector2(0, 1), left: 40, right: -200, top: 212, bottom: -300);
        editor.number = Field(card.SceneObject, TakeNumberName, "1", digits: true);
        // Both horizontal anchors lie on the left edge, so right is negative too: the field runs
        // from 200 to 440, starting where the "Take" label ends.
        editor.number.RectTransform.Stretch(new Vector2(0, 1), new Vector2(0, 1), left: 200, right: -440, top: 212, bottom: -300);
        var done = UiKit.TextButton(card.SceneObject, SlateDoneName, "Done");
        done.RectTransform.Place(new Vector2(1, 0), new Vector2(1, 0), new Vector2(-40 - 120, 40 + UiTheme.ControlHeight * 0.4f), new Vector2(240, UiTheme.ControlHeight * 0.8f));
        done.OnClick.AddListener(editor.Done);
        // Hidden last, once its fields and button are wired. The returned reference stays usable
        // while the card is inactive, and the slate chip calls Open through it.
        card.SceneObject.SetActive(false);
        return editor;
    }

    /// <summary>Under the title: the slate chip (the next take's name) and the chip that shows while a take is replayed.</summary>
    private static void TakeChips(SceneObject top, HideInLandscapeMode hide, SlateEditor slateEditor)
    {
        var slate = UiKit.TextButton(top, SlateName, "", UiTheme.Panel);
        slate.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0, -110), new Vector2(520, 72));
        // Relies on UiKit.TextButton putting a Text below the button; the caption starts empty and
        // the label is handed to SlateChip.
        var slateLabel = slate.SceneObject.GetComponentInChildren<Text>()!;
        slateLabel.FontSize = UiTheme.CaptionSize;
        slate.SceneObject.AddComponent<SlateChip>().label = slateLabel;
        slate.OnClick.AddListener(slateEditor.Open);
        hide.objectsToHide.Add(slate.SceneObject);

        var replaying = UiKit.Panel(top, ReplayingName, UiTheme.Record.WithAlpha(0.85f), 36);
        replaying.RaycastTarget = false;
        // Stacked under the slate chip: that one is centred at -110 and 72 high, so it ends at
        // -146, and this one, centred at -196, starts at -160, a gap of 14. Unlike the title and
        // slate chips it is not on the landscape hide list.
        replaying.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0, -196), new Vector2(620, 72));
        var replayingLabel = UiKit.Label(replaying.SceneObject, "Label", "", UiTheme.CaptionSize, FontStyle.Bold, TextAnchor.MiddleCenter);
        replayingLabel.RaycastTarget = false;
        replayingLabel.RectTransform.Fill(left: 16, right: 16);
        // Sits on the top bar rather than on the chip, so it does not depend on the chip being
        // active.
        var replayer = top.AddComponent<TakeReplayer>();
        replayer.chip = replaying.SceneObject;
        replayer.chipLabel = replayingLabel;
    }

    /// <summary>A round icon button named after its input, whose press goes to the listener.</summary>
    private static Button TrackingButton(SceneObject parent, TrackingButtonEventListner.ButtonInput input, Sprite icon, TrackingButtonEventListner listener)
    {
        // The object's name is the enum member's name, for example "Settings", so renaming a
        // member renames the object.
        var button = UiKit.IconButton(parent, input.ToString(), icon, IconButtonSize);
        var identity = button.SceneObject.AddComponent<TrackingButtonComponent>();
        identity.type = input;
        // The lambda captures this button's own identity, whose type tells the listener which of
        // the buttons was pressed.
        button.OnClick.AddListener(() => listener.TrackingSceneButtonInput(identity));
        return button;
    }

    /// <summary>
    /// Layers a white disc, a dark disc and the red core, then connects the press to both the
    /// listener and the animated look. It does not use TrackingButton because its press must also
    /// compare the recording state.
    /// </summary>
    private static Button RecordButtonObject(SceneObject bar, TrackingButtonEventListner listener)
    {
        var obj = UiKit.Node(bar, TrackingButtonEventListner.ButtonInput.Record.ToString()).SceneObject;
        obj.GetComponent<RectTransform>()!.SizeDelta = new Vector2(RecordButtonLook.Size, RecordButtonLook.Size);
        var ring = obj.AddComponent<Image>();
        ring.Color = Color.White;
        // Half the size makes the square a full circle: 200 gives a radius of 100.
        ring.CornerRadius = RecordButtonLook.Size / 2;
        var button = obj.AddComponent<Button>();
        button.TargetGraphic = ring;
        // Inset by 12 on each side, the dark disc is 176 wide with radius 88, which leaves a white
        // ring 12 wide.
        var gap = UiKit.Panel(obj, "Gap", new Color(0.05f, 0.06f, 0.08f), (RecordButtonLook.Size - 24) / 2);
        gap.RaycastTarget = false;
        gap.RectTransform.Fill(12, 12, 12, 12);
        // Must be a child of the button under this name, since RecordButtonLook finds the shape by
        // it and does nothing when it is missing. The radius of 0 is replaced at once by
        // ShapeWaiting, which makes it a disc of 150 with radius 75.
        var core = UiKit.Panel(obj, RecordButtonLook.CoreName, UiTheme.Record, 0);
        core.RaycastTarget = false;
        RecordButtonLook.ShapeWaiting(core);

        var identity = obj.AddComponent<TrackingButtonComponent>();
        identity.type = TrackingButtonEventListner.ButtonInput.Record;
        var look = obj.AddComponent<RecordButton>();
        look.animator = RecordButtonLook.AddStates(obj);
        button.OnClick.AddListener(() =>
        {
            // The look follows the recording: a start the controls refuse leaves it waiting.
            var before = listener.trackingState;
            listener.TrackingSceneButtonInput(identity);
            // Works for starting and stopping alike, as any change of state toggles the look. The
            // change has to happen inside the call above; a state set later would not be noticed
            // here, and the look would fall out of step with the recording.
            if (listener.trackingState != before)
            {
                look.OnToggleRecording();
            }
        });
        return button;
    }

    /// <summary>
    /// Sets only the pill's size and returns its rectangle for the layout to place. The same object
    /// becomes the input handler's Timer.
    /// </summary>
    private static RectTransform TimerPill(SceneObject controls, InputHandler input)
    {
        var pill = UiKit.Panel(controls, TimerName, UiTheme.Panel, 36);
        pill.RaycastTarget = false;
        pill.RectTransform.SizeDelta = new Vector2(220, 72);
        var dot = UiKit.Panel(pill.SceneObject, "Dot", UiTheme.Record, 10);
        dot.RaycastTarget = false;
        dot.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(30, 0), new Vector2(20, 20));
        // Starts with the text for zero, so the pill reads correctly before TimeCounter first
        // writes to it.
        var label = UiKit.Label(pill.SceneObject, "Time", TimeCounter.Format(0), UiTheme.BodySize, FontStyle.Bold, TextAnchor.MiddleCenter);
        label.RaycastTarget = false;
        // The dot covers 30 to 50 from the left edge, so the text begins at 50.
        label.RectTransform.Fill(left: 50, right: 14);
        pill.SceneObject.AddComponent<TimeCounter>().text = label;
        input.Timer = pill.SceneObject;
        return pill.RectTransform;
    }

    /// <summary>
    /// Builds the card, connects its texts to RecordingSavedNotice and hands the object to the
    /// input handler. The rows are placed by fixed distances from the top edge, the actions from
    /// the bottom edge, so a change to one row or to the height must be checked against the others.
    /// </summary>
    private static RectTransform FinishedCard(SceneObject root, InputHandler input)
    {
        var card = UiKit.Panel(root, FinishedName, UiTheme.Surface);
        card.RaycastTarget = false;
        // Room under the detail for the take's star and note.
        card.RectTransform.SizeDelta = new Vector2(TrackingScreenLayout.MessageWidth, 440);
        var check = ScreenParts.IconDisc(card.SceneObject, "Saved Icon", Icons.Check, 88, RecordingSavedNotice.SavedColor, Color.White);
        // IconDisc returns the inner icon; the disc is its parent, so the parent is what gets
        // placed here and what the notice recolours.
        check.SceneObject.Parent!.GetComponent<RectTransform>()!.Place(new Vector2(0, 1), new Vector2(0, 1), new Vector2(32, -32), new Vector2(88, 88));
        var title = UiKit.Label(card.SceneObject, "Title", RecordingSavedNotice.Title, UiTheme.BodySize, FontStyle.Bold);
        title.RaycastTarget = false;
        title.RectTransform.Stretch(new Vector2(0, 1), Vector2.One, left: 150, right: 32, top: 24, bottom: -76);
        var folder = UiKit.Label(card.SceneObject, "Folder", "", UiTheme.CaptionSize, color: UiTheme.TextSecondary);
        folder.RaycastTarget = false;
        // A path is shown literally and on one line; MiddleEllipsisFitter shortens it when it is
        // too long.
        folder.RichText = false;
        folder.WordWrap = false;
        folder.RectTransform.Stretch(new Vector2(0, 1), Vector2.One, left: 150, right: 32, top: 84, bottom: -132);
        var detail = UiKit.Label(card.SceneObject, "Detail", "", UiTheme.CaptionSize, color: UiTheme.TextSecondary);
        detail.RaycastTarget = false;
        detail.RichText = false;
        // The text is 100 high because it can take more than one line: the notice puts a failed
        // "Open folder" message on a new line under the detail.
        detail.RectTransform.Stretch(new Vector2(0, 1), Vector2.One, left: 150, right: 32, top: 136, bottom: -236);
        var notice = card.SceneObject.AddComponent<RecordingSavedNotice>();
        // The notice skips labels that are still null, so assigning them after the component was
        // added causes no error.
        notice.folderLabel = folder.SceneObject.AddComponent<MiddleEllipsisFitter>();
        notice.titleLabel = title;
        notice.detailLabel = detail;
        notice.icon = check;
        notice.iconDisc = check.SceneObject.Parent!.GetComponent<Image>();

        TakeMarkRow(card.SceneObject);

        // The card's actions, right-aligned along its bottom edge.
        var actions = UiKit.Node(card.SceneObject, ActionsName);
        // Both vertical anchors lie on the bottom edge, so here top is the negative one: the row
        // starts 28 above the edge and is 0.8 of a control height tall. The star and note end at
        // 302 of the card's 440, which leaves 110 between them and the row's lower edge.
        actions.Stretch(Vector2.Zero, new Vector2(1, 0), left: 150, right: 32, bottom: 28, top: -(28 + UiTheme.ControlHeight * 0.8f));
        // The group positions the buttons from left to right in the order they are created, so
        // they get only a size below.
        var row = actions.SceneObject.AddComponent<HorizontalLayoutGroup>();
        row.Spacing = UiTheme.Unit * 2;
        row.ChildAlignment = TextAnchor.MiddleRight;
        var openFolder = UiKit.TextButton(actions.SceneObject, OpenFolderName, RecordingSavedNotice.OpenFolderCaption, UiTheme.PanelRaised);
        openFolder.RectTransform.SizeDelta = new Vector2(300, UiTheme.ControlHeight * 0.8f);
        openFolder.OnClick.AddListener(notice.OpenFolder);
        var view = UiKit.TextButton(actions.SceneObject, ViewLatestName, "View");
        view.RectTransform.SizeDelta = new Vector2(200, UiTheme.ControlHeight * 0.8f);
        // The preview component lives on the button itself, and the press calls it directly
        // without passing through the listener.
        view.OnClick.AddListener(view.SceneObject.AddComponent<DirectJsonPreview>().OpenJsonPreview);

        // Despite the field's name this is the live card under the root, not a template, so the
        // handler and the layout work on the same object.
        input.OnFinishRecordingPrefab = card.SceneObject;
        return card.RectTransform;
    }
}
