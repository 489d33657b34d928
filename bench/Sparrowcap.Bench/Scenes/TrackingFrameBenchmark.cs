using BenchmarkDotNet.Attributes;
using Sparrowcap.App;
using Sparrowcap.Platform.Engine.Core;
using Sparrowcap.Platform.UI;
using Sparrowcap.Platform.UI.Graphics;
using Sparrowcap.Platform.UI.Typography;
using Sparrowcap.Scenes.CameraTracker;
using Sparrowcap.Scenes.FaceMeshTracker;

namespace Sparrowcap.Bench.Scenes;

/// <summary>
/// One frame of a tracking scene as the window runs it, without the GL calls: the engine's frame (the simulated
/// device, the AR managers and visuals, the controls, the hints) and the UI's part of drawing it (the draw list of
/// every canvas and the layout of every text). Once the scene has settled, a frame should allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class TrackingFrameBenchmark
{
    private readonly List<Canvas> canvases = [];
    private readonly List<UiDrawItem> items = [];
    private SparrowcapApp app = null!;
    private string data = "";

    [Params(CameraTrackerScene.Name, FaceMeshTrackerScene.Name)]
    public string Scene { get; set; } = CameraTrackerScene.Name;

    [GlobalSetup]
    public void Setup()
    {
        data = Path.Combine(Path.GetTempPath(), "sparrowcap-bench-" + Guid.NewGuid().ToString("N"));
        app = new SparrowcapApp(
            new AppOptions { DataDir = data + "/data", ConfigDir = data + "/config", StateDir = data + "/state", Seed = 7, Headless = true, StartScene = Scene },
            new AppServices { Clock = new FixedStepClock(1f / 30f), ErrorOutput = TextWriter.Null });
        app.Start();
        // Past the scene load, the first planes and the first hints.
        for (int i = 0; i < 300; i++)
        {
            Frame();
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        app.Dispose();
        Directory.Delete(data, recursive: true);
    }

    [Benchmark]
    public void EngineOnly() => app.Engine.Step();

    [Benchmark(Description = "tracking scene frame with its UI draw list")]
    public int Frame() => FrameWithDrawList(app, canvases, items);

    /// <summary>
    /// One engine frame and the UI's part of drawing it: every canvas's draw list and the layout of every text; the
    /// lines laid out, so that the work is not optimised away. <paramref name="canvases"/> and <paramref name="items"/>
    /// are reused between frames.
    /// </summary>
    internal static int FrameWithDrawList(SparrowcapApp app, List<Canvas> canvases, List<UiDrawItem> items)
    {
        app.Engine.Step();
        int lines = 0;
        Canvas.RootCanvasesInDrawOrder(app.Engine, canvases);
        foreach (var canvas in canvases)
        {
            canvas.CollectDrawList(items);
            foreach (var item in items)
            {
                if (item.Graphic is Text text)
                {
                    lines += text.Layout(ApproximateFontMetrics.Instance).Count;
                }
            }
        }
        return lines;
    }
}
