using Sparrowcap.Platform.Engine.Core;
using Sparrowcap.Platform.Storage;

namespace Sparrowcap.Platform.Engine.Diagnostics;

public enum LogLevel
{
    Information,
    Warning,
    Error,
}

/// <summary>One line of the developer log; a failure carries its exception, whose details the log file keeps.</summary>
public readonly record struct LogLine(LogLevel Level, string Text, Exception? Exception = null)
{
    public override string ToString() => $"[{Level}] {Text}";
}

/// <summary>Lines for developers (users never see them); kept in memory and passed to the sinks.</summary>
public sealed class DeveloperLog : IStorageLog
{
    private readonly List<LogLine> lines = [];
    private readonly List<Action<LogLine>> sinks = [];

    /// <summary>How many lines are kept in memory for inspection (oldest dropped first).</summary>
    public int Capacity { get; set; } = 10_000;

    public IReadOnlyList<LogLine> Lines => lines;

    public event Action<LogLine>? LineWritten;

    public void AddSink(Action<LogLine> sink) => sinks.Add(sink);

    public void Info(string text) => Write(LogLevel.Information, text);

    public void Warning(string text) => Write(LogLevel.Warning, text);

    public void Error(string text) => Write(LogLevel.Error, text);

    /// <summary>
    /// An error line "<paramref name="what"/>: type: message" that carries <paramref name="exception"/>, so that the
    /// log file keeps its stack trace while short outputs stay one line.
    /// </summary>
    public void Failure(string what, Exception exception) =>
        Write(new LogLine(LogLevel.Error, $"{what}: {exception.GetType().Name}: {exception.Message}", exception));

    /// <summary>A warning line "<paramref name="what"/>: type: message" that carries <paramref name="exception"/> (see <see cref="Failure"/>).</summary>
    public void Warning(string what, Exception exception) =>
        Write(new LogLine(LogLevel.Warning, $"{what}: {exception.GetType().Name}: {exception.Message}", exception));

    public void Write(LogLevel level, string text) => Write(new LogLine(level, text));

    public void Write(LogLine line)
    {
        if (lines.Count >= Capacity)
        {
            lines.RemoveRange(0, lines.Count - Capacity + 1);
        }
        lines.Add(line);
        foreach (var sink in sinks)
        {
            try
            {
                sink(line);
            }
            catch (IOException)
            {
                // A broken sink (full disk, closed stream) must not break the app.
            }
        }
        LineWritten?.Invoke(line);
    }

    public bool Contains(string text) => lines.Any(l => l.Text == text);

    public IEnumerable<string> Texts => lines.Select(l => l.Text);

    public void Clear() => lines.Clear();

    internal static string Describe(Component? c) => c is null ? "an unowned task" : $"{c.GetType().Name} on {c.SceneObject.Path}";
}
