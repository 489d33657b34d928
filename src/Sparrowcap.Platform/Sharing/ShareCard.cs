using System.Numerics;
using Sparrowcap.Platform.Engine.Core;
using Sparrowcap.Platform.Engine.Rendering;
using Sparrowcap.Platform.UI;
using Sparrowcap.Platform.UI.Graphics;
using Sparrowcap.Platform.UI.Kit;
using Sparrowcap.Platform.UI.Layout;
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

    private Text? subject;
    private Text? body;
    private MiddleEllipsisFitter? saved;
    private Text? problems;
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
        folder = delivery.Folder;
        subject!.Value = delivery.Request.Subject;
        body!.Value = WithoutSubject(delivery.Request.Text, delivery.Request.Subject);
        // One line, shortened in the middle when long, so the archive's name at its end stays in view.
        saved!.FullText = delivery.SavedFiles.Count switch
        {
            0 => "Nothing was saved.",
            1 => "Saved to " + delivery.SavedFiles[0],
            _ => $"Saved {delivery.SavedFiles.Count} files in {delivery.Folder}",
        };
        problems!.Value = string.Join("\n", delivery.Problems);
        SceneObject.SetActive(true);
    }

    /// <summary>The text without a first line that only repeats the subject, which the card shows as its title.</summary>
    public static string WithoutSubject(string text, string subject)
    {
        if (subject.Length == 0 || !text.StartsWith(subject, StringComparison.Ordinal))
        {
            return text;
        }
        string rest = text[subject.Length..];
        return rest.Length == 0 || rest[0] is '\n' or '\r' ? rest.TrimStart('\r', '\n') : text;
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

        var disc = UiKit.Panel(p, "Icon", UiTheme.Accent, 64);
        disc.RaycastTarget = false;
        disc.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -48), new Vector2(128, 128));
        var glyph = UiKit.Node(disc.SceneObject, "Glyph").SceneObject.AddComponent<Image>();
        glyph.Sprite = Icons.Share;
        glyph.PreserveAspect = true;
        glyph.RaycastTarget = false;
        glyph.RectTransform.Fill(30, 30, 30, 30);

        card.subject = UiKit.Label(p, "Subject", "", UiTheme.BodySize, FontStyle.Bold, TextAnchor.MiddleCenter);
        card.subject.RectTransform.Stretch(new Vector2(0, 1), Vector2.One, left: 48, right: 48, bottom: -264, top: 196);
        card.body = UiKit.Label(p, "Text", "", UiTheme.CaptionSize, alignment: TextAnchor.UpperLeft, color: UiTheme.TextPrimary);
        card.body.Overflow = TextOverflow.Ellipsis;
        card.body.RectTransform.Stretch(Vector2.Zero, Vector2.One, left: 64, right: 64, bottom: 300, top: 288);
        card.problems = UiKit.Label(p, "Problems", "", UiTheme.CaptionSize, alignment: TextAnchor.LowerLeft, color: UiTheme.Warning);
        card.problems.Overflow = TextOverflow.Ellipsis;
        card.problems.RectTransform.Stretch(Vector2.Zero, new Vector2(1, 0), left: 64, right: 64, bottom: 256, top: -300);
        var saved = UiKit.Label(p, "Saved", "", UiTheme.CaptionSize, alignment: TextAnchor.MiddleLeft, color: UiTheme.TextSecondary);
        saved.WordWrap = false;
        saved.RectTransform.Stretch(Vector2.Zero, new Vector2(1, 0), left: 64, right: 64, bottom: 196, top: -250);
        card.saved = saved.SceneObject.AddComponent<MiddleEllipsisFitter>();

        var open = UiKit.TextButton(p, OpenFolderButtonName, "open folder");
        open.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(1, 0), new Vector2(-16, 48), new Vector2(400, UiTheme.ControlHeight));
        open.OnClick.AddListener(card.OpenFolder);
        var close = UiKit.TextButton(p, CloseButtonName, "done", UiTheme.PanelRaised);
        close.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 0), new Vector2(16, 48), new Vector2(400, UiTheme.ControlHeight));
        close.OnClick.AddListener(card.Close);
        return card;
    }
}
