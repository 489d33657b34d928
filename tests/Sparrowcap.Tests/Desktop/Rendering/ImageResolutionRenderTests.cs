/*
 * Measures how soft a camera's edges are by drawing a white ball on black, taking a screenshot and
 * counting the grey pixels along its middle row. The same scene is drawn without an image
 * resolution and with a coarse one, and the two counts must fall into ranges that do not overlap.
 */
using System.Numerics;
using Sparrowcap.Platform.Engine.Core;
using Sparrowcap.Platform.Engine.Rendering;
using Sparrowcap.Testing;
using Sparrowcap.Tests.Desktop.Window;

namespace Sparrowcap.Tests.Desktop.Rendering;

[Collection(WindowCollection.Name)]
public class ImageResolutionRenderTests
{
    [DisplayFact]
    public void A_camera_with_a_coarse_image_resolution_draws_soft_edges_and_one_without_sharp_ones()
    {
        Assert.InRange(BlurredPixelsAcrossAWhiteBall(imageResolution: null), 0, 4);
        // A tenth of the screen's pixels each way: every edge spreads over about ten screen pixels.
        Assert.InRange(BlurredPixelsAcrossAWhiteBall(new PixelSize(54, 96)), 12, 60);
    }

    /// <summary>Pixels neither black nor white on the row through a white ball's middle on a black background.</summary>
    private static int BlurredPixelsAcrossAWhiteBall(PixelSize? imageResolution)
    {
        using var data = new TempFolder();
        var engine = new EngineRuntime(new EngineOptions { PersistentDataPath = data.Path });
        engine.Scenes.Register("Ball", scene =>
        {
            var camera = scene.CreateObject("Camera").AddComponent<Camera>();
            camera.ClearColor = Color.Black;
            camera.Transform.Position = new Vector3(0, 0, -3);
            camera.ImageResolution = imageResolution;
            var ball = scene.CreateObject("Ball").AddComponent<PrimitiveRenderer>();
            ball.Shape = PrimitiveShape.Sphere;
            ball.Material = new Material("White") { Color = Color.White, Unlit = true };
        });
        engine.Scenes.LoadNow("Ball");
        string shot = data.Sub("ball.png");

        Assert.Null(WindowRuns.Screenshot(engine, shot));
        using var picture = PngPicture.Load(shot);
        // The camera looks straight at the ball's centre, so the middle row crosses its outline
        // twice.
        int middle = picture.Height / 2, blurred = 0, white = 0;
        for (int x = 0; x < picture.Width; x++)
        {
            byte grey = picture.At(x, middle).G;
            // Values up to 12 pass as black and from 243 as white, so only 13 to 242 count as
            // blurred.
            blurred += grey is > 12 and < 243 ? 1 : 0;
            white += grey >= 243 ? 1 : 0;
        }
        // Without this check an all-black picture would have no blurred pixels and pass as sharp.
        Assert.InRange(white, 40, picture.Width - 40);
        return blurred;
    }
}
