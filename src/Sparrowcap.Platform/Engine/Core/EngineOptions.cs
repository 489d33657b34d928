using Sparrowcap.Platform.Engine.Diagnostics;
using Sparrowcap.Platform.Engine.Tasks;
using Sparrowcap.Platform.Storage;

namespace Sparrowcap.Platform.Engine.Core;

/// <summary>The kind of device the app believes it runs on.</summary>
public enum AppPlatform
{
    Android,
    Editor,
}

/// <summary>Opens a web address in the user's browser.</summary>
public interface IUrlOpener
{
    /// <summary>Returns false (after logging why) when the address could not be handed on.</summary>
    bool Open(Uri address);
}

/// <summary>Shows a folder in the desktop's file manager.</summary>
public interface IFolderOpener
{
    /// <summary>Returns false (after logging why) when the folder could not be handed on.</summary>
    bool OpenFolder(string path);
}

/// <summary>What an engine is built from; hosts and tests choose each piece.</summary>
public sealed class EngineOptions
{
    public IFrameClock Clock { get; init; } = new FixedStepClock();

    public IWallClock WallClock { get; init; } = new SystemWallClock();

    /// <summary>Where background work runs: inline by default, so fixed-step runs repeat exactly; the window passes a thread pool.</summary>
    public IWorkRunner WorkRunner { get; init; } = new InlineWorkRunner();

    public DeveloperLog Log { get; init; } = new();

    public int Seed { get; init; }

    public int ScreenWidth { get; init; } = 540;

    public int ScreenHeight { get; init; } = 960;

    public string PersistentDataPath { get; init; } = System.IO.Path.GetTempPath();

    public IFileSystem FileSystem { get; init; } = new LocalFileSystem();

    public IZipWriter ZipWriter { get; init; } = new ZipWriter();

    public IUrlOpener? UrlOpener { get; init; }

    public IFolderOpener? FolderOpener { get; init; }

    public AppPlatform Platform { get; init; } = AppPlatform.Android;

    /// <summary>The key/value preference store; null gives one that lives only in memory.</summary>
    public PreferenceStore? Preferences { get; init; }
}
