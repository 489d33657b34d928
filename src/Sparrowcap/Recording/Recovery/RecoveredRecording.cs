namespace Sparrowcap.Recording.Recovery;

/// <summary>A recording whose unclosed streams were closed: its folder, the frames it keeps and the records kept per stream.</summary>
public sealed record RecoveredRecording(string Folder, int Frames, IReadOnlyDictionary<string, int> RecordsKept)
{
    /// <summary>The recording's folder name (its time stamp and prefix).</summary>
    public string Name => Folder[(Folder.LastIndexOf('/') + 1)..];
}
