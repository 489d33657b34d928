using System.Diagnostics;

namespace Sparrowcap.Tests.Recording.Faults;

/// <summary>
/// A tmpfs of a given size mounted on a folder (as root), so that a test can fill a disk or make it read-only;
/// unmounted when disposed.
/// </summary>
internal sealed class SmallFileSystem : IDisposable
{
    private SmallFileSystem(string folder) => Folder = folder;

    public string Folder { get; }

    /// <summary>Why file systems cannot be mounted here; null when they can.</summary>
    public static string? Unavailable => !OperatingSystem.IsLinux() ? "mounting needs Linux"
        : !System.Environment.IsPrivilegedProcess ? "mounting a small file system needs root"
        : null;

    public static SmallFileSystem Mount(string folder, string options)
    {
        Directory.CreateDirectory(folder);
        Run("mount", "-t", "tmpfs", "-o", options, "tmpfs", folder);
        return new SmallFileSystem(folder);
    }

    /// <summary>Mounts it again with other options (a larger size, say), keeping what it holds.</summary>
    public void Remount(string options) => Run("mount", "-o", "remount," + options, Folder);

    public void Dispose() => Run("umount", "-l", Folder);

    private static void Run(string command, params string[] arguments)
    {
        var start = new ProcessStartInfo(command) { RedirectStandardError = true };
        foreach (string argument in arguments)
        {
            start.ArgumentList.Add(argument);
        }
        using var process = Process.Start(start)!;
        string error = process.StandardError.ReadToEnd();
        process.WaitForExit();
        Assert.True(process.ExitCode == 0, $"{command} {string.Join(' ', arguments)} failed: {error}");
    }
}

/// <summary>A fact that needs to mount file systems; skipped, saying why, where it cannot.</summary>
internal sealed class MountFactAttribute : FactAttribute
{
    public MountFactAttribute()
    {
        if (SmallFileSystem.Unavailable is { } why)
        {
            Skip = why;
        }
    }
}
