using System.Buffers;
using System.IO.Enumeration;
using System.Text;

namespace Sparrowcap.Platform.Storage;

/// <summary>The machine's own file system.</summary>
public sealed class LocalFileSystem : IFileSystem
{
    /// <summary>UTF-8 without byte-order mark, the encoding of every text the app writes.</summary>
    public static readonly Encoding Utf8 = new UTF8Encoding(encoderShouldEmitUTF8Identifier: false);

    // List what the system lists: top level only, hidden entries included, names matched literally.
    private static readonly EnumerationOptions m_TopLevel = new()
    {
        RecurseSubdirectories = false,
        AttributesToSkip = 0,
        IgnoreInaccessible = false,
        MatchType = MatchType.Simple,
    };

    // On Linux the listing says what each entry is, so no entry needs a status call of its own (DirectoryEntries).
    public IReadOnlyList<string> ListDirectories(string folder) => DirectoryEntries.IsAvailable
        ? DirectoryEntries.List(folder, tellMountPoints: true, static (_, kind) => kind == FileKind.Folder).Where(e => e.Kind == FileKind.Folder).Select(e => e.FullPath).ToList()
        : Directory.EnumerateDirectories(folder, "*", m_TopLevel).Where(p => FileKinds.Of(p) == FileKind.Folder).Select(Normalise).ToList();

    public IReadOnlyList<FileEntry> ListFiles(string folder, string pattern) => DirectoryEntries.IsAvailable
        ? DirectoryEntries.List(folder, tellMountPoints: false, (name, kind) => kind == FileKind.RegularFile && FileSystemName.MatchesSimpleExpression(pattern, name, ignoreCase: false))
        : Directory.EnumerateFiles(folder, pattern, m_TopLevel).Where(p => FileKinds.Of(p) == FileKind.RegularFile)
            .Select(p => new FileEntry(Path.GetFileName(p), Normalise(p))).ToList();

    public IReadOnlyList<FileEntry> ListEntries(string folder) => DirectoryEntries.IsAvailable
        ? DirectoryEntries.List(folder, tellMountPoints: true, static (_, _) => true)
        : Directory.EnumerateFileSystemEntries(folder, "*", m_TopLevel).Select(p => new FileEntry(Path.GetFileName(p), Normalise(p), FileKinds.Of(p))).ToList();

    public FileKind KindOf(string path) => FileKinds.Of(path);

    public void CheckDeletable(string path)
    {
        switch (FileKinds.Of(path))
        {
            case FileKind.Folder when OperatingSystem.IsLinux() && Libc.access(path, Libc.WriteAndSearch) != 0:
                int error = System.Runtime.InteropServices.Marshal.GetLastPInvokeError();
                string why = error == ReadOnlyFileSystem ? "it is on a read-only file system" : "this user may not change it";
                throw new UnauthorizedAccessException($"The folder {path} cannot be changed: {why}.");
            case FileKind.RegularFile when OperatingSystem.IsWindows() || File.GetUnixFileMode(path).HasFlag(UnixFileMode.UserWrite):
                // An immutable or append-only file cannot be opened for writing, not even by its owner or root. (A
                // read-only one cannot either, yet its folder decides whether it can go: it is not probed.)
                File.OpenHandle(path, FileMode.Open, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete).Dispose();
                break;
        }
    }

    public bool FileExists(string path) => File.Exists(path);

    public bool DirectoryExists(string path) => Directory.Exists(path);

    /// <summary>The folder and its missing parents are created readable by their owner only (they may hold recordings of a person's face).</summary>
    public void CreateDirectory(string path) => PrivateFiles.CreateFolder(path);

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

    public void CopyFile(string source, string destination, bool overwrite) => PrivateFiles.Copy(source, destination, overwrite);

    public void MoveFile(string source, string destination) => PrivateFiles.Move(source, destination);

    public bool TryRename(string source, string destination)
    {
        if (!OperatingSystem.IsLinux())
        {
            return false;
        }
        if (FileKinds.Of(destination) != FileKind.Missing)
        {
            throw new IOException($"Cannot move {source} to {destination}: it exists already.");
        }
        if (Libc.rename(source, destination) != 0)
        {
            int error = System.Runtime.InteropServices.Marshal.GetLastPInvokeError();
            return error == Libc.CrossDevice ? false : throw new IOException($"Cannot move {source} to {destination} (error {error}).", error);
        }
        PrivateFiles.MakePrivate(destination);
        return true;
    }

    public void DeleteFile(string path) => File.Delete(path);

    public void DeleteDirectory(string path) => Directory.Delete(path, recursive: true);

    public void ResetAttributes(string path) => File.SetAttributes(path, FileAttributes.Normal);

    public long FileLength(string path) => new FileInfo(path).Length;

    public DateTime LastWriteTime(string path) => File.GetLastWriteTime(path);

    public bool IsLink(string path) => FileKinds.Of(path) == FileKind.Link;

    private delegate void ContentWriter<T>(string file, T content)
        where T : allows ref struct;

    private static void WriteAtomically<T>(string path, T content, ContentWriter<T> write)
        where T : allows ref struct
    {
        string temporary = path + ".tmp";
        try
        {
            // A temporary file a killed run left behind may have another owner's mode: it is replaced, not reused.
            File.Delete(temporary);
            write(temporary, content);
            File.Move(temporary, path, overwrite: true);
        }
        catch
        {
            TryDelete(temporary);
            throw;
        }
    }

    // Only where "\\" separates folders: on Linux it is an ordinary character of a file name.
    // The error number of a write refused by a read-only file system.
    private const int ReadOnlyFileSystem = 30;

    private static string Normalise(string path) => OperatingSystem.IsWindows() ? path.Replace('\\', '/') : path;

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
        using var stream = PrivateFiles.Open(path, mode, FileAccess.Write, FileShare.Read, bufferSize: 0);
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
