using System.Runtime.InteropServices;

namespace Sparrowcap.Platform.Storage;

/// <summary>The few calls of the C library that .NET's file API does not offer (Linux only).</summary>
internal static class Libc
{
    /// <summary>access(): may this process write into the folder and enter it.</summary>
    public const int WriteAndSearch = 2 | 1;

#pragma warning disable SYSLIB1054 // plain arguments need no generated marshalling, and the project allows no unsafe code
    /// <summary>The entry's own status (a link is not followed) into a buffer of at least 256 bytes; 0 on success.</summary>
    [DllImport("libc", SetLastError = true, CharSet = CharSet.Ansi, BestFitMapping = false, ThrowOnUnmappableChar = true)]
    public static extern int lstat(string path, byte[] status);

    /// <summary>0 when the process may access the path as asked; the error number is then the last error.</summary>
    [DllImport("libc", SetLastError = true, CharSet = CharSet.Ansi, BestFitMapping = false, ThrowOnUnmappableChar = true)]
    public static extern int access(string path, int mode);

    /// <summary>rename(): 0 on success; the last error is EXDEV (18) when the two paths lie on different file systems.</summary>
    [DllImport("libc", SetLastError = true, CharSet = CharSet.Ansi, BestFitMapping = false, ThrowOnUnmappableChar = true)]
    public static extern int rename(string source, string destination);
    /// <summary>open(): a file descriptor, or -1 with the error number as the last error.</summary>
    [DllImport("libc", SetLastError = true, CharSet = CharSet.Ansi, BestFitMapping = false, ThrowOnUnmappableChar = true)]
    public static extern int open(string path, int flags, int mode);

    [DllImport("libc", SetLastError = true)]
    public static extern int close(int fd);

    /// <summary>Reads directory entries (struct linux_dirent64) into the buffer: the bytes read, 0 at the end, -1 on error.</summary>
    [DllImport("libc", SetLastError = true)]
    public static extern nint getdents64(int fd, byte[] buffer, nuint count);

    /// <summary>The open file's status into a buffer of at least 256 bytes; 0 on success.</summary>
    [DllImport("libc", SetLastError = true)]
    public static extern int fstat(int fd, byte[] status);

    /// <summary>The status of the entry named relative to the open folder (flags 0x100: a link is not followed); 0 on success.</summary>
    [DllImport("libc", SetLastError = true, CharSet = CharSet.Ansi, BestFitMapping = false, ThrowOnUnmappableChar = true)]
    public static extern int fstatat(int fd, string path, byte[] status, int flags);
    /// <summary>The path with every link resolved, in memory to give back with <see cref="free"/>; 0 on error.</summary>
    [DllImport("libc", SetLastError = true, CharSet = CharSet.Ansi, BestFitMapping = false, ThrowOnUnmappableChar = true)]
    public static extern nint realpath(string path, nint resolved);

    [DllImport("libc")]
    public static extern void free(nint memory);
#pragma warning restore SYSLIB1054

    // Error numbers.
    public const int NotPermitted = 1;
    public const int NoSuchEntry = 2;
    public const int AccessDenied = 13;
    public const int NotAFolder = 20;

    /// <summary>The error number of a rename between two file systems.</summary>
    public const int CrossDevice = 18;
}
