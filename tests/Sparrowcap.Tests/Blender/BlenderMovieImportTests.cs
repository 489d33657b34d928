using Sparrowcap.Desktop.Hosting;
using Sparrowcap.Tests.App;
using Sparrowcap.Tests.Desktop.Media;
using Sparrowcap.Tests.Desktop.Window;

namespace Sparrowcap.Tests.Blender;

/// <summary>
/// A recording with the movie of the camera view, made by the desktop app, imported into Blender. The movie is
/// rendered in the process's one (hidden) window, so the test runs with the other window tests, never beside them.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class BlenderMovieImportTests : BlenderImportTest
{
    [DisplayTheory]
    [MemberData(nameof(Blenders.All), MemberType = typeof(Blenders))]
    public void The_movie_becomes_the_camera_background_and_a_strip_starting_at_its_first_image(string blender)
    {
        Temp.Write("config/preferences.json", """{"int":{"recordCam":1,"default":1,"bitrate":2},"float":{},"string":{}}""");
        var options = SessionOptions.In(Temp, "wait 1\npress Record\ndevice turn 15 0 0 1.5\npress Record\nwait 1.5\n", "Camera Tracker") with
        {
            CacheDir = Temp.Sub("cache"),
            DeveloperValues = new Dictionary<string, string> { ["camera-configs"] = "640x480@30" },
        };
        var error = new StringWriter();
        Assert.True(AppLauncher.Launch(options, error) == 0, error.ToString());
        string recording = Assert.Single(Directory.GetDirectories(Temp.Sub("data"), "*_cam"));
        var movie = Manifest(recording).GetProperty("movie");
        string file = recording + "/" + movie.GetProperty("file").GetString();
        Assert.True(File.Exists(file), "No movie in the recording folder:\n" + File.ReadAllText(Temp.Sub("state/developer.log")));
        Assert.Equal(MovieProbe.Of(file).Frames, movie.GetProperty("images").GetInt32());
        // Headless frames run at the movie's rate: one image per recorded frame but the closing one.
        Assert.Equal(Stream(recording, "cam", "cameraPoseList").GetArrayLength() - 1, movie.GetProperty("images").GetInt32());
        string blend = Temp.Sub("movie") + "/movie.blend";

        var (_, output, exit) = BlenderRun.Import(blender, recording, blend);
        var facts = BlenderRun.Probe(blender, blend);

        Assert.True(exit == 0, output);
        Assert.Equal(1, facts.GetProperty("objects").GetProperty("sparrowcap camera").GetProperty("lens").GetProperty("backgrounds").GetInt32());
        var strip = Assert.Single(facts.GetProperty("strips").EnumerateArray());
        // Recorded frame n is scene frame n in an even recording, so the strip starts at the first image's frame.
        Assert.Equal(
            (movie.GetProperty("firstImageFrame").GetDouble(), movie.GetProperty("images").GetInt32()),
            (strip.GetProperty("frameStart").GetDouble(), strip.GetProperty("frames").GetInt32()));
    }
}
