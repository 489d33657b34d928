using System.Text;
using Sparrowcap.Platform.Engine.Core;
using Sparrowcap.Platform.Engine.Diagnostics;
using Sparrowcap.Platform.Storage;

namespace Sparrowcap.App;

/// <summary>Appends developer-log lines with a time stamp to a file; each line reaches the file at once.</summary>
public sealed class DeveloperLogWriter : IDisposable
{
    private readonly StreamWriter writer;
    private readonly IWallClock wallClock;

    private DeveloperLogWriter(StreamWriter writer, IWallClock wallClock)
    {
        this.writer = writer;
        this.wallClock = wallClock;
    }

    /// <summary>Opens (creating its folder) the log file for appending; null with the reason when that fails.</summary>
    public static DeveloperLogWriter? TryOpen(string path, IWallClock wallClock, out string? error)
    {
        try
        {
            PrivateFiles.CreateFolder(Path.GetDirectoryName(path)!);
            var stream = PrivateFiles.Open(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
            error = null;
            return new DeveloperLogWriter(new StreamWriter(stream, new UTF8Encoding(false)) { AutoFlush = true, NewLine = "\n" }, wallClock);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = e.Message;
            return null;
        }
    }

    /// <summary>Writes the line, and below it, indented, the whole exception (with its stack trace) of a failure.</summary>
    public void Write(LogLine line)
    {
        writer.WriteLine(Format(wallClock.Now, line));
        if (line.Exception is { } exception)
        {
            writer.WriteLine("    " + exception.ToString().Replace("\n", "\n    ", StringComparison.Ordinal));
        }
    }

    /// <summary>"2025-01-31 14:05:09.123 [Warning] text".</summary>
    public static string Format(DateTime time, LogLine line) =>
        time.ToString("yyyy-MM-dd HH:mm:ss.fff", System.Globalization.CultureInfo.InvariantCulture) + " " + line;

    public void Dispose() => writer.Dispose();
}
