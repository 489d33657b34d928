using System.Buffers;
using System.Runtime.CompilerServices;
using System.Text;
using Sparrowcap.Platform.Storage;

namespace Sparrowcap.Recording.Data;

/// <summary>
/// Creates stream files and appends lines to them. A stream is one JSON document: the opening line
/// {"key":[, then batch lines of elements each followed by ",", then a last line ending in "]}".
/// Each open stream keeps its file open from the opening line to the last line, which closes it; a failed write
/// closes it too. Every line reaches the operating system before the call returns.
/// </summary>
public static class JsonFileWriter
{
    public const string quote = "\"";

    /// <summary>The end of a stream.</summary>
    public const string f = "]}";

    /// <summary>The separator between elements.</summary>
    public const string w = ",";

    // The open streams of each file system (one per engine), by path: one handle per file.
    private static readonly ConditionalWeakTable<IFileSystem, Dictionary<string, IAppendFile>> m_OpenStreams = new();

    // The write-failure handlers of each file system (one per engine), so separate engines never hear each other.
    private static readonly ConditionalWeakTable<IFileSystem, WriteFailures> m_Failures = new();

    /// <summary>
    /// Where the streams of <paramref name="files"/> report a file that cannot be created or written (the disk is
    /// full, the folder is gone or read-only): the stream's path and the error. The recording it belongs to cannot go on.
    /// </summary>
    public static WriteFailures FailuresOf(IFileSystem files) => m_Failures.GetValue(files, _ => new WriteFailures());

    /// <summary>The opening text of a stream: {"containerName":[</summary>
    public static string GetContainerPrefix(string containerName) => "{" + quote + containerName + quote + ":[";

    /// <summary>
    /// With a <paramref name="title"/> (the container key), opens a stream: creates the file with the opening line
    /// only, whatever <paramref name="text"/> holds, and keeps it open. Without one, appends <paramref name="text"/>
    /// as one line, followed by "," unless it is the last; the last line closes the file.
    /// </summary>
    /// <exception cref="IOException">
    /// Opening a file that exists (it belongs to another stream and would be spoilt), or appending to a stream that
    /// was never opened or is closed already.
    /// </exception>
    public static void WriteDataToFile(IFileSystem files, string path, ReadOnlySpan<byte> text, string title, bool lastFrame)
    {
        if (title.Length > 0)
        {
            Open(files, path, title);
            return;
        }
        var file = OpenStream(files, path);
        int length = text.Length + (lastFrame ? 1 : 2);
        byte[] line = ArrayPool<byte>.Shared.Rent(length);
        try
        {
            text.CopyTo(line);
            if (!lastFrame)
            {
                line[text.Length] = (byte)',';
            }
            line[length - 1] = (byte)'\n';
            Append(files, file, line.AsSpan(0, length));
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(line);
        }
        if (lastFrame)
        {
            Close(files, path);
        }
    }

    /// <inheritdoc cref="WriteDataToFile(IFileSystem, string, ReadOnlySpan{byte}, string, bool)"/>
    public static void WriteDataToFile(IFileSystem files, string path, string text, string title, bool lastFrame) =>
        WriteDataToFile(files, path, Encoding.UTF8.GetBytes(text), title, lastFrame);

    /// <summary>
    /// Closes a stream whose last batch line (ending in ",") is already in the file: that separator is taken back and
    /// <paramref name="closingText"/> follows on a line of its own.
    /// </summary>
    /// <exception cref="IOException">The file does not end with a batch line; it is left as it is (and closed).</exception>
    public static void EndAfterBatchLine(IFileSystem files, string path, ReadOnlySpan<byte> closingText)
    {
        var file = OpenStream(files, path);
        try
        {
            if (!file.TakeBack(",\n"u8))
            {
                throw new IOException($"The stream file {path} does not end with the batch written last; it is left as it is.");
            }
            file.Append([(byte)'\n', .. closingText, (byte)'\n']);
        }
        finally
        {
            Close(files, path);
        }
    }

    /// <summary>Whether the stream of <paramref name="path"/> is open.</summary>
    public static bool IsOpen(IFileSystem files, string path) => Streams(files).ContainsKey(path);

    /// <summary>Closes the stream's file without writing anything more; nothing happens when it is not open.</summary>
    public static void Close(IFileSystem files, string path)
    {
        if (Streams(files).Remove(path, out var file))
        {
            file.Dispose();
        }
    }

    /// <summary>Closes every open stream of <paramref name="files"/> as it stands and gives their paths.</summary>
    public static IReadOnlyList<string> CloseAll(IFileSystem files)
    {
        var streams = Streams(files);
        var paths = streams.Keys.ToList();
        foreach (string path in paths)
        {
            Close(files, path);
        }
        return paths;
    }

    private static void Open(IFileSystem files, string path, string title)
    {
        var streams = Streams(files);
        if (streams.ContainsKey(path))
        {
            throw new IOException($"The stream file {path} exists already and another stream has it open; it is left as it is.");
        }
        IAppendFile file;
        try
        {
            file = files.CreateForAppend(path);
        }
        catch (IOException e) when (files.FileExists(path))
        {
            throw new IOException($"The stream file {path} exists already; it is left as it is.", e);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            FailuresOf(files).Raise(path, e);
            throw;
        }
        streams.Add(path, file);
        Append(files, file, Encoding.UTF8.GetBytes(GetContainerPrefix(title) + "\n"));
    }

    private static IAppendFile OpenStream(IFileSystem files, string path) =>
        Streams(files).TryGetValue(path, out var file)
            ? file
            : throw new FileNotFoundException($"The stream file {path} is not open; it was never opened or is closed already.", path);

    // A stream whose write failed is closed at once: its file holds what reached it, and no later line can land
    // after a gap.
    private static void Append(IFileSystem files, IAppendFile file, ReadOnlySpan<byte> bytes)
    {
        try
        {
            file.Append(bytes);
        }
        catch (Exception e)
        {
            Close(files, file.Path);
            if (e is IOException or UnauthorizedAccessException)
            {
                FailuresOf(files).Raise(file.Path, e);
            }
            throw;
        }
    }

    private static Dictionary<string, IAppendFile> Streams(IFileSystem files) => m_OpenStreams.GetValue(files, _ => new Dictionary<string, IAppendFile>(StringComparer.Ordinal));
}
