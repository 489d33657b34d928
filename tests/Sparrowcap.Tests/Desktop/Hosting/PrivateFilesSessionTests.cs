/*
 * Launches the app three times over one temporary folder, then compares Unix modes on disk and
 * inside the shared archive. The order matters: the first run records a take, the second shares
 * it, and the third starts on that take after the test has damaged it. Wrong modes are collected
 * in one list, so a failure names them all.
 */
using System.IO.Compression;
using System.Runtime.Versioning;
using Sparrowcap.Desktop.Hosting;
using Sparrowcap.Platform.Storage;
using Sparrowcap.Testing;
using Sparrowcap.Tests.App;
using Sparrowcap.Tests.Desktop.Window;

namespace Sparrowcap.Tests.Desktop.Hosting;

/// <summary>
/// Everything the app makes while recording (with a movie), sharing and recovering is its owner's only: every file
/// 0600, every folder 0700, and so are the entries of the shared archive.
/// </summary>
[Collection(WindowCollection.Name)]
[UnsupportedOSPlatform("windows")]
public sealed class PrivateFilesSessionTests : IDisposable
{
    // Quitting waits for the movie, so the next run finds it in its folder.
    private const string RecordTake = """
        expect-scene "Camera Tracker"
        wait 1
        press Record
        wait 2
        press Record
        expect-text "Recording saved"
        """;

    /// <summary>
    /// The expect lines act as checkpoints: a press that leads nowhere ends the script with an
    /// error, which Run turns into a test failure.
    /// </summary>
    private const string Share = """
        expect-scene "Camera Tracker"
        press Filebrowser
        expect-scene Filebrowser
        press All
        press Share
        expect-text "Saved to"
        press CloseShareSheet
        press BackToTracking
        expect-scene "Camera Tracker"
        wait 0.5
        """;

    /// <summary>
    /// xUnit makes a new instance per test, so the three runs share this folder and no other test
    /// does.
    /// </summary>
    private readonly TempFolder temp = new();

    public void Dispose() => temp.Dispose();

    [DisplayFact]
    public void Recording_sharing_and_recovery_leave_only_private_files_and_folders()
    {
        // Must be in place before the first launch, since RecordTake changes no settings itself.
        temp.Write("config/preferences.json", """{"int":{"recordCam":1,"default":1,"pointCloud":1,"bitrate":2},"float":{},"string":{}}""");
        // The user's own config folder (it exists, so it keeps its mode); the app rewrites the file in it.
        File.SetUnixFileMode(temp.Sub("config"), PrivateFiles.FolderMode);
        Run(RecordTake, new Dictionary<string, string> { ["camera-configs"] = "640x480@30" });
        string recording = Assert.Single(Directory.GetDirectories(temp.Sub("data")));
        // Without a movie the mode check would pass without covering one.
        Assert.Single(Directory.GetFiles(recording, "*_REC.mov"));
        Run(Share);

        // Cut the camera stream inside a record and mark the manifest unfinished, as a killed app leaves them.
        string stamp = Path.GetFileName(recording)[..19];
        string camera = $"{recording}/{stamp}_cam.json";
        byte[] bytes = File.ReadAllBytes(camera);
        File.WriteAllBytes(camera, bytes[..(bytes.Length / 2)]);
        string manifest = $"{recording}/{stamp}_meta.json";
        // Replace silently changes nothing unless the manifest has this exact spelling, without
        // spaces.
        File.WriteAllText(manifest, File.ReadAllText(manifest).Replace("\"complete\":true", "\"complete\":false", StringComparison.Ordinal));
        // Sets both modes explicitly, so a wrong one found later comes from the app and not from
        // these edits.
        File.SetUnixFileMode(camera, PrivateFiles.FileMode);
        File.SetUnixFileMode(manifest, PrivateFiles.FileMode);
        // The script presses nothing, so recovery has to come from starting the app.
        Run("wait 0.5\n");
        // Proves that recovery rewrote the manifest; otherwise the modes below would say nothing
        // about it.
        Assert.Contains("\"recovered\":true", File.ReadAllText(manifest), StringComparison.Ordinal);

        var notPrivate = new List<string>();
        foreach (string folder in new[] { "data", "config", "state", "exports", "cache" })
        {
            // The enumeration yields only what lies inside, so the folder itself is prepended. A
            // missing folder throws, so all five must exist by now.
            foreach (var entry in new DirectoryInfo(temp.Sub(folder)).EnumerateFileSystemInfos("*", SearchOption.AllDirectories).Prepend(new DirectoryInfo(temp.Sub(folder))))
            {
                var wanted = entry is DirectoryInfo ? PrivateFiles.FolderMode : PrivateFiles.FileMode;
                if (entry.UnixFileMode != wanted)
                {
                    notPrivate.Add($"{entry.FullName[(temp.Path.Length + 1)..]} {entry.UnixFileMode}");
                }
            }
        }
        string archive = Assert.Single(Directory.GetFiles(temp.Sub("exports")));
        using (var zip = ZipFile.OpenRead(archive))
        {
            foreach (var entry in zip.Entries)
            {
                // The upper 16 bits hold the Unix mode, and 0x1FF keeps its nine permission bits:
                // 0x8180 (a regular file, 0600) becomes 0x180, which is 0600.
                var mode = (UnixFileMode)((entry.ExternalAttributes >> 16) & 0x1FF);
                // Zip marks a folder entry by a trailing slash.
                var wanted = entry.FullName.EndsWith('/') ? PrivateFiles.FolderMode : PrivateFiles.FileMode;
                if (mode != wanted)
                {
                    notPrivate.Add($"{Path.GetFileName(archive)}:{entry.FullName} {mode}");
                }
            }
        }
        Assert.True(notPrivate.Count == 0, "not private:\n" + string.Join("\n", notPrivate));
    }

    private void Run(string script, Dictionary<string, string>? developer = null)
    {
        var options = SessionOptions.In(temp, script, "Camera Tracker") with
        {
            CacheDir = temp.Sub("cache"),
            DeveloperValues = developer ?? [],
        };
        // The log is read even when the launch succeeds, as the message is evaluated first, so
        // every run must leave one.
        Assert.True(AppLauncher.Launch(options, new StringWriter()) == 0, File.ReadAllText(temp.Sub("state/developer.log")));
    }
}
