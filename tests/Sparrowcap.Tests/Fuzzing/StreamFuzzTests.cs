using Xunit.Abstractions;
using System.Diagnostics;
using System.Text;
using System.Text.Json.Serialization.Metadata;
using Sparrowcap.Platform.Json;
using Sparrowcap.Platform.Storage;
using Sparrowcap.Recording.Data;
using Sparrowcap.Recording.Recovery;
using Sparrowcap.Recording.Validation;
using Sparrowcap.Testing;
using Sparrowcap.Tests.Recording.Validation;
using Sparrowcap.Viewer.Import;

namespace Sparrowcap.Tests.Fuzzing;

/// <summary>
/// Stream files spoilt at random with a fixed seed, read as the viewer parses them and as validate and recovery
/// read them: none may raise an error the app did not mean, take over five seconds, or be refused without a message.
/// </summary>
public sealed class StreamFuzzTests(RecordedTakes takes, ITestOutputHelper output) : IClassFixture<RecordedTakes>, IDisposable
{
    private const string Stamp = "2024-06-07_08-09-10";

    // Ten thousand files written and removed: in memory (tmpfs) that stays quick.
    private readonly TempFolder temp = new(Directory.Exists("/dev/shm") ? "/dev/shm" : null);

    public void Dispose() => temp.Dispose();

    // How each kind of stream is read: the viewer's import (its key-text check, then its reader) for the streams it
    // opens, the records' own parser for the others; the whole text, strictly, into its container.
    private static readonly Dictionary<string, Action<byte[]>> m_ViewerParse = new()
    {
        ["cam"] = ViewerImport,
        ["intrinsics"] = b => Parse(b, RecordJsonContext.Default.CameraIntrinsicsContainer),
        ["face"] = ViewerImport,
        ["f-pose"] = b => Parse(b, RecordJsonContext.Default.FacePoseContainer),
        ["cloud"] = b => Parse(b, RecordJsonContext.Default.PointCloud),
        ["anchor"] = b => Parse(b, RecordJsonContext.Default.RefereceData),
        ["screen"] = b => Parse(b, RecordJsonContext.Default.ScreenPosContainer),
    };

    private static void Parse<T>(byte[] bytes, JsonTypeInfo<T> type) => JsonRecords.Parse<T>(bytes, type);

    private static void ViewerImport(byte[] bytes)
    {
        var kind = JsonDataImporter.ValidateJsonFile(bytes);
        Action<byte[]> read = kind.MethodName switch
        {
            null => _ => throw new JsonFormatException(JsonDataImporter.NoKeyTextMessage),
            "ImportPoseData" => b => RecordingJsonReader.ReadCameraPoses(b),
            "ImportFaceMeshData" => b => RecordingJsonReader.ReadMeshData(b),
            _ => b => RecordingJsonReader.ReadBlendShapes(b),
        };
        read(bytes);
    }

    [Fact]
    public void Mutated_stream_files_are_read_or_refused_with_a_message_and_never_validate_when_the_viewer_cannot_read_them()
    {
        var seeds = SeedStreams();
        var mutator = new Mutator(1601);
        var validator = new RecordingValidator(new LocalFileSystem());
        string folder = temp.Sub(Stamp + "_cam");
        Directory.CreateDirectory(folder);
        int refused = 0, read = 0;
        for (int i = 0; i < FuzzRun.Count(10_000); i++)
        {
            var (suffix, stream, seed) = seeds[i % seeds.Count];
            byte[] input = mutator.Mutate(seed);
            var clock = Stopwatch.StartNew();
            string? refusal = null;
            try
            {
                m_ViewerParse[suffix](input);
            }
            catch (JsonFormatException e)
            {
                refusal = e.Message;
            }
            foreach (string old in Directory.GetFiles(folder))
            {
                File.Delete(old);
            }
            File.WriteAllBytes($"{folder}/{Stamp}_{suffix}.json", input);
            var report = validator.Validate(folder);
            var repaired = StreamRepair.Close(input, stream, JsonFileWriter.f);
            Assert.True(clock.Elapsed < FuzzRun.Hang, $"input {i} ({suffix}) took {clock.Elapsed}");
            Assert.True(refusal is null || refusal.Length > 0, $"input {i}: refused without a message");
            Assert.True(refusal is null || !report.IsValid, $"input {i} ({suffix}) validates, yet the viewer refuses it: {refusal}\n{Encoding.UTF8.GetString(input)}");
            Assert.True(repaired is null || StreamRepair.IsComplete(repaired.Value.Text), $"input {i} ({suffix}) was repaired into a broken document");
            if (refusal is null)
            {
                read++;
            }
            else
            {
                refused++;
            }
        }
        output.WriteLine($"{refused + read} stream files: {read} read by the viewer, {refused} refused with a message");
        Assert.True(refused > 0 && read > 0, $"{refused} refused, {read} read: the mutations miss one side");
    }

    // Each stream of the recorded takes, cut after its first few records and closed: small enough to spoil by the thousand.
    private List<(string Suffix, RecordingStream Stream, byte[] Text)> SeedStreams()
    {
        var seeds = new List<(string, RecordingStream, byte[])>();
        foreach (string file in Directory.GetFiles(takes.Camera).Concat(Directory.GetFiles(takes.Face)).Order(StringComparer.Ordinal))
        {
            string name = Path.GetFileName(file);
            if (RecordingValidator.StreamSuffix(name) is not { } suffix || !m_ViewerParse.ContainsKey(suffix))
            {
                continue;
            }
            var (stream, seed) = FirstRecords(file, suffix);
            seeds.Add((suffix, stream, seed));
        }
        Assert.Equal(m_ViewerParse.Count, seeds.Count);
        return seeds;
    }

    /// <summary>The stream in the file cut after its first few records and closed as a whole document.</summary>
    public static (RecordingStream Stream, byte[] Text) FirstRecords(string file, string suffix)
    {
        byte[] text = File.ReadAllBytes(file);
        var stream = RecordingValidator.Identify(suffix, text)!;
        var outline = StreamOutline.Of(text);
        int keep = stream == RecordingStream.FaceMesh ? 1 : 3;
        int end = outline.Elements.Count > keep ? outline.Elements[keep - 1].End : text.Length;
        string closing = stream == RecordingStream.CameraIntrinsics ? "]" + IntrinsicsClosing.Members(new CameraConfig(), new ScreenResolution()) : JsonFileWriter.f;
        return (stream, end < text.Length ? StreamRepair.Close(text.AsSpan(0, end), stream, closing)!.Value.Text : text);
    }

}
