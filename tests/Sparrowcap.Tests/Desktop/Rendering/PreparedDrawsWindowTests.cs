using Sparrowcap.Desktop.Hosting;
using Sparrowcap.Testing;
using Sparrowcap.Tests.App;
using Sparrowcap.Tests.Desktop.Window;

namespace Sparrowcap.Tests.Desktop.Rendering;

/// <summary>
/// The window prepares, when it opens, every kind of draw the scenes and the movie make, so that opening the viewer
/// or the face scene, or starting a recording with a movie, does not compile a pipeline on its first frame: a walk
/// through the scenes meets no kind of draw that was not prepared (the renderer logs each one it meets).
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class PreparedDrawsWindowTests : IDisposable
{
    private const string RecordBoth = """
        expect-scene "Camera Tracker"
        wait 1
        press Record
        wait 1
        press Record
        expect-text "Recording saved"
        press Switch
        expect-scene "Face Mesh Tracker"
        wait 1
        press Record
        wait 1
        press Record
        expect-text "Recording saved"
        """;

    private const string Walk = """
        expect-scene "Camera Tracker"
        wait 1
        press Filebrowser
        expect-scene Filebrowser
        press "View {0}"
        expect-scene JsonViewer
        wait 1.5
        press BackToBrowser
        expect-scene Filebrowser
        press "View {1}"
        expect-scene JsonViewer
        wait 1.5
        press BackToBrowser
        expect-scene Filebrowser
        press BackToTracking
        expect-scene "Camera Tracker"
        press Switch
        expect-scene "Face Mesh Tracker"
        wait 1
        press Record
        wait 1
        press Record
        expect-text "Recording saved"
        wait 0.5
        """;

    private readonly TempFolder temp = new();

    public void Dispose() => temp.Dispose();

    // The camera's own resolution when it is finer than the window's, and a coarse one the image is drawn at apart.
    [DisplayTheory]
    [InlineData("1920x1080@30")]
    [InlineData("640x480@30")]
    public void A_walk_through_the_scenes_and_the_viewer_meets_only_prepared_kinds_of_draw(string cameraConfig)
    {
        // With the movie on, the movie's renderer draws too (it shares the window's prepared states).
        temp.Write("config/preferences.json", """{"int":{"default":1,"recordCam":1},"float":{},"string":{}}""");
        var developer = new Dictionary<string, string> { ["camera-configs"] = cameraConfig };
        var recording = SessionOptions.In(temp, RecordBoth, "Camera Tracker") with { CacheDir = temp.Sub("cache"), DeveloperValues = developer };
        Assert.Equal(0, AppLauncher.Launch(recording, new StringWriter()));
        string[] takes = [.. Directory.GetDirectories(temp.Sub("data")).Select(Path.GetFileName).Order(StringComparer.Ordinal)!];
        Assert.Equal(2, takes.Length);
        File.Delete(temp.Sub("state/developer.log"));

        var window = recording with { Headless = false, ScriptPath = temp.Write("walk.txt", string.Format(System.Globalization.CultureInfo.InvariantCulture, Walk, takes[0], takes[1])) };
        var error = new StringWriter();
        int exitCode = AppLauncher.Launch(window, error);

        string log = File.ReadAllText(temp.Sub("state/developer.log"));
        Assert.True(exitCode == 0, $"{error}\n{log}");
        Assert.Contains("Prepared ", log, StringComparison.Ordinal);
        Assert.DoesNotContain("Draw state not prepared", log, StringComparison.Ordinal);
    }
}
