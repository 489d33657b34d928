using Sparrowcap.Platform.Engine.Core;

namespace Sparrowcap.Files.Index;

/// <summary>
/// The browser's app-wide state: the list it shows, the list of the scan before (to carry selections over) and the
/// recording chosen for the viewer and where the list was scrolled to. Class-wide, kept per engine; nothing of it is written to disk, so selections and
/// viewed marks last until the app ends.
/// </summary>
public static class FileManager
{
    private static readonly EngineLocal<State> m_State = new();

    /// <summary>
    /// The list the browser shows. Writing it also makes it the list the next scan is compared with (the same
    /// list object).
    /// </summary>
    public static List<JsonDirectory> JsonDirectories
    {
        get => m_State.Current.JsonDirectories;
        set
        {
            var state = m_State.Current;
            state.JsonDirectories = value;
            state.RecentJsonDirectories = value;
        }
    }

    /// <summary>The list of the previous scan in this run.</summary>
    public static List<JsonDirectory> GetRecentDirectories => m_State.Current.RecentJsonDirectories;

    /// <summary>The recording the viewer opens when it starts.</summary>
    public static JsonDirectory JsonPreview
    {
        get => m_State.Current.JsonPreview;
        set => m_State.Current.JsonPreview = value;
    }

    /// <summary>How far the browser's list was scrolled when the screen was left, where the next visit shows it.</summary>
    public static float BrowserScrollOffset
    {
        get => m_State.Current.BrowserScrollOffset;
        set => m_State.Current.BrowserScrollOffset = value;
    }

    /// <summary>Puts the entry back into the shown list at its own position, after its flags changed.</summary>
    public static void ChangeDirectoryProperties(JsonDirectory entry)
    {
        var list = m_State.Current.JsonDirectories;
        // The viewer shows its recording with a browser button too; that entry may belong to no current list.
        if (entry.index >= 0 && entry.index < list.Count)
        {
            list[entry.index] = entry;
        }
    }

    private sealed class State
    {
        public List<JsonDirectory> JsonDirectories { get; set; } = [];

        public List<JsonDirectory> RecentJsonDirectories { get; set; } = [];

        public JsonDirectory JsonPreview { get; set; } = new();

        public float BrowserScrollOffset { get; set; }
    }
}
