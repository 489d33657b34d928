using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Net;

namespace Sparrowcap.LiveLink;

/// <summary>
/// Where the live link sends: an address and a port, written "HOST:PORT" — an IPv4 address, "localhost", or an IPv6
/// address in brackets ("[::1]:41234"). The port must leave room for the control channel on the next one.
/// </summary>
public sealed record LiveLinkTarget(IPAddress Address, int Port, string Text)
{
    public const string DefaultText = "127.0.0.1:41234";

    public static LiveLinkTarget Default { get; } = Parse(DefaultText);

    /// <summary>The port the app's control channel listens on, on the loopback address.</summary>
    public int ControlPort => Port + 1;

    public IPEndPoint EndPoint => new(Address, Port);

    public override string ToString() => Text;

    public static LiveLinkTarget Parse(string text) =>
        TryParse(text, out var target, out string? error) ? target : throw new FormatException(error);

    /// <summary>Reads "HOST:PORT"; <paramref name="error"/> says in words what is wrong with a text that is not one.</summary>
    public static bool TryParse(string text, [NotNullWhen(true)] out LiveLinkTarget? target, [NotNullWhen(false)] out string? error)
    {
        target = null;
        string trimmed = text.Trim();
        int colon = trimmed.LastIndexOf(':');
        if (colon <= 0 || colon == trimmed.Length - 1)
        {
            error = $"'{text}' is not HOST:PORT (for example {DefaultText})";
            return false;
        }
        string host = trimmed[..colon];
        string portText = trimmed[(colon + 1)..];
        if (!int.TryParse(portText, NumberStyles.None, CultureInfo.InvariantCulture, out int port) || port < 1 || port > IPEndPoint.MaxPort - 1)
        {
            error = $"the port in '{text}' must be a whole number from 1 to {IPEndPoint.MaxPort - 1} (the control channel takes the port after it)";
            return false;
        }
        IPAddress? address = null;
        if (host.Equals("localhost", StringComparison.OrdinalIgnoreCase))
        {
            address = IPAddress.Loopback;
        }
        else if (host.StartsWith('[') && host.EndsWith(']') && IPAddress.TryParse(host[1..^1], out var v6) && v6.AddressFamily == System.Net.Sockets.AddressFamily.InterNetworkV6)
        {
            address = v6;
        }
        else if (!host.Contains(':') && IPAddress.TryParse(host, out var v4) && v4.AddressFamily == System.Net.Sockets.AddressFamily.InterNetwork && host.Count(c => c == '.') == 3)
        {
            address = v4;
        }
        if (address is null || address.Equals(IPAddress.Any) || address.Equals(IPAddress.IPv6Any))
        {
            error = $"the host in '{text}' must be an IP address (192.168.1.20, [::1]) or localhost";
            return false;
        }
        target = new LiveLinkTarget(address, port, host + ":" + port.ToString(CultureInfo.InvariantCulture));
        error = null;
        return true;
    }
}
