using System.Buffers;
using System.Text;

namespace Sparrowcap.Platform.Storage;

/// <summary>The machine's own file system.</summary>
public sealed class LocalFileSystem : IFileSystem
{
    /// <summary>UTF-8 without byte-order mark, the encoding of every text the app writes.</summary>
    public static readonly Encoding Utf8 = new UTF8Encoding(encoderShouldEmitUTF8Identifier: false);

    /// <summary>rwx for the owner only.</summary>
    public const UnixFileMode PrivateFolder = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;

    /// <summary>rw for the owner only.</summary>
    public const UnixFileMode PrivateFile = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    // List what the system lists: top level only, hidden entries included, names matched literally.
    private static readonly EnumerationOptions m_TopLevel = new()
    {
        RecurseSubdirectories = false,
        AttributesToSkip = 0,
        IgnoreInaccessible = false,
        MatchType = MatchType.Simple,
    };

    /// <summary>Options for a file that, when this creates it, is readable by its owner only; no other process may write to it.</summary>
    public static FileStreamOptions PrivateFileOptions(FileMode mode, FileAccess access)
    {
        var options = new FileStreamOptions { Mode = mode, Access = access, Share = FileShare.Read };
        if (!OperatingSystem.IsWindows())
        {
            options.UnixCreateMode = PrivateFile;
        }
        return options;
    }

    public IReadOnlyList<string> ListDirectories(string folder) =>
        Directory.EnumerateDirectories(folder, "*", m_TopLevel).Select(Normalise).ToList();

    public IReadOnlyList<FileEntry> ListFiles(string folder, string pattern) =>
        Directory.EnumerateFiles(folder, pattern, m_TopLevel).Select(p => new FileEntry(Path.GetFileName(p), Normalise(p))).ToList();

    public bool FileExists(string path) => File.Exists(path);

    public bool DirectoryExists(string path) => Directory.Exists(path);

    /// <summary>
    /// The folder itself is created readable by its owner only (it may hold recordings of a person's face); missing
    /// parents are created as usual, and a folder that exists keeps its permissions.
    /// </summary>
    public void CreateDirectory(string path)
    {
        if (Directory.Exists(path))
        {
            return;
        }
        if (Path.GetDirectoryName(Path.TrimEndingDirectorySeparator(path)) is { Length: > 0 } parent)
        {
            Directory.CreateDirectory(parent);
        }
        if (OperatingSystem.IsWindows())
        {
            Directory.CreateDirectory(path);
        }
        else
        {
            Directory.CreateDirectory(path, PrivateFolder);
        }
    }

    public string ReadAllText(string path) => File.ReadAllText(path, Encoding.UTF8);

    public byte[] ReadAllBytes(string path) => File.ReadAllBytes(path);

    public byte[] ReadEnd(string path, int count)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, bufferSize: 0);
        long start = System.Math.Max(0, stream.Length - count);
        stream.Position = start;
        byte[] end = new byte[stream.Length - start];
        stream.ReadExactly(end);
        return end;
    }

    // .NET locks files on Unix: a file opened with FileShare.None takes an exclusive lock, any other open a shared
    // one, so an exclusive open fails while another process has the file open through .NET. A program that takes no
    // lock (the movie encoder) is found in the open files /proc lists for each process of this user.
    public bool IsOpenElsewhere(string path)
    {
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.ReadWrite, FileShare.None, bufferSize: 0);
        }
        catch (IOException) when (File.Exists(path))
        {
            return true;
        }
        return IsListedOpen(path);
    }

    // /proc lists each open file by its path with every link resolved; so does this process's own handle to it.
    private static string ResolvedPath(string path)
    {
        using var handle = File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        return new FileInfo($"/proc/self/fd/{handle.DangerousGetHandle()}").LinkTarget ?? Path.GetFullPath(path);
    }

    private static bool IsListedOpen(string path)
    {
        const string processes = "/proc";
        if (!Directory.Exists(processes + "/self/fd"))
        {
            return false;
        }
        string fullPath = ResolvedPath(path);
        string self = Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture);
        foreach (string process in Directory.EnumerateDirectories(processes))
        {
            string id = Path.GetFileName(process);
            if (id == self || !id.All(char.IsAsciiDigit))
            {
                continue;
            }
            try
            {
                if (Directory.EnumerateFileSystemEntries(process + "/fd").Any(fd => new FileInfo(fd).LinkTarget == fullPath))
                {
                    return true;
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Another user's process, or one that ended meanwhile: its files are not this app's to see.
            }
        }
        return false;
    }

    public void WriteAllText(string path, string text) => WriteWhole(path, text, FileMode.Create, flushToDisk: false);

    public void WriteAllTextAtomically(string path, string text) => WriteAtomically(path, text, static (file, text) => WriteWhole(file, text, FileMode.Create, flushToDisk: true));

    public void WriteAllBytesAtomically(string path, ReadOnlySpan<byte> bytes) => WriteAtomically(path, bytes, static (file, bytes) => WriteWhole(file, bytes, FileMode.Create, flushToDisk: true));

    public IAppendFile CreateForAppend(string path) => new LocalAppendFile(path);

    public void AppendAllText(string path, string text) => WriteWhole(path, text, FileMode.Append, flushToDisk: false);

    public void AppendAllBytes(string path, ReadOnlySpan<byte> bytes) => WriteWhole(path, bytes, FileMode.Append, flushToDisk: false);

    public void CopyFile(string source, string destination, bool overwrite) => File.Copy(source, destination, overwrite);

    public void MoveFile(string source, string destination) => File.Move(source, destination, overwrite: false);

    public void DeleteFile(string path) => File.Delete(path);

    public void DeleteDirectory(string path) => Directory.Delete(path, recursive: true);

    public void ResetAttributes(string path) => File.SetAttributes(path, FileAttributes.Normal);

    public long FileLength(string path) => new FileInfo(path).Length;

    public DateTime LastWriteTime(string path) => File.GetLastWriteTime(path);

    public bool IsLink(string path)
    {
        // The attributes come from the link itself, so a link to a folder is a link, not a folder; -1 means no entry.
        var attributes = new FileInfo(path).Attributes;
        return (int)attributes != -1 && attributes.HasFlag(FileAttributes.ReparsePoint);
    }

    private delegate void ContentWriter<T>(string file, T content)
        where T : allows ref struct;

    private static void WriteAtomically<T>(string path, T content, ContentWriter<T> write)
        where T : allows ref struct
    {
        string temporary = path + ".tmp";
        try
        {
            write(temporary, content);
            File.Move(temporary, path, overwrite: true);
        }
        catch
        {
            TryDelete(temporary);
            throw;
        }
    }

    private static string Normalise(string path) => path.Replace('\\', '/');

    private static void WriteWhole(string path, string text, FileMode mode, bool flushToDisk)
    {
        byte[] bytes = ArrayPool<byte>.Shared.Rent(Utf8.GetMaxByteCount(text.Length));
        try
        {
            int count = Utf8.GetBytes(text, bytes);
            WriteWhole(path, bytes.AsSpan(0, count), mode, flushToDisk);
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(bytes);
        }
    }

    // One write call for the whole content: the stream has no buffer of its own and gets the bytes at once.
    private static void WriteWhole(string path, ReadOnlySpan<byte> bytes, FileMode mode, bool flushToDisk)
    {
        using var stream = new FileStream(path, mode, FileAccess.Write, FileShare.Read, bufferSize: 0);
        stream.Write(bytes);
        if (flushToDisk)
        {
            stream.Flush(flushToDisk: true);
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (IOException)
        {
            // The original error is the one worth reporting.
        }
        catch (UnauthorizedAccessException)
        {
            // Likewise.
        }
    }
}
