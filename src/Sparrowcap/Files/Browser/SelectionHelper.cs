using System.Globalization;
using Sparrowcap.Files.Index;
using Sparrowcap.Platform.Engine.Core;

namespace Sparrowcap.Files.Browser;

/// <summary>Selects all, none, today's or the starred recordings of the browser's list through their buttons.</summary>
public sealed class SelectionHelper : Component
{
    private const int TimeOfDayDigits = 6;

    public void SelectAllFiles() => SelectAllFiles(true);

    public void DeselectAllFiles() => SelectAllFiles(false);

    public static void SelectAllFiles(bool selected)
    {
        for (int i = 0; i < FileManager.JsonDirectories.Count; i++)
        {
            ChangeSelectionStatus(i, selected);
        }
    }

    /// <summary>Selects the recordings whose time stamp falls on today's date and deselects the others.</summary>
    public void SelectTodaysFiles()
    {
        var list = FileManager.JsonDirectories;
        if (list.Count == 0)
        {
            return;
        }
        long now = FileManagement.StringToInt(FileManagement.GetDateTime(Engine));
        for (int i = 0; i < list.Count; i++)
        {
            ChangeSelectionStatus(i, SameDay(list[i].value, now));
        }
    }

    /// <summary>Whether two time stamp keys fall on the same date.</summary>
    public static bool SameDay(long key, long otherKey) => DayOf(key) == DayOf(otherKey);

    /// <summary>Selects the recordings whose take is starred and deselects the others.</summary>
    public void SelectStarredFiles()
    {
        var list = FileManager.JsonDirectories;
        // Stars not read yet are read now: the selection must not miss one.
        TakeLoading.ReadNow(Engine, list);
        for (int i = 0; i < list.Count; i++)
        {
            ChangeSelectionStatus(i, list[i].take?.Star == true);
        }
    }

    /// <summary>Through the entry's button; an entry whose button is not made yet keeps the mark for it.</summary>
    public static void ChangeSelectionStatus(int position, bool selected)
    {
        var entry = FileManager.JsonDirectories[position];
        if (entry.obj?.GetComponent<JsonFileButton>() is { } button)
        {
            button.ChangeButtonStatus(selected);
        }
        else
        {
            entry.active = selected;
        }
    }

    // A key without its hour, minute and second: yyyyMMdd.
    private static string DayOf(long key) =>
        FileManagement.RemoveLengthFromEnd(key.ToString(CultureInfo.InvariantCulture), TimeOfDayDigits);
}
