/*
 * Tests that the fonts are deployed with the program and that the UI renderer puts panels, clipped
 * children and text on the right pixels. The drawing test builds a small scene, runs it in a real
 * window with the renderer added as an overlay, and saves a screenshot part-way through. Once the
 * window is closed it reads single pixels back from the PNG and compares them with positions
 * worked out from the layout.
 */
using System.Numerics;
using Sparrowcap.Desktop.UI;
using Sparrowcap.Desktop.Window;
using Sparrowcap.Platform.Engine.Core;
using Sparrowcap.Platform.Engine.Diagnostics;
using Sparrowcap.Platform.UI;
using Sparrowcap.Platform.UI.Graphics;
using Sparrowcap.Platform.UI.Typography;
using Sparrowcap.Testing;
using Sparrowcap.Tests.Desktop.Window;
using EngineColor = Sparrowcap.Platform.Engine.Rendering.Color;

namespace Sparrowcap.Tests.Desktop.UI;

[Collection(WindowCollection.Name)]
public class UiRendererTests
{
    [Fact]
    public void The_font_files_and_their_licence_ship_beside_the_executable()
    {
        string folder = Path.Combine(AppContext.BaseDirectory, UiFonts.FontFolder);
        // FileInfo.Length throws for a missing file, so absence fails the test as surely as a file
        // too small to be a real font.
        foreach (var file in new[] { "DejaVuSans.ttf", "DejaVuSans-Bold.ttf", "DejaVuSans-Oblique.ttf", "DejaVuSans-BoldOblique.ttf" })
        {
            Assert.True(new FileInfo(Path.Combine(folder, file)).Length > 100_000, file);
        }
        Assert.Contains("Bitstream", File.ReadAllText(Path.Combine(folder, "LICENSE.txt")), StringComparison.Ordinal);
    }

    [DisplayFact]
    public void Panels_text_and_clipping_are_drawn_where_the_canvas_puts_them()
    {
        using var data = new TempFolder();
        var engine = new EngineRuntime(new EngineOptions { PersistentDataPath = data.Path, ScreenWidth = 540, ScreenHeight = 960 });
        engine.Scenes.Register("Ui", scene =>
        {
            var canvas = scene.CreateObject("Canvas").AddComponent<Canvas>();
            // Canvas units are twice the pixels of this 540 × 960 window.
            var panel = canvas.SceneObject.CreateChild("Panel").AddComponent<Image>();
            panel.Color = new EngineColor(1, 0, 0);
            panel.CornerRadius = 40;
            // In canvas units the panel spans x 100 to 500 and y 100 to 300 from the bottom.
            // Halved, that is x 50 to 250 and y 50 to 150, or 810 to 910 counted from the top of a
            // 960-pixel picture.
            panel.RectTransform.Place(Vector2.Zero, Vector2.Zero, new Vector2(100, 100), new Vector2(400, 200));
            panel.SceneObject.AddComponent<RectMask>();
            var spill = panel.SceneObject.CreateChild("Spill").AddComponent<Image>();
            spill.Color = new EngineColor(0, 1, 0);
            // Placed 300 units right of the panel's left edge, the child spans pixels 200 to 400,
            // while the mask ends at 250. So x 220 must be green and x 300 must not.
            spill.RectTransform.Place(Vector2.Zero, Vector2.Zero, new Vector2(300, 0), new Vector2(400, 200));
            var label = canvas.SceneObject.CreateChild("Label").AddComponent<Text>();
            label.Value = "<b>WWWWWW</b>";
            label.FontSize = 80;
            // Anchored to the top left, 1080 × 200 units fill the full 540-pixel width and the top
            // 100 pixels.
            label.RectTransform.Place(new Vector2(0, 1), new Vector2(0, 1), Vector2.Zero, new Vector2(1080, 200));
        });
        engine.Scenes.LoadNow("Ui");
        string shot = data.Sub("ui.png");
        // Stays in place if the callback never runs, so the null check below also catches a
        // screenshot that was never answered.
        string? problem = "no answer";

        using (var window = new WindowHost(engine, WindowRuns.Unpaced))
        {
            var renderer = new UiRenderer(engine);
            window.AddOverlay(renderer);
            // Holds only for a proportional font with real metrics; equal advances for every
            // letter would fail it.
            Assert.True(renderer.FontMetrics.MeasureWidth("WWW", 40, FontStyle.Normal) > 2 * renderer.FontMetrics.MeasureWidth("iii", 40, FontStyle.Normal));
            WindowRuns.RunFrames(window, engine, 8, frame =>
            {
                if (frame == 5)
                {
                    window.ScriptHost.RequestScreenshot(shot, p => problem = p);
                }
            });
        }

        Assert.Null(problem);
        using var picture = PngPicture.Load(shot);
        var red = new Raylib_cs.Color(255, 0, 0, 255);
        var green = new Raylib_cs.Color(0, 255, 0, 255);
        // The panel covers x 50..250, y 810..910 (from the top); its rounded corner leaves the very corner empty.
        Assert.True(PngPicture.Difference(picture.At(100, 860), red) < 10);
        // One pixel in from both edges, well inside the 20-pixel corner radius, so the red must be
        // cut away here.
        Assert.True(PngPicture.Difference(picture.At(51, 909), red) > 200);
        // The green child is clipped to the panel: drawn inside it, not beyond its right edge.
        Assert.True(PngPicture.Difference(picture.At(220, 880), green) < 10);
        Assert.True(PngPicture.Difference(picture.At(300, 880), green) > 200);
        // The bold label's white strokes lie in the top band only.
        int bright = 0;
        // Every second pixel of the band is sampled, 270 × 50 points in all, and the red panel
        // lies far below it.
        for (int x = 0; x < 540; x += 2)
        {
            for (int y = 0; y < 100; y += 2)
            {
                bright += picture.At(x, y).R > 200 ? 1 : 0;
            }
        }
        Assert.True(bright > 200, $"only {bright} bright pixels where the text is");
        Assert.DoesNotContain(engine.Log.Lines, l => l.Level == LogLevel.Error);
    }
}
