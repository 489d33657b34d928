using System.Diagnostics;

namespace Sparrowcap.Tests.Files;

/// <summary>
/// A file made immutable (chattr +i) for a while: nobody, not even root, may change or delete it, as on a file a
/// backup tool or an administrator locked. Undone when disposed.
/// </summary>
internal sealed class ImmutableFile : IDisposable
{
    private readonly string path;

    private ImmutableFile(string path) => this.path = path;

    /// <summary>Makes the file immutable; fails the test when the file system or the user cannot.</summary>
    public static ImmutableFile Make(string path)
    {
        Assert.True(Chattr("+i", path), $"chattr +i {path} failed: the test needs root and a file system with immutable files (ext4)");
        return new ImmutableFile(path);
    }

    public void Dispose() => Chattr("-i", path);

    private static bool Chattr(string flag, string path)
    {
        try
        {
            using var process = Process.Start(new ProcessStartInfo("chattr", [flag, path]) { RedirectStandardError = true })!;
            process.WaitForExit();
            return process.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return false;
        }
    }
}
