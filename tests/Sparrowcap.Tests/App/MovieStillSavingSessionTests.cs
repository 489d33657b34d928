using System.IO.Compression;
using Sparrowcap.App;
using Sparrowcap.Files.Browser;
using Sparrowcap.Platform.Hosting;
using Sparrowcap.Testing;
using Sparrowcap.Tests.Recording.Movie;

namespace Sparrowcap.Tests.App;

/// <summary>
/// The browser right after a recording, while its movie is still being finished: deleting the recording is refused
/// with a message, and sharing it waits for the movie, so the archive holds it.
/// </summary>
public sealed class MovieStillSavingSessionTests : IDisposable
{
    private const string Session = """
        expect-scene "Camera Tracker"
        wait 1
        record
        wait 1
        record
        wait 0.5
        press Filebrowser
        expect-scene Filebrowser
        expect-text "1 recording"
        press All
        press Delete
        expect-text "Delete 1 recording?"
        press ConfirmDelete
        expect-text "is still saving its movie"
        expect-text "1 recording"
        press None
        press All
        press Share
        expect-text "Saved to"
        """;

    private readonly TempFolder temp = new();

    public void Dispose() => temp.Dispose();

    [Fact]
    public void A_recording_whose_movie_is_still_being_saved_is_not_deleted_and_is_shared_with_its_movie()
    {
        var options = SessionOptions.In(temp, Session, "Camera Tracker");
        // The movie is on, as after the first start.
        temp.Write("config/preferences.json", """{"int":{"recordCam":1,"default":1},"float":{},"string":{}}""");
        var video = new FakeVideoRecorder(temp.Sub("movies"));
        using var app = new SparrowcapApp(options, new AppServices { VideoRecorder = video, ErrorOutput = new StringWriter() });
        // The camera's images reach the movie once per rendered frame.
        video.Time = app.Engine.Time;
        app.Engine.BeforeRender += video.RenderFrame;
        // The encoder finishes only once the share waits for it: until then the movie is on its way.
        bool sharing = false;
        app.Engine.BeforeRender += () =>
        {
            if (!sharing && app.Engine.FindObjectOfType<ShareAndDeleteJsonDirectories>()?.IsPacking == true
                && app.Log.Texts.Any(t => t.StartsWith("Packing waits for a movie", StringComparison.Ordinal)))
            {
                sharing = true;
                video.Writers[0].Complete("the movie");
            }
        };

        var result = app.Run(new HeadlessFrameHost(app.Engine));

        Assert.True(result == AppRunResult.Success, $"{result}\n{string.Join("\n", app.Log.Texts.TakeLast(20))}");
        Assert.True(sharing, "the share did not wait for the movie being saved");
        string folder = Assert.Single(Directory.GetDirectories(temp.Sub("data")));
        string movie = Path.GetFileName(folder)[..19] + "_REC.mov";
        Assert.Equal("the movie", MiniMp4.Content(Path.Combine(folder, movie)));
        string exported = Assert.Single(Directory.GetFiles(temp.Sub("exports")));
        Assert.Contains(movie, EntriesOf(exported));
    }

    /// <summary>Every file name in an archive, looking into the archives it holds.</summary>
    private static List<string> EntriesOf(string archivePath)
    {
        using var archive = ZipFile.OpenRead(archivePath);
        var names = new List<string>();
        foreach (var entry in archive.Entries)
        {
            if (entry.FullName.EndsWith(".zip", StringComparison.Ordinal))
            {
                using var inner = new ZipArchive(entry.Open());
                names.AddRange(inner.Entries.Select(e => Path.GetFileName(e.FullName)));
            }
            else
            {
                names.Add(Path.GetFileName(entry.FullName));
            }
        }
        return names;
    }
}
