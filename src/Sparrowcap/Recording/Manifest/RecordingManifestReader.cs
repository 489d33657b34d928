using Sparrowcap.Platform.Json;

namespace Sparrowcap.Recording.Manifest;

/// <summary>
/// Reads a manifest from outside (a recording to validate or recover): strict JSON of the manifest's shape, in which
/// no member the readers rely on is null — "streams": [null] parses, yet no code may then walk the streams.
/// </summary>
public static class RecordingManifestReader
{
    /// <exception cref="JsonFormatException">Not a manifest: malformed, of another shape, or a member is null.</exception>
    public static RecordingManifest Parse(ReadOnlySpan<byte> utf8)
    {
        var manifest = JsonRecords.Parse(utf8, ManifestJsonContext.Default.RecordingManifest);
        if (FirstNull(manifest) is { } member)
        {
            throw new JsonFormatException($"Not a well-formed RecordingManifest document: \"{member}\" is null.");
        }
        return manifest;
    }

    // The path of the first member that is null where a value must be; null when there is none.
    private static string? FirstNull(RecordingManifest m)
    {
        if (m.appVersion is null)
        {
            return "appVersion";
        }
        if (m.conventions is null)
        {
            return "conventions";
        }
        if (m.startTime is null)
        {
            return "startTime";
        }
        if ((NullIn(m.frameTimes, "frameTimes") ?? NullIn(m.screenSizes, "screenSizes")) is { } inList)
        {
            return inList;
        }
        if (m.streams is null)
        {
            return "streams";
        }
        for (int i = 0; i < m.streams.Count; i++)
        {
            var stream = m.streams[i];
            string? member = stream is null ? "" : stream.suffix is null ? ".suffix" : stream.file is null ? ".file"
                : stream.containerKey is null ? ".containerKey" : stream.numbering is null ? ".numbering"
                : stream.updateFrames?.IndexOf(null!) is >= 0 ? ".updateFrames" : null;
            if (member is not null)
            {
                return $"streams[{i}]{member}";
            }
        }
        if (m.take is { } take && (take.slate is null ? "take.slate" : take.note is null ? "take.note" : take.timecode is null ? "take.timecode" : null) is { } inTake)
        {
            return inTake;
        }
        return m.movie is { file: null } ? "movie.file" : m.movie?.imageFrames?.IndexOf(null!) is >= 0 ? "movie.imageFrames" : null;
    }

    private static string? NullIn<T>(List<T>? list, string name)
        where T : class =>
        list is null ? name : list.IndexOf(null!) is var i and >= 0 ? $"{name}[{i}]" : null;
}
