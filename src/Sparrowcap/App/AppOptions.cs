namespace Sparrowcap.App;

/// <summary>
/// How the app is started, from the command line or a test. Folders left null follow the XDG rules
/// (<see cref="AppPaths"/>). Developer options declared in <see cref="DeveloperOptions"/> arrive in
/// <see cref="DeveloperValues"/> by name.
/// </summary>
public sealed record AppOptions
{
    /// <summary>The persistent data folder (recordings).</summary>
    public string? DataDir { get; init; }

    /// <summary>The folder of the preference file.</summary>
    public string? ConfigDir { get; init; }

    /// <summary>The folder shared archives are saved in, where the user takes them from.</summary>
    public string? ExportDir { get; init; }

    /// <summary>The folder of the developer log.</summary>
    public string? StateDir { get; init; }

    /// <summary>The cache folder (movies while they are encoded).</summary>
    public string? CacheDir { get; init; }

    /// <summary>Seed of the random generator; null picks one (and logs it, so a run can be repeated).</summary>
    public int? Seed { get; init; }

    /// <summary>Copies the developer log to standard error.</summary>
    public bool Verbose { get; init; }

    /// <summary>No window: frames run on the fixed-step clock.</summary>
    public bool Headless { get; init; }

    /// <summary>A session script to run; the app quits when it ends.</summary>
    public string? ScriptPath { get; init; }

    /// <summary>Quit after this many frames (smoke runs); null runs until the app quits.</summary>
    public int? FrameLimit { get; init; }

    /// <summary>The scene opened beside "Main" once the app has started.</summary>
    public string StartScene { get; init; } = Scenes.SceneCatalog.StartScene;

    /// <summary>"HOST:PORT" to send the live link to in this run, whatever the preferences say; null follows them.</summary>
    public string? LiveLinkTarget { get; init; }

    /// <summary>Values of the declared developer options, by option name without dashes.</summary>
    public IReadOnlyDictionary<string, string> DeveloperValues { get; init; } = new Dictionary<string, string>();
}
