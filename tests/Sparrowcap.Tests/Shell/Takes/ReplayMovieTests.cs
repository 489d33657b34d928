using Sparrowcap.Desktop.Hosting;
using Sparrowcap.Testing;
using Sparrowcap.Tests.App;
using Sparrowcap.Tests.Desktop.Media;
using Sparrowcap.Tests.Desktop.Window;

namespace Sparrowcap.Tests.Shell.Takes;

/// <summary>
/// A camera take with its movie, replayed and recorded again with a movie: the second movie shows the same path,
/// image for image. The movies are rendered in the process's one (hidden) window, so the test runs with the other
/// window tests, never beside them.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class ReplayMovieTests : IDisposable
{
    private const int Thumb = 32;

    private readonly TempFolder temp = new();

    public void Dispose() => temp.Dispose();

    [DisplayFact]
    public void The_movie_of_a_replayed_take_shows_the_same_path_as_the_original()
    {
        temp.Write("config/preferences.json", """{"int":{"recordCam":1,"default":1,"bitrate":2},"float":{},"string":{}}""");
        string original = Record("wait 1\nrecord\ndevice turn 30 8 0 1.2\ndevice move 0.3 0 0 0.6\nrecord\nwait 1.5\n").Single();
        string name = Path.GetFileName(original);
        string replayed = Record($"expect-scene \"Camera Tracker\"\nwait 0.5\nreplay {name}\nwait 0.7\nrecord\nwait 4\n").Single(r => r != original);

        var before = MovieProbe.GrayImages(Movie(original), Thumb, Thumb);
        var after = MovieProbe.GrayImages(Movie(replayed), Thumb, Thumb);

        Assert.True(before.Count > 30, $"the original movie has {before.Count} images");
        Assert.Equal(before.Count, after.Count);
        // The path moves the view: the first and last images differ widely; each replayed image matches its original.
        Assert.True(MeanDifference(before[0], before[^1]) > 10, "the original's view hardly moved");
        Assert.All(before.Zip(after), pair => Assert.True(MeanDifference(pair.First, pair.Second) < 2, $"an image differs by {MeanDifference(pair.First, pair.Second):F1}"));
    }

    private string[] Record(string script)
    {
        var options = SessionOptions.In(temp, script, "Camera Tracker") with
        {
            CacheDir = temp.Sub("cache"),
            DeveloperValues = new Dictionary<string, string> { ["camera-configs"] = "640x480@30" },
        };
        var error = new StringWriter();
        Assert.True(AppLauncher.Launch(options, error) == 0, error.ToString());
        return Directory.GetDirectories(temp.Sub("data"), "*_cam");
    }

    private string Movie(string recording)
    {
        string movie = Directory.GetFiles(recording, "*_REC.mov").SingleOrDefault() ?? "";
        Assert.True(movie.Length > 0, $"No movie in {recording}:\n" + File.ReadAllText(temp.Sub("state/developer.log")));
        return movie;
    }

    private static double MeanDifference(byte[] a, byte[] b) => a.Zip(b).Average(p => Math.Abs(p.First - p.Second));
}
