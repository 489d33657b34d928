namespace Sparrowcap.Platform.Storage;

/// <summary>
/// The one way the app creates files and folders: every file it makes (streams, manifests, temporary files of atomic
/// writes, movies, archives, preferences, the developer log, screenshots) is readable and writable by its owner only
/// (0600), every folder it makes only its owner's (0700) — recordings hold a person's face. Files are created with
/// that mode from the start, so there is no moment in which others could open them; a file that existed already,
/// or came from elsewhere (a movie the encoder wrote, a copy), is given the mode as it is taken over.
/// </summary>
public static class PrivateFiles
{
    /// <summary>rwx for the owner only.</summary>
    public const UnixFileMode FolderMode = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;

    /// <summary>rw for the owner only.</summary>
    public const UnixFileMode FileMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    /// <summary>Options for a stream whose file, when this creates it, is its owner's only.</summary>
    public static FileStreamOptions Options(System.IO.FileMode mode, FileAccess access, FileShare share = FileShare.Read, int bufferSize = 4096)
    {
        var options = new FileStreamOptions { Mode = mode, Access = access, Share = share, BufferSize = bufferSize };
        if (!OperatingSystem.IsWindows() && mode != System.IO.FileMode.Open && access != FileAccess.Read)
        {
            options.UnixCreateMode = FileMode;
        }
        return options;
    }

    /// <summary>
    /// Opens the file for writing, creating it private. A file that exists already is made private too (it may be a
    /// leftover of a run that made it otherwise).
    /// </summary>
    public static FileStream Open(string path, System.IO.FileMode mode, FileAccess access, FileShare share = FileShare.Read, int bufferSize = 4096)
    {
        var stream = new FileStream(path, Options(mode, access, share, bufferSize));
        if (!OperatingSystem.IsWindows() && mode is not System.IO.FileMode.CreateNew)
        {
            File.SetUnixFileMode(stream.SafeFileHandle, FileMode);
        }
        return stream;
    }

    /// <summary>
    /// Creates the folder and any missing parents, each made here its owner's only; a folder that exists keeps its
    /// permissions (a data folder the user chose).
    /// </summary>
    public static void CreateFolder(string path)
    {
        string full = Path.TrimEndingDirectorySeparator(Path.GetFullPath(path));
        if (Directory.Exists(full))
        {
            return;
        }
        if (Path.GetDirectoryName(full) is { Length: > 0 } parent)
        {
            CreateFolder(parent);
        }
        if (OperatingSystem.IsWindows())
        {
            Directory.CreateDirectory(full);
        }
        else
        {
            Directory.CreateDirectory(full, FolderMode);
        }
    }

    /// <summary>Copies the file's content into a new private file (or over an existing one, made private).</summary>
    public static void Copy(string source, string destination, bool overwrite)
    {
        using var input = new FileStream(source, System.IO.FileMode.Open, FileAccess.Read, FileShare.ReadWrite, bufferSize: 1 << 16);
        using var output = Open(destination, overwrite ? System.IO.FileMode.Create : System.IO.FileMode.CreateNew, FileAccess.Write, FileShare.None, bufferSize: 0);
        input.CopyTo(output, 1 << 20);
        output.Flush(flushToDisk: true);
    }

    /// <summary>Renames the file (never over another) and makes it private: a file another program wrote keeps its own mode otherwise.</summary>
    public static void Move(string source, string destination)
    {
        File.Move(source, destination, overwrite: false);
        MakePrivate(destination);
    }

    /// <summary>Gives an existing file (not through a link) or folder the private mode.</summary>
    public static void MakePrivate(string path)
    {
        if (OperatingSystem.IsWindows())
        {
            return;
        }
        var kind = FileKinds.Of(path);
        if (kind is FileKind.Folder or FileKind.RegularFile)
        {
            File.SetUnixFileMode(path, kind == FileKind.Folder ? FolderMode : FileMode);
        }
    }
}
