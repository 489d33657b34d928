namespace Sparrowcap.Platform.Storage;

/// <summary>An entry found by a folder listing: its own name (with extension), its full "/"-separated path and what it is.</summary>
public readonly record struct FileEntry(string Name, string FullPath, FileKind Kind = FileKind.RegularFile);

/// <summary>
/// The file operations the app needs. Paths are "/"-separated; texts are UTF-8 without byte-order mark.
/// Errors of the underlying system (missing file or folder, no access, no space) are raised unchanged.
/// </summary>
public interface IFileSystem
{
    /// <summary>
    /// Full paths of the folders directly inside <paramref name="folder"/>, in the order the system lists them; a
    /// link to a folder is not one of them (nothing outside is reached through it).
    /// </summary>
    IReadOnlyList<string> ListDirectories(string folder);

    /// <summary>
    /// Regular files directly inside <paramref name="folder"/> whose names match <paramref name="pattern"/> ("*" and
    /// "?" wildcards): no links, named pipes, devices or sockets, which a reader could follow out of the folder or block on.
    /// </summary>
    IReadOnlyList<FileEntry> ListFiles(string folder, string pattern);

    /// <summary>Every entry directly inside <paramref name="folder"/> with its kind, none of them followed.</summary>
    IReadOnlyList<FileEntry> ListEntries(string folder);

    /// <summary>What the path is, without following it when it is a link.</summary>
    FileKind KindOf(string path);

    /// <summary>
    /// Fails with an <see cref="IOException"/> or <see cref="UnauthorizedAccessException"/> saying why when the entry
    /// could not be deleted now: a folder this process may not change (no permission, a read-only file system), a
    /// file that may not be changed (immutable). Nothing is changed.
    /// </summary>
    void CheckDeletable(string path);

    bool FileExists(string path);

    bool DirectoryExists(string path);

    /// <summary>
    /// Creates the folder, readable by its owner only, and any missing parents; nothing happens when it exists (its
    /// permissions stay as they are).
    /// </summary>
    void CreateDirectory(string path);

    /// <summary>The whole file as text; a byte-order mark, if present, is skipped.</summary>
    string ReadAllText(string path);

    byte[] ReadAllBytes(string path);

    /// <summary>The last <paramref name="count"/> bytes of the file (all of it when it is shorter).</summary>
    byte[] ReadEnd(string path, int count);

    /// <summary>
    /// Whether another process holds the file open (a stream it is recording, a movie its encoder is writing): such a
    /// file cannot be opened for this process alone, or the system lists it among that process's open files.
    /// </summary>
    bool IsOpenElsewhere(string path);

    /// <summary>Replaces the file with <paramref name="bytes"/> the way <see cref="WriteAllTextAtomically"/> does.</summary>
    void WriteAllBytesAtomically(string path, ReadOnlySpan<byte> bytes);

    /// <summary>Creates or replaces the file with the text.</summary>
    void WriteAllText(string path, string text);

    /// <summary>
    /// Replaces the file so that it holds either its old or its new content, never a mix: the text goes to a
    /// temporary file beside it, reaches the disk, and the temporary file is renamed over the target.
    /// </summary>
    void WriteAllTextAtomically(string path, string text);

    /// <summary>
    /// Creates a new file and keeps it open for appending until the returned file is disposed; others may read it
    /// meanwhile. Fails with an <see cref="IOException"/> when the file exists, which is then left as it is.
    /// </summary>
    IAppendFile CreateForAppend(string path);

    /// <summary>Appends the text with a single write, creating the file when missing.</summary>
    void AppendAllText(string path, string text);

    /// <summary>Appends the bytes with a single write, creating the file when missing.</summary>
    void AppendAllBytes(string path, ReadOnlySpan<byte> bytes);

    void CopyFile(string source, string destination, bool overwrite);

    /// <summary>Renames a file; fails when the destination exists.</summary>
    void MoveFile(string source, string destination);

    /// <summary>
    /// Renames the file when both paths lie on one file system, which needs no room on the disk; false, with nothing
    /// changed, when they do not (the file must be copied). Fails when the destination exists.
    /// </summary>
    bool TryRename(string source, string destination);

    /// <summary>Deletes a file, or a symbolic link itself (never what it points to).</summary>
    void DeleteFile(string path);

    /// <summary>Deletes the folder with everything in it.</summary>
    void DeleteDirectory(string path);

    /// <summary>Clears read-only and other attributes so that the file can be changed or deleted.</summary>
    void ResetAttributes(string path);

    /// <summary>Length of the file in bytes.</summary>
    long FileLength(string path);

    /// <summary>When the file (or folder) was last written, local time.</summary>
    DateTime LastWriteTime(string path);

    /// <summary>Whether the path is a symbolic link (to a file or a folder, existing or not); the link is not followed.</summary>
    bool IsLink(string path);
}
