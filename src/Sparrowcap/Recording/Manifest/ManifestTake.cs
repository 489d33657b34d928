namespace Sparrowcap.Recording.Manifest;

/// <summary>
/// How a crew names and marks a take: its slate and take number, whether it is starred, a note, the timecode of its
/// first frame and, for a take filmed along a replayed path, the recording it replays.
/// </summary>
public sealed class ManifestTake
{
    /// <summary>The slate's text, e.g. "Scene 12"; empty when none was set.</summary>
    public string slate = "";

    /// <summary>The take's number on its slate, from 1.</summary>
    public int number = 1;

    public bool star;

    public string note = "";

    /// <summary>The time of day (UTC) of the first frame as HH:MM:SS:FF at <see cref="timecodeRate"/> frames a second.</summary>
    public string timecode = "";

    public int timecodeRate;

    /// <summary>The folder name of the recording whose camera path this take followed; absent for a take filmed freely.</summary>
    public string? replayOf;
}
