/*
 * Non-blocking UDP behind two small interfaces: a sender tied to one target and a receiver bound
 * to the IPv4 loopback address. Neither waits for the network, so both suit a caller that polls
 * from a frame loop. A sender that cannot be opened still comes back as an object and reports the
 * error from its sends, while a receiver that cannot bind throws NetworkUnavailableException at
 * once. After that, both turn socket errors from sending into a SendOutcome through one shared
 * mapping.
 */
using System.Net;
using System.Net.Sockets;

namespace Sparrowcap.Platform.Networking;

/// <summary>UDP sockets of the operating system, in non-blocking mode.</summary>
public sealed class UdpNetwork : IDatagramNetwork
{
    public IDatagramSender OpenSender(IPEndPoint target) => new UdpSender(target);

    public IDatagramReceiver OpenLoopbackReceiver(int port) => new UdpLoopbackReceiver(port);

    /// <summary>
    /// Folds the system's error codes into what a caller can act on: a full send buffer
    /// (NoBufferSpaceAvailable) becomes WouldBlock, for example, and a code not listed, such as
    /// AccessDenied, becomes Failed.
    /// </summary>
    internal static SendOutcome Outcome(SocketError error) => error switch
    {
        SocketError.Success => SendOutcome.Sent,
        SocketError.WouldBlock or SocketError.NoBufferSpaceAvailable or SocketError.IOPending => SendOutcome.WouldBlock,
        SocketError.ConnectionRefused or SocketError.ConnectionReset => SendOutcome.Refused,
        SocketError.NetworkUnreachable or SocketError.HostUnreachable or SocketError.HostDown or SocketError.NetworkDown => SendOutcome.Unreachable,
        _ => SendOutcome.Failed,
    };

    private sealed class UdpSender : IDatagramSender
    {
        private readonly Socket? socket;
        /// <summary>
        /// Meaningful only while socket is null; otherwise it keeps its default, Success.
        /// </summary>
        private readonly SocketError openError;

        public UdpSender(IPEndPoint target)
        {
            Target = target;
            try
            {
                socket = new Socket(target.AddressFamily, SocketType.Dgram, ProtocolType.Udp) { Blocking = false };
                // Connected, so that the system reports a refused port (an ICMP answer) on a later send; connecting a
                // datagram socket sends nothing.
                socket.Connect(target);
            }
            catch (SocketException e)
            {
                // Still null if creating the socket itself threw. Clearing the field afterwards is
                // what makes Send answer with the stored error: an unreachable network at connect
                // gives Unreachable on each call.
                socket?.Dispose();
                socket = null;
                openError = e.SocketErrorCode;
            }
        }

        public IPEndPoint Target { get; }

        public SendOutcome Send(ReadOnlySpan<byte> datagram)
        {
            if (socket is null)
            {
                return Outcome(openError);
            }
            try
            {
                // This overload hands socket errors back instead of throwing, so a full buffer
                // costs no exception. A refusal reported here was caused by an earlier datagram,
                // not this one.
                socket.Send(datagram, SocketFlags.None, out SocketError error);
                return Outcome(error);
            }
            catch (ObjectDisposedException)
            {
                return SendOutcome.Failed;
            }
        }

        public void Dispose() => socket?.Dispose();
    }

    private sealed class UdpLoopbackReceiver : IDatagramReceiver
    {
        private readonly Socket socket;
        /// <summary>
        /// Lives outside the try block so that the MessageSize handler can still read the sender.
        /// </summary>
        private EndPoint any = new IPEndPoint(IPAddress.Any, 0);

        public UdpLoopbackReceiver(int port)
        {
            socket = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp) { Blocking = false };
            try
            {
                socket.Bind(new IPEndPoint(IPAddress.Loopback, port));
            }
            catch (SocketException e)
            {
                socket.Dispose();
                throw new NetworkUnavailableException($"cannot listen on 127.0.0.1:{port}: {e.Message}", e);
            }
            // Read back from the socket because port 0 asks the system to choose a free one.
            Port = ((IPEndPoint)socket.LocalEndPoint!).Port;
        }

        public int Port { get; }

        /// <summary>
        /// The return value, not the length, tells whether something arrived: an empty datagram
        /// gives true with length 0. Compare length with the buffer before slicing, since a
        /// 512-byte buffer yields 513 when the system reports MessageSize.
        /// </summary>
        public bool TryReceive(Span<byte> buffer, out int length, out IPEndPoint? from)
        {
            length = 0;
            from = null;
            while (true)
            {
                try
                {
                    // One system call when nothing waits (a frame's usual case); it sees an empty datagram too.
                    if (!socket.Poll(0, SelectMode.SelectRead))
                    {
                        return false;
                    }
                    // Reset for each receive, so that a sender left from an earlier datagram is
                    // not taken for this one's.
                    any = new IPEndPoint(IPAddress.Any, 0);
                    length = socket.ReceiveFrom(buffer, SocketFlags.None, ref any);
                    from = (IPEndPoint)any;
                    return true;
                }
                catch (SocketException e) when (e.SocketErrorCode == SocketError.MessageSize)
                {
                    // Longer than any command: the rest of it is gone; the caller sees it as a datagram too long.
                    length = buffer.Length + 1;
                    from = any as IPEndPoint;
                    return true;
                }
                catch (SocketException e) when (e.SocketErrorCode == SocketError.ConnectionReset)
                {
                    // A reply of ours was refused: nothing waits to be read because of it; look again.
                    continue;
                }
                catch (SocketException e) when (e.SocketErrorCode == SocketError.WouldBlock)
                {
                    // Poll may report data that can no longer be read by the time of the receive;
                    // that counts as nothing waiting.
                    return false;
                }
                catch (ObjectDisposedException)
                {
                    return false;
                }
            }
        }

        public SendOutcome Reply(IPEndPoint to, ReadOnlySpan<byte> datagram)
        {
            try
            {
                // Unlike the sender's call, this overload throws on a socket error, so the mapping
                // happens in the handler below.
                socket.SendTo(datagram, SocketFlags.None, to);
                return SendOutcome.Sent;
            }
            catch (SocketException e)
            {
                return Outcome(e.SocketErrorCode);
            }
            catch (ObjectDisposedException)
            {
                return SendOutcome.Failed;
            }
        }

        public void Dispose() => socket.Dispose();
    }
}
