/*
 * Hands a web address to a separate opener program and reports whether that program started, not
 * whether a page appeared.
 */
using System.ComponentModel;
using System.Diagnostics;
using Sparrowcap.Platform.Engine.Core;
using Sparrowcap.Platform.Engine.Diagnostics;

namespace Sparrowcap.Desktop.Hosting;

/// <summary>Opens web addresses with the desktop's opener; the address is one argument, never read by a shell.</summary>
internal sealed class XdgUrlOpener(DeveloperLog log, string opener = "xdg-open") : IUrlOpener
{
    public bool Open(Uri address)
    {
        var start = new ProcessStartInfo(opener) { UseShellExecute = false };
        // A relative address makes AbsoluteUri throw InvalidOperationException here, outside the
        // try, so it reaches the caller.
        start.ArgumentList.Add(address.AbsoluteUri);
        try
        {
            // Disposing releases only the handle; the opener runs on and is not waited for.
            using var process = Process.Start(start);
            log.Info($"Opening {address.AbsoluteUri} with {opener}");
            return process is not null;
        }
        catch (Win32Exception e)
        {
            log.Warning($"Cannot open {address.AbsoluteUri}: starting {opener} failed: {e.Message}");
            return false;
        }
    }
}
