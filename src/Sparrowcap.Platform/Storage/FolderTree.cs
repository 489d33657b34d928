namespace Sparrowcap.Platform.Storage;

/// <summary>
/// The regular files and empty sub-folders inside a folder, found without following symbolic links: a link (to a
/// file or a folder) is listed as a link and never entered, so nothing outside the folder is reached through it; a
/// named pipe, device or socket is listed apart and never read (reading it could block for ever or never end).
/// </summary>
public sealed class FolderTree
{
    /// <summary>One file: its path relative to the folder ("/"-separated), its full path, length and last write.</summary>
    public readonly record struct TreeFile(string RelativePath, string FullPath, long Length, DateTime LastWrite);

    private FolderTree()
    {
    }

    public List<TreeFile> Files { get; } = [];

    /// <summary>Sub-folders without files or folders in them, relative to the folder.</summary>
    public List<string> EmptyFolders { get; } = [];

    /// <summary>Full paths of the symbolic links found (and not followed).</summary>
    public List<string> Links { get; } = [];

    /// <summary>Full paths of the named pipes, devices and sockets found (and not read), and of other disks mounted inside (not entered).</summary>
    public List<string> Special { get; } = [];

    /// <summary>Everything left out of <see cref="Files"/>: the links and the special files.</summary>
    public IEnumerable<string> LeftOut => Links.Concat(Special);

    public long TotalBytes { get; private set; }

    /// <summary>The newest write time of the files and folders (the folder itself included): what changes when a file is added, removed or written.</summary>
    public DateTime NewestWrite { get; private set; } = DateTime.MinValue;

    /// <exception cref="IOException">The folder is itself a link (or not a folder): it is not walked.</exception>
    public static FolderTree Read(string folder)
    {
        var kind = FileKinds.Of(folder);
        // A folder named to be read may be a disk of its own; inside it, no other disk is entered.
        if (kind is not (FileKind.Folder or FileKind.MountPoint))
        {
            throw kind == FileKind.Missing
                ? new DirectoryNotFoundException($"{folder} is gone.")
                : new IOException($"{folder} is {FileKinds.Describe(kind)}, not a folder; it is not read.");
        }
        var tree = new FolderTree();
        tree.Walk(new DirectoryInfo(folder), "");
        return tree;
    }

    private void Walk(DirectoryInfo directory, string relative)
    {
        Touched(directory.LastWriteTime);
        foreach (var info in directory.EnumerateFileSystemInfos())
        {
            string path = relative.Length == 0 ? info.Name : relative + "/" + info.Name;
            var kind = FileKinds.Of(info.FullName);
            if (kind is FileKind.Link or FileKind.Special or FileKind.MountPoint)
            {
                (kind == FileKind.Link ? Links : Special).Add(info.FullName);
                Touched(info.LastWriteTime);
            }
            else if (kind == FileKind.Missing)
            {
                // Removed while the folder was read.
                continue;
            }
            else if (info is DirectoryInfo sub)
            {
                int before = Files.Count + EmptyFolders.Count;
                Walk(sub, path);
                if (Files.Count + EmptyFolders.Count == before)
                {
                    EmptyFolders.Add(path);
                }
            }
            else if (info is FileInfo file)
            {
                Files.Add(new TreeFile(path, file.FullName, file.Length, file.LastWriteTime));
                TotalBytes += file.Length;
                Touched(file.LastWriteTime);
            }
        }
    }

    private void Touched(DateTime time)
    {
        if (time > NewestWrite)
        {
            NewestWrite = time;
        }
    }
}
