/*
 * Launches the whole app with a scripted session, then checks what it left on disk: the log, the
 * movie cache, the two recording folders and the movies in them. Each movie's image count, taken
 * from MovieProbe, is compared with the length of a list in the JSON stream recorded beside it.
 * All files live in one temporary folder, which Dispose removes after the test.
 */
using System.Text.Json;
using Sparrowcap.Desktop.Hosting;
using Sparrowcap.Testing;
using Sparrowcap.Tests.App;
using Sparrowcap.Tests.Desktop.Window;

namespace Sparrowcap.Tests.Desktop.Media;

/// <summary>
/// The app run as the executable runs it, headless under a display: the movies are rendered in a hidden window and
/// encoded by ffmpeg, and each lines up with its recording's per-frame stream.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class MovieSessionTests : IDisposable
{
    /// <summary>
    /// Record is pressed in pairs, the first to begin a take and the second to end it. The move and
    /// the turn last 5 seconds each and make up the ten seconds of the first take.
    /// </summary>
    private const string Session = """
        expect-scene "Camera Tracker"
        wait 1
        press Record
        device move 0.3 0 0.2 5
        device turn 20 0 0 5
        press Record
        expect-text "Recording saved"
        wait 1
        press Switch
        expect-scene "Face Mesh Tracker"
        wait 1
        press Record
        wait 5
        press Record
        expect-text "Recording saved"
        wait 0.5
        """;

    private readonly TempFolder temp = new();

    public void Dispose() => temp.Dispose();

    private static int Records(string folder, string suffix, string key)
    {
        // Files in a recording folder start with the first 19 characters of the folder's name; a
        // shorter name throws here.
        using var document = JsonDocument.Parse(File.ReadAllBytes($"{folder}/{Path.GetFileName(folder)[..19]}_{suffix}.json"));
        return document.RootElement.GetProperty(key).GetArrayLength();
    }

    /// <summary>ffmpeg processes still running that write into <paramref name="folder"/>.</summary>
    private static int EncodersWritingInto(string folder) =>
        Directory.EnumerateDirectories("/proc").Count(process =>
        {
            // A process may end between being listed and being read, and some entries of /proc are
            // not processes; both count as no encoder.
            try
            {
                string commandLine = File.ReadAllText(process + "/cmdline");
                // Arguments in cmdline are separated by NUL, so the second test finds ffmpeg
                // started by its full path.
                return commandLine.StartsWith("ffmpeg", StringComparison.Ordinal) || commandLine.Contains("/ffmpeg\0", StringComparison.Ordinal)
                    ? commandLine.Contains(folder, StringComparison.Ordinal)
                    : false;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return false;
            }
        });

    [DisplayFact]
    public void Ten_seconds_of_camera_tracking_and_five_of_face_tracking_make_two_movies_that_match_their_streams()
    {
        temp.Write("config/preferences.json", """{"int":{"recordCam":1,"default":1,"bitrate":4},"float":{},"string":{}}""");
        var options = SessionOptions.In(temp, Session, "Camera Tracker") with
        {
            CacheDir = temp.Sub("cache"),
            DeveloperValues = new Dictionary<string, string> { ["camera-configs"] = "640x480@30" },
        };
        var error = new StringWriter();

        int exitCode = AppLauncher.Launch(options, error);

        string log = File.ReadAllText(temp.Sub("state/developer.log"));
        Assert.True(exitCode == 0, $"{error}\n{log}");
        // Launch has returned by now, so an encoder still writing here would have outlived its
        // session.
        Assert.Equal(0, EncodersWritingInto(temp.Path));
        Assert.Empty(Directory.GetFiles(temp.Sub("cache/movies")));
        // The ordinal order of the names has to put the camera take first, because the loop below
        // pairs folders with streams by position.
        var recordings = Directory.GetDirectories(temp.Sub("data")).Where(d => !d.EndsWith("screenshots", StringComparison.Ordinal)).Order(StringComparer.Ordinal).ToArray();
        Assert.Equal(2, recordings.Length);
        foreach (var (folder, perFrame, key) in new[] { (recordings[0], "cam", "cameraPoseList"), (recordings[1], "f-pose", "facePoseList") })
        {
            var movie = MovieProbe.Of($"{folder}/{Path.GetFileName(folder)[..19]}_REC.mov");
            // The movie is upright, 480 wide and 640 high, although the camera is configured as
            // 640x480.
            Assert.Equal(("h264", "yuv420p", 480, 640, "30/1", false), (movie.Codec, movie.PixelFormat, movie.Width, movie.Height, movie.FrameRate, movie.HasAudio));
            Assert.Contains("mp4", movie.Container, StringComparison.Ordinal);
            // One image of slack either way: 300 records accept 299 to 301 images.
            Assert.InRange(movie.Frames, Records(folder, perFrame, key) - 1, Records(folder, perFrame, key) + 1);
        }
        Assert.DoesNotContain("lost images", log, StringComparison.Ordinal);
    }
}
