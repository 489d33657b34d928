using System.Runtime.InteropServices;

namespace Sparrowcap.Platform.Storage;

/// <summary>What a directory entry is, looked at without following it.</summary>
public enum FileKind
{
    Missing,
    RegularFile,
    Folder,
    Link,

    /// <summary>A named pipe, a device or a socket: reading it may block for ever or never end, so no walk reads it.</summary>
    Special,

    /// <summary>A folder on another file system than the folder holding it (something mounted there): no walk enters it.</summary>
    MountPoint,
}

/// <summary>
/// Tells regular files from links and from pipes, devices and sockets, which .NET's file information does not: it
/// reports them all as plain files. On Linux the entry's own status (lstat) says; elsewhere every entry that is
/// neither a link nor a folder counts as a regular file.
/// </summary>
public static class FileKinds
{
    // st_mode's file-type bits.
    private const uint TypeMask = 0xF000;
    private const uint RegularType = 0x8000;
    private const uint FolderType = 0x4000;
    private const uint LinkType = 0xA000;

    public static FileKind Of(string path)
    {
        if (ModeOffset() is { } offset)
        {
            var status = new byte[256];
            if (Libc.lstat(path, status) != 0)
            {
                return FileKind.Missing;
            }
            return (BitConverter.ToUInt32(status, offset) & TypeMask) switch
            {
                RegularType => FileKind.RegularFile,
                FolderType => OnItsParentsDevice(path, BitConverter.ToUInt64(status, 0)) ? FileKind.Folder : FileKind.MountPoint,
                LinkType => FileKind.Link,
                _ => FileKind.Special,
            };
        }
        var attributes = new FileInfo(path).Attributes;
        return (int)attributes == -1 ? FileKind.Missing
            : attributes.HasFlag(FileAttributes.ReparsePoint) ? FileKind.Link
            : attributes.HasFlag(FileAttributes.Directory) ? FileKind.Folder
            : FileKind.RegularFile;
    }

    /// <summary>Describes a kind for people: "a named pipe, device or socket", "a link", …</summary>
    public static string Describe(FileKind kind) => kind switch
    {
        FileKind.MountPoint => "another disk mounted there",
        FileKind.Link => "a symbolic link",
        FileKind.Special => "a named pipe, device or socket",
        FileKind.Folder => "a folder",
        FileKind.Missing => "gone",
        _ => "a file",
    };

    // st_dev, the first member of struct stat on both architectures: a folder on another device than its parent's is
    // a mount point. The root of the file system has no parent to differ from.
    private static bool OnItsParentsDevice(string path, ulong device)
    {
        string? parent = Path.GetDirectoryName(Path.TrimEndingDirectorySeparator(Path.GetFullPath(path)));
        var status = new byte[256];
        return parent is null || Libc.lstat(parent, status) != 0 || BitConverter.ToUInt64(status, 0) == device;
    }

    // Where st_mode lies in glibc's struct stat on the architectures the app is built for; null elsewhere.
    private static int? ModeOffset() =>
        !OperatingSystem.IsLinux() ? null : RuntimeInformation.ProcessArchitecture switch
        {
            Architecture.X64 => 24,
            Architecture.Arm64 => 16,
            _ => null,
        };
}
