using Sparrowcap.Recording.Manifest;

namespace Sparrowcap.Recording.Takes;

/// <summary>
/// The star and note of the take a tracking screen recorded last, as its finish card sets them: each change is
/// written into the take's manifest at once (the streams are never touched).
/// </summary>
public static class TakeMarks
{
    /// <summary>The take of the manifest a tracking screen wrote last (or writes now); null before its first recording.</summary>
    public static ManifestTake? LastTake(RecordingManifestWriter manifest) =>
        manifest.FilePath.Length > 0 ? manifest.Current.take : null;

    /// <summary>Stars the last take or takes its star away; says whether the manifest was written.</summary>
    public static bool SetStar(RecordingManifestWriter manifest, bool star) => manifest.UpdateTake(take => take.star = star);

    /// <summary>Gives the last take <paramref name="note"/> (trimmed); says whether the manifest was written.</summary>
    public static bool SetNote(RecordingManifestWriter manifest, string note) => manifest.UpdateTake(take => take.note = Clean(note));

    /// <summary>A note as it is kept: line breaks as "\n", no other control characters, no blanks around it.</summary>
    public static string Clean(string note) =>
        new string([.. note.Replace("\r\n", "\n").Select(c => c == '\r' ? '\n' : c).Where(c => c == '\n' || !char.IsControl(c))]).Trim();
}
