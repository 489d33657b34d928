using System.Net;
using Sparrowcap.Platform.Engine.Core;

namespace Sparrowcap.Platform.Networking;

/// <summary>
/// Datagram sockets: a sender to one address, and a receiver bound to one port of the loopback address. Neither ever
/// blocks the caller; both are meant to be driven from the frame loop.
/// </summary>
public interface IDatagramNetwork
{
    /// <summary>Each engine's sockets, put in by the app's composition; none where this run has no network.</summary>
    static EngineSlot<IDatagramNetwork> Installed { get; } = new();

    /// <summary>A sender of datagrams to <paramref name="target"/>; it only sends and never listens.</summary>
    IDatagramSender OpenSender(IPEndPoint target);

    /// <summary>A receiver on <paramref name="port"/> of the loopback address (127.0.0.1), never of any other address.</summary>
    /// <exception cref="NetworkUnavailableException">The port cannot be bound (taken, not allowed).</exception>
    IDatagramReceiver OpenLoopbackReceiver(int port);
}

/// <summary>What became of one datagram handed to a sender.</summary>
public enum SendOutcome
{
    Sent,

    /// <summary>The system's buffer was full: the datagram was dropped, not queued.</summary>
    WouldBlock,

    /// <summary>Nothing listens on the target's port (the system said so about an earlier datagram).</summary>
    Refused,

    /// <summary>There is no way to the target's address.</summary>
    Unreachable,

    /// <summary>Any other failure of the socket.</summary>
    Failed,
}

public interface IDatagramSender : IDisposable
{
    IPEndPoint Target { get; }

    /// <summary>Hands one datagram to the system without waiting; a datagram that cannot go at once is dropped.</summary>
    SendOutcome Send(ReadOnlySpan<byte> datagram);
}

public interface IDatagramReceiver : IDisposable
{
    /// <summary>The bound port.</summary>
    int Port { get; }

    /// <summary>Takes one waiting datagram into <paramref name="buffer"/> without waiting; false when none waits.</summary>
    bool TryReceive(Span<byte> buffer, out int length, out IPEndPoint? from);

    /// <summary>Sends a reply to an address datagrams came from; dropped when it cannot go at once.</summary>
    SendOutcome Reply(IPEndPoint to, ReadOnlySpan<byte> datagram);
}

/// <summary>A socket could not be opened or bound.</summary>
public sealed class NetworkUnavailableException(string message, Exception inner) : Exception(message, inner);
