/*
 * Runs the validator, and the validate command built on it, over real recordings made by the app
 * and over copies damaged in one known way. A class fixture records one camera and one face take;
 * a test copies one of them into its own temporary folder, spoils a stream, the manifest or the
 * movie, and looks for the expected words in the report. The damage is done on the text of the
 * files, so the helpers depend on the exact layout the app writes: an opening line, batch lines,
 * and a final newline.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using Sparrowcap.App;
using Sparrowcap.Desktop.Cli;
using Sparrowcap.Testing;
using Sparrowcap.Tests.Scenes.Tracking;

namespace Sparrowcap.Tests.Recording.Validation;

/// <summary>A camera and a face recording made by the app, recorded once for the class; each test spoils a copy.</summary>
public sealed class RecordedTakes : IDisposable
{
    /// <summary>
    /// The first record line starts the recording and the second stops it. The double tap before it
    /// is what gives the anchor stream its single record.
    /// </summary>
    private const string CameraSession = """
        wait 2
        doubletap 0.35 0.42
        wait 0.5
        record
        device move 0.3 0 0 2
        device turn 20 5 0 1
        record
        wait 0.5
        """;

    private const string FaceSession = """
        wait 1
        record
        wait 1.5
        record
        wait 0.5
        """;

    private readonly TrackingSceneRun camera = new();
    private readonly TrackingSceneRun face = new();

    /// <summary>
    /// The point cloud preference has to be set before the session runs, as the tests expect a
    /// cloud stream in the camera take. Single throws if a session left no recording or more than
    /// one, which fails the tests of the class at once.
    /// </summary>
    public RecordedTakes()
    {
        camera.Run("Camera Tracker", CameraSession, prepare: app => app.Engine.Preferences.SetInt("pointCloud", 1));
        face.Run("Face Mesh Tracker", FaceSession);
        Camera = camera.Recordings().Single();
        Face = face.Recordings().Single();
    }

    public string Camera { get; }

    public string Face { get; }

    public void Dispose()
    {
        camera.Dispose();
        face.Dispose();
    }
}

/// <summary>
/// xUnit creates a new instance for each test, so the temporary folder is private to one test while
/// the recorded takes are shared and must only be read.
/// </summary>
public sealed class RecordingValidatorTests(RecordedTakes takes) : IClassFixture<RecordedTakes>, IDisposable
{
    private readonly TempFolder temp = new();

    public void Dispose() => temp.Dispose();

    /// <summary>
    /// The expected words are looked up in m_Expected by the fault's name. A new fault therefore
    /// needs a row here, an entry there and a case in Spoil; without the case the file is written
    /// back unchanged and the test fails because the copy is still valid.
    /// </summary>
    public static TheoryData<string, string, string> Faults => new()
    {
        // take, stream suffix, what is done to it (see Spoil), and the words of the problem expected
        { "camera", "cam", "drop-last-line" },
        { "camera", "cam", "drop-one-record" },
        { "camera", "cam", "skip-a-frame" },
        { "camera", "cam", "bom" },
        { "camera", "cam", "rename-member" },
        { "camera", "cam", "trailing-comma" },
        { "camera", "screen", "move-screen-pos" },
        { "camera", "intrinsics", "drop-closing-members" },
        { "camera", "anchor", "extra-line" },
        { "face", "face", "fewer-vertices" },
        { "face", "face_mesh", "index-outside" },
        { "face", "f-pose", "frames-backwards" },
    };

    /// <summary>
    /// The numbers follow from the damage: a batch of 61 less one record is 60, and a face mesh of
    /// 468 vertices less one is 467.
    /// </summary>
    private static readonly Dictionary<string, string> m_Expected = new()
    {
        ["drop-last-line"] = "never closed",
        ["drop-one-record"] = "holds 60 records, not the stream's batch of 61",
        ["bom"] = "byte-order mark",
        ["rename-member"] = "has the members pos, rotation, frame, not pos, rot, frame",
        ["trailing-comma"] = "not a complete JSON document",
        ["move-screen-pos"] = "is not where the recorded camera shows objPos",
        ["drop-closing-members"] = "the document holds the members \"cameraProjection\", not \"cameraProjection\", \"cameraConfig\", \"resolution\"",
        ["extra-line"] = "a stream written at once has two lines, not 3",
        ["fewer-vertices"] = "holds 467 vertices, the face mesh 468",
        ["index-outside"] = "1 triangle indices name no vertex (the mesh has 468)",
        ["frames-backwards"] = "follows frame",
        ["skip-a-frame"] = "follows frame",
    };

    [Fact]
    public void The_recordings_the_app_makes_are_valid_and_their_records_are_counted()
    {
        foreach (string take in new[] { takes.Camera, takes.Face })
        {
            var report = RecordingAssert.Validate(take);
            Assert.True(report.IsValid, string.Join("\n", report.Problems));
        }
        var camera = RecordingAssert.Validate(takes.Camera);
        Assert.Equal(["anchor", "cam", "cloud", "intrinsics", "screen"], camera.Records.Keys.Order(StringComparer.Ordinal));
        // The camera pose and the screen position are both recorded once a frame, so their counts
        // must agree.
        Assert.Equal(camera.Records["cam"], camera.Records["screen"]);
        Assert.Equal(1, camera.Records["anchor"]);
    }

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_spoilt_stream_is_reported_in_its_file(string take, string suffix, string fault)
    {
        string folder = Copy(take == "camera" ? takes.Camera : takes.Face);
        // The pattern needs the suffix right before the extension, so "face" does not also match
        // the face_mesh file and Single holds.
        string file = Directory.GetFiles(folder, $"*_{suffix}.json").Single();
        Spoil(file, fault);

        var report = RecordingAssert.Validate(folder);

        Assert.True(report.IsRecording);
        Assert.False(report.IsValid);
        // File and message have to match in the same problem; further problems caused by the same
        // damage are allowed.
        Assert.Contains(report.Problems, p => p.File == Path.GetFileName(file) && p.Message.Contains(m_Expected[fault], StringComparison.Ordinal));
    }

    [Fact]
    public void A_folder_without_streams_or_missing_is_not_a_recording()
    {
        string empty = temp.Sub("2024-01-01_00-00-00_cam");
        Directory.CreateDirectory(empty);
        // A JSON file alone does not make a recording: this name carries no stream suffix.
        File.WriteAllText(empty + "/notes.json", "{}");
        foreach (string folder in new[] { empty, temp.Sub("missing") })
        {
            var report = RecordingAssert.Validate(folder);
            Assert.False(report.IsRecording);
            Assert.StartsWith("not a recording", report.Problems.Single().Message, StringComparison.Ordinal);
        }
    }

    [Fact]
    public void The_command_prints_a_line_per_problem_and_exits_0_1_or_2()
    {
        string spoilt = Copy(takes.Camera);
        Spoil(Directory.GetFiles(spoilt, "*_screen.json").Single(), "move-screen-pos");

        var (valid, validOutput) = Validate(takes.Camera);
        var (problems, problemOutput) = Validate(spoilt);
        // A folder that is no recording gives exit code 2, even though the other folder is valid.
        var (missing, missingOutput) = Validate(takes.Face, temp.Sub("missing"));
        var (_, json) = Validate("--json", takes.Camera, spoilt);

        Assert.Equal(0, valid);
        Assert.StartsWith($"{takes.Camera}: valid (anchor 1, cam ", validOutput, StringComparison.Ordinal);
        Assert.Equal(1, problems);
        Assert.Matches(@"^\S+_screen\.json:2: frame 2: screenPos ", problemOutput.Split('\n')[0][(spoilt.Length + 1)..]);
        Assert.EndsWith(": 1 problem\n", problemOutput, StringComparison.Ordinal);
        Assert.Equal(2, missing);
        Assert.Contains($"{temp.Sub("missing")}: not a recording: no such folder\n", missingOutput, StringComparison.Ordinal);
        Assert.EndsWith("2 folders: 1 valid, 0 with problems, 1 not recordings\n", missingOutput, StringComparison.Ordinal);
        using var document = JsonDocument.Parse(json);
        var root = document.RootElement;
        Assert.Equal((1, 1, 0), (root.GetProperty("valid").GetInt32(), root.GetProperty("withProblems").GetInt32(), root.GetProperty("notRecordings").GetInt32()));
        var second = root.GetProperty("recordings")[1];
        Assert.Equal(spoilt, second.GetProperty("path").GetString());
        Assert.Equal(2, second.GetProperty("problems")[0].GetProperty("line").GetInt32());
    }

    /// <summary>
    /// Most faults sit in the manifest or the movie it names and are reported against the meta
    /// file; only the zero resolution is reported against the intrinsics file.
    /// </summary>
    public static TheoryData<string, string, string> ManifestFaults => new()
    {
        // what is done to the camera take's manifest or movie, the file named and the words of the problem
        { "null-stream", "meta", "\"streams[0]\" is null" },
        { "streams-null", "meta", "\"streams\" is null" },
        { "file-null", "meta", "\"streams[1].file\" is null" },
        { "records-text", "meta", "not a manifest" },
        { "movie-missing", "meta", "names the movie 2024-06-07_08-09-10_REC.mov, but the folder does not hold it" },
        { "movie-empty", "meta", "but the file is empty" },
        { "movie-cut", "meta", "but the container breaks off" },
        { "movie-other-images", "meta", "images; it holds 5" },
        { "movie-outside", "meta", "is not a file of the folder" },
        { "screen-zero", "meta", "gives the screen size 0×960 from frame 2" },
        { "resolution-zero", "intrinsics", "gives the resolution 0×0" },
    };

    [Theory]
    [MemberData(nameof(ManifestFaults))]
    public void A_spoilt_manifest_or_movie_is_a_problem_line_never_an_error(string fault, string file, string expected)
    {
        string folder = Copy(takes.Camera);
        // The folder name begins with a stamp such as 2024-06-07_08-09-10, which is 19 characters
        // long and also begins the file names.
        string stamp = Path.GetFileName(folder)[..19];
        string manifestPath = $"{folder}/{stamp}_meta.json";
        var manifest = JsonNode.Parse(File.ReadAllText(manifestPath))!;
        var streams = manifest["streams"]!.AsArray();
        string movie = $"{folder}/{stamp}_REC.mov";
        // A movie entry for the manifest, which the movie faults attach. It claims one image fewer
        // than the manifest's frame count, so a five-image movie contradicts it for a take of this
        // length.
        var named = new JsonObject { ["file"] = Path.GetFileName(movie), ["fps"] = 30, ["images"] = manifest["frameCount"]!.GetValue<int>() - 1, ["firstImageFrame"] = 1 };
        switch (fault)
        {
            case "null-stream": streams.Insert(0, null); break;
            case "streams-null": manifest["streams"] = null; break;
            case "file-null": streams[1]!["file"] = null; break;
            case "records-text": streams[0]!["records"] = "many"; break;
            case "movie-missing": manifest["movie"] = named; break;
            case "movie-empty": manifest["movie"] = named; File.WriteAllBytes(movie, []); break;
            case "movie-cut": manifest["movie"] = named; Cut(TinyMovie.Make(movie, 5)); break;
            case "movie-other-images": manifest["movie"] = named; TinyMovie.Make(movie, 5); break;
            // The entry is already part of the manifest here, but it is the same object, so
            // changing its file still reaches the text written below.
            case "movie-outside": manifest["movie"] = named; named["file"] = "../" + Path.GetFileName(takes.Face); break;
            case "screen-zero": manifest["screenSizes"]![0]!["width"] = 0; break;
            case "resolution-zero": ZeroResolution(Directory.GetFiles(folder, "*_intrinsics.json").Single()); break;
        }
        File.WriteAllText(manifestPath, manifest.ToJsonString());

        var report = RecordingAssert.Validate(folder);

        Assert.True(report.IsRecording);
        Assert.Contains(report.Problems, p => p.File == $"{stamp}_{file}.json" && p.Message.Contains(expected, StringComparison.Ordinal));
    }

    [Fact]
    public void A_folder_that_is_a_link_is_not_walked_and_a_pipe_named_like_a_stream_is_a_problem_never_read()
    {
        string link = temp.Sub("linked_cam");
        Directory.CreateSymbolicLink(link, takes.Camera);
        string folder = Copy(takes.Camera);
        string pipe = $"{folder}/{Path.GetFileName(folder)[..19]}_screen.json";
        File.Delete(pipe);
        // The stream file is deleted first because mkfifo refuses an existing path. Opening a pipe
        // that has no writer blocks, so a validator that tried to read it would hang this test
        // instead of failing it. The test needs a system with the mkfifo command.
        using (var mkfifo = System.Diagnostics.Process.Start("mkfifo", [pipe]))
        {
            mkfifo.WaitForExit();
        }

        var linked = RecordingAssert.Validate(link);
        var piped = RecordingAssert.Validate(folder);

        Assert.False(linked.IsRecording);
        Assert.Equal("not a recording: a symbolic link (check the folder it points to)", linked.Problems.Single().Message);
        Assert.Contains(piped.Problems, p => p.File == Path.GetFileName(pipe) && p.Message == "is a named pipe, device or socket, not a stream file; it is not read");
    }

    [Fact]
    public void Several_folders_are_all_checked_and_any_with_problems_makes_the_exit_code_1()
    {
        string broken = Copy(takes.Camera);
        string manifest = Directory.GetFiles(broken, "*_meta.json").Single();
        // Puts a null in front of the first stream. The search text has no spaces, so it relies on
        // the manifest being written compactly; if it were not found, the copy would stay valid
        // and the exit code below would be 0.
        File.WriteAllText(manifest, File.ReadAllText(manifest).Replace("\"streams\":[", "\"streams\":[null,", StringComparison.Ordinal));

        // The broken folder stands between two valid ones to show that checking goes on after a
        // problem.
        var (mixed, output) = Validate(takes.Camera, broken, takes.Face);
        var (mixedJson, json) = Validate("--json", broken, takes.Face);
        var (unknown, _) = Validate("--bogus", takes.Camera);

        Assert.Equal(1, mixed);
        Assert.StartsWith($"{takes.Camera}: valid", output, StringComparison.Ordinal);
        Assert.Contains($"{broken}: 1 problem\n", output, StringComparison.Ordinal);
        Assert.Contains($"{takes.Face}: valid", output, StringComparison.Ordinal);
        Assert.EndsWith("3 folders: 2 valid, 1 with problems, 0 not recordings\n", output, StringComparison.Ordinal);
        Assert.Equal(1, mixedJson);
        using (var document = JsonDocument.Parse(json))
        {
            Assert.Equal(1, document.RootElement.GetProperty("withProblems").GetInt32());
        }
        Assert.Equal(2, unknown);
        var error = new StringWriter();
        // Invoked directly because the Validate helper throws the error text away.
        new SparrowcapCommand(AppScriptCommands.CreateRegistry()).Invoke(["validate", "--bogus", takes.Camera], new StringWriter(), error);
        Assert.Contains("validate has no option --bogus", error.ToString(), StringComparison.Ordinal);
    }

    /// <summary>
    /// Half the bytes keep the start of the movie but end it in the middle of its container.
    /// </summary>
    private static void Cut(string file)
    {
        byte[] bytes = File.ReadAllBytes(file);
        File.WriteAllBytes(file, bytes[..(bytes.Length / 2)]);
    }

    private static void ZeroResolution(string intrinsics)
    {
        string text = File.ReadAllText(intrinsics);
        // The match ends at the first closing brace, which is enough as long as the resolution
        // holds no nested object.
        File.WriteAllText(intrinsics, Regex.Replace(text, @"""resolution"":\{[^}]*\}", "\"resolution\":{\"screenWidth\":0,\"screenHeight\":0}", RegexOptions.None, TimeSpan.FromSeconds(5)));
    }

    /// <summary>
    /// Carriage returns are removed so that the expected texts can use plain newlines on any
    /// platform.
    /// </summary>
    private static (int ExitCode, string Output) Validate(params string[] arguments)
    {
        var output = new StringWriter();
        int exitCode = new SparrowcapCommand(AppScriptCommands.CreateRegistry()).Invoke(["validate", .. arguments], output, new StringWriter());
        return (exitCode, output.ToString().Replace("\r", "", StringComparison.Ordinal));
    }

    /// <summary>
    /// The copy keeps the folder's name because the tests take the stamp from it. Copying the same
    /// recording twice in one test would throw, as File.Copy does not overwrite.
    /// </summary>
    private string Copy(string recording)
    {
        string copy = temp.Sub(Path.GetFileName(recording));
        Directory.CreateDirectory(copy);
        foreach (string file in Directory.GetFiles(recording))
        {
            File.Copy(file, copy + "/" + Path.GetFileName(file));
        }
        return copy;
    }

    private static void Spoil(string file, string fault)
    {
        string text = File.ReadAllText(file);
        // Dropping the final newline before the split keeps an empty entry from becoming the last
        // line; the write at the end puts it back.
        var lines = text[..^1].Split('\n').ToList();
        switch (fault)
        {
            case "drop-last-line":
                lines.RemoveAt(lines.Count - 1);
                break;
            case "drop-one-record":
                // Adding 2 skips the brace and comma that end the first record, so the line now
                // starts with the second record's opening brace.
                lines[1] = lines[1][(lines[1].IndexOf("},{\"pos\"", StringComparison.Ordinal) + 2)..];
                break;
            case "bom":
                // Works on bytes and returns early, since the shared write below would replace the
                // file with text that has no byte-order mark.
                File.WriteAllBytes(file, [0xEF, 0xBB, 0xBF, .. File.ReadAllBytes(file)]);
                return;
            case "rename-member":
                lines[1] = ReplaceFirst(lines[1], "\"rot\"", "\"rotation\"");
                break;
            case "trailing-comma":
                lines[^1] = lines[^1].Replace("]}", ",]}", StringComparison.Ordinal);
                break;
            case "move-screen-pos":
                // The anchor at the line start limits the change to the first record. Its x moves
                // by a quarter, for example from 0.5 to 0.75, and invariant culture keeps the
                // decimal point valid JSON.
                lines[1] = Regex.Replace(lines[1], @"^\{""screenPos"":\{""x"":([^,]+)", m =>
                    "{\"screenPos\":{\"x\":" + (float.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture) + 0.25f).ToString(CultureInfo.InvariantCulture), RegexOptions.None, TimeSpan.FromSeconds(5));
                break;
            case "drop-closing-members":
                // Keeps everything up to the bracket that closes the array and then closes the
                // document. This works because the members after the array contain no bracket of
                // their own.
                lines[^1] = lines[^1][..(lines[^1].LastIndexOf(']') + 1)] + "}";
                break;
            case "extra-line":
                lines.Insert(1, "");
                break;
            case "fewer-vertices":
                // The text replaced runs from the line start through the first vertex and its
                // comma, so only that vertex disappears and the record stays valid JSON.
                lines[1] = ReplaceFirst(lines[1], lines[1][..(lines[1].IndexOf("},", StringComparison.Ordinal) + 2)], "{\"pos\":[");
                break;
            case "index-outside":
                // One index far beyond the 468 vertices is put in front of the others, which
                // accounts for the count of 1 in the expected message.
                lines[1] = ReplaceFirst(lines[1], "\"indices\":[", "\"indices\":[9999,");
                break;
            case "frames-backwards":
                lines[1] = SwapFirstFrames(lines[1]);
                break;
            case "skip-a-frame":
                // Every record of the last line one frame later: the stream skips a frame where the line begins.
                lines[^1] = Regex.Replace(lines[^1], @"""frame"":(\d+)", m =>
                    "\"frame\":" + (int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture) + 1).ToString(CultureInfo.InvariantCulture), RegexOptions.None, TimeSpan.FromSeconds(5));
                break;
        }
        File.WriteAllText(file, string.Join("\n", lines) + "\n");
    }

    private static string ReplaceFirst(string text, string what, string with)
    {
        // Stops the test when the text is missing, so a change in the stream's layout shows up
        // here and not as a fault that was never applied.
        int at = text.IndexOf(what, StringComparison.Ordinal);
        Assert.True(at >= 0, $"no {what} in the line");
        return text[..at] + with + text[(at + what.Length)..];
    }

    // The first record takes the frame after the second's: frames a+1, a, a+2, …
    private static string SwapFirstFrames(string line)
    {
        // Splitting removes the closing brace of each record but the last, so the first two end
        // with their frame number, and Join puts the braces back. The line needs at least three
        // records: with two, the second would keep its own ending and lose it below. Frames 2, 3,
        // 4 become 3, 2, 4.
        var records = line.Split("},{\"pos\"");
        string first = records[0], second = records[1];
        int a = int.Parse(first[(first.LastIndexOf(':') + 1)..].TrimEnd('}', ','), CultureInfo.InvariantCulture);
        records[0] = first[..(first.LastIndexOf(':') + 1)] + (a + 1).ToString(CultureInfo.InvariantCulture);
        records[1] = second[..(second.LastIndexOf(':') + 1)] + a.ToString(CultureInfo.InvariantCulture);
        return string.Join("},{\"pos\"", records);
    }
}
