using Sparrowcap.Files.Index;
using Sparrowcap.Files.Log;
using Sparrowcap.Platform.Engine.Core;
using Sparrowcap.Platform.UI.Graphics;
using Sparrowcap.Platform.UI.Typography;
using Sparrowcap.Platform.UI.Widgets;

namespace Sparrowcap.Files.Browser;

/// <summary>
/// The browser screen's button handlers, on the controller object tagged "interfaceManager": the selection modes
/// today / all / none (their labels emphasised by mode), share, and delete after a confirmation.
/// </summary>
public sealed class FilebrowserEventListener : Component
{
    public enum SelectionState
    {
        today = 0,
        none = 1,
        all = 2,
        custom = 3,
        starred = 4,
    }

    /// <summary>The tag of a screen's controller object, which its buttons find it by.</summary>
    public const string InterfaceManagerTag = "interfaceManager";

    public SceneObject? loadingScreenObj;

    public Text? loadingScreenText;

    public FilebrowserManager? filebrowserManager;

    /// <summary>The labels of the selection choices in this order: today, all, none.</summary>
    public List<Text> selectionHelpers = [];

    public SelectionHelper? selectionHelper;

    public ShareAndDeleteJsonDirectories? shareAndDelete;

    /// <summary>Asks before deleting; without one, deleting goes ahead at once.</summary>
    public DeleteConfirmation? deleteConfirmation;

    public SelectionState selectionState = SelectionState.none;

    /// <summary>Share and delete: dimmed and out of use while there is no recording to act on, or while the list is scanned again.</summary>
    public List<Selectable> listActions = [];

    private bool? listWasEmpty;
    private bool? listWasUsable;

#pragma warning disable IDE1006 // the published property name
    public SelectionState setSelectionState
    {
        get => selectionState;
        set
        {
            selectionState = value;
            UpdateSelectionState();
        }
    }
#pragma warning restore IDE1006

    protected override void Start()
    {
        filebrowserManager = GetComponent<FilebrowserManager>();
        selectionHelper = GetComponent<SelectionHelper>();
        shareAndDelete = GetComponent<ShareAndDeleteJsonDirectories>();
        loadingScreenObj?.SetActive(false);
    }

    protected override void Update()
    {
        bool empty = FileManager.JsonDirectories.Count == 0;
        // While a rescan runs (after a delete) the list shown may name recordings that are gone.
        bool usable = !empty && filebrowserManager is not { IsScanning: true };
        if (listWasUsable != usable)
        {
            listWasUsable = usable;
            foreach (var action in listActions)
            {
                action.Interactable = usable;
            }
        }
        if (listWasEmpty == empty)
        {
            return;
        }
        // The list was (re)built: a selection kept from an earlier visit shows the mode it amounts to.
        if (listWasEmpty is null && selectionState == SelectionState.custom)
        {
            selectionState = ModeOfSelection(FileManager.JsonDirectories, FileManagement.StringToInt(FileManagement.GetDateTime(Engine)));
        }
        listWasEmpty = empty;
        UpdateSelectionState();
    }

    /// <summary>
    /// The mode a selection amounts to: all or none when every recording is selected or none is, today when exactly
    /// today's recordings are (<paramref name="nowKey"/> is today's time stamp key), starred when exactly the starred
    /// ones are, else custom.
    /// </summary>
    public static SelectionState ModeOfSelection(IReadOnlyList<JsonDirectory> list, long nowKey)
    {
        if (list.Count == 0)
        {
            return SelectionState.custom;
        }
        if (list.All(e => e.active))
        {
            return SelectionState.all;
        }
        if (list.All(e => !e.active))
        {
            return SelectionState.none;
        }
        if (list.All(e => e.active == SelectionHelper.SameDay(e.value, nowKey)))
        {
            return SelectionState.today;
        }
        return list.All(e => e.active == (e.take?.Star == true)) ? SelectionState.starred : SelectionState.custom;
    }

    public void OnShareFiles() => shareAndDelete?.OnShareSelectedFiles(loadingScreenObj, loadingScreenText, FileManager.JsonDirectories);

    /// <summary>The delete button: asks first, naming what would go; nothing selected gets the warning instead.</summary>
    public void OnDeleteRequested()
    {
        var names = ShareAndDeleteJsonDirectories.GetSelectedDirectoryNames(FileManager.JsonDirectories);
        if (names.Count == 0)
        {
            LogManager.GetInstance(Engine)?.Log(ShareAndDeleteJsonDirectories.NothingSelectedWarning, LogManager.Message.Warning);
        }
        else if (deleteConfirmation is not null)
        {
            deleteConfirmation.Ask(names, OnDeleteFiles);
        }
        else
        {
            OnDeleteFiles();
        }
    }

    /// <summary>Deletes the selection, rebuilds the list, and names in one message whatever could not be deleted.</summary>
    public void OnDeleteFiles()
    {
        if (shareAndDelete is null || shareAndDelete.IsPacking || shareAndDelete.IsDeleting)
        {
            return;
        }
        StartTask(shareAndDelete.OnDeleteSelectedFiles(FileManager.JsonDirectories, left =>
        {
            filebrowserManager?.RefreshBrowser();
            if (left.Count > 0)
            {
                LogManager.GetInstance(Engine)?.Log(NotDeletedMessage(left), LogManager.Message.Error);
            }
        }));
    }

    public static string NotDeletedMessage(IReadOnlyList<string> left) =>
        (left.Count == 1 ? "1 recording could not be deleted: " : $"{left.Count} recordings could not be deleted: ")
        + string.Join(", ", left.Select(FileManagement.GetDirectoryName));

    public void OnSelectFile() => setSelectionState = SelectionState.custom;

    public void OnSelectAllFiles()
    {
        setSelectionState = SelectionState.all;
        selectionHelper?.SelectAllFiles();
    }

    public void OnSelectNoneFiles()
    {
        setSelectionState = SelectionState.none;
        selectionHelper?.DeselectAllFiles();
    }

    public void OnSelectTodayFiles()
    {
        setSelectionState = SelectionState.today;
        selectionHelper?.SelectTodaysFiles();
    }

    public void OnSelectStarredFiles()
    {
        setSelectionState = SelectionState.starred;
        selectionHelper?.SelectStarredFiles();
    }

    /// <summary>Removes archives of earlier shares and emphasises the current mode's label.</summary>
    public void UpdateSelectionState()
    {
        PurgeOrphans.PurgeOrphanZips();
        foreach (var label in selectionHelpers)
        {
            if (label.FontStyle != FontStyle.Normal)
            {
                label.FontStyle = FontStyle.Normal;
            }
        }
        // With no recordings no choice means anything, so none is emphasised.
        int emphasised = FileManager.JsonDirectories.Count == 0 ? -1 : selectionState switch
        {
            SelectionState.today => 0,
            SelectionState.all => 1,
            SelectionState.none => 2,
            SelectionState.starred => 3,
            _ => -1,
        };
        if (emphasised >= 0 && emphasised < selectionHelpers.Count)
        {
            selectionHelpers[emphasised].FontStyle = FontStyle.Bold | FontStyle.Underline;
        }
    }
}
