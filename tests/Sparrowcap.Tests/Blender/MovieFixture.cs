/*
 * Runs ffmpeg as a child process and blocks until it ends, so the movie is complete when the call
 * returns; a non-zero exit fails the calling test with ffmpeg's own error text.
 */
using System.Diagnostics;
using System.Globalization;

namespace Sparrowcap.Tests.Blender;

/// <summary>A small H.264 movie made with ffmpeg's test pattern: <c>images</c> images at 30 per second.</summary>
internal static class MovieFixture
{
    public static void Write(string path, int images)
    {
        var start = new ProcessStartInfo("ffmpeg") { RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (string argument in new[]
        {
            "-loglevel", "error", "-y", "-f", "lavfi", "-i", "testsrc=size=270x480:rate=30",
            "-frames:v", images.ToString(CultureInfo.InvariantCulture), "-pix_fmt", "yuv420p", "-c:v", "libx264", "-f", "mp4", path,
        })
        {
            start.ArgumentList.Add(argument);
        }
        using var process = Process.Start(start)!;
        // Reading to the end first drains the pipe, so ffmpeg cannot block on a full one.
        string errors = process.StandardError.ReadToEnd();
        process.WaitForExit();
        Assert.True(process.ExitCode == 0, "ffmpeg could not make the test movie: " + errors);
    }
}
