using System.Text.RegularExpressions;
using Sparrowcap.App;
using Sparrowcap.Desktop.Window;
using Sparrowcap.Platform.Engine.Core;
using Sparrowcap.Platform.Hosting;
using Sparrowcap.Platform.UI;
using Sparrowcap.Platform.UI.Graphics;
using Sparrowcap.Platform.UI.Widgets;
using Sparrowcap.Testing;

namespace Sparrowcap.Tests.App;

/// <summary>A session through every screen of the app, portrait and landscape, looked at in every frame.</summary>
public sealed partial class EveryScreenSessionTests : IDisposable
{
    private const string Session = """
        expect-scene Tutorial
        frames 5
        press CustomButton
        frames 5
        press NextSlide
        press NextSlide
        press NextSlide
        frames 5
        press CustomButton
        expect-scene "Camera Tracker"
        wait 1
        press Record
        frames 10
        press Record
        expect-text "Recording saved"
        press ViewLatest
        expect-scene JsonViewer
        wait 1
        press BackToBrowser
        expect-scene Filebrowser
        frames 5
        press BackToTracking
        expect-scene "Camera Tracker"
        press Switch
        expect-scene "Face Mesh Tracker"
        wait 1
        press Settings
        expect-scene Settings
        frames 5
        key R
        wait 1
        press BackToTracking
        expect-scene "Face Mesh Tracker"
        wait 1
        press Switch
        expect-scene "Camera Tracker"
        wait 1
        press Record
        frames 10
        press Record
        expect-text "Recording saved"
        press ViewLatest
        expect-scene JsonViewer
        wait 1
        press BackToBrowser
        expect-scene Filebrowser
        press All
        press Share
        expect-text "Saved to"
        press CloseShareSheet
        press Delete
        press CancelDelete
        frames 5
        """;

    private readonly TempFolder temp = new();

    public void Dispose() => temp.Dispose();

    /// <summary>Runs the session from a first start; <paramref name="eachFrame"/> looks at every frame before it is drawn.</summary>
    private void Run(Action<EngineRuntime> eachFrame)
    {
        var options = SessionOptions.In(temp, Session);
        using var app = new SparrowcapApp(options, new AppServices { WallClock = new FixedWallClock(new DateTime(2025, 3, 4, 10, 0, 0)), ErrorOutput = new StringWriter() });
        app.Engine.BeforeRender += () => eachFrame(app.Engine);

        var result = app.Run(new HeadlessFrameHost(app.Engine));

        Assert.True(result == AppRunResult.Success, $"{result}\n{string.Join("\n", app.Log.Texts.TakeLast(10))}");
    }

    [Fact]
    public void The_help_button_covers_no_control_or_text_of_any_screen_in_portrait_or_landscape()
    {
        var covered = new SortedSet<string>(StringComparer.Ordinal);
        var orientations = new HashSet<bool>();

        Run(engine => CollectCovered(engine, covered, orientations));

        Assert.Equal([false, true], orientations.Order());
        Assert.True(covered.Count == 0, "covered by the help button:\n" + string.Join("\n", covered));
    }

    [Fact]
    public void Every_control_a_script_can_press_is_listed_by_its_name_in_the_readme()
    {
        var names = new SortedSet<string>(StringComparer.Ordinal);

        Run(engine => names.UnionWith(engine.FindObjectsOfType<Selectable>().Where(s => s.IsInteractable).Select(s => s.SceneObject.Name)));

        string readme = File.ReadAllText(Path.Combine(RepositoryFolder.Root(), "README.md"));
        var unlisted = names.Where(name => !readme.Contains(ListedAs(name), StringComparison.Ordinal)).ToList();
        Assert.Contains("Record", names);
        Assert.True(unlisted.Count == 0, "pressable but not in README: " + string.Join(", ", unlisted));
    }

    /// <summary>
    /// What README says for a name: names made from a recording or a camera configuration are listed by the
    /// pattern it gives for them, every other name as itself in backticks.
    /// </summary>
    private static string ListedAs(string name) =>
        RecordingName().IsMatch(name) ? "the recording's name"
        : name.Split(' ', 2) is [var action and ("View" or "Star" or "Replay"), var recording] && RecordingName().IsMatch(recording) ? $"`{action} NAME`"
        : ConfigurationName().IsMatch(name) ? "a camera configuration's description"
        : $"`{name}`";

    [GeneratedRegex(@"^\d{4}-\d\d-\d\d_\d\d-\d\d-\d\d_(cam|face)$")]
    private static partial Regex RecordingName();

    [GeneratedRegex(@"^\d+x\d+ at \d* fps$")]
    private static partial Regex ConfigurationName();

    /// <summary>Every interactable control and every text shown that the button's square overlaps this frame.</summary>
    private static void CollectCovered(EngineRuntime engine, SortedSet<string> covered, HashSet<bool> orientations)
    {
        int width = engine.Screen.Width, height = engine.Screen.Height;
        bool landscape = width > height;
        orientations.Add(landscape);
        var (center, radius) = HelpButton.Place(width, height);
        // The button's square in the UI's screen space, whose origin is the bottom-left corner.
        var button = new UiRect(center.X - radius, height - center.Y - radius, 2 * radius, 2 * radius);
        IEnumerable<UiComponent> shown = engine.FindObjectsOfType<Selectable>().Where(s => s.IsInteractable)
            .Concat<UiComponent>(engine.FindObjectsOfType<Text>().Where(t => t.DisplayedText.Trim().Length > 0 && t.DrawColor.A > 0));
        foreach (var element in shown)
        {
            var rect = element.RectTransform.ScreenRect;
            // A tap target over the whole screen (the intro's skip) is under everything drawn, the button included.
            bool wholeScreen = rect.Width >= width && rect.Height >= height;
            if (element.Canvas is not null && !wholeScreen && rect.Intersect(button) is { Width: > 0, Height: > 0 })
            {
                covered.Add($"{element.SceneObject.Scene.Name}: {element.SceneObject.Path} ({(landscape ? "landscape" : "portrait")})");
            }
        }
    }
}
