using System.Numerics;
using Sparrowcap.Files.Browser;
using Sparrowcap.Platform.Engine.Core;
using Sparrowcap.Platform.Engine.Rendering;
using Sparrowcap.Platform.UI.Graphics;
using Sparrowcap.Platform.UI.Kit;
using Sparrowcap.Platform.UI.Typography;
using Sparrowcap.Scenes.Shared;
using Sparrowcap.Shell.Scenes;
using Sparrowcap.Shell.Takes;

namespace Sparrowcap.Scenes.Filebrowser;

/// <summary>
/// The recording button of the browser's list (and of the viewer, which shows its open recording with it): a
/// rounded row with the selection mark, the camera or face icon, the name, size and streams, the viewed mark and
/// the view button. A tap on the row selects it; the view button opens the viewer.
/// </summary>
public static class RecordingRow
{
    public const float Height = 176;

    private const float MarkSize = 64;
    private const float KindSize = 88;
    private const float ViewSize = 112;
    /// <summary>
    /// The kind disc starts at 116 and is 88 wide, so it ends at 204 and the texts begin 20 after
    /// it. A change to KindSize or to the disc's offset has to be carried over here.
    /// </summary>
    private const float TextLeft = 224;
    /// <summary>
    /// Keeps the texts clear of the view button (28 + 112 = 140 from the right edge) and of the
    /// viewed mark, whose left side lies 112 + 40 + 36 = 188 from that edge, which leaves 12
    /// between.
    /// </summary>
    private const float TextRight = 200;

    // The star and replay buttons sit on the details line, left of the view button; the name above keeps its width.
    private const float ActionSize = 72;
    private const float ActionGap = 10;
    private const float DetailsRight = TextRight + 2 * (ActionSize + ActionGap);

    /// <summary>The corners of the kind disc where the "new" dot and the "viewed" tick sit.</summary>
    private static readonly Vector2 m_NewMarkPlace = new(196, 34);
    private static readonly Vector2 m_ViewedMarkPlace = new(196, -34);

    public static readonly Template Template = new("JsonFileButton", Build);

    private static void Build(SceneObject row)
    {
        var background = row.AddComponent<Image>();
        background.Color = UiTheme.PanelRaised;
        background.CornerRadius = UiTheme.CornerRadius;
        var tap = row.AddComponent<Platform.UI.Widgets.Button>();
        tap.TargetGraphic = background;
        row.AddComponent<Platform.UI.Layout.LayoutElement>().PreferredHeight = Height;
        var button = row.AddComponent<JsonFileButton>();
        tap.OnClick.AddListener(button.OnToggleButton);

        var selected = UiKit.Panel(row, "Selected", UiTheme.Accent.WithAlpha(0.22f));
        selected.RaycastTarget = false;
        selected.RectTransform.Fill();
        var check = ScreenParts.IconDisc(selected.SceneObject, "Check Disc", Icons.Check, MarkSize, UiTheme.Accent, Color.White);
        PlaceLeft(check.RectTransform.ParentRect!, 32, MarkSize);
        var deselected = UiKit.Panel(row, "Deselected", UiTheme.Track, MarkSize / 2);
        deselected.RaycastTarget = false;
        PlaceLeft(deselected.RectTransform, 32, MarkSize);
        var hole = UiKit.Panel(deselected.SceneObject, "Hole", UiTheme.PanelRaised, MarkSize / 2 - 6);
        hole.RaycastTarget = false;
        hole.RectTransform.Fill(6, 6, 6, 6);

        var kind = ScreenParts.IconDisc(row, "Kind", Icons.Camera, KindSize, UiTheme.Panel, UiTheme.TextPrimary);
        PlaceLeft(kind.RectTransform.ParentRect!, 116, KindSize);

        var name = UiKit.Label(row, "Name", "", UiTheme.BodySize, FontStyle.Bold);
        name.Overflow = TextOverflow.Ellipsis;
        name.WordWrap = false;
        name.RectTransform.Stretch(new Vector2(0, 0.5f), Vector2.One, left: TextLeft, right: TextRight, bottom: 0, top: 24);
        var details = UiKit.Label(row, "Details", "", UiTheme.CaptionSize, color: UiTheme.TextSecondary);
        details.Overflow = TextOverflow.Ellipsis;
        details.WordWrap = false;
        details.RectTransform.Stretch(Vector2.Zero, new Vector2(1, 0.5f), left: TextLeft, right: DetailsRight, bottom: 24, top: 0);

        // The "new" dot is a badge on the kind disc's upper corner; once viewed, a small tick takes its lower one.
        var viewed = UiKit.Panel(row, "Viewed", Color.White, 0);
        viewed.Color = UiTheme.Accent;
        viewed.PreserveAspect = true;
        viewed.RaycastTarget = false;
        viewed.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(0.5f, 0.5f), m_NewMarkPlace, new Vector2(30, 30));

        var view = UiKit.IconButton(row, "View", Icons.Eye, ViewSize, UiTheme.Panel);
        view.RectTransform.Place(new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(-28, 0), new Vector2(ViewSize, ViewSize));
        view.OnClick.AddListener(button.OnTouchViewData);
        button.ViewRequested.AddListener(_ => StateMachine.Instance?.SetState(StateMachine.State.JsonViewer));

        // Replay and star, left of the view button.
        var replay = UiKit.IconButton(row, "Replay", Icons.Reset, ActionSize, UiTheme.Panel);
        replay.RectTransform.Place(new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(-TextRight + ActionGap, -ActionSize / 2 + 8), new Vector2(ActionSize, ActionSize));
        replay.OnClick.AddListener(button.OnTouchReplay);
        button.ReplayRequested.AddListener(entry => TakeReplayRequest.Open(row.Engine, entry.dirPath!));
        var star = UiKit.IconButton(row, "Star", Icons.StarOutline, ActionSize, UiTheme.Panel);
        star.RectTransform.Place(new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(-TextRight + ActionGap - ActionSize - ActionGap, -ActionSize / 2 + 8), new Vector2(ActionSize, ActionSize));
        star.OnClick.AddListener(button.OnTouchStar);
        button.StarButton = star.SceneObject;
        button.starImage = star.SceneObject.FindChild("Icon")?.GetComponent<Image>();
        button.ReplayButton = replay.SceneObject;

        button.selected = selected.SceneObject;
        button.deselected = deselected.SceneObject;
        button.filenameText = name;
        button.detailsText = details;
        button.kindImage = kind;
        button.cameraIcon = Icons.Camera;
        button.faceIcon = Icons.Face;
        button.viewedDataImage = viewed;
        button.viewedDataIcon = Icons.Check;
        button.viewedDataPlaces = (m_ViewedMarkPlace, m_NewMarkPlace);
        button.unviewedDataIcon = Icons.Record;
        button.ViewDataButton = view.SceneObject;
    }

    private static void PlaceLeft(Platform.UI.RectTransform rect, float left, float size) =>
        rect.Place(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(left, 0), new Vector2(size, size));
}
