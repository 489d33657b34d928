using System.Net;
using System.Net.Sockets;
using BenchmarkDotNet.Attributes;
using Sparrowcap.App;
using Sparrowcap.Platform.Engine.Core;
using Sparrowcap.Platform.UI;
using Sparrowcap.Bench.Scenes;
using Sparrowcap.Scenes.CameraTracker;
using Sparrowcap.Scenes.FaceMeshTracker;

namespace Sparrowcap.Bench.LiveLink;

/// <summary>
/// What the live link adds to a tracking frame: the engine's frame of a tracking scene with the link on, sending to a
/// receiver on loopback that a thread drains (as Blender would), against the baseline of the same frame with the
/// link off (the cheapest way to the same frame). The goal is at most 2 % more.
/// </summary>
[MemoryDiagnoser]
public class LiveLinkFrameBenchmark
{
    private readonly List<Canvas> canvases = [];
    private readonly List<UiDrawItem> items = [];
    private SparrowcapApp app = null!;
    private Socket? receiver;
    private Thread? drain;
    private string data = "";

    [Params(CameraTrackerScene.Name, FaceMeshTrackerScene.Name)]
    public string Scene { get; set; } = CameraTrackerScene.Name;

    [Params(false, true)]
    public bool LiveLink { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        data = Path.Combine(Path.GetTempPath(), "sparrowcap-bench-" + Guid.NewGuid().ToString("N"));
        string? target = null;
        if (LiveLink)
        {
            receiver = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp) { ReceiveBufferSize = 8 << 20 };
            receiver.Bind(new IPEndPoint(IPAddress.Loopback, 0));
            target = "127.0.0.1:" + ((IPEndPoint)receiver.LocalEndPoint!).Port.ToString(System.Globalization.CultureInfo.InvariantCulture);
            drain = new Thread(Drain) { IsBackground = true };
            drain.Start();
        }
        app = new SparrowcapApp(
            new AppOptions { DataDir = data + "/data", ConfigDir = data + "/config", StateDir = data + "/state", Seed = 7, Headless = true, StartScene = Scene, LiveLinkTarget = target },
            new AppServices { Clock = new FixedStepClock(1f / 30f), ErrorOutput = TextWriter.Null });
        app.Start();
        // Past the scene load and the first planes and hints, as the tracking frame benchmark.
        for (int i = 0; i < 300; i++)
        {
            app.Engine.Step();
        }
    }

    private void Drain()
    {
        var buffer = new byte[2048];
        try
        {
            while (true)
            {
                receiver!.Receive(buffer);
            }
        }
        catch (Exception e) when (e is SocketException or ObjectDisposedException)
        {
            // Closed at the end of the run.
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        app.Engine.Quit();
        app.Dispose();
        receiver?.Dispose();
        drain?.Join(TimeSpan.FromSeconds(5));
        Directory.Delete(data, recursive: true);
    }

    [Benchmark(Description = "tracking scene frame")]
    public void Frame() => app.Engine.Step();

    /// <summary>The frame with the UI's part of drawing it (the draw lists and text layout, the chip's included), as the tracking frame benchmark.</summary>
    [Benchmark(Description = "tracking scene frame with its UI draw list")]
    public int FrameWithDrawList() => TrackingFrameBenchmark.FrameWithDrawList(app, canvases, items);
}
