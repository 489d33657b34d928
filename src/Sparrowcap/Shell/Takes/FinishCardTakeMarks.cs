using Sparrowcap.Files.Log;
using Sparrowcap.Platform.Engine.Core;
using Sparrowcap.Platform.UI.Graphics;
using Sparrowcap.Platform.UI.Kit;
using Sparrowcap.Platform.UI.Widgets;
using Sparrowcap.Recording;
using Sparrowcap.Recording.Takes;

namespace Sparrowcap.Shell.Takes;

/// <summary>
/// The finish card's star toggle and note field: they mark the take just recorded, each change written into its
/// manifest at once; the card shows the take's star and note as they stand, also when a script set them.
/// </summary>
public sealed class FinishCardTakeMarks : Component
{
    public const string CouldNotSave = "Could not save the take's mark: its manifest could not be written.";

    public Image? starIcon;

    public TextField? note;

    private TrackingDataManager? manager;
    private bool? shownStar;

    protected override void OnEnable()
    {
        manager = Engine.FindWithTag(TrackingDataManager.ManagerTag)?.GetComponent<TrackingDataManager>();
        shownStar = null;
        if (note is not null && manager is not null)
        {
            note.Value = TakeMarks.LastTake(manager.Manifest)?.note ?? "";
        }
        Refresh();
    }

    protected override void Update() => Refresh();

    /// <summary>The star toggle: stars the take or takes its star away.</summary>
    public void ToggleStar()
    {
        if (manager is not null && TakeMarks.LastTake(manager.Manifest) is { } take && !TakeMarks.SetStar(manager.Manifest, !take.star))
        {
            LogManager.GetInstance(Engine)?.Log(CouldNotSave, LogManager.Message.Error);
        }
        Refresh();
    }

    /// <summary>The note field's text, once typed: the take's note.</summary>
    public void SaveNote(string text)
    {
        if (manager is not null && TakeMarks.LastTake(manager.Manifest) is { } take && take.note != TakeMarks.Clean(text) && !TakeMarks.SetNote(manager.Manifest, text))
        {
            LogManager.GetInstance(Engine)?.Log(CouldNotSave, LogManager.Message.Error);
        }
    }

    private void Refresh()
    {
        bool star = manager is not null && TakeMarks.LastTake(manager.Manifest)?.star == true;
        if (shownStar == star || starIcon is null)
        {
            return;
        }
        shownStar = star;
        starIcon.Sprite = star ? Icons.Star : Icons.StarOutline;
        starIcon.Color = star ? UiTheme.Star : UiTheme.TextPrimary;
    }
}
