/*
 * Runs the live link end to end inside a headless app, with a UDP socket on loopback standing in
 * for Blender. The first test drives recording over the control port and checks three things
 * against each other: the replies, what the app shows, and the files and frames it leaves behind.
 * The next two cover a target that refuses datagrams and then starts listening, and an app whose
 * link was never switched on. The theories at the end pin down which texts parse as a target. The
 * constants are the command and result bytes that the replies are compared with.
 */
using Sparrowcap.LiveLink;
using Sparrowcap.Recording.Data;
using Sparrowcap.Tests.Recording.Validation;

namespace Sparrowcap.Tests.LiveLink;

/// <summary>The control channel answers Blender and drives the record button; the chip says where the link sends and what keeps it from arriving.</summary>
public sealed class LiveLinkControlTests
{
    private const byte Start = 1;
    private const byte Stop = 2;
    private const byte Ping = 3;
    private const int Done = 0;
    private const int AlreadySo = 2;

    [Fact]
    public void Start_and_stop_from_Blender_record_as_the_button_does_and_every_command_is_answered()
    {
        using var receiver = new LiveLinkReceiver();
        using var app = new LinkedApp(receiver.Target);
        app.UntilListening();
        app.Steps(60);

        Assert.Equal((Ping, Done, false, 7u), app.Ask(Ping, 7).Reply);
        // Nothing is recording yet, so the stop changes nothing, but it is still answered, with
        // the request number echoed.
        Assert.Equal((Stop, AlreadySo, false, 8u), app.Ask(Stop, 8).Reply);
        Assert.Equal((Start, Done, true, 9u), app.Ask(Start, 9).Reply);
        app.Steps(60);
        // The timer runs as after a tap, and a second start does not stop the recording.
        Assert.True(app.Shows("00:0"), "the recording timer is not shown");
        Assert.Equal((Start, AlreadySo, true, 10u), app.Ask(Start, 10).Reply);
        Assert.Equal((Stop, Done, false, 11u), app.Ask(Stop, 11).Reply);
        app.Steps(30);

        Assert.True(app.Shows(Sparrowcap.Recording.TrackingDataManager.SavedTitle), "no saved card after the stop");
        string recording = Assert.Single(app.Recordings());
        RecordingAssert.AllValid(app.DataDir);
        // Ping, stop, start, start, stop: the two that found the state already so count as applied
        // too, which makes five.
        Assert.Equal(5, app.Status.CommandsApplied);
        Assert.Equal(0, app.Status.CommandsIgnored);
        // The frames sent while recording name the take.
        var frames = receiver.Datagrams().Select(d => new LiveLinkDatagram(d)).Where(d => d.Kind == 2 && d.RecordedFrame > 0).ToList();
        // Kind is tested before RecordedFrame because other packet kinds keep different fields at
        // offset 24. Assert.All passes on an empty list, so the check that frames exist has to
        // stand beside it.
        Assert.NotEmpty(frames);
        Assert.All(frames, f => Assert.Equal(Path.GetFileName(recording), f.TakeName));
        Assert.True(File.Exists(Directory.GetFiles(recording, "*" + RecordingStream.CameraPose.Suffix + ".json").Single()));
    }

    [Fact]
    public void A_refused_port_shows_once_on_the_chip_and_goes_when_Blender_listens()
    {
        // FreePort closes its probe socket before returning, so the app sends to a port where
        // nobody listens and the system can report the refusal.
        int port = LiveLinkReceiver.FreePort();
        string target = "127.0.0.1:" + port.ToString(System.Globalization.CultureInfo.InvariantCulture);
        using var app = new LinkedApp(target);
        app.Steps(90);

        Assert.True(app.Shows(LiveLinkChip.Prefix + target + " · port refused"), "the chip does not say the port refused");
        Assert.True(app.Status.Dropped > 0);
        // Ninety steps against a closed port must leave one log line, not one for each failed
        // send.
        Assert.Single(app.Engine.Log.Lines, l => l.Text.Contains("port refused", StringComparison.Ordinal));

        using var blender = new System.Net.Sockets.Socket(System.Net.Sockets.AddressFamily.InterNetwork, System.Net.Sockets.SocketType.Dgram, System.Net.Sockets.ProtocolType.Udp);
        // Binding is enough to end the refusals; the test never reads from this socket.
        blender.Bind(new System.Net.IPEndPoint(System.Net.IPAddress.Loopback, port));
        app.Steps(90);
        Assert.True(app.Shows(LiveLinkChip.Prefix + target), "the chip is gone");
        Assert.False(app.Shows("port refused"), "the chip still says the port refused");
    }

    [Fact]
    public void Off_by_default_nothing_is_sent_no_port_is_bound_and_the_chip_is_hidden()
    {
        using var receiver = new LiveLinkReceiver();
        using var temp = new Sparrowcap.Testing.TempFolder();
        using var app = new Sparrowcap.App.SparrowcapApp(
            new Sparrowcap.App.AppOptions { DataDir = temp.Sub("data"), ConfigDir = temp.Sub("config"), StateDir = temp.Sub("state"), Seed = 5, Headless = true, StartScene = Sparrowcap.Scenes.CameraTracker.CameraTrackerScene.Name },
            new Sparrowcap.App.AppServices { ErrorOutput = TextWriter.Null });
        // The target is valid and has a live listener, while the on/off preference is left
        // untouched. The silence checked below therefore comes from the default, not from a
        // missing address.
        app.Engine.Preferences.SetString(Sparrowcap.Settings.Preferences.PreferenceKeys.LiveLinkTarget, receiver.Target);
        app.Start();
        for (int i = 0; i < 90; i++)
        {
            app.Engine.Step();
        }

        var sender = app.Engine.FindObjectOfType<LiveLinkSender>();
        Assert.NotNull(sender);
        Assert.False(sender.Status.Enabled);
        Assert.Equal(0, sender.Status.ControlPort);
        Assert.Empty(receiver.Datagrams());
        // The chip's text object may exist, so it is looked for among objects active in the
        // hierarchy.
        Assert.DoesNotContain(app.Engine.FindObjectsOfType<Sparrowcap.Platform.UI.Graphics.Text>(), t => t.SceneObject.ActiveInHierarchy && t.Value.StartsWith(LiveLinkChip.Prefix, StringComparison.Ordinal));
        app.Engine.Quit();
    }

    /// <summary>
    /// Surrounding spaces are dropped, localhost becomes the IPv4 loopback address and an IPv6
    /// address needs brackets. The control port is the next one up: 41234 gives 41235.
    /// </summary>
    [Theory]
    [InlineData("127.0.0.1:41234", "127.0.0.1", 41234)]
    [InlineData(" localhost:9000 ", "127.0.0.1", 9000)]
    [InlineData("[::1]:5000", "::1", 5000)]
    [InlineData("192.168.1.20:1", "192.168.1.20", 1)]
    public void Targets_read_as_host_and_port(string text, string address, int port)
    {
        var target = LiveLinkTarget.Parse(text);
        Assert.Equal(System.Net.IPAddress.Parse(address), target.Address);
        Assert.Equal(port, target.Port);
        Assert.Equal(port + 1, target.ControlPort);
    }

    [Theory]
    [InlineData("")]
    [InlineData("41234")]
    [InlineData("127.0.0.1:")]
    [InlineData("127.0.0.1:0")]
    [InlineData("127.0.0.1:65535")]
    [InlineData("127.0.0.1:+80")]
    [InlineData("0.0.0.0:41234")]
    [InlineData("::1:41234")]
    [InlineData("1.2:41234")]
    [InlineData("blender.local:41234")]
    public void Texts_that_are_no_target_are_refused_with_a_reason(string text)
    {
        Assert.False(LiveLinkTarget.TryParse(text, out _, out string? error));
        // A blank text has nothing to quote, so its error must show the expected form; the others
        // must repeat the text that was refused.
        Assert.Contains(text.Trim().Length == 0 ? "HOST:PORT" : text, error, StringComparison.Ordinal);
    }
}
