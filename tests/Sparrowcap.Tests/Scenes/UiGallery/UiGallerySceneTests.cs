/*
 * Drives the widget gallery scene on a headless engine and checks what its widgets show and do.
 * Open boots the app's real scene catalog, points the state machine at the gallery and steps until
 * it is there; the tests then find widgets by object name, so renaming an object in the scene
 * breaks them. Press invokes a widget directly and lets one frame pass, while the orientation test
 * sends real scroll and finger input through the raycaster. The last test starts the complete app
 * instead and feeds it a script file, judging it by exit code and message.
 */
using Sparrowcap.App;
using Sparrowcap.Files.Log;
using Sparrowcap.Platform.AR.Simulation;
using Sparrowcap.Platform.Engine.Core;
using Sparrowcap.Platform.UI;
using Sparrowcap.Platform.UI.Events;
using Sparrowcap.Platform.UI.Graphics;
using Sparrowcap.Platform.UI.Widgets;
using Sparrowcap.Scenes;
using Sparrowcap.Scenes.UiGallery;
using Sparrowcap.Shell.Scenes;
using Sparrowcap.Testing;

namespace Sparrowcap.Tests.Scenes.UiGallery;

public class UiGallerySceneTests
{
    /// <summary>
    /// The start scene is set after Main is loaded, because the state machine is fetched from the
    /// running engine, and before the first step, so that it is in place when the machine picks a
    /// screen. The three steps give the gallery time to load; nothing here checks that it did, so a
    /// slower load shows up as a null in the calling test.
    /// </summary>
    private static EngineRuntime Open(int width = 540, int height = 960)
    {
        var engine = new EngineRuntime(new EngineOptions { ScreenWidth = width, ScreenHeight = height });
        SceneCatalog.RegisterAll(engine.Scenes, new ArSimulation(engine));
        engine.Scenes.LoadNow(SceneCatalog.MainSceneName);
        StateMachine.GetInstance(engine)!.startScene = UiGalleryScene.Name;
        engine.Step();
        engine.Step();
        engine.Step();
        return engine;
    }

    /// <summary>
    /// Bypasses pointer input, so a widget that is covered or scrolled away can still be pressed
    /// here. The step afterwards lets the press take effect before the caller asserts.
    /// </summary>
    private static void Press(EngineRuntime engine, string name)
    {
        var widget = engine.Find(name)!.GetComponent<IPressable>()!;
        Assert.True(widget.IsInteractable);
        widget.Press();
        engine.Step();
    }

    /// <summary>
    /// Queries the engine on each call, so call it again after a press instead of keeping the
    /// result.
    /// </summary>
    private static IEnumerable<string> Shown(EngineRuntime engine) => engine.FindObjectsOfType<ITextDisplay>().Select(t => t.DisplayedText);

    [Fact]
    public void The_graph_section_shows_the_sample_list_as_ten_dots_joined_by_nine_bars()
    {
        var engine = Open();

        var container = engine.Find("Graph Container")!;
        // Only direct children of the container are counted. Ten points in a row need 10 - 1 = 9
        // connections, one between each pair of neighbours.
        Assert.Equal(10, container.Children.Count(c => c.Name == Sparrowcap.Viewer.Graphs.WindowGraph.DotName));
        Assert.Equal(9, container.Children.Count(c => c.Name == Sparrowcap.Viewer.Graphs.WindowGraph.ConnectionName));
    }

    [Fact]
    public void The_message_buttons_show_and_hide_the_panel()
    {
        var engine = Open();
        // The panel is looked up once below the gallery's first root object, while it is still
        // inactive, and the same reference is then used through hiding and showing.
        var panel = engine.Scenes.GetSceneByName(UiGalleryScene.Name)!.RootObjects[0].FindDescendant("Log Panel")!;
        Assert.False(panel.ActiveSelf);

        Press(engine, "Show Warning");
        Assert.True(panel.ActiveSelf);
        Assert.Contains("warning", Shown(engine));
        Assert.Contains("\nNo Files selected. \nPlease select a file and try again.", Shown(engine));

        Press(engine, "Close Log");
        Assert.False(panel.ActiveSelf);
        Press(engine, "Show Error");
        Assert.Contains("operation failed", Shown(engine));
        // The panel was last opened by the warning button, so finding the error icon proves that
        // the icon is replaced along with the text.
        Assert.Same(Icons.Error, panel.FindChild("Log Icon")!.GetComponent<Image>()!.Sprite);
    }

    [Fact]
    public void Pop_ups_appear_under_their_parent_and_the_notification_leaves_after_8_seconds()
    {
        var engine = Open();
        Press(engine, "Notify");
        Press(engine, "Static PopUp");
        var popUps = engine.Find("PopUps")!;
        Assert.Equal(2, popUps.Children.Count);
        Assert.Contains("Wow, such empty!\nPlease record something to \npreview and share files", Shown(engine));
        // At 60 steps a second, 8 seconds are 480 frames; the 5 extra ones keep the check off the
        // exact boundary. The static pop-up has no such limit and must be the one left.
        for (int i = 0; i < 8 * 60 + 5; i++)
        {
            engine.Step();
        }
        var remaining = Assert.Single(popUps.Children);
        Assert.Equal(GalleryActions.StaticText, remaining.GetComponent<PopUpDisplay>()!.text);
    }

    [Fact]
    public void The_record_button_is_skinned_and_alternates_its_rec_and_stop_looks()
    {
        var engine = Open();
        var record = engine.Find("Record")!;
        Assert.Equal(134.4f, record.GetComponent<RectTransform>()!.SizeDelta.X, 2);
        var player = record.GetComponent<AnimationPlayer>()!;
        var states = new List<string>();
        // Three presses are needed: the first two show both looks, and the third shows that the
        // button returns to the first. It ends in "rec", which is why the stop icon is expected
        // below.
        foreach (int _ in Enumerable.Range(0, 3))
        {
            Press(engine, "Record");
            states.Add(player.CurrentState!);
        }
        Assert.Equal(new[] { "rec", "stop", "rec" }, states);
        Assert.Same(Icons.Stop, record.Children[0].GetComponent<Image>()!.Sprite);
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(960, 540)]
    public void Every_widget_of_the_list_is_reachable_by_a_tap_in_both_orientations(int width, int height)
    {
        var engine = Open(width, height);
        var canvas = engine.Find("Gallery Canvas")!.GetComponent<Canvas>()!;
        canvas.UpdateLayout();
        var toggle = engine.Find("Camera pose")!.GetComponent<Toggle>()!;
        var list = engine.Find("Widget List")!.GetComponent<RectTransform>()!;
        // In landscape the list is shorter than its content: the wheel brings the toggle into view.
        for (int i = 0; i < 20 && !list.ScreenRect.Contains(toggle.RectTransform.ScreenRect.Center); i++)
        {
            engine.Input.AddScroll(list.ScreenRect.Center, -1);
            engine.Step();
        }
        // Read again after scrolling, since the toggle has moved with the content.
        var center = toggle.RectTransform.ScreenRect.Center;
        // The ray may hit a graphic inside the toggle, so the click handler is searched from the
        // object hit. Getting the toggle itself proves that nothing else would take the tap.
        Assert.Same(toggle.SceneObject, UiRaycaster.FindHandler<IPointerClickHandler>(UiRaycaster.Raycast(engine, center)?.SceneObject));
        engine.Input.SetFinger(0, center);
        engine.Step();
        engine.Input.ReleaseFinger(0);
        engine.Step();
        // Being off after a single tap means the toggle started on.
        Assert.False(toggle.IsOn);
    }

    /// <summary>
    /// The second script closes the panel before looking for its text, so the same expectation that
    /// passes in the first one fails with exit code 1. Expected texts are matched as parts of what
    /// is shown.
    /// </summary>
    [Theory]
    [InlineData("press \"Show Warning\"\nexpect-text \"Please select a file\"\npress \"Close Log\"\npress Notify\nexpect-text \"find surfaces\"\n", 0, null)]
    [InlineData("press \"Show Warning\"\npress \"Close Log\"\nexpect-text \"Please select a file\"\n", 1, "no text on screen contains \"Please select a file\"")]
    [InlineData("press \"No Such Button\"\n", 1, "no such widget: No Such Button")]
    public void Session_scripts_press_the_gallery_widgets_and_read_their_texts(string script, int exitCode, string? failure)
    {
        // Declared before the app, so it is disposed after it and the folder outlives the app that
        // uses it.
        using var temp = new TempFolder();
        var options = new AppOptions
        {
            DataDir = temp.Sub("data"),
            ConfigDir = temp.Sub("config"),
            StateDir = temp.Sub("state"),
            Headless = true,
            StartScene = UiGalleryScene.Name,
            ScriptPath = temp.Write("session.txt", script),
        };
        using var app = new SparrowcapApp(options, new AppServices { ErrorOutput = new StringWriter() });
        var result = app.Run(new Platform.Hosting.HeadlessFrameHost(app.Engine));
        // The message is passed along so that an unexpected exit code reports which script step
        // failed.
        Assert.True(exitCode == result.ExitCode, result.Message);
        if (failure is not null)
        {
            Assert.Contains(failure, result.Message, StringComparison.Ordinal);
        }
    }
}
