/*
 * Subscribes to an export-folder share sheet and shows what each delivery did on a modal card.
 * Attach holds the card in its event handler: the first delivery builds it through Create, later
 * ones refill it through Show. Create assigns the three labels that Show writes to, so a card has
 * to come from Create before it is shown. Close only deactivates the scene object, which keeps the
 * card ready for the next delivery.
 */
using System.Numerics;
using Sparrowcap.Platform.Engine.Core;
using Sparrowcap.Platform.Engine.Rendering;
using Sparrowcap.Platform.UI;
using Sparrowcap.Platform.UI.Graphics;
using Sparrowcap.Platform.UI.Kit;
using Sparrowcap.Platform.UI.Typography;

namespace Sparrowcap.Platform.Sharing;

/// <summary>
/// The export-folder share sheet's card over the app: the subject, the text, where the files were saved, a button
/// that opens that folder in the file manager and one that closes the card. Made on the first delivery, kept
/// across scenes, drawn over every screen.
/// </summary>
public sealed class ShareCard : Component
{
    public const string OpenFolderButtonName = "OpenExportFolder";
    public const string CloseButtonName = "CloseShareSheet";

    private const int OverEverything = 1000;

    /// <summary>
    /// The labels are null until Create assigns them, hence the null-forgiving access in Show.
    /// </summary>
    private Text? subject;
    private Text? body;
    private Text? saved;
    private string folder = "";

    /// <summary>Shows each delivery of <paramref name="sheet"/> on a card in <paramref name="engine"/>.</summary>
    public static void Attach(EngineRuntime engine, ExportFolderShareSheet sheet)
    {
        // The handler captures this variable, so each Attach call has a card of its own; attaching
        // the same sheet twice would show two.
        ShareCard? card = null;
        sheet.Delivered += delivery =>
        {
            // A destroyed card is still a non-null reference, so it is tested separately and
            // replaced by a new one.
            if (card is null || card.IsDestroyed)
            {
                card = Create(engine);
            }
            card.Show(delivery);
        };
    }

    public string Folder => folder;

    public void Show(ShareDelivery delivery)
    {
        // Kept for the open button, which thus leads to the folder of the latest delivery.
        folder = delivery.Folder;
        subject!.Value = delivery.Request.Subject;
        body!.Value = delivery.Request.Text;
        // One file is named by its own saved path, several only by count and folder: three files
        // in /out give "Saved 3 files in /out".
        string where = delivery.SavedFiles.Count switch
        {
            0 => "Nothing was saved.",
            1 => "Saved to " + delivery.SavedFiles[0],
            _ => $"Saved {delivery.SavedFiles.Count} files in {delivery.Folder}",
        };
        // Problems follow on a line each, and a single one colours the whole label as a warning
        // even if files were saved. The colour is set both ways because the card is reused.
        saved!.Value = delivery.Problems.Count == 0 ? where : where + "\n" + string.Join("\n", delivery.Problems);
        saved.Color = delivery.Problems.Count == 0 ? UiTheme.TextSecondary : UiTheme.Warning;
        SceneObject.SetActive(true);
    }

    public void OpenFolder() => Engine.OpenFolder(folder);

    public void Close() => SceneObject.SetActive(false);

    private static ShareCard Create(EngineRuntime engine)
    {
        var root = engine.Scenes.PersistentScene.CreateObject("Share Sheet");
        var canvas = root.AddComponent<Canvas>();
        canvas.SortOrder = OverEverything;
        var card = root.AddComponent<ShareCard>();

        // The dimmed backdrop takes the touches, as a sheet over the app does.
        var dim = UiKit.Panel(root, "Dim", new Color(0, 0, 0, 0.6f), 0);
        dim.RectTransform.Fill();
        var panel = UiKit.Panel(root, "Card", UiTheme.Surface, UiTheme.CornerRadius * 1.5f);
        panel.RaycastTarget = true;
        panel.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(940, 940));
        var p = panel.SceneObject;

        // A corner radius of 64, half the 128 side, makes the square panel a disc.
        var disc = UiKit.Panel(p, "Icon", UiTheme.Accent, 64);
        disc.RaycastTarget = false;
        disc.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -48), new Vector2(128, 128));
        var glyph = UiKit.Node(disc.SceneObject, "Glyph").SceneObject.AddComponent<Image>();
        glyph.Sprite = Icons.Share;
        glyph.PreserveAspect = true;
        glyph.RaycastTarget = false;
        glyph.RectTransform.Fill(30, 30, 30, 30);

        // Measured from the card's top edge, the icon spans 48 to 176 and the subject 196 to 264,
        // so the text below starts at 288.
        card.subject = UiKit.Label(p, "Subject", "", UiTheme.BodySize, FontStyle.Bold, TextAnchor.MiddleCenter);
        card.subject.RectTransform.Stretch(new Vector2(0, 1), Vector2.One, left: 48, right: 48, bottom: -264, top: 196);
        card.body = UiKit.Label(p, "Text", "", UiTheme.CaptionSize, alignment: TextAnchor.UpperLeft, color: UiTheme.TextPrimary);
        card.body.Overflow = TextOverflow.Ellipsis;
        card.body.RectTransform.Stretch(Vector2.Zero, Vector2.One, left: 64, right: 64, bottom: 300, top: 288);
        card.saved = UiKit.Label(p, "Saved", "", UiTheme.CaptionSize, alignment: TextAnchor.UpperLeft, color: UiTheme.TextSecondary);
        card.saved.Overflow = TextOverflow.Ellipsis;
        // Anchored to the bottom edge, where the negative top inset reaches upwards: the label
        // spans 196 to 290, just under the text, which ends at 300.
        card.saved.RectTransform.Stretch(Vector2.Zero, new Vector2(1, 0), left: 64, right: 64, bottom: 196, top: -290);

        var open = UiKit.TextButton(p, OpenFolderButtonName, "open folder");
        // The two buttons hang from the bottom centre by opposite corners, 16 to either side,
        // which leaves a gap of 32.
        open.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(1, 0), new Vector2(-16, 48), new Vector2(400, UiTheme.ControlHeight));
        open.OnClick.AddListener(card.OpenFolder);
        var close = UiKit.TextButton(p, CloseButtonName, "done", UiTheme.PanelRaised);
        close.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 0), new Vector2(16, 48), new Vector2(400, UiTheme.ControlHeight));
        close.OnClick.AddListener(card.Close);
        return card;
    }
}
