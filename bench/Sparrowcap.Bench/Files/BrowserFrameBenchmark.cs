using System.Numerics;
using BenchmarkDotNet.Attributes;
using Sparrowcap.Files.Browser;
using Sparrowcap.Platform.Engine.Core;
using Sparrowcap.Platform.Storage;
using Sparrowcap.Platform.UI;
using Sparrowcap.Platform.UI.Events;
using Sparrowcap.Platform.UI.Widgets;
using Sparrowcap.Scenes.Filebrowser;

namespace Sparrowcap.Bench.Files;

/// <summary>
/// One frame of the browser screen as the window runs it, less the drawing calls: the engine's frame, the draw list
/// of every canvas and a hit test at the finger. With 5,000 recordings, still and while the list is dragged; and
/// with a few recordings, idle against while a 100 MB recording is packed on another thread.
/// </summary>
[SimpleJob(launchCount: 1, warmupCount: 3, iterationCount: 10)]
public class BrowserFrameBenchmark
{
    private EngineRuntime engine = null!;
    private ScrollRect list = null!;
    private Thread? packer;
    private volatile bool packing;
    private float direction = -1;

    [GlobalSetup(Targets = [nameof(ManyStill), nameof(ManyScrolling)])]
    public void SetupMany() => Open(BenchFolders.ManyRecordings(5_000));

    [GlobalSetup(Targets = [nameof(FewIdle)])]
    public void SetupFew() => Open(BenchFolders.ManyRecordings(5));

    [GlobalSetup(Targets = [nameof(FewWhilePacking)])]
    public void SetupPacking()
    {
        Open(BenchFolders.ManyRecordings(5));
        // The zipping overlay is up while packing, its dots pulsing.
        engine.FindObjectOfType<FilebrowserEventListener>()!.loadingScreenObj!.SetActive(true);
        string folder = BenchFolders.LargeRecording(100);
        string target = Path.Combine(BenchFolders.Root, "frame-bench.zip");
        packing = true;
        packer = new Thread(() =>
        {
            while (packing)
            {
                File.Delete(target);
                new ZipWriter().PackFolder(folder, target);
            }
        });
        packer.Start();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        packing = false;
        packer?.Join();
    }

    [Benchmark]
    public int ManyStill() => Frame();

    [Benchmark]
    public int ManyScrolling()
    {
        // Back and forth through the whole list, 600 canvas units a frame: a fast fling.
        float position = list.VerticalNormalizedPosition + direction * 600 / list.ScrollRange;
        if (position <= 0 || position >= 1)
        {
            direction = -direction;
        }
        list.VerticalNormalizedPosition = position;
        return Frame();
    }

    [Benchmark(Baseline = true)]
    public int FewIdle() => Frame();


    [Benchmark]
    public int FewWhilePacking() => Frame();

    private int Frame()
    {
        engine.Step();
        int items = 0;
        foreach (var canvas in Canvas.RootCanvasesInDrawOrder(engine))
        {
            items += canvas.CollectDrawList().Count;
        }
        return items + (UiRaycaster.Raycast(engine, new Vector2(270, 500)) is null ? 0 : 1);
    }

    private void Open(string data)
    {
        engine = new EngineRuntime(new EngineOptions { PersistentDataPath = data, ScreenWidth = 540, ScreenHeight = 960 });
        engine.Scenes.Register(FilebrowserScene.Name, FilebrowserScene.Build);
        engine.Scenes.LoadNow(FilebrowserScene.Name);
        for (int i = 0; i < 3; i++)
        {
            engine.Step();
        }
        list = engine.Find(FilebrowserScene.ListName)!.GetComponent<ScrollRect>()!;
    }
}
