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
        foreach (var file in streams.All)
        {
            if (!manifest.streams.Exists(s => s.file == file.Name))
            {
                problems.Add(name, 0, $"does not list the stream {file.Name}");
            }
        }
        foreach (var listed in manifest.streams)
        {
            // The suffix finds the stream, but the full file name must agree as well, so an entry
            // with the right suffix and another file name counts as missing.
            if (streams.Named(listed.suffix) is not { } file || file.Name != listed.file)
            {
                problems.Add(name, 0, $"lists the stream {listed.file}, which the folder does not hold");
                // The comparisons below need the file, so an entry without one ends here.
                continue;
            }
            if (listed.containerKey != file.Stream.ContainerKey)
            {
                problems.Add(name, 0, $"gives {listed.file} the key \"{listed.containerKey}\"; the file holds \"{file.Stream.ContainerKey}\"");
            }
            // An unclosed stream contradicts only a manifest that claims completeness; an
            // incomplete one has already been reported above.
            if (!listed.closed && manifest.complete)
            {
                problems.Add(name, 0, $"says {listed.file} is not closed, yet the recording complete");
            }
            // A stream whose count is null is not compared.
            if (file.Count is { } count && count != listed.records)
            {
                problems.Add(name, 0, $"gives {listed.file} {listed.records} records; the file holds {count}");
            }
            // The order of the tests matters: First and Last index into the array and read
            // "frame", which would throw on an empty list or on records without that member.
            // Numbering "none" therefore has to be ruled out before they are called.
            if (file.Records is { } records && records.GetArrayLength() > 0 && listed.numbering != "none"
                && (First(records) != listed.first || Last(records) != listed.last))
            {
                problems.Add(name, 0, $"gives {listed.file} the records {listed.first}–{listed.last}; the file holds {First(records)}–{Last(records)}");
            }
        }
    }

    private static int First(JsonElement records) => records[0].GetProperty("frame").GetInt32();

    private static int Last(JsonElement records) => records[records.GetArrayLength() - 1].GetProperty("frame").GetInt32();
}
