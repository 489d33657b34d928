using System.Globalization;
using Sparrowcap.Recording.Manifest;

namespace Sparrowcap.Recording.Validation;

/// <summary>
/// The manifest's take, when it names one: a take number from 1, a frame rate, a timecode HH:MM:SS:FF in range at
/// that rate and equal to the start time's, a slate on one line, a note without control characters but line breaks, and a replayed recording named by a folder name.
/// Recordings made before takes were named have no take and pass.
/// </summary>
internal sealed class TakeCheck : IRecordingCheck
{
    public void Check(RecordingStreams streams, ProblemList problems)
    {
        if (streams.Manifest is not { take: { } take } manifest)
        {
            return;
        }
        string name = streams.ManifestName;
        if (take.number < 1)
        {
            problems.Add(name, 0, $"gives the take number {take.number}; takes count from 1");
        }
        if (take.timecodeRate < 1)
        {
            problems.Add(name, 0, $"gives the timecode rate {take.timecodeRate}; a rate is a whole number of frames a second from 1");
        }
        else if (!Timecode.IsValid(take.timecode, take.timecodeRate))
        {
            problems.Add(name, 0, $"gives the timecode \"{take.timecode}\", which is not HH:MM:SS:FF at {take.timecodeRate} frames a second");
        }
        else if (StartTime(manifest.startTime) is { } start && Timecode.Format(start, take.timecodeRate) is var expected && expected != take.timecode)
        {
            problems.Add(name, 0, $"gives the timecode {take.timecode}; the start time {manifest.startTime} is {expected}");
        }
        if (take.slate.Any(char.IsControl))
        {
            problems.Add(name, 0, "gives the take a slate with a line break or control character");
        }
        if (take.note.Any(c => char.IsControl(c) && c != '\n'))
        {
            problems.Add(name, 0, "gives the take a note with a control character");
        }
        if (take.replayOf is { } replayed && (replayed.Length == 0 || replayed.Contains('/') || replayed is "." or ".."))
        {
            problems.Add(name, 0, $"says the take replays \"{replayed}\", which is not a recording folder's name");
        }
    }

    private static DateTime? StartTime(string text) =>
        DateTime.TryParseExact(text, "yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out var time)
            ? time
            : null;
}
