using Sparrowcap.Platform.Engine.Core;
using Sparrowcap.Platform.Engine.Diagnostics;
using Sparrowcap.Platform.Engine.Tasks;
using Sparrowcap.Platform.Media;
using Sparrowcap.Platform.Networking;

namespace Sparrowcap.App;

/// <summary>What the host hands the app: clocks, the developer log, the browser and folder openers, the video recorder and the error stream.</summary>
public sealed record AppServices
{
    /// <summary>Engine time: the window passes a real-time clock, headless runs keep the fixed step.</summary>
    public IFrameClock Clock { get; init; } = new FixedStepClock();

    public IWallClock WallClock { get; init; } = new SystemWallClock();

    /// <summary>Background work: the window runs it on pool threads; headless runs keep it inline and repeatable.</summary>
    public IWorkRunner WorkRunner { get; init; } = new InlineWorkRunner();

    public DeveloperLog Log { get; init; } = new();

    public IUrlOpener? UrlOpener { get; init; }

    public IFolderOpener? FolderOpener { get; init; }

    /// <summary>Makes the movies of recordings; null where this run cannot make movies.</summary>
    public IVideoRecorder? VideoRecorder { get; init; }

    /// <summary>Datagram sockets, for the live link to Blender.</summary>
    public IDatagramNetwork Network { get; init; } = new UdpNetwork();

    /// <summary>Where --verbose copies the developer log and where warnings about the log file go.</summary>
    public TextWriter ErrorOutput { get; init; } = Console.Error;
}
