namespace Sparrowcap.App;

/// <summary>
/// The app's folders: data (recordings), config (preferences), state (developer log) and cache (movies being
/// encoded). A folder given on the command line wins; otherwise $XDG_DATA_HOME, $XDG_CONFIG_HOME, $XDG_STATE_HOME and
/// $XDG_CACHE_HOME + "/sparrowcap", where an unset, empty or relative variable falls back to ~/.local/share,
/// ~/.config, ~/.local/state and ~/.cache.
/// </summary>
public sealed record AppPaths(string DataDir, string ConfigDir, string StateDir, string CacheDir)
{
    /// <summary>
    /// Where the desktop's share sheet saves shared archives: --export-dir, else $XDG_DOWNLOAD_DIR + "/sparrowcap",
    /// else ~/Downloads/sparrowcap.
    /// </summary>
    public string ExportDir { get; init; } = "";

    public const string AppFolderName = "sparrowcap";

    /// <summary>The developer log file in the state folder.</summary>
    public string DeveloperLogFile => StateDir + "/developer.log";

    /// <summary>Where movies are encoded before they are copied into their recording folders.</summary>
    public string MovieCacheDir => CacheDir + "/movies";

    public static AppPaths Resolve(AppOptions options) => Resolve(options, Environment.GetEnvironmentVariable);

    /// <summary>Resolves with <paramref name="environment"/> as the source of environment variables.</summary>
    public static AppPaths Resolve(AppOptions options, Func<string, string?> environment)
    {
        string home = environment("HOME") is { Length: > 0 } h ? h : Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        string Folder(string? given, string variable, string fallback)
        {
            if (!string.IsNullOrEmpty(given))
            {
                return Normalise(Path.GetFullPath(given));
            }
            string? root = environment(variable);
            if (string.IsNullOrEmpty(root) || !Path.IsPathRooted(root))
            {
                root = Path.Combine(home, fallback);
            }
            return Normalise(Path.Combine(root, AppFolderName));
        }
        return new AppPaths(
            Folder(options.DataDir, "XDG_DATA_HOME", ".local/share"),
            Folder(options.ConfigDir, "XDG_CONFIG_HOME", ".config"),
            Folder(options.StateDir, "XDG_STATE_HOME", ".local/state"),
            Folder(options.CacheDir, "XDG_CACHE_HOME", ".cache"))
        {
            ExportDir = Folder(options.ExportDir, "XDG_DOWNLOAD_DIR", "Downloads"),
        };
    }

    // "\\" separates folders only on Windows; elsewhere it is a character of a folder's name.
    private static string Normalise(string path) => OperatingSystem.IsWindows() ? Path.TrimEndingDirectorySeparator(path).Replace('\\', '/') : Path.TrimEndingDirectorySeparator(path);
}
