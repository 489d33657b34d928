/*
 * Checks that validation reads the take stored in a recording's manifest and reports a bad member
 * against the manifest file. Each test copies a recording from the shared fixture, edits the
 * copy's take through a callback, and validates the copied folder. The fixture's own folders must
 * stay untouched, since other tests read them too.
 */
using System.Text.Json.Nodes;
using Sparrowcap.Recording.Data;
using Sparrowcap.Testing;
using Sparrowcap.Tests.Recording.Validation;

namespace Sparrowcap.Tests.Recording.Takes;

/// <summary>The manifest's take checked by validation: each spoilt member is named; a recording without a take still passes.</summary>
public sealed class TakeValidationTests(RecordedTakes takes) : IClassFixture<RecordedTakes>, IDisposable
{
    private readonly TempFolder temp = new();

    public void Dispose() => temp.Dispose();

    /// <summary>
    /// The second column is JSON source, so an escaped line break there becomes a real one once
    /// parsed. The two timecode rows differ in kind: hour 25 is malformed, while midnight is well
    /// formed but disagrees with the recording's start.
    /// </summary>
    public static TheoryData<string, string, string> Faults => new()
    {
        // member of the take, its spoilt value (JSON), words of the problem
        { "number", "0", "takes count from 1" },
        { "timecodeRate", "0", "a rate is a whole number of frames a second" },
        { "timecode", "\"25:00:00:00\"", "is not HH:MM:SS:FF at 30 frames a second" },
        { "timecode", "\"00:00:00:00\"", "the start time" },
        { "slate", "\"Scene\\n12\"", "a slate with a line break" },
        { "note", "\"a\\u0007b\"", "a note with a control character" },
        { "replayOf", "\"../elsewhere\"", "which is not a recording folder's name" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_spoilt_take_member_is_reported(string member, string value, string problem)
    {
        string folder = CopyWithManifest(takes.Camera, take => take[member] = JsonNode.Parse(value));

        var report = RecordingAssert.Validate(folder);

        Assert.Contains(report.Problems, p => p.File.EndsWith(RecordingNames.ManifestSuffix, StringComparison.Ordinal) && p.Message.Contains(problem, StringComparison.Ordinal));
    }

    [Fact]
    public void A_take_with_a_note_over_lines_or_none_at_all_is_valid()
    {
        string noted = CopyWithManifest(takes.Camera, take => take["note"] = "first line\nsecond line");
        // The callback receives only the take, so it climbs to the parent to remove the whole
        // member.
        string older = CopyWithManifest(takes.Face, take => take.Parent!.AsObject().Remove("take"));

        foreach (string folder in new[] { noted, older })
        {
            RecordingAssert.Valid(folder);
        }
    }

    /// <summary>
    /// Call it once per recording in a test: the copy keeps the folder's name, and File.Copy throws
    /// if the target file exists.
    /// </summary>
    private string CopyWithManifest(string recording, Action<JsonObject> change)
    {
        string copy = temp.Sub(Path.GetFileName(recording));
        Directory.CreateDirectory(copy);
        foreach (string file in Directory.GetFiles(recording))
        {
            File.Copy(file, copy + "/" + Path.GetFileName(file));
        }
        string manifest = Directory.GetFiles(copy, "*" + RecordingNames.ManifestSuffix).Single();
        var root = JsonNode.Parse(File.ReadAllText(manifest))!.AsObject();
        change(root["take"]!.AsObject());
        File.WriteAllText(manifest, root.ToJsonString() + "\n");
        return copy;
    }
}
