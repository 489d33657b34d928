/*
 * Runs ffmpeg, which must be on the path, to encode a generated 64x48 picture at 10 images a
 * second, so 20 images last two seconds; an existing file is overwritten.
 */
using System.Diagnostics;
using System.Globalization;

namespace Sparrowcap.Testing;

/// <summary>A small real movie made by ffmpeg (a test picture, H.264 in MP4), as the app's encoder writes them.</summary>
internal static class TinyMovie
{
    public static string Make(string path, int images)
    {
        var start = new ProcessStartInfo("ffmpeg") { RedirectStandardError = true };
        foreach (string argument in new[]
        {
            "-v", "error", "-f", "lavfi", "-i", "testsrc=size=64x48:rate=10", "-frames:v", images.ToString(CultureInfo.InvariantCulture),
            "-c:v", "libx264", "-pix_fmt", "yuv420p", "-f", "mp4", "-y", path,
        })
        {
            start.ArgumentList.Add(argument);
        }
        using var process = Process.Start(start)!;
        // Read to the end before waiting: ffmpeg would block on a full error pipe, and the wait
        // would never return.
        string error = process.StandardError.ReadToEnd();
        process.WaitForExit();
        if (process.ExitCode != 0)
        {
            throw new InvalidOperationException("ffmpeg could not make a test movie: " + error);
        }
        return path;
    }
}
