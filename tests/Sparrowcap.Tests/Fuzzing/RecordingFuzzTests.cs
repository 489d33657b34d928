/*
 * Cuts two recorded takes down to small seed recordings held in memory, then writes each out again
 * and again with one file spoilt and validates the folder. Seed builds the recordings and keeps
 * their manifests in step with the cut streams. Mutator spoils bytes, while Restructure changes
 * one value of the manifest and leaves it well-formed JSON. Exceptions are gathered rather than
 * thrown, so that one run reports several failing inputs, and the tally at the end guards against
 * spoiling that does nothing.
 */
using System.Diagnostics;
using System.Text;
using System.Text.Json.Nodes;
using Sparrowcap.Platform.Storage;
using Sparrowcap.Recording.Validation;
using Sparrowcap.Testing;
using Sparrowcap.Tests.Recording.Validation;
using Xunit.Abstractions;

namespace Sparrowcap.Tests.Fuzzing;

/// <summary>
/// Whole recordings (streams, manifest, movie) with one file spoilt at random, fixed seed, through validate: it
/// answers every one with problem lines or a pass, never with an error, and quickly. The manifest is spoilt in its
/// bytes and in its structure (a value turned null, into another type, removed), the ways a hand edit or another
/// tool leave it.
/// </summary>
public sealed class RecordingFuzzTests(RecordedTakes takes, ITestOutputHelper output) : IClassFixture<RecordedTakes>, IDisposable
{
    private const string Stamp = "2024-06-07_08-09-10";

    /// <summary>
    /// The entry with the cast is an array holding a single null, not a missing array. These nodes
    /// are shared by all rounds, so they must be cloned before use.
    /// </summary>
    private static readonly JsonNode?[] m_Replacements =
        [null, "text", "", 0, -1, 2147483648L, 1e300, true, new JsonArray(), new JsonObject(), new JsonArray((JsonNode?)null), "../../x", "/etc/passwd"];

    private readonly TempFolder temp = new(Directory.Exists("/dev/shm") ? "/dev/shm" : null);

    public void Dispose() => temp.Dispose();

    [Fact]
    public void Validate_answers_every_spoilt_recording_without_an_error()
    {
        var seeds = new[] { Seed(takes.Camera, withMovie: true), Seed(takes.Face, withMovie: false) };
        var mutator = new Mutator(2609);
        var random = new Random(2609);
        var validator = new RecordingValidator(new LocalFileSystem());
        var failures = new List<string>();
        int valid = 0, withProblems = 0, notRecordings = 0;
        int count = FuzzRun.Count(10_000);
        for (int i = 0; i < count; i++)
        {
            var (suffix, files) = seeds[i % seeds.Length];
            // Only the dictionary is copied, and the byte arrays stay shared with the seed. That
            // holds because Mutate and Restructure both return new arrays and leave their input
            // alone.
            var spoilt = new Dictionary<string, byte[]>(files, StringComparer.Ordinal);
            // The manifest is picked half the time outright and can also come up in the draw among
            // all files, so it is spoilt more often than any stream.
            string target = random.Next(2) == 0 ? Stamp + "_meta.json" : files.Keys.ElementAt(random.Next(files.Count));
            spoilt[target] = target.EndsWith("_meta.json", StringComparison.Ordinal) && random.Next(2) == 0
                ? Restructure(files[target], random)
                : mutator.Mutate(files[target]);
            // Four folders are used in turn, so the disk holds only a few recordings at once; each
            // is emptied first, or files from an earlier round would be validated too.
            string folder = temp.Sub($"{i % 4}/{Stamp}_{suffix}");
            if (Directory.Exists(folder))
            {
                Directory.Delete(folder, recursive: true);
            }
            Directory.CreateDirectory(folder);
            foreach (var (name, bytes) in spoilt)
            {
                File.WriteAllBytes(folder + "/" + name, bytes);
            }
            var clock = Stopwatch.StartNew();
            try
            {
                var report = validator.Validate(folder);
                (report.IsValid ? ref valid : ref report.IsRecording ? ref withProblems : ref notRecordings)++;
            }
            catch (Exception e)
            {
                failures.Add($"input {i} ({target}): {e.GetType().Name}: {e.Message}\n{Encoding.UTF8.GetString(spoilt[target])[..Math.Min(400, spoilt[target].Length)]}");
            }
            Assert.True(clock.Elapsed < FuzzRun.Hang, $"input {i} ({target}) took {clock.Elapsed}");
        }
        output.WriteLine($"{count} spoilt recordings: {valid} valid, {withProblems} with problems, {notRecordings} not recordings, {failures.Count} errors");
        Assert.True(failures.Count == 0, $"{failures.Count} of {count} spoilt recordings made validate fail:\n" + string.Join("\n\n", failures.Take(5)));
        // With 10,000 inputs at least 5,001 must have problems; otherwise most spoilings were
        // harmless or left no recording to check.
        Assert.True(withProblems > count / 2, $"only {withProblems} of {count} spoilt recordings had problems: the spoiling misses");
    }

    // The take's streams cut to their first records, its manifest and (for the camera) a small movie it names.
    private (string Suffix, Dictionary<string, byte[]> Files) Seed(string take, bool withMovie)
    {
        var files = new Dictionary<string, byte[]>(StringComparer.Ordinal);
        foreach (string file in Directory.GetFiles(take))
        {
            // Swaps the take's own time stamp for the fixed one, which works because both have the
            // same length of 19 characters.
            string name = Stamp + Path.GetFileName(file)[Stamp.Length..];
            if (RecordingValidator.StreamSuffix(name) is { } suffix && !name.EndsWith("_meta.json", StringComparison.Ordinal))
            {
                files[name] = StreamFuzzTests.FirstRecords(file, suffix).Text;
            }
        }
        var manifest = JsonNode.Parse(File.ReadAllBytes(Directory.GetFiles(take, "*_meta.json").Single()))!;
        // The manifest tells the cut streams as they now are, so that a recording spoilt harmlessly still validates.
        foreach (var listed in manifest["streams"]!.AsArray())
        {
            string name = Stamp + listed!["file"]!.GetValue<string>()[Stamp.Length..];
            listed["file"] = name;
            // Reads the cut stream back, so every stream the manifest lists must have been
            // collected above; a missing one throws here.
            var list = JsonNode.Parse(files[name])![listed["containerKey"]!.GetValue<string>()]!.AsArray();
            listed["records"] = list.Count;
            if (listed["first"] is not null && list.Count > 0)
            {
                // A stream cut to three records gets records 3, with first and last taken from the
                // frames of records 0 and 2.
                listed["first"] = list[0]!["frame"]!.GetValue<int>();
                listed["last"] = list[^1]!["frame"]!.GetValue<int>();
            }
        }
        if (withMovie)
        {
            // The movie is made with 3, and the manifest's images value has to agree with it for
            // the unspoilt seed to validate.
            files[Stamp + "_REC.mov"] = File.ReadAllBytes(TinyMovie.Make(temp.Sub("seed.mov"), 3));
            manifest["movie"] = new JsonObject { ["file"] = Stamp + "_REC.mov", ["fps"] = 30, ["images"] = 3, ["firstImageFrame"] = 1 };
        }
        files[Stamp + "_meta.json"] = Encoding.UTF8.GetBytes(manifest.ToJsonString());
        // The suffix is what follows the stamp and its underscore in the take's folder name, from
        // character 20 on.
        return (Path.GetFileName(take)[(Stamp.Length + 1)..], files);
    }

    // One value of the document, anywhere in it, replaced by a value of another kind, or removed.
    private static byte[] Restructure(byte[] manifest, Random random)
    {
        var root = JsonNode.Parse(manifest)!;
        var places = new List<JsonNode>();
        Collect(root, places);
        // Every place has a parent, because Collect leaves out the root; a whole object or array
        // is as likely to be picked as a single value inside it.
        var place = places[random.Next(places.Count)];
        var parent = place.Parent!;
        // A JsonNode can have only one parent, so putting the shared node itself into a second
        // document would throw. A null entry stays null and is written as JSON null.
        var replacement = m_Replacements[random.Next(m_Replacements.Length)]?.DeepClone();
        // One round in six removes the value, and the replacement drawn above then goes unused.
        bool remove = random.Next(6) == 0;
        if (parent is JsonObject members)
        {
            string name = place.GetPropertyName();
            if (remove)
            {
                members.Remove(name);
            }
            else
            {
                members[name] = replacement;
            }
        }
        else if (parent is JsonArray list)
        {
            int index = place.GetElementIndex();
            if (remove)
            {
                list.RemoveAt(index);
            }
            else
            {
                list[index] = replacement;
            }
        }
        return Encoding.UTF8.GetBytes(root.ToJsonString());
    }

    /// <summary>
    /// Walks the document depth first, adding each node before its children.
    /// </summary>
    private static void Collect(JsonNode node, List<JsonNode> places)
    {
        if (node.Parent is not null)
        {
            places.Add(node);
        }
        var children = node switch
        {
            JsonObject o => o.Select(p => p.Value),
            JsonArray a => a.AsEnumerable(),
            _ => [],
        };
        foreach (var child in children)
        {
            // JSON null is a plain null reference here, with no node to ask for its parent, so
            // values that are already null are never picked.
            if (child is not null)
            {
                Collect(child, places);
            }
        }
    }
}
