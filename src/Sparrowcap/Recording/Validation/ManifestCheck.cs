using System.Text.Json;

namespace Sparrowcap.Recording.Validation;

/// <summary>
/// The manifest against the streams: the recording is complete, every stream file is listed, and each listed
/// stream exists with the container key, record count, first and last record numbers the manifest gives.
/// </summary>
internal sealed class ManifestCheck : IRecordingCheck
{
    public void Check(RecordingStreams streams, ProblemList problems)
    {
        if (streams.Manifest is not { } manifest)
        {
            return;
        }
        string name = streams.ManifestName;
        if (!manifest.complete)
        {
            problems.Add(name, 0, "says the recording is not complete (\"complete\": false): it was interrupted and not recovered");
        }
        if (manifest.movie is { } movie && streams.Movie is { } container)
        {
            if (container.Problem is { } problem)
            {
                problems.Add(name, 0, $"names the movie {movie.file}, but {problem}");
            }
            else if (movie.images > 0 && container.Images != movie.images)
            {
                problems.Add(name, 0, $"gives the movie {movie.file} {movie.images} images; it holds {container.Images}");
            }
        }
        foreach (var file in streams.All)
        {
            if (!manifest.streams.Exists(s => s.file == file.Name))
            {
                problems.Add(name, 0, $"does not list the stream {file.Name}");
            }
        }
        foreach (var listed in manifest.streams)
        {
            if (streams.Named(listed.suffix) is not { } file || file.Name != listed.file)
            {
                problems.Add(name, 0, $"lists the stream {listed.file}, which the folder does not hold");
                continue;
            }
            if (listed.containerKey != file.Stream.ContainerKey)
            {
                problems.Add(name, 0, $"gives {listed.file} the key \"{listed.containerKey}\"; the file holds \"{file.Stream.ContainerKey}\"");
            }
            if (!listed.closed && manifest.complete)
            {
                problems.Add(name, 0, $"says {listed.file} is not closed, yet the recording complete");
            }
            if (file.Count is { } count && count != listed.records)
            {
                problems.Add(name, 0, $"gives {listed.file} {listed.records} records; the file holds {count}");
            }
            if (file.Records is { } records && records.GetArrayLength() > 0 && listed.numbering != "none"
                && (First(records) != listed.first || Last(records) != listed.last))
            {
                problems.Add(name, 0, $"gives {listed.file} the records {listed.first}–{listed.last}; the file holds {First(records)}–{Last(records)}");
            }
            // Readers take the recording's frames from the manifest: a frame past its last would never be shown.
            if (listed.numbering == "frame" && file.Records is { } framed && framed.GetArrayLength() > 0 && Last(framed) > manifest.lastFrame)
            {
                problems.Add(name, 0, $"says the recording's last frame is {manifest.lastFrame}, but {listed.file} holds frames up to {Last(framed)}");
            }
        }
    }

    private static int? First(JsonElement records) => Number(records[0]);

    private static int? Last(JsonElement records) => Number(records[records.GetArrayLength() - 1]);

    // A numbered record's number; null for a record without one (a manifest may call any stream numbered).
    private static int? Number(JsonElement record) =>
        record.ValueKind == JsonValueKind.Object && record.TryGetProperty("frame", out var frame) && frame.TryGetInt32(out int n) ? n : null;
}
