namespace Sparrowcap.Recording.Recovery;

/// <summary>
/// A recording recovery did something to: its folder, the frames it keeps and the records kept per stream (its
/// unclosed streams were closed), what became of its movie, or why it could not be repaired.
/// </summary>
public sealed record RecoveredRecording(string Folder, int Frames, IReadOnlyDictionary<string, int> RecordsKept)
{
    /// <summary>The recording's folder name (its time stamp and prefix).</summary>
    public string Name => Folder[(Folder.LastIndexOf('/') + 1)..];

    /// <summary>What became of the movie, when the user should hear of it ("its movie was brought in from the cache").</summary>
    public string? MovieNote { get; init; }

    /// <summary>The streams were complete already: only the movie was brought in, or found lost.</summary>
    public bool StreamsWereComplete { get; init; }

    /// <summary>Why the recording cannot be repaired; it is set aside and not tried again. Null when it was repaired.</summary>
    public string? SetAside { get; init; }
}
