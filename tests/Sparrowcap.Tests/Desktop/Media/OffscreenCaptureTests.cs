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
    private const int FilmedLayer = 1 << 3;

    /// <summary>Keeps a copy of every image handed on.</summary>
    private sealed class Images : ICameraImageSink
    {
        public List<byte[]> Received { get; } = [];

        public List<RenderedFrame> Frames { get; } = [];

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
            box.Transform.Position = new Vector3(0f, 1.2f, 3f);
            box.Transform.LocalScale = new Vector3(4f, 1.6f, 0.5f);
            var renderer = box.AddComponent<PrimitiveRenderer>();
            renderer.Shape = PrimitiveShape.Cube;
            renderer.Layer = FilmedLayer;
            renderer.Material = new Material("Red") { Color = new Color(1f, 0f, 0f), Unlit = true };
        });
        engine.Scenes.LoadNow("Capture");
        var filmingCamera = engine.FindWithTag("recorder")!.GetComponent<Camera>()!;
        return (engine, filmingCamera);
    }

    private static (byte R, byte G, byte B) At(byte[] pixels, int width, int x, int rowFromBottom)
    {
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
        var image = images.Received[^1];
        Assert.Equal(width * height * 4, image.Length);
        var top = At(image, width, width / 2, height - 3);
        var bottom = At(image, width, width / 2, 2);
        Assert.True(top.R > 200 && top.B < 50, $"the red box is at the top of the picture, found {top}");
        Assert.True(bottom.B > 200 && bottom.R < 50 && bottom.G < 50, $"blue below it, found {bottom}");
    }

    [Theory]
    [InlineData(1080, 1920)]
    [InlineData(1920, 1080)]
    public void A_projection_fitted_to_a_picture_keeps_its_vertical_view_and_takes_the_pictures_width(int width, int height)
    {
        var screen = Platform.Engine.Math.Matrix4.Perspective(60f, 540f / 960f, 0.1f, 30f);

        var fitted = CaptureProjection.FitTo(screen, width, height);

        var expected = Platform.Engine.Math.Matrix4.Perspective(60f, width / (float)height, 0.1f, 30f);
        Assert.Equal(expected.e00, fitted.e00, 5);
        Assert.Equal(screen.e11, fitted.e11);
        Assert.Equal(screen.e22, fitted.e22);
    }
}
