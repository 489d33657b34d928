using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;

namespace Sparrowcap.Tests.LiveLink;

/// <summary>
/// Blender's end of the live link in a test: a UDP socket on an ephemeral loopback port whose thread keeps every
/// datagram that arrives, in order.
/// </summary>
internal sealed class LiveLinkReceiver : IDisposable
{
    private readonly Socket socket = new(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
    private readonly Thread thread;
    private readonly ConcurrentQueue<byte[]> received = new();
    private volatile bool stopping;

    public LiveLinkReceiver()
    {
        socket.ReceiveBufferSize = 8 << 20;
        Port = BindWithFreeControlPort(socket);
        thread = new Thread(Receive) { IsBackground = true, Name = "live link test receiver" };
        thread.Start();
    }

    public int Port { get; }

    public string Target => "127.0.0.1:" + Port.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>Takes everything received until now, after waiting until nothing more arrived for a moment.</summary>
    public List<byte[]> Datagrams()
    {
        int count;
        do
        {
            count = received.Count;
            Thread.Sleep(200);
        }
        while (received.Count != count);
        var taken = new List<byte[]>();
        while (received.TryDequeue(out var datagram))
        {
            taken.Add(datagram);
        }
        return taken;
    }

    /// <summary>Binds to an ephemeral port whose next port (the app's control port) is free too, as far as one can tell.</summary>
    public static int BindWithFreeControlPort(Socket socket)
    {
        for (int attempt = 0; ; attempt++)
        {
            using var probe = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
            probe.Bind(new IPEndPoint(IPAddress.Loopback, 0));
            int port = ((IPEndPoint)probe.LocalEndPoint!).Port;
            if (port < IPEndPoint.MaxPort - 1 && IsFree(port + 1))
            {
                probe.Dispose();
                try
                {
                    socket.Bind(new IPEndPoint(IPAddress.Loopback, port));
                    return port;
                }
                catch (SocketException) when (attempt < 50)
                {
                    // Taken in the moment between: try another.
                }
            }
        }
    }

    /// <summary>An unused loopback port (free when asked; nothing listens on it afterwards).</summary>
    public static int FreePort()
    {
        using var probe = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        return BindWithFreeControlPort(probe);
    }

    private static bool IsFree(int port)
    {
        try
        {
            using var s = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
            s.Bind(new IPEndPoint(IPAddress.Loopback, port));
            return true;
        }
        catch (SocketException)
        {
            return false;
        }
    }

    private void Receive()
    {
        var buffer = new byte[65536];
        while (!stopping)
        {
            try
            {
                int length = socket.Receive(buffer);
                received.Enqueue(buffer[..length]);
            }
            catch (SocketException) when (!stopping)
            {
                // A refused reply of an earlier send (ICMP) surfaces here on some systems; keep listening.
            }
            catch (Exception e) when (e is SocketException or ObjectDisposedException)
            {
                return;
            }
        }
    }

    public void Dispose()
    {
        stopping = true;
        socket.Dispose();
        thread.Join(TimeSpan.FromSeconds(5));
    }
}
