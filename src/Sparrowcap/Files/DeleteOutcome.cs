using Sparrowcap.Platform.Engine.Diagnostics;

namespace Sparrowcap.Files;

/// <summary>What deleting recording folders came to: the folders that are left, and the lines for the developer log.</summary>
public sealed class DeleteOutcome
{
    public List<string> Left { get; } = [];

    public List<LogLine> Notes { get; } = [];

    /// <summary>Writes the lines on the main thread, where the developer log is written.</summary>
    public void WriteNotes(DeveloperLog log)
    {
        foreach (var line in Notes)
        {
            log.Write(line);
        }
    }
}
