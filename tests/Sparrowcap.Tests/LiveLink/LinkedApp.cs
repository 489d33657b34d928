using System.Net;
using System.Net.Sockets;
using Sparrowcap.App;
using Sparrowcap.LiveLink;
using Sparrowcap.Platform.Engine.Core;
using Sparrowcap.Platform.UI.Graphics;
using Sparrowcap.Scenes.CameraTracker;
using Sparrowcap.Testing;

namespace Sparrowcap.Tests.LiveLink;

/// <summary>
/// The app started headless in the camera tracking scene with the live link on to a given target, its
/// frames stepped by the test; a socket of Blender's plays the control channel's other end.
/// </summary>
internal sealed class LinkedApp : IDisposable
{
    private readonly TempFolder temp = new();
    private readonly Socket control = new(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);

    public LinkedApp(string target, string scene = CameraTrackerScene.Name)
    {
        App = new SparrowcapApp(
            new AppOptions { DataDir = temp.Sub("data"), ConfigDir = temp.Sub("config"), StateDir = temp.Sub("state"), Seed = 5, Headless = true, StartScene = scene, LiveLinkTarget = target },
            new AppServices { ErrorOutput = TextWriter.Null, WallClock = new FixedWallClock(new DateTime(2025, 3, 4, 5, 6, 7)) });
        App.Start();
        control.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        control.ReceiveTimeout = 5000;
        ControlPort = LiveLinkTarget.Parse(target).ControlPort;
    }

    public SparrowcapApp App { get; }

    public EngineRuntime Engine => App.Engine;

    public int ControlPort { get; }

    public string DataDir => temp.Sub("data");

    public LiveLinkStatus Status => Engine.FindObjectOfType<LiveLinkSender>()?.Status ?? throw new InvalidOperationException("no live link sender in the scene");

    public void Steps(int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            Engine.Step();
        }
    }

    /// <summary>Runs frames until the control channel listens.</summary>
    public void UntilListening() => EngineSteps.Until(Engine, () => Engine.FindObjectOfType<LiveLinkSender>()?.Status.ControlPort > 0, 10, "the control channel listening");

    public void SendToControl(byte[] datagram) => control.SendTo(datagram, new IPEndPoint(IPAddress.Loopback, ControlPort));

    /// <summary>Sends a command, runs a few frames and gives the reply.</summary>
    public LiveLinkDatagram Ask(byte command, uint request)
    {
        SendToControl(LiveLinkDatagram.Command(command, request));
        Steps(3);
        var buffer = new byte[2048];
        int length = control.Receive(buffer);
        var reply = new LiveLinkDatagram(buffer[..length]);
        Assert.Equal(17, reply.Kind);
        Assert.Equal(32, reply.Length);
        return reply;
    }

    /// <summary>Whether an active text on screen contains <paramref name="text"/>.</summary>
    public bool Shows(string text) => Engine.FindObjectsOfType<Text>().Any(t => t.SceneObject.ActiveInHierarchy && t.Value.Contains(text, StringComparison.Ordinal));

    public string[] Recordings() => Directory.Exists(DataDir) ? Directory.GetDirectories(DataDir) : [];

    public void Dispose()
    {
        Engine.Quit();
        control.Dispose();
        App.Dispose();
        temp.Dispose();
    }
}
