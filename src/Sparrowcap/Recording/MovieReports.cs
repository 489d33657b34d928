using Sparrowcap.Platform.Engine.Core;

namespace Sparrowcap.Recording;

/// <summary>Where a take's movie stands.</summary>
public enum MovieState
{
    /// <summary>The encoder is finishing it, or it is on its way into the recording folder.</summary>
    Finishing,

    /// <summary>It is in the recording folder, whole.</summary>
    Saved,

    /// <summary>It is in the recording folder, but some images came too late for the encoder and repeat the one before.</summary>
    SavedWithLostImages,

    /// <summary>Finished, but it could not be moved into the folder (the disk is full): it waits in the cache.</summary>
    InCache,

    /// <summary>It was started but could not be saved; the recording has no movie.</summary>
    NotSaved,

    /// <summary>The take has no movie: it could not be started.</summary>
    NotRecorded,
}

/// <summary>What became of a take's movie, in words for the finish card.</summary>
public sealed record MovieReport(MovieState State, string Text);

/// <summary>
/// The movie reports of this engine's takes, by recording folder: the recorder and the delivery say what happened,
/// the finish card reads it (a movie finishes after the card is shown, so the card follows the report).
/// </summary>
public static class MovieReports
{
    private static readonly EngineLocal<Dictionary<string, MovieReport>> m_Reports = new();

    public static void Set(EngineRuntime engine, string folder, MovieState state, string text) =>
        m_Reports.For(engine)[Key(folder)] = new MovieReport(state, text);

    /// <summary>The report of the take in <paramref name="folder"/>; null when it has no movie to speak of.</summary>
    public static MovieReport? Of(EngineRuntime engine, string folder) =>
        folder.Length == 0 ? null : m_Reports.For(engine).GetValueOrDefault(Key(folder));

    private static string Key(string folder) => Path.TrimEndingDirectorySeparator(Path.GetFullPath(folder));
}
