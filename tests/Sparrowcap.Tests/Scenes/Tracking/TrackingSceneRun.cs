using System.Text.Json;
using Sparrowcap.App;
using Sparrowcap.Platform.Engine.Core;
using Sparrowcap.Platform.Hosting;
using Sparrowcap.Recording.Data;
using Sparrowcap.Settings.Preferences;
using Sparrowcap.Testing;
using Sparrowcap.Tests.Recording.Validation;

namespace Sparrowcap.Tests.Scenes.Tracking;

/// <summary>The app run headless in one tracking scene with a session script; the recordings are read back strictly.</summary>
internal sealed class TrackingSceneRun : IDisposable
{
    private readonly TempFolder temp = new();

    public string DataDir => temp.Sub("data");

    public string ConfigDir => temp.Sub("config");

    /// <summary>
    /// Runs <paramref name="script"/> in <paramref name="scene"/>; the "default" preference is on unless told
    /// otherwise, <paramref name="prepare"/> sees the app before it starts, and <paramref name="folderOpener"/> stands in
    /// for the desktop's file manager; <paramref name="clock"/> paces the frames (the headless fixed step unless given).
    /// Every recording in the data folder is validated afterwards unless <paramref name="validate"/> is false (a run
    /// that leaves one for recovery).
    /// </summary>
    public AppRunResult Run(string scene, string script, bool defaultOn = true, Dictionary<string, string>? developer = null, Action<SparrowcapApp>? inspect = null, Action<SparrowcapApp>? prepare = null, IFolderOpener? folderOpener = null, IFrameClock? clock = null, bool validate = true)
    {
        var options = new AppOptions
        {
            DataDir = DataDir,
            ConfigDir = ConfigDir,
            StateDir = temp.Sub("state"),
            Seed = 11,
            Headless = true,
            StartScene = scene,
            ScriptPath = temp.Write("session.txt", script),
            DeveloperValues = developer ?? [],
        };
        using var app = new SparrowcapApp(options, new AppServices
        {
            WallClock = new FixedWallClock(new DateTime(2024, 6, 7, 8, 9, 10)),
            ErrorOutput = new StringWriter(),
            FolderOpener = folderOpener,
            Clock = clock ?? new FixedStepClock(),
        });
        if (defaultOn)
        {
            app.Engine.Preferences.SetInt(PreferenceKeys.Default, 1);
        }
        prepare?.Invoke(app);
        var result = app.Run(new HeadlessFrameHost(app.Engine));
        inspect?.Invoke(app);
        if (validate)
        {
            RecordingAssert.AllValid(DataDir);
        }
        return result;
    }

    /// <summary>The recording folders, oldest first.</summary>
    public string[] Recordings() => [.. Directory.GetDirectories(DataDir).Order(StringComparer.Ordinal)];

    /// <summary>The stream files of a recording by suffix ("cam", "intrinsics", …); the manifest is not a stream.</summary>
    public static Dictionary<string, string> Streams(string recording) =>
        Directory.GetFiles(recording, "*.json")
            .Where(f => !f.EndsWith(RecordingNames.ManifestSuffix, StringComparison.Ordinal))
            .ToDictionary(f => Path.GetFileNameWithoutExtension(f)[20..], f => f);

    /// <summary>The whole stream parsed by the strict reader (no trailing commas, comments or trailing text).</summary>
    public static JsonElement Parse(string path)
    {
        using var document = JsonDocument.Parse(File.ReadAllBytes(path));
        return document.RootElement.Clone();
    }

    public static int[] Frames(JsonElement list) => [.. list.EnumerateArray().Select(r => r.GetProperty("frame").GetInt32())];

    public void Dispose() => temp.Dispose();
}
