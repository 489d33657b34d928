using System.Net;
using Sparrowcap.LiveLink.Packets;
using Sparrowcap.Platform.Engine.Core;
using Sparrowcap.Platform.Networking;
using Sparrowcap.Platform.UI.Widgets;
using Sparrowcap.Recording.Controls;
using Sparrowcap.Shell.TrackingControls;

namespace Sparrowcap.LiveLink;

/// <summary>
/// The control channel: listens on the loopback address only, on the port after the live link's target, for the
/// commands start recording, stop recording and ping. Start and stop press the screen's record button, so they
/// meet the same refusals and leave the same timer and saved card as a tap. Everything else is counted and ignored.
/// Polled once a frame on the main thread; a port that is taken (the scene that ran before still holds it) is tried
/// again each second.
/// </summary>
public sealed class LiveLinkControl(EngineRuntime engine, IDatagramNetwork network, int port, LiveLinkStatus status) : IDisposable
{
    /// <summary>Datagrams handled in one frame at most; more wait in the system's buffer for the next frames.</summary>
    public const int MaxPerFrame = 64;

    private const double RetryEvery = 1.0;

    // Room for a datagram longer than any command, so that one is seen whole and ignored.
    private readonly byte[] incoming = new byte[2048];
    private readonly byte[] reply = new byte[ControlPacket.Size];
    private IDatagramReceiver? receiver;
    private double nextTry;
    private bool bindFailureLogged;
    private uint replies;

    public void Poll()
    {
        if (receiver is null && !TryListen())
        {
            return;
        }
        for (int i = 0; i < MaxPerFrame && receiver!.TryReceive(incoming, out int length, out var from); i++)
        {
            if (ControlPacket.ReadCommand(incoming.AsSpan(0, Math.Min(length, incoming.Length))) is not { } command || from is null || length > incoming.Length)
            {
                status.CommandsIgnored++;
                continue;
            }
            var result = Apply(command.Command);
            status.CommandsApplied++;
            var header = new PacketHeader(PacketKind.Reply, PacketFlags.None, replies++, engine.Time.TimeAsDouble, (uint)engine.Time.FrameCount);
            int size = ControlPacket.WriteReply(reply, header, command.Command, result, InputHandler.IsRecording(engine), command.Request);
            receiver.Reply(from, reply.AsSpan(0, size));
        }
    }

    private bool TryListen()
    {
        if (engine.Time.TimeAsDouble < nextTry)
        {
            return false;
        }
        try
        {
            receiver = network.OpenLoopbackReceiver(port);
            status.ControlPort = receiver.Port;
            engine.Log.Info($"Live link: listening for commands on {IPAddress.Loopback}:{receiver.Port}");
            return true;
        }
        catch (NetworkUnavailableException e)
        {
            nextTry = engine.Time.TimeAsDouble + RetryEvery;
            if (!bindFailureLogged)
            {
                bindFailureLogged = true;
                engine.Log.Warning($"Live link: no control channel yet ({e.Message}); trying again each second");
            }
            return false;
        }
    }

    private ControlResult Apply(ControlCommand command)
    {
        bool recording = InputHandler.IsRecording(engine);
        switch (command)
        {
            case ControlCommand.StartRecording when recording:
            case ControlCommand.StopRecording when !recording:
                return ControlResult.AlreadySo;
            case ControlCommand.StartRecording:
            case ControlCommand.StopRecording:
                if (RecordButton() is not { IsInteractable: true } button)
                {
                    return ControlResult.Refused;
                }
                engine.Log.Info($"Live link: {command} from the control channel");
                button.Press();
                return InputHandler.IsRecording(engine) == (command == ControlCommand.StartRecording) ? ControlResult.Done : ControlResult.Refused;
            default:
                return ControlResult.Done;
        }
    }

    // The screen's record button, the one a finger taps.
    private Button? RecordButton()
    {
        foreach (var identity in engine.FindObjectsOfType<TrackingButtonComponent>())
        {
            if (identity.type == TrackingButtonEventListner.ButtonInput.Record)
            {
                return identity.SceneObject.GetComponent<Button>();
            }
        }
        return null;
    }

    public void Dispose()
    {
        receiver?.Dispose();
        receiver = null;
        status.ControlPort = 0;
    }
}
