using Sparrowcap.Platform.Engine.Core;
using Sparrowcap.Platform.UI.Graphics;
using Sparrowcap.Platform.UI.Typography;

namespace Sparrowcap.Files.Browser;

/// <summary>
/// The browser screen's button handlers, on the controller object tagged "interfaceManager": the selection modes
/// today / all / none (their labels emphasised by mode).
/// </summary>
public sealed class FilebrowserEventListener : Component
{
    public enum SelectionState
    {
        today = 0,
        none = 1,
        all = 2,
        custom = 3,
    }

    /// <summary>The tag of a screen's controller object, which its buttons find it by.</summary>
    public const string InterfaceManagerTag = "interfaceManager";

    public SceneObject? loadingScreenObj;

    public Text? loadingScreenText;

    public FilebrowserManager? filebrowserManager;

    /// <summary>The labels of the selection choices in this order: today, all, none.</summary>
    public List<Text> selectionHelpers = [];

    public SelectionHelper? selectionHelper;

    public SelectionState selectionState = SelectionState.none;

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
        loadingScreenObj?.SetActive(false);
    }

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
        int emphasised = selectionState switch
        {
            SelectionState.today => 0,
            SelectionState.all => 1,
            SelectionState.none => 2,
            _ => -1,
        };
        if (emphasised >= 0 && emphasised < selectionHelpers.Count)
        {
            selectionHelpers[emphasised].FontStyle = FontStyle.Bold | FontStyle.Underline;
        }
    }
}
