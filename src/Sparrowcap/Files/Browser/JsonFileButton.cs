using System.Collections;
using System.Globalization;
using System.Numerics;
using Sparrowcap.Files.Index;
using Sparrowcap.Files.Log;
using Sparrowcap.Platform.Engine.Core;
using Sparrowcap.Platform.Engine.Tasks;
using Sparrowcap.Platform.UI;
using Sparrowcap.Platform.UI.Graphics;
using Sparrowcap.Platform.UI.Kit;

namespace Sparrowcap.Files.Browser;

/// <summary>
/// One recording's button: its name, selected or not, viewed in this run or not, and a view button for recordings
/// the viewer can open. A tap selects or deselects it (and puts the browser's selection mode to "custom"); the view
/// button makes the recording the viewer's preview and raises <see cref="ViewRequested"/>, which the screen wires to
/// the switch to the viewer. The viewer shows its open recording with the same button, through
/// <see cref="InitFileButton"/>.
/// </summary>
public sealed class JsonFileButton : Component
{
    /// <summary>The largest previewable stream the viewer opens, in whole decimal megabytes.</summary>
    public const int MaxViewableMegabytes = 64;

    /// <summary>What the view button of a recording is called: "View " and the recording's name.</summary>
    public const string ViewButtonPrefix = "View ";

    /// <summary>What the star toggle of a recording is called: "Star " and the recording's name.</summary>
    public const string StarButtonPrefix = "Star ";

    /// <summary>What the replay button of a recording is called: "Replay " and the recording's name.</summary>
    public const string ReplayButtonPrefix = "Replay ";

    private static readonly EngineLocal<FoundListener> m_FoundListener = new();

    public SceneObject? ViewDataButton;

    /// <summary>Stars the recording's take or takes its star away; shown for recordings whose manifest names a take.</summary>
    public SceneObject? StarButton;

    public Image? starImage;

    /// <summary>Replays the recording through the simulated device; shown for recordings with a camera or face stream.</summary>
    public SceneObject? ReplayButton;

    public Image? viewedDataImage;

    public Sprite? viewedDataIcon;

    public Sprite? unviewedDataIcon;

    /// <summary>
    /// Where the viewed mark sits for each state (anchored positions), so that "viewed" and "new" never read as one
    /// mark in one spot; null leaves it where it is.
    /// </summary>
    public (Vector2 Viewed, Vector2 Unviewed)? viewedDataPlaces;

    public Text? filenameText;

    /// <summary>The line under the name: size and streams.</summary>
    public Text? detailsText;

    /// <summary>The picture of the recording's kind: camera or face.</summary>
    public Image? kindImage;

    public Sprite? cameraIcon;

    public Sprite? faceIcon;

    public bool btnIsOn;

    public SceneObject? selected;

    public SceneObject? deselected;

    public FilebrowserEventListener? eventListener;

#pragma warning disable IDE1006 // the button's published field name
    public JsonDirectory? m_jsonDirData;
#pragma warning restore IDE1006

    /// <summary>Raised with the recording once the view button made it the viewer's preview.</summary>
    public UiEvent<JsonDirectory> ViewRequested { get; } = new();

    /// <summary>Raised with the recording when its replay button is pressed.</summary>
    public UiEvent<JsonDirectory> ReplayRequested { get; } = new();

    protected override void Start() => StartTask(FindEventListener());

    private IEnumerator FindEventListener()
    {
        yield return new WaitForEndOfFrame();
        // Thousands of buttons start in the same frame: the search through every object is made once per frame.
        var found = m_FoundListener.For(Engine);
        if (found.Frame != Engine.Time.FrameCount)
        {
            found.Frame = Engine.Time.FrameCount;
            found.Listener = Engine.FindWithTag(FilebrowserEventListener.InterfaceManagerTag)?.GetComponent<FilebrowserEventListener>();
        }
        eventListener = found.Listener;
    }

    private sealed class FoundListener
    {
        public int Frame { get; set; } = -1;

        public FilebrowserEventListener? Listener { get; set; }
    }

    /// <summary>Shows the entry: name, details, view button, viewed mark and selection.</summary>
    public void InitFileButton(JsonDirectory entry)
    {
        m_jsonDirData = entry;
        if (filenameText is not null)
        {
            filenameText.Value = entry.dirName ?? "";
        }
        if (kindImage is not null)
        {
            kindImage.Sprite = entry.dirName?.EndsWith("face", StringComparison.Ordinal) == true || entry.streams.Contains("face") ? faceIcon : cameraIcon;
        }
        if (ViewDataButton is not null)
        {
            ViewDataButton.Name = ViewButtonPrefix + entry.dirName;
            ViewDataButton.SetActive(ViewableJsonContents(entry));
        }
        if (StarButton is not null)
        {
            StarButton.Name = StarButtonPrefix + entry.dirName;
        }
        ShowTake();
        if (ReplayButton is not null)
        {
            ReplayButton.Name = ReplayButtonPrefix + entry.dirName;
            ReplayButton.SetActive(!string.IsNullOrEmpty(entry.jsonFilePath));
        }
        btnIsOn = entry.active;
        ChangeViewedDisplayStatus(entry.viewed);
        ChangeSelectionToggleStatus(btnIsOn);
    }

    /// <summary>Whether the viewer can open the recording: it has a previewable stream of at most 64 MB.</summary>
    public bool ViewableJsonContents(JsonDirectory entry) =>
        entry.jsonSize <= MaxViewableMegabytes && !string.IsNullOrEmpty(m_jsonDirData?.jsonFilePath);

    public void ChangeViewedDisplayStatus(bool viewed)
    {
        if (viewedDataImage is not null)
        {
            viewedDataImage.Sprite = viewed ? viewedDataIcon : unviewedDataIcon;
            if (viewedDataPlaces is { } places)
            {
                viewedDataImage.RectTransform.AnchoredPosition = viewed ? places.Viewed : places.Unviewed;
            }
        }
    }

    public void ChangeSelectionToggleStatus(bool status)
    {
        selected?.SetActive(status);
        deselected?.SetActive(!status);
        if (m_jsonDirData is not null)
        {
            m_jsonDirData.active = status;
            FileManager.ChangeDirectoryProperties(m_jsonDirData);
        }
    }

    /// <summary>A tap on the button: selects or deselects it; the browser's mode becomes "custom".</summary>
    public void OnToggleButton()
    {
        btnIsOn = !btnIsOn;
        if (eventListener is not null)
        {
            eventListener.selectionState = FilebrowserEventListener.SelectionState.custom;
            eventListener.UpdateSelectionState();
        }
        ChangeSelectionToggleStatus(btnIsOn);
    }

    /// <summary>A tap on the view button: marks the recording viewed and opens the viewer on it.</summary>
    public void OnTouchViewData()
    {
        if (m_jsonDirData is null || !ViewableJsonContents(m_jsonDirData))
        {
            return;
        }
        m_jsonDirData.viewed = true;
        ChangeViewedDisplayStatus(true);
        FileManager.ChangeDirectoryProperties(m_jsonDirData);
        FileManager.JsonPreview = m_jsonDirData;
        ViewRequested.Invoke(m_jsonDirData);
    }

    /// <summary>A tap on the star: the take's manifest is rewritten with the star on or off; a failure is told.</summary>
    public void OnTouchStar()
    {
        if (m_jsonDirData is not { take: { } take, manifestPath: { } manifest } entry)
        {
            return;
        }
        try
        {
            TakeSummary.SetStar(Engine.FileSystem, manifest, !take.Star);
            entry.take = take with { Star = !take.Star };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Engine.Log.Warning($"Could not change the star of {manifest}: {e}");
            LogManager.GetInstance(Engine)?.Log($"Could not star {entry.dirName}: {e.Message}", LogManager.Message.Error);
        }
        ShowTake();
    }

    /// <summary>Shows the entry's take as it is known now: in the details line, and the star toggle for a take.</summary>
    public void ShowTake()
    {
        if (m_jsonDirData is not { } entry)
        {
            return;
        }
        if (detailsText is not null)
        {
            detailsText.Value = Details(entry);
        }
        StarButton?.SetActive(entry.take is not null && entry.manifestPath is not null);
        ShowStar(entry.take?.Star == true);
    }

    /// <summary>A tap on the replay button: the screen opens the recording's tracking scene to replay it.</summary>
    public void OnTouchReplay()
    {
        if (m_jsonDirData is { jsonFilePath.Length: > 0 } entry)
        {
            ReplayRequested.Invoke(entry);
        }
    }

    private void ShowStar(bool star)
    {
        if (starImage is not null)
        {
            starImage.Sprite = star ? Icons.Star : Icons.StarOutline;
            starImage.Color = star ? UiTheme.Star : UiTheme.TextSecondary;
        }
    }

    public void ChangeButtonStatus(bool status)
    {
        btnIsOn = status;
        ChangeSelectionToggleStatus(status);
    }

    /// <summary>
    /// "Scene 12 · Take 3, starred  ·  10.5 MB with movie  ·  cam, intrinsics": the take (and its star), the size of the
    /// previewable stream (with the movie's when there is one: most of a camera take) and the streams the folder holds.
    /// </summary>
    public static string Details(JsonDirectory entry)
    {
        string size = string.IsNullOrEmpty(entry.jsonFilePath) ? "no previewable stream"
            : entry.movieMegabytes > 0 ? Megabytes(entry.jsonMegabytes + entry.movieMegabytes) + " with movie"
            : Megabytes(entry.jsonMegabytes);
        string details = entry.streams.Count == 0 ? size : size + "  ·  " + string.Join(", ", entry.streams.Order(StringComparer.Ordinal));
        return entry.take is { } take ? take.Label + (take.Star ? ", starred" : "") + "  ·  " + details : details;
    }

    private static string Megabytes(double megabytes) =>
        megabytes < 0.1 ? "< 0.1 MB" : megabytes.ToString("0.0", CultureInfo.InvariantCulture) + " MB";
}
