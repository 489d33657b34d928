/*
 * Plays one scripted session through the headless app and then judges it only by what is on disk:
 * the take folders, the manifest in each and the exported zip. RunSession drives the app to the
 * end of the script, and the test then reads the folders under the same temporary folder. The
 * script, the fixed clock and the three folder names depend on one another, so a take added to or
 * removed from the script changes the names and the expected tuples too.
 */
using System.IO.Compression;
using System.Text.Json;
using Sparrowcap.App;
using Sparrowcap.Platform.Engine.Core;
using Sparrowcap.Platform.Hosting;
using Sparrowcap.Testing;

namespace Sparrowcap.Tests.App;

/// <summary>
/// Three takes on one slate, the second starred with a note on its finish card; in the browser a star is toggled on
/// and off again, "Starred" selects the starred take only, and sharing it archives it with its manifest.
/// </summary>
public sealed class StarredTakesSessionTests : IDisposable
{
    /// <summary>
    /// The parts of these names are zero-padded, so their ordinal order is also the order of
    /// recording, which the test's sorting and its take numbers rely on.
    /// </summary>
    internal const string First = "2025-03-04_10-00-00_cam";
    internal const string Second = "2025-03-04_10-00-01_cam";
    internal const string Third = "2025-03-04_10-00-02_cam";

    /// <summary>
    /// Each pair of record lines makes one take. The star and note follow the second pair and so
    /// belong to take 2, although the slate already shows Take 3 by then. Take 1 is starred and
    /// unstarred in the browser, which leaves take 2 as the only one for Starred to select.
    /// </summary>
    private const string Session = $"""
        expect-scene "Camera Tracker"
        slate "Scene 12"
        wait 1
        record
        wait 0.5
        record
        wait 0.5
        record
        wait 0.5
        record
        star
        note "the one: steady pan"
        wait 0.5
        expect-text "Scene 12 · Take 3"
        record
        wait 0.5
        record
        wait 0.5
        press Filebrowser
        expect-scene Filebrowser
        expect-text "Scene 12 · Take 2, starred"
        press "Star {First}"
        expect-text "Scene 12 · Take 1, starred"
        press "Star {First}"
        press Starred
        press Share
        expect-text "Saved to"
        press CloseShareSheet
        """;

    private readonly TempFolder temp = new();

    public void Dispose() => temp.Dispose();

    /// <summary>Runs the session with every folder of the app in <paramref name="temp"/>.</summary>
    internal static void RunSession(TempFolder temp)
    {
        var options = SessionOptions.In(temp, Session, "Camera Tracker");
        // A fixed clock: each take's folder takes the next free second.
        var clock = new FixedWallClock(new DateTime(2025, 3, 4, 10, 0, 0));
        using var app = new SparrowcapApp(options, new AppServices { WallClock = clock, ErrorOutput = new StringWriter() });
        var result = app.Run(new HeadlessFrameHost(app.Engine));
        // A plain comparison would show only the result value; the last 20 log lines tell where
        // the script stopped.
        Assert.True(result == AppRunResult.Success, $"{result}\n{string.Join("\n", app.Log.Texts.TakeLast(20))}");
    }

    [Fact]
    public void The_starred_take_alone_is_selected_and_shared_with_its_manifest()
    {
        RunSession(temp);

        // GetDirectories promises no order, hence the sort before comparing.
        Assert.Equal([First, Second, Third], Directory.GetDirectories(temp.Sub("data")).Select(Path.GetFileName).Order(StringComparer.Ordinal));
        var takes = new[] { First, Second, Third }.Select(name => Take(File.ReadAllText(ManifestOf(temp.Sub("data") + "/" + name)))).ToList();
        Assert.Equal([(1, false, ""), (2, true, "the one: steady pan"), (3, false, "")], takes.Select(t => (t.Number, t.Star, t.Note)));
        string exported = Assert.Single(Directory.GetFiles(temp.Sub("exports")));
        Assert.Equal(Second + ".zip", Path.GetFileName(exported));
        using var archive = ZipFile.OpenRead(exported);
        // Fails on two manifests as well as on none, so an archive that also held an unstarred
        // take would not pass.
        var manifest = Assert.Single(archive.Entries, e => e.FullName.EndsWith("_meta.json", StringComparison.Ordinal));
        using var reader = new StreamReader(manifest.Open());
        Assert.Equal((2, true, "the one: steady pan"), Take(reader.ReadToEnd()));
    }

    private static string ManifestOf(string folder) => Directory.GetFiles(folder, "*_meta.json").Single();

    private static (int Number, bool Star, string Note) Take(string manifest)
    {
        // The values are read out before the document is disposed, since its elements cannot be
        // used afterwards.
        using var document = JsonDocument.Parse(manifest);
        var take = document.RootElement.GetProperty("take");
        return (take.GetProperty("number").GetInt32(), take.GetProperty("star").GetBoolean(), take.GetProperty("note").GetString()!);
    }
}
