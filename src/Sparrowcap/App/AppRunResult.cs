namespace Sparrowcap.App;

/// <summary>How a run ended: exit code 0, or non-zero with a message for the user ("FILE:LINE: message" for scripts).</summary>
public sealed record AppRunResult(int ExitCode, string? Message)
{
    public static AppRunResult Success { get; } = new(0, null);

    public static AppRunResult Failed(string message) => new(1, message);
}
