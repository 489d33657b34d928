namespace Sparrowcap.Desktop.Media;

/// <summary>Finds the ffmpeg executable on the search path.</summary>
public static class FfmpegLocator
{
    public const string ExecutableName = "ffmpeg";

    /// <summary>What the user is told when movies cannot be made because ffmpeg is missing.</summary>
    public const string MissingMessage = "Movie recording needs ffmpeg, which is not installed. Install it (sudo apt-get install ffmpeg) to record movies; the tracking data is recorded without one.";

    /// <summary>The full path of ffmpeg in <paramref name="searchPath"/> (colon-separated folders), or null.</summary>
    public static string? Find(string? searchPath)
    {
        foreach (string folder in (searchPath ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries))
        {
            string candidate = Path.Combine(folder, ExecutableName);
            if (File.Exists(candidate) && (OperatingSystem.IsWindows() || (File.GetUnixFileMode(candidate) & (UnixFileMode.UserExecute | UnixFileMode.GroupExecute | UnixFileMode.OtherExecute)) != 0))
            {
                return candidate;
            }
        }
        return null;
    }

    public static string? Find() => Find(Environment.GetEnvironmentVariable("PATH"));
}
