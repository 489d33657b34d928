using System.Numerics;
using Sparrowcap.Desktop.Media;
using Sparrowcap.Desktop.Window;
using Sparrowcap.Platform.Engine.Core;
using Sparrowcap.Platform.Engine.Rendering;
using Sparrowcap.Platform.Media;
using Sparrowcap.Testing;
using Sparrowcap.Tests.Desktop.Window;

namespace Sparrowcap.Tests.Desktop.Media;

[Collection(WindowCollection.Name)]
public class OffscreenCaptureTests
{
    /// <summary>
    /// Bit 3, shared by the filming camera's mask and the box; the screen camera's mask of 0 leaves
    /// the box out of the window.
    /// </summary>
    private const int FilmedLayer = 1 << 3;

    /// <summary>Keeps a copy of every image handed on.</summary>
    private sealed class Images : ICameraImageSink
    {
        public List<byte[]> Received { get; } = [];

        public List<RenderedFrame> Frames { get; } = [];

        /// <summary>Which frames are wanted; every frame when unset.</summary>
        public Func<int, bool> Wanted { get; init; } = _ => true;

        /// <summary>The frames asked about, in order.</summary>
        public List<int> Asked { get; } = [];

        public bool WantsFrame(int engineFrame, double start, double previousStart)
        {
            Asked.Add(engineFrame);
            return Wanted(engineFrame);
        }

        public void TakeImage(ReadOnlySpan<byte> pixels, RenderedFrame frame)
        {
            Received.Add(pixels.ToArray());
            Frames.Add(frame);
        }
    }

    /// <summary>
    /// A window whose own camera sees nothing but green, and a disabled camera that films a red box above its view
    /// axis against blue: it draws only off screen.
    /// </summary>
    private static (EngineRuntime Engine, Camera Filming) World(string dataPath)
    {
        var engine = new EngineRuntime(new EngineOptions { PersistentDataPath = dataPath });
        engine.Scenes.Register("Capture", scene =>
        {
            var screenCamera = scene.CreateObject("Screen Camera").AddComponent<Camera>();
            screenCamera.ClearColor = new Color(0f, 1f, 0f);
            screenCamera.CullingMask = 0;

            var filming = scene.CreateObject("Filming Camera");
            filming.Tag = "recorder";
            var camera = filming.AddComponent<Camera>();
            camera.Enabled = false;
            camera.ClearColor = new Color(0f, 0f, 1f);
            camera.CullingMask = FilmedLayer;

            var box = scene.CreateObject("Box");
            // A cube one unit high, scaled by 1.6 and centred at 1.2, spans 0.4 to 2.0, so the
            // lower half of the picture stays blue.
            box.Transform.Position = new Vector3(0f, 1.2f, 3f);
            box.Transform.LocalScale = new Vector3(4f, 1.6f, 0.5f);
            var renderer = box.AddComponent<PrimitiveRenderer>();
            renderer.Shape = PrimitiveShape.Cube;
            renderer.Layer = FilmedLayer;
            renderer.Material = new Material("Red") { Color = new Color(1f, 0f, 0f), Unlit = true };
        });
        // The objects exist only once the scene is loaded, so the search by tag has to come after
        // this.
        engine.Scenes.LoadNow("Capture");
        var filmingCamera = engine.FindWithTag("recorder")!.GetComponent<Camera>()!;
        return (engine, filmingCamera);
    }

    private static (byte R, byte G, byte B) At(byte[] pixels, int width, int x, int rowFromBottom)
    {
        // Four bytes per pixel, rows counted from the bottom: width 96, x 48 and row 61 give (61 *
        // 96 + 48) * 4 = 23616.
        int i = ((rowFromBottom * width) + x) * 4;
        return (pixels[i], pixels[i + 1], pixels[i + 2]);
    }

    [DisplayFact]
    public void A_disabled_camera_is_rendered_off_screen_at_the_size_asked_one_image_per_frame_rows_from_the_bottom()
    {
        using var data = new TempFolder();
        var (engine, filming) = World(data.Path);
        var images = new Images();
        const int width = 96, height = 64;
        IDisposable? capture = null;

        using (var window = new WindowHost(engine, WindowRuns.Unpaced))
        {
            var offscreen = new OffscreenCapture(engine, () => true);
            window.AddOffscreenPass(offscreen);
            WindowRuns.RunFrames(window, engine, 14, frame =>
            {
                // The count of 10 below relies on this callback running before its frame is drawn:
                // starting in 3 includes frame 3, and stopping in 13 leaves 13 out.
                if (frame == 3)
                {
                    capture = offscreen.Start([filming], width, height, images);
                }
                if (frame == 13)
                {
                    capture!.Dispose();
                    Assert.Equal(0, offscreen.RunningCount);
                }
            });
        }

        // Frames 3 to 12 were rendered while the capture ran; the last ones arrive when it stops.
        Assert.Equal(10, images.Received.Count);
        // The last image is sampled two rows in from each edge, at rows 61 and 2 of 64; a flipped
        // picture would swap red and blue.
        var image = images.Received[^1];
        Assert.Equal(width * height * 4, image.Length);
        var top = At(image, width, width / 2, height - 3);
        var bottom = At(image, width, width / 2, 2);
        Assert.True(top.R > 200 && top.B < 50, $"the red box is at the top of the picture, found {top}");
        Assert.True(bottom.B > 200 && bottom.R < 50 && bottom.G < 50, $"blue below it, found {bottom}");
    }

    /// <summary>Frames spent readying pictures before the first capture, and the size they were readied for.</summary>
    public static TheoryData<int, int> PreparedCases => new()
    {
        { 0, 96 },
        { 2, 96 },
        { 20, 96 },
        { 20, 48 },
    };

    [DisplayTheory]
    [MemberData(nameof(PreparedCases))]
    public void Captures_on_pictures_readied_ahead_or_kept_from_the_last_capture_hand_on_every_image_as_drawn(int preparedFrames, int preparedWidth)
    {
        using var data = new TempFolder();
        var (engine, filming) = World(data.Path);
        const int width = 96, height = 64;
        Images[] takes = [new(), new()];
        IDisposable? capture = null;
        bool ready = false;

        using (var window = new WindowHost(engine, WindowRuns.Unpaced))
        {
            var offscreen = new OffscreenCapture(engine, () => true);
            window.AddOffscreenPass(offscreen);
            // Frames count from 1.
            int first = preparedFrames + 1;
            WindowRuns.RunFrames(window, engine, first + 14, frame =>
            {
                if (frame < first)
                {
                    ready = offscreen.Prepare(preparedWidth, height);
                }
                if (frame == first || frame == first + 7)
                {
                    capture = offscreen.Start([filming], width, height, takes[frame == first ? 0 : 1]);
                }
                if (frame == first + 5 || frame == first + 12)
                {
                    capture!.Dispose();
                }
            });
            offscreen.Dispose();
        }

        Assert.Equal(preparedFrames >= 20, ready);
        Assert.All(takes, take =>
        {
            Assert.Equal(5, take.Received.Count);
            Assert.All(take.Received, image =>
            {
                var top = At(image, width, width / 2, height - 3);
                var bottom = At(image, width, width / 2, 2);
                Assert.True(top.R > 200 && top.B < 50, $"the red box is at the top of the picture, found {top}");
                Assert.True(bottom.B > 200 && bottom.R < 50 && bottom.G < 50, $"blue below it, found {bottom}");
            });
        });
    }

    [DisplayFact]
    public void Only_the_frames_the_sink_wants_are_rendered_each_ending_where_the_next_one_rendered_begins()
    {
        using var data = new TempFolder();
        var (engine, filming) = World(data.Path);
        var images = new Images { Wanted = frame => frame % 3 == 0 };
        IDisposable? capture = null;
        double stoppedAt = 0;

        using (var window = new WindowHost(engine, WindowRuns.Unpaced))
        {
            var offscreen = new OffscreenCapture(engine, () => true);
            window.AddOffscreenPass(offscreen);
            WindowRuns.RunFrames(window, engine, 16, frame =>
            {
                if (frame == 2)
                {
                    capture = offscreen.Start([filming], 32, 16, images);
                }
                if (frame == 15)
                {
                    stoppedAt = engine.Time.TimeAsDouble;
                    capture!.Dispose();
                }
            });
        }

        Assert.Equal(images.Asked.Where(f => f % 3 == 0), images.Frames.Select(f => f.EngineFrame));
        Assert.True(images.Frames.Count >= 3, $"{images.Frames.Count} images");
        for (int i = 0; i + 1 < images.Frames.Count; i++)
        {
            Assert.Equal(images.Frames[i + 1].Time, images.Frames[i].NextTime);
        }
        // The last one rendered lasts until the capture stopped.
        Assert.Equal(stoppedAt, images.Frames[^1].NextTime);
        Assert.All(images.Received, image => Assert.Equal(32 * 16 * 4, image.Length));
    }

    public static TheoryData<int, int, int, int, int, double, double, double> FitCases => new()
    {
        // screen, movie, quarter turns; the expected scale from screen to movie pixels and the movie pixel a screen
        // pixel 100 right of and 50 above the centre lands on (from the movie's centre).
        { 540, 960, 1080, 1920, 0, 2, 200, 100 },
        // The 640x480 configuration in portrait on a 540x960 screen: the height fills, the movie shows more at the sides.
        { 540, 960, 480, 640, 0, 2 / 3.0, 66.667, 33.333 },
        // A wider screen than the movie: the width fills, the movie shows more above and below.
        { 540, 720, 1080, 1920, 0, 2, 200, 100 },
        // Turned to landscape (left) after a portrait start: the picture turns a quarter clockwise and still fills.
        { 960, 540, 480, 640, 3, 2 / 3.0, 33.333, -66.667 },
        { 960, 540, 480, 640, 1, 2 / 3.0, -33.333, 66.667 },
        { 540, 960, 480, 640, 2, 2 / 3.0, -66.667, -33.333 },
    };

    [Theory]
    [MemberData(nameof(FitCases))]
    public void A_projection_fitted_to_a_movie_picture_shows_the_whole_screen_centred_at_one_scale_and_turned(
        int screenWidth, int screenHeight, int width, int height, int turns, double scale, double x, double y)
    {
        // An off-centre projection, as a phone camera's is.
        var screen = Platform.Engine.Math.Matrix4.Perspective(60f, screenWidth / (float)screenHeight, 0.1f, 30f);
        screen.e02 = 0.04f;
        screen.e12 = -0.03f;
        var fitted = CaptureProjection.FitTo(screen, screenWidth, screenHeight, width, height, turns);

        // Pixels from the picture's centre where a projection shows a view-space point.
        static (double X, double Y) Pixels(Platform.Engine.Math.Matrix4 m, Vector3 view, int w, int h)
        {
            var clip = new Vector4(
                (m.e00 * view.X) + (m.e01 * view.Y) + (m.e02 * view.Z) + m.e03,
                (m.e10 * view.X) + (m.e11 * view.Y) + (m.e12 * view.Z) + m.e13,
                0,
                (m.e30 * view.X) + (m.e31 * view.Y) + (m.e32 * view.Z) + m.e33);
            return (clip.X / clip.W * w / 2, clip.Y / clip.W * h / 2);
        }
        var axis = new Vector3(0, 0, -2);
        // The view point the screen shows 100 px right of and 50 px above where it shows the view axis.
        var beside = new Vector3(400f / (screenWidth * screen.e00), 200f / (screenHeight * screen.e11), -2);
        var centre = Pixels(screen, axis, screenWidth, screenHeight);
        var centreInMovie = Pixels(fitted, axis, width, height);
        var moved = Pixels(screen, beside, screenWidth, screenHeight);
        var movedInMovie = Pixels(fitted, beside, width, height);

        Assert.Equal((100, 50), (Math.Round(moved.X - centre.X, 3), Math.Round(moved.Y - centre.Y, 3)));
        Assert.Equal((x, y), (Math.Round(movedInMovie.X - centreInMovie.X, 3), Math.Round(movedInMovie.Y - centreInMovie.Y, 3)));
        // The screen's centre lands on the movie's centre, turned and scaled like every other point.
        double cx = centre.X * scale, cy = centre.Y * scale;
        var expectedCentre = (turns % 4) switch { 0 => (cx, cy), 1 => (-cy, cx), 2 => (-cx, -cy), _ => (cy, -cx) };
        Assert.Equal(Math.Round(expectedCentre.Item1, 2), Math.Round(centreInMovie.X, 2));
        Assert.Equal(Math.Round(expectedCentre.Item2, 2), Math.Round(centreInMovie.Y, 2));
        Assert.Equal(screen.e22, fitted.e22);
    }

    [Theory]
    [InlineData(ScreenOrientation.Portrait, ScreenOrientation.Portrait, 0)]
    [InlineData(ScreenOrientation.Portrait, ScreenOrientation.LandscapeLeft, 3)]
    [InlineData(ScreenOrientation.Portrait, ScreenOrientation.LandscapeRight, 1)]
    [InlineData(ScreenOrientation.LandscapeLeft, ScreenOrientation.Portrait, 1)]
    [InlineData(ScreenOrientation.LandscapeLeft, ScreenOrientation.LandscapeRight, 2)]
    public void The_picture_turns_against_the_phone(ScreenOrientation start, ScreenOrientation now, int turns) =>
        Assert.Equal(turns, CaptureProjection.QuarterTurns(start, now));
}
