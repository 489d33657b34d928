using System.Buffers;
using System.Buffers.Binary;
using System.Runtime.InteropServices;
using System.Text;

namespace Sparrowcap.Platform.Storage;

/// <summary>
/// Lists a folder on Linux from its directory entries read whole (getdents64), each of which says what it is: a
/// listing costs no status call per entry. A mount point is told from a folder by the mount table, read once for the
/// listing (where it cannot be, by each folder's device, looked at relative to the open folder, the link not
/// followed), and an entry the file system gives no type is looked at like any other (lstat). Elsewhere
/// <see cref="IsAvailable"/> is false and .NET's listing is used.
/// </summary>
internal static class DirectoryEntries
{
    // d_type of struct linux_dirent64, the same on every architecture.
    private const byte UnknownType = 0;
    private const byte FolderType = 4;
    private const byte RegularType = 8;
    private const byte LinkType = 10;

    // struct linux_dirent64: d_ino (8), d_off (8), d_reclen (2), d_type (1), d_name (NUL-terminated).
    private const int RecordLengthOffset = 16;
    private const int TypeOffset = 18;
    private const int NameOffset = 19;

    private const int BufferSize = 32 * 1024;
    private const int CloseOnExec = 0x80000;
    private const int NoFollow = 0x100;
    private const int StatusSize = 256;

    // O_DIRECTORY: the open fails on anything but a folder, so a pipe is never opened (and waited on).
    private static readonly int? m_DirectoryFlag = !OperatingSystem.IsLinux() ? null : RuntimeInformation.ProcessArchitecture switch
    {
        Architecture.X64 => 0x10000,
        Architecture.Arm64 => 0x4000,
        _ => null,
    };

    public static bool IsAvailable => m_DirectoryFlag is not null;

    /// <summary>
    /// The entries of the folder in the order the system lists them, those that <paramref name="wanted"/> keeps
    /// (given the name and whether the entry is a folder, a file or something else as far as the listing says).
    /// With <paramref name="tellMountPoints"/> a folder on another file system is a <see cref="FileKind.MountPoint"/>;
    /// without, every folder is a <see cref="FileKind.Folder"/>.
    /// </summary>
    public static List<FileEntry> List(string folder, bool tellMountPoints, Func<string, FileKind, bool> wanted)
    {
        int fd = Libc.open(folder, m_DirectoryFlag!.Value | CloseOnExec, 0);
        if (fd < 0)
        {
            throw ErrorOf(Marshal.GetLastPInvokeError(), folder);
        }
        byte[] buffer = ArrayPool<byte>.Shared.Rent(BufferSize);
        bool mountsRead = false;
        HashSet<string>? mounted = null;
        byte[]? status = null;
        ulong? device = null;
        var entries = new List<FileEntry>();
        try
        {
            while (true)
            {
                nint read = Libc.getdents64(fd, buffer, (nuint)buffer.Length);
                if (read < 0)
                {
                    throw ErrorOf(Marshal.GetLastPInvokeError(), folder);
                }
                if (read == 0)
                {
                    return entries;
                }
                for (int at = 0; at < read; at += BinaryPrimitives.ReadUInt16LittleEndian(buffer.AsSpan(at + RecordLengthOffset)))
                {
                    int length = BinaryPrimitives.ReadUInt16LittleEndian(buffer.AsSpan(at + RecordLengthOffset));
                    var nameBytes = buffer.AsSpan(at + NameOffset, length - NameOffset);
                    nameBytes = nameBytes[..nameBytes.IndexOf((byte)0)];
                    if (nameBytes.SequenceEqual("."u8) || nameBytes.SequenceEqual(".."u8))
                    {
                        continue;
                    }
                    string name = Encoding.UTF8.GetString(nameBytes);
                    string path = Path.Join(folder, name);
                    var kind = buffer[at + TypeOffset] switch
                    {
                        RegularType => FileKind.RegularFile,
                        FolderType => FileKind.Folder,
                        LinkType => FileKind.Link,
                        UnknownType => FileKinds.Of(path),
                        _ => FileKind.Special,
                    };
                    if (!wanted(name, kind))
                    {
                        continue;
                    }
                    if (kind == FileKind.Folder && tellMountPoints)
                    {
                        if (!mountsRead)
                        {
                            mounted = MountTable.MountedInside(folder);
                            mountsRead = true;
                        }
                        bool isFolder = mounted is null ? OnFoldersDevice(fd, name, ref status, ref device) : !mounted.Contains(name);
                        kind = isFolder ? FileKind.Folder : FileKind.MountPoint;
                    }
                    entries.Add(new FileEntry(name, path, kind));
                }
            }
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(buffer);
            _ = Libc.close(fd);
        }
    }

    // Whether the folder entry lies on the open folder's device: asked only where the mount table could not be read,
    // so that a listing still never takes another disk for a folder.
    private static bool OnFoldersDevice(int fd, string name, ref byte[]? status, ref ulong? device)
    {
        status ??= new byte[StatusSize];
        device ??= Libc.fstat(fd, status) == 0 ? BitConverter.ToUInt64(status, 0) : null;
        return Libc.fstatat(fd, name, status, NoFollow) == 0 && BitConverter.ToUInt64(status, 0) == device;
    }

    // The exceptions .NET's own listing raises for the same errors.
    private static Exception ErrorOf(int error, string folder) => error switch
    {
        Libc.NoSuchEntry or Libc.NotAFolder => new DirectoryNotFoundException($"Could not find a part of the path '{folder}'."),
        Libc.AccessDenied or Libc.NotPermitted => new UnauthorizedAccessException($"Access to the path '{folder}' is denied."),
        _ => new IOException($"Could not list '{folder}' (error {error}).", error),
    };
}
