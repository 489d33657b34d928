using System.ComponentModel;
using System.Diagnostics;
using Sparrowcap.Platform.Engine.Core;
using Sparrowcap.Platform.Engine.Diagnostics;

namespace Sparrowcap.Desktop.Hosting;

/// <summary>
/// Opens web addresses and folders with the desktop's opener; what is opened is one argument, never read by a shell.
/// </summary>
internal sealed class XdgOpener(DeveloperLog log, string opener = "xdg-open") : IUrlOpener, IFolderOpener
{
    public bool Open(Uri address) => Start(address.AbsoluteUri);

    public bool OpenFolder(string path) => Start(path);

    private bool Start(string target)
    {
        var start = new ProcessStartInfo(opener) { UseShellExecute = false };
        start.ArgumentList.Add(target);
        try
        {
            using var process = Process.Start(start);
            log.Info($"Opening {target} with {opener}");
            return process is not null;
        }
        catch (Win32Exception e)
        {
            log.Warning($"Cannot open {target}: starting {opener} failed: {e.Message}");
            return false;
        }
    }
}
