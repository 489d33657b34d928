using System.Diagnostics;
using Sparrowcap.Testing;

namespace Sparrowcap.Tests.Desktop.Media;

/// <summary>Stand-ins for ffmpeg: small shell scripts that read, fail or crash as a test needs.</summary>
internal static class FakeEncoders
{
    /// <summary>A script that ignores its arguments and runs <paramref name="body"/>, to be started in ffmpeg's place.</summary>
    public static string Write(TempFolder temp, string body)
    {
        string path = temp.Write("fake-ffmpeg", "#!/bin/sh\n" + body + "\n");
        if (!OperatingSystem.IsWindows())
        {
            File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }
        return path;
    }

    public static bool IsRunning(int processId)
    {
        try
        {
            using var process = Process.GetProcessById(processId);
            return !process.HasExited;
        }
        catch (ArgumentException)
        {
            return false;
        }
    }
}
