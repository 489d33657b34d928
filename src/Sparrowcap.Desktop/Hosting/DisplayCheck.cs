using System.Net.Sockets;
using System.Text.RegularExpressions;

namespace Sparrowcap.Desktop.Hosting;

/// <summary>
/// Checks before the window opens that there is an X display to open it on: without one the native window library
/// brings the whole process down instead of reporting an error.
/// </summary>
internal static partial class DisplayCheck
{
    private const string Advice = "run with --headless, or under a display (for example xvfb-run -a ./sparrowcap)";

    /// <summary>Null when a window can be opened; otherwise why not, for the user.</summary>
    public static string? Problem() => Problem(Environment.GetEnvironmentVariable("DISPLAY"), CanConnect);

    /// <summary>Testable core: <paramref name="canConnect"/> tries a local X server socket by display number.</summary>
    public static string? Problem(string? display, Func<string, bool> canConnect)
    {
        if (string.IsNullOrEmpty(display))
        {
            return $"there is no graphical display (DISPLAY is not set); {Advice}";
        }
        // Only local displays (":0", "unix:1.0") can be probed; a remote one is left to the window library.
        var local = LocalDisplay().Match(display);
        if (local.Success && !canConnect(local.Groups[1].Value))
        {
            return $"no X server answers on display {display}; {Advice}";
        }
        return null;
    }

    /// <summary>Connects to the X server's socket, as a file in /tmp/.X11-unix or as the abstract socket of that name.</summary>
    private static bool CanConnect(string number)
    {
        string path = "/tmp/.X11-unix/X" + number;
        foreach (string name in new[] { path, "\0" + path })
        {
            try
            {
                using var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
                socket.Connect(new UnixDomainSocketEndPoint(name));
                return true;
            }
            catch (SocketException)
            {
                // Not listening under this name; try the next.
            }
        }
        return false;
    }

    [GeneratedRegex(@"^(?:unix)?:(\d+)(?:\.\d+)?$")]
    private static partial Regex LocalDisplay();
}
