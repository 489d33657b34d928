namespace Sparrowcap.Platform.Media;

/// <summary>
/// How a movie being encoded is named in the cache: the name of the recording it belongs to, a unique part and
/// ".mp4", so a movie left in the cache by an interrupted recording can be traced back to that recording.
/// </summary>
public static class MovieCacheName
{
    public const string Extension = ".mp4";

    private const int UniqueLength = 32;

    /// <summary>A new cache file name for a movie of <paramref name="recording"/>.</summary>
    public static string For(string recording) => $"{recording}.{Guid.NewGuid():N}{Extension}";

    /// <summary>Whether <paramref name="fileName"/> is a name <see cref="For"/> gives for <paramref name="recording"/>.</summary>
    public static bool Belongs(string fileName, string recording) =>
        fileName.Length == recording.Length + 1 + UniqueLength + Extension.Length
        && fileName.StartsWith(recording + ".", StringComparison.Ordinal)
        && fileName.EndsWith(Extension, StringComparison.Ordinal)
        && !fileName.AsSpan(recording.Length + 1, UniqueLength).ContainsAnyExcept("0123456789abcdef");
}
