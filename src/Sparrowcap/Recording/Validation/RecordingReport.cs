namespace Sparrowcap.Recording.Validation;

/// <summary>What the validation of one folder found.</summary>
public sealed class RecordingReport
{
    public required string Folder { get; init; }

    /// <summary>False when the folder is missing or holds no stream of a recording.</summary>
    public required bool IsRecording { get; init; }

    public required IReadOnlyList<ValidationProblem> Problems { get; init; }

    /// <summary>How many records each stream holds, by the stream's file suffix, for the streams that parsed.</summary>
    public required IReadOnlyDictionary<string, int> Records { get; init; }

    public bool IsValid => IsRecording && Problems.Count == 0;
}
