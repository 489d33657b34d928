using Sparrowcap.Platform.Engine.Core;
using Sparrowcap.Platform.Engine.Rendering;
using Sparrowcap.Platform.UI.Graphics;
using Sparrowcap.Platform.UI.Kit;
using Sparrowcap.Platform.UI.Layout;
using Sparrowcap.Recording;

namespace Sparrowcap.Scenes.TrackingScreen;

/// <summary>
/// The content of the finish object: each time it is shown it names the folder the recording was saved in (its full
/// path, shortened in the middle when it does not fit), and its "Open folder" button shows that folder in the
/// desktop's file manager.
/// </summary>
public sealed class RecordingSavedNotice : Component
{
    public const string Title = TrackingDataManager.SavedTitle;

    public const string OpenFolderCaption = "Open folder";

    /// <summary>Shown when the folder could not be handed to the file manager.</summary>
    public const string OpenFolderFailed = "Could not open the folder";

    public MiddleEllipsisFitter? folderLabel;

    /// <summary>Says "Recording saved", or why the recording stopped early.</summary>
    public Text? titleLabel;

    /// <summary>What is on disk, as checked: whether the streams are complete, where the movie stands.</summary>
    public Text? detailLabel;

    /// <summary>The card's icon on its disc: a check for a saved recording, a warning for one stopped early.</summary>
    public Image? icon;

    public Image? iconDisc;

    public static readonly Color SavedColor = Color.FromBytes(52, 199, 89);

    /// <summary>The saved recording's folder; empty while none was saved.</summary>
    public string FolderPath { get; private set; } = "";

    protected override void OnEnable()
    {
        FolderPath = Manager()?.folderPath ?? "";
        OpenProblem = "";
        if (folderLabel is not null)
        {
            folderLabel.FullText = FolderPath;
        }
        Refresh();
    }

    // The streams close and the movie is finished after the card appears: it follows what is found on disk.
    protected override void Update() => Refresh();

    private void Refresh()
    {
        var manager = Manager();
        Show(titleLabel, manager?.FinishTitle ?? Title);
        string detail = manager?.FinishDetail ?? "";
        Show(detailLabel, OpenProblem.Length == 0 ? detail : detail.Length == 0 ? OpenProblem : detail + "\n" + OpenProblem);
        bool warning = manager?.FinishIsWarning == true;
        if (icon is not null && icon.Sprite != (warning ? Icons.Warning : Icons.Check))
        {
            icon.Sprite = warning ? Icons.Warning : Icons.Check;
        }
        if (iconDisc is not null)
        {
            iconDisc.Color = warning ? UiTheme.Warning : SavedColor;
        }
    }

    private static void Show(Text? label, string text)
    {
        if (label is not null && label.Value != text)
        {
            label.Value = text;
        }
    }

    private TrackingDataManager? Manager() => Engine.FindWithTag(TrackingDataManager.ManagerTag)?.GetComponent<TrackingDataManager>();

    /// <summary>Why the folder could not be opened, shown on the card under what it says; empty while nothing failed.</summary>
    public string OpenProblem { get; private set; } = "";

    public void OpenFolder()
    {
        string problem = "no recording was saved";
        // The card stays, with the folder's path on it, and says why the file manager did not show it.
        OpenProblem = FolderPath.Length > 0 && Engine.OpenFolder(FolderPath, out problem) ? "" : OpenFolderFailed + ": " + problem + ".";
        Refresh();
    }
}
