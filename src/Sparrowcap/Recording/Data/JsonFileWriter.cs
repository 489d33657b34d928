using System.Buffers;
using System.Text;
using Sparrowcap.Platform.Storage;

namespace Sparrowcap.Recording.Data;

/// <summary>
/// Creates stream files and appends lines to them. A stream is one JSON document: the opening line
/// {"key":[, then batch lines of elements each followed by ",", then a last line ending in "]}".
/// </summary>
public static class JsonFileWriter
{
    public const string quote = "\"";

    /// <summary>The end of a stream.</summary>
    public const string f = "]}";

    /// <summary>The separator between elements.</summary>
    public const string w = ",";

    /// <summary>The opening text of a stream: {"containerName":[</summary>
    public static string GetContainerPrefix(string containerName) => "{" + quote + containerName + quote + ":[";

    /// <summary>
    /// With a <paramref name="title"/> (the container key), opens a stream: creates the file with the opening line
    /// only, whatever <paramref name="text"/> holds. Without one, appends <paramref name="text"/> as one line,
    /// followed by "," unless it is the last. The file is closed again before the call returns.
    /// </summary>
    /// <exception cref="IOException">
    /// Opening a file that exists (it belongs to another stream and would be spoilt), or appending to a file that
    /// was never opened.
    /// </exception>
    public static void WriteDataToFile(IFileSystem files, string path, ReadOnlySpan<byte> text, string title, bool lastFrame)
    {
        if (title.Length > 0)
        {
            if (files.FileExists(path))
            {
                throw new IOException($"The stream file {path} exists already; it is left as it is.");
            }
            files.WriteAllText(path, GetContainerPrefix(title) + "\n");
            return;
        }
        if (!files.FileExists(path))
        {
            throw new FileNotFoundException($"The stream file {path} is missing; it was never opened or has been removed.", path);
        }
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
            files.AppendAllBytes(path, line.AsSpan(0, length));
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(line);
        }
    }

    /// <inheritdoc cref="WriteDataToFile(IFileSystem, string, ReadOnlySpan{byte}, string, bool)"/>
    public static void WriteDataToFile(IFileSystem files, string path, string text, string title, bool lastFrame) =>
        WriteDataToFile(files, path, Encoding.UTF8.GetBytes(text), title, lastFrame);
}
