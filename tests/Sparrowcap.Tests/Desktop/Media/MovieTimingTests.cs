using System.Text.Json;
using Sparrowcap.Desktop.Hosting;
using Sparrowcap.Testing;
using Sparrowcap.Tests.App;
using Sparrowcap.Tests.Desktop.Window;

namespace Sparrowcap.Tests.Desktop.Media;

/// <summary>
/// Takes recorded in the real window, uncapped (frames as fast as they go: uneven, and under a virtual display with
/// software drawing often slower than the camera's rate), in the 60 fps configuration: each movie plays at the take's real speed, and its images show the frames
/// its manifest says they show — checked on the movie's own pixels at a sudden turn of the phone.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class MovieTimingTests : IDisposable
{
    // The phone moves, then jumps 40 degrees in one frame three times, holding still in between.
    private const string Session = """
        expect-scene "Camera Tracker"
        wait 1
        press Record
        device move 0.3 0 0.2 1.5
        wait 0.5
        device turn 40 0 0 0
        wait 0.5
        device turn -40 0 0 0
        wait 0.5
        device turn 40 0 0 0
        wait 0.5
        press Record
        expect-text "Recording saved"
        press Switch
        expect-scene "Face Mesh Tracker"
        wait 1
        press Record
        wait 2.5
        press Record
        expect-text "Recording saved"
        wait 0.5
        """;

    private const int Thumb = 24;

    // The longest the closing frame of a window take may run on a loaded machine (see the duration check).
    private const double ClosingFrameAllowance = 0.1;

    private readonly TempFolder temp = new();

    public void Dispose() => temp.Dispose();

    [DisplayFact]
    public void Uncapped_window_takes_play_at_their_real_speed_and_each_image_shows_the_frame_the_manifest_names() =>
        RecordAndCheck(headless: false);

    [DisplayFact]
    public void Headless_takes_hold_one_image_per_frame_and_each_image_shows_the_frame_the_manifest_names() =>
        RecordAndCheck(headless: true);

    private void RecordAndCheck(bool headless)
    {
        temp.Write("config/preferences.json", """{"int":{"recordCam":1,"default":1,"bitrate":4},"float":{},"string":{}}""");
        var developer = new Dictionary<string, string> { ["camera-configs"] = "640x480@60" };
        if (!headless)
        {
            developer["uncapped"] = "";
        }
        var options = SessionOptions.In(temp, Session, "Camera Tracker") with { Headless = headless, CacheDir = temp.Sub("cache"), DeveloperValues = developer };
        var error = new StringWriter();

        int exitCode = AppLauncher.Launch(options, error);

        Assert.True(exitCode == 0, $"{error}\n{File.ReadAllText(temp.Sub("state/developer.log"))}");
        var recordings = Directory.GetDirectories(temp.Sub("data")).Where(d => !d.EndsWith("screenshots", StringComparison.Ordinal)).Order(StringComparer.Ordinal).ToArray();
        Assert.Equal(2, recordings.Length);
        AssertImagesShowTheirFrames(Take.Of(recordings[0], "cam"));
        foreach (var (folder, perFrame) in new[] { (recordings[0], "cam"), (recordings[1], "f-pose") })
        {
            var take = Take.Of(folder, perFrame);
            var probe = MovieProbe.Of(take.Movie);
            Assert.Equal(take.ImageFrames.Count, probe.Frames);
            Assert.Equal("60/1", probe.FrameRate);
            if (headless)
            {
                // Frames step at the camera's rate: each recorded frame but the closing one is one image.
                Assert.Equal(Enumerable.Range(2, take.LastFrame - 2), take.ImageFrames);
            }
            else
            {
                // The window's frames ran at their own pace, not one to one with the movie's images.
                Assert.True(take.ImageFrames.Count != take.FrameCount - 1 || take.ImageFrames.Distinct().Count() != take.FrameCount - 1, $"{take.FrameCount} frames for {probe.Frames} images");
            }
            // Every image shows a recorded frame (never the closing one), in order.
            Assert.All(take.ImageFrames, f => Assert.InRange(f, 2, take.LastFrame - 1));
            Assert.True(take.ImageFrames.Zip(take.ImageFrames.Skip(1)).All(p => p.First <= p.Second), "the images go back in time");
            // Played at its declared rate, the movie lasts as long as the take did: from its first recorded frame to
            // the closing frame, whose last image lasts until that frame ends. The manifest gives when the closing
            // frame began, not how long it lasted, so the end may run on by one frame of a loaded machine.
            double real = take.TimeOf(take.LastFrame);
            Assert.InRange(MovieProbe.Duration(take.Movie), real * 0.99, (real * 1.01) + ClosingFrameAllowance);
            // Each image shows the recorded frame that began nearest its time. An image the encoder could not take in
            // time repeats the one before it, and the manifest says so: only images of a new frame are placed by it.
            for (int k = 0; k < take.ImageFrames.Count; k++)
            {
                if (k > 0 && take.ImageFrames[k] == take.ImageFrames[k - 1])
                {
                    continue;
                }
                double off = Math.Abs(take.TimeOf(take.ImageFrames[k]) - (k / 60.0));
                Assert.True(off <= take.LongestStep, $"image {k} shows frame {take.ImageFrames[k]}, {off:0.000} s from its time");
            }
        }
    }

    /// <summary>
    /// At each jump of the phone (a camera record turned far from the one before it), the images of frames before
    /// it look like the image of a frame well before, and the images of frames from it on do not.
    /// </summary>
    private static void AssertImagesShowTheirFrames(Take camera)
    {
        var images = MovieProbe.GrayImages(camera.Movie, Thumb, Thumb);
        var jumps = camera.JumpFrames();
        Assert.Equal(3, jumps.Count);
        foreach (int jump in jumps)
        {
            int reference = camera.ImageFrames.FindLastIndex(f => f < jump - 12);
            Assert.True(reference >= 0, $"no image well before the jump at frame {jump}");
            for (int k = reference; k < camera.ImageFrames.Count && camera.ImageFrames[k] < jump + 12; k++)
            {
                double change = MeanDifference(images[reference], images[k]);
                bool turned = camera.ImageFrames[k] >= jump;
                Assert.True(turned ? change > 15 : change < 5, $"image {k} (frame {camera.ImageFrames[k]}, jump at {jump}) differs by {change:0.0} from image {reference}");
            }
        }
    }

    private static double MeanDifference(byte[] a, byte[] b) => a.Zip(b).Average(p => Math.Abs(p.First - p.Second));

    /// <summary>A recording's frame times, its per-frame stream and which frame each movie image shows (from the manifest).</summary>
    private sealed record Take(string Movie, List<(int Frame, int Count, double Time, double Step)> Runs, int LastFrame, int FrameCount, List<int> ImageFrames, List<JsonElement> Records)
    {
        public static Take Of(string folder, string perFrame)
        {
            string stamp = Path.GetFileName(folder)[..19];
            using var manifest = JsonDocument.Parse(File.ReadAllBytes($"{folder}/{stamp}_meta.json"));
            var root = manifest.RootElement;
            var runs = root.GetProperty("frameTimes").EnumerateArray()
                .Select(r => (r.GetProperty("frame").GetInt32(), r.GetProperty("count").GetInt32(), r.GetProperty("time").GetDouble(), r.GetProperty("step").GetDouble())).ToList();
            var images = new List<int>();
            foreach (var run in root.GetProperty("movie").GetProperty("imageFrames").EnumerateArray())
            {
                Assert.Equal(images.Count, run.GetProperty("image").GetInt32());
                for (int i = 0; i < run.GetProperty("count").GetInt32(); i++)
                {
                    images.Add(run.GetProperty("frame").GetInt32() + (i * run.GetProperty("step").GetInt32()));
                }
            }
            Assert.Equal(images.Count, root.GetProperty("movie").GetProperty("images").GetInt32());
            using var stream = JsonDocument.Parse(File.ReadAllBytes($"{folder}/{stamp}_{perFrame}.json"));
            var records = stream.RootElement.EnumerateObject().First().Value.EnumerateArray().Select(r => r.Clone()).ToList();
            return new Take($"{folder}/{stamp}_REC.mov", runs, root.GetProperty("lastFrame").GetInt32(), root.GetProperty("frameCount").GetInt32(), images, records);
        }

        public double TimeOf(int frame)
        {
            var run = Runs.Last(r => r.Frame <= frame);
            return run.Time + ((frame - run.Frame) * run.Step);
        }

        public double LongestStep => Enumerable.Range(2, LastFrame - 2).Max(f => TimeOf(f + 1) - TimeOf(f));

        /// <summary>The frames whose camera looks more than 20 degrees away from the frame before.</summary>
        public List<int> JumpFrames() =>
            Enumerable.Range(1, Records.Count - 1)
                .Where(i => Math.Abs(Angle(Records[i]) - Angle(Records[i - 1])) > 20)
                .Select(i => Records[i].GetProperty("frame").GetInt32()).ToList();

        private static double Angle(JsonElement record) => record.GetProperty("rot").GetProperty("y").GetDouble() is var y && y > 180 ? y - 360 : y;
    }
}
