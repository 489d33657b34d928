/*
 * Checks each folder given on the command line and reports the results as text or as one JSON
 * document. The constructor wires the argument, the option and the action; the action hands the
 * parsed values to Run. Run validates every folder before it writes anything, turning each into
 * one RecordingReport, and both output forms and the exit code are computed from that same list.
 * For JSON, the reports are first copied into ValidationOutput, whose shape is the document's
 * shape.
 */
using System.CommandLine;
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;
using Sparrowcap.Platform.Storage;
using Sparrowcap.Recording.Validation;

namespace Sparrowcap.Desktop.Cli;

/// <summary>
/// "sparrowcap validate FOLDER…": checks recording folders, one line per problem and a summary line each, or one
/// JSON document with --json. Exit code 0 when every folder is a valid recording, 1 when some recording has
/// problems, 2 when some folder is not a recording at all.
/// </summary>
internal sealed class ValidateCommand
{
    public const int Valid = 0;
    public const int Problems = 1;
    public const int NotARecording = 2;

    private readonly Argument<string[]> folders = new("FOLDER") { Arity = ArgumentArity.OneOrMore, Description = "Recording folders to check" };
    private readonly Option<bool> json = new("--json") { Description = "Print one JSON document instead of lines" };

    public ValidateCommand()
    {
        // Without this an option the command does not know would be taken for a folder name ("./-x" names such a folder).
        folders.Validators.Add(result =>
        {
            // The test looks at the first character only, so "--jsn" and "-x" are refused here
            // while "./-x" passes because it starts with a dot.
            foreach (var token in result.Tokens.Where(t => t.Value.StartsWith('-')))
            {
                result.AddError($"validate has no option {token.Value} (its options: --json)");
            }
        });
        Command = new Command("validate", "Check recording folders: every stream's JSON and line layout, frame numbers, face meshes, screen positions")
        {
            folders,
            json,
        };
        // The number Run returns becomes the command's exit code.
        Command.SetAction(parseResult => Run(parseResult.GetValue(folders) ?? [], parseResult.GetValue(json), parseResult.InvocationConfiguration.Output));
    }

    public Command Command { get; }

    public static int Run(IReadOnlyList<string> folders, bool asJson, TextWriter output)
    {
        var validator = new RecordingValidator(new LocalFileSystem());
        // ToList runs the checks once, here; left as a lazy query, every later Count, Any or loop
        // would validate all folders again.
        var reports = folders.Select(f => ValidateOne(validator, f)).ToList();
        if (asJson)
        {
            output.WriteLine(JsonSerializer.Serialize(ValidationOutput.From(reports), ValidationJsonContext.Default.ValidationOutput));
        }
        else
        {
            foreach (var report in reports)
            {
                WriteLines(report, output);
            }
            if (reports.Count > 1)
            {
                output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"{reports.Count} folders: {reports.Count(r => r.IsValid)} valid, {reports.Count(r => r.IsRecording && !r.IsValid)} with problems, {reports.Count(r => !r.IsRecording)} not recordings"));
            }
        }
        // The worst result wins, so the order of the tests matters: one valid folder, one with
        // problems and one that is no recording give 2, not 1.
        return reports.Any(r => !r.IsRecording) ? NotARecording : reports.Any(r => !r.IsValid) ? Problems : Valid;
    }

    // One folder's trouble never stops the others: anything the checks did not foresee is that folder's problem.
    private static RecordingReport ValidateOne(RecordingValidator validator, string folder)
    {
        try
        {
            return validator.Validate(folder);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // IsRecording is true so that the failure counts as a problem (exit code 1) and
            // WriteLines lists it. Records must be an empty dictionary, not null, because
            // WriteLines enumerates it even for reports with problems.
            return new RecordingReport
            {
                Folder = folder,
                IsRecording = true,
                Problems = [new ValidationProblem("", 0, $"could not be checked to the end ({e.GetType().Name}: {e.Message})")],
                Records = new Dictionary<string, int>(),
            };
        }
    }

    private static void WriteLines(RecordingReport report, TextWriter output)
    {
        if (!report.IsRecording)
        {
            // Relies on such a report carrying at least one problem; only the first is printed,
            // whereas the JSON lists them all.
            output.WriteLine($"{report.Folder}: {report.Problems[0].Message}");
            return;
        }
        foreach (var problem in report.Problems)
        {
            output.WriteLine(report.Folder + "/" + problem);
        }
        // Ordinal sorting keeps the line the same whatever the dictionary's order or the user's
        // culture: b=2 and a=10 print as "a 10, b 2".
        string records = string.Join(", ", report.Records.OrderBy(r => r.Key, StringComparer.Ordinal).Select(r => string.Create(CultureInfo.InvariantCulture, $"{r.Key} {r.Value}")));
        output.WriteLine(report.IsValid
            ? $"{report.Folder}: valid ({records} records)"
            : string.Create(CultureInfo.InvariantCulture, $"{report.Folder}: {report.Problems.Count} problem{(report.Problems.Count == 1 ? "" : "s")}"));
    }
}

/// <summary>The --json document of a validation.</summary>
internal sealed record ValidationOutput(IReadOnlyList<ValidationOutput.Folder> Recordings, int Valid, int WithProblems, int NotRecordings)
{
    /// <summary>
    /// Uses the same three conditions as the text summary in Run, so change both together.
    /// </summary>
    public static ValidationOutput From(IReadOnlyList<RecordingReport> reports) => new(
        [.. reports.Select(r => new Folder(r.Folder, r.IsRecording, r.IsValid, r.Records, [.. r.Problems.Select(p => new Problem(p.File, p.Line, p.Message))]))],
        reports.Count(r => r.IsValid),
        reports.Count(r => r.IsRecording && !r.IsValid),
        reports.Count(r => !r.IsRecording));

    /// <summary>
    /// The parameter names become the JSON keys in camel case (path, recording, valid), so renaming
    /// one changes the output that readers parse.
    /// </summary>
    internal sealed record Folder(string Path, bool Recording, bool Valid, IReadOnlyDictionary<string, int> Records, IReadOnlyList<Problem> Problems);

    internal sealed record Problem(string File, int Line, string Message);
}

[JsonSourceGenerationOptions(PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase)]
[JsonSerializable(typeof(ValidationOutput))]
internal sealed partial class ValidationJsonContext : JsonSerializerContext
{
}
