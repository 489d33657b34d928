/*
 * Runs the whole app headless on a session script, then checks the export archive and the folders
 * left on disk. While the script runs, one engine event moves the fake clock and another notes
 * which recordings exist when the browser opens. Those notes are what the archive and the
 * remaining folders are compared with, since by the end one recording is gone.
 */
using System.IO.Compression;
using Sparrowcap.App;
using Sparrowcap.Platform.Engine.Core;
using Sparrowcap.Platform.Hosting;
using Sparrowcap.Testing;

namespace Sparrowcap.Tests.App;

/// <summary>Three recordings shared from the browser into the export folder, then one deleted, driven by a session script.</summary>
public sealed class BrowserSessionTests : IDisposable
{
    /// <summary>
    /// The record line toggles: the first of each pair starts a recording and the second stops it.
    /// Starts are 2.5 seconds apart, so names that carry the time to the second stay distinct.
    /// </summary>
    private const string Session = """
        expect-scene "Camera Tracker"
        wait 1
        record
        wait 1
        record
        wait 1.5
        record
        wait 1
        record
        wait 1.5
        record
        wait 1
        record
        wait 1
        press Filebrowser
        expect-scene Filebrowser
        expect-text "3 recordings"
        press All
        press Share
        expect-text "Saved to"
        press CloseShareSheet
        press None
        # the first row: the newest recording
        tap 0.5 0.229
        press Delete
        expect-text "Delete 1 recording?"
        press ConfirmDelete
        expect-text "2 recordings"
        """;

    private readonly TempFolder temp = new();

    public void Dispose() => temp.Dispose();

    [Fact]
    public void Three_recordings_are_shared_as_one_archive_in_the_export_folder_and_one_is_deleted()
    {
        var options = SessionOptions.In(temp, Session, "Camera Tracker");
        var start = new DateTime(2025, 3, 4, 10, 0, 0);
        var clock = new FixedWallClock(start);
        using var app = new SparrowcapApp(options, new AppServices { WallClock = clock, ErrorOutput = new StringWriter() });
        // Ties the wall clock to engine time. With a clock standing still at 10:00:00, the three
        // recordings would get the same time in their names.
        app.Engine.EarlyUpdate += () => clock.Now = start.AddSeconds(app.Engine.Time.Time);
        var recorded = new List<(string Name, string[] Files)>();
        // The snapshot has to be taken here, before the script deletes a recording. A second load
        // of the browser would add the folders again and break the count of three below.
        app.Engine.Scenes.SceneLoaded += (scene, _) =>
        {
            if (scene.Name == "Filebrowser")
            {
                foreach (string folder in Directory.GetDirectories(temp.Sub("data")))
                {
                    recorded.Add((Path.GetFileName(folder), [.. Directory.GetFiles(folder).Select(f => Path.GetFileName(f)).Order(StringComparer.Ordinal)]));
                }
            }
        };

        var result = app.Run(new HeadlessFrameHost(app.Engine));

        Assert.True(result == AppRunResult.Success, $"{result}\n{string.Join("\n", app.Log.Texts.TakeLast(20))}");
        Assert.Equal(3, recorded.Count);
        string exported = Assert.Single(Directory.GetFiles(temp.Sub("exports")));
        // The export is an archive of archives: one zip entry per recording, each holding exactly
        // the files its folder held at the snapshot.
        using (var archive = ZipFile.OpenRead(exported))
        {
            Assert.Equal(recorded.Select(r => r.Name + ".zip").Order(StringComparer.Ordinal), archive.Entries.Select(e => e.FullName).Order(StringComparer.Ordinal));
            foreach (var (name, files) in recorded)
            {
                using var inner = new ZipArchive(archive.GetEntry(name + ".zip")!.Open());
                Assert.Equal(files, inner.Entries.Select(e => e.FullName).Order(StringComparer.Ordinal));
            }
        }
        // Names start with the date and time, most significant part first, so the greatest in
        // ordinal order is the newest, the one the script's tap selects.
        string newest = recorded.Select(r => r.Name).Max(StringComparer.Ordinal)!;
        var left = Directory.GetDirectories(temp.Sub("data")).Select(Path.GetFileName).Order(StringComparer.Ordinal);
        Assert.Equal(recorded.Select(r => r.Name).Where(n => n != newest).Order(StringComparer.Ordinal), left);
        // Packing must leave no archive behind among the recordings.
        Assert.Empty(Directory.GetFiles(temp.Sub("data"), "*.zip"));
    }
}
