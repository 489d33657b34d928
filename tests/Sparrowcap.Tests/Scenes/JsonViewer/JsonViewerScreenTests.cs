/*
 * Exercises the viewer by way of FileManager.JsonPreview, through which a recording reaches it.
 * Recording writes a JSON text to the data folder and describes it, and Open stores that
 * description, loads the scene and runs a few frames. From there the tests act through Press and
 * read the outcome through Shown, Handler and the messages the fixture collects. The size gate
 * test is the exception: it calls RecordingSizeGate directly and loads no scene.
 */
using Sparrowcap.Files.Index;
using Sparrowcap.Files.Log;
using Sparrowcap.Platform.UI.Graphics;
using Sparrowcap.Platform.UI.Widgets;
using Sparrowcap.Scenes.JsonViewer;
using Sparrowcap.Scenes.Main;
using Sparrowcap.Shell.Scenes;
using Sparrowcap.Tests.Viewer;
using Sparrowcap.Viewer.Graphs;
using Sparrowcap.Viewer.Import;

namespace Sparrowcap.Tests.Scenes.JsonViewer;

/// <summary>The real viewer screen beside "Main", opened on recordings in a temporary data folder.</summary>
public sealed class JsonViewerScreenTests : IDisposable
{
    private readonly ViewerFixture f = new();

    public JsonViewerScreenTests()
    {
        // The scenes are registered before a test loads one by name. The file browser gets a
        // single bare object, so its name is known without the real screen being built.
        f.Engine.Scenes.Register(SceneNames.Main, MainScene.Build);
        f.Engine.Scenes.Register(JsonViewerScene.Name, JsonViewerScene.Build);
        f.Engine.Scenes.Register(SceneNames.Filebrowser, s => s.CreateObject("Browser stand-in"));
    }

    public void Dispose() => f.Dispose();

    /// <summary>
    /// Folder and file share one name, as in the app's own recordings, where the time stamp comes
    /// first and the suffix last.
    /// </summary>
    private JsonDirectory Recording(string text, string name = "2026-12-24_10-00-00_cam")
    {
        string path = f.Data.Write($"{name}/{name}.json", text);
        return new JsonDirectory { dirName = name, dirPath = f.Data.Sub(name), jsonFilePath = path, index = -1 };
    }

    /// <summary>
    /// The preview has to be set before the scene loads, because LoadNow passes nothing but the
    /// scene's name. The frames afterwards give the handler time to read the recording.
    /// </summary>
    private void Open(JsonDirectory recording)
    {
        FileManager.JsonPreview = recording;
        f.Engine.Scenes.LoadNow(JsonViewerScene.Name);
        f.Frames(4);
    }

    private JsonPreviewHandler Handler => f.Engine.FindObjectOfType<JsonPreviewHandler>()!;

    /// <summary>
    /// One frame runs after the press so that its effects can be read at once. A test that counts
    /// frames must include it.
    /// </summary>
    private void Press(string name)
    {
        f.Engine.Find(name)!.GetComponent<Button>()!.Press();
        f.Frames(1);
    }

    private string Shown(string name) => f.Engine.Find(name)!.GetComponent<Text>()!.Value;

    /// <summary>
    /// The limit is inclusive: 64 passes and 65 does not. The third row has both faults and expects
    /// the size message alone, so the size is judged before the path.
    /// </summary>
    [Theory]
    [InlineData(64, true, null)]
    [InlineData(65, true, RecordingSizeGate.TooLargeMessage)]
    [InlineData(65, false, RecordingSizeGate.TooLargeMessage)]
    [InlineData(0, false, RecordingSizeGate.NoPathMessage)]
    public void The_size_gate_lets_through_what_the_viewer_can_open_and_says_why_it_refuses_the_rest(int megabytes, bool hasPath, string? message)
    {
        var recording = new JsonDirectory { jsonSize = megabytes, jsonFilePath = hasPath ? "/somewhere/x_cam.json" : null };

        bool passes = RecordingSizeGate.Passes(f.Engine, recording);

        Assert.Equal(message is null, passes);
        Assert.Equal(message is null ? [] : new[] { message }, f.Messages.Select(m => m.Text));
        // Too large is only a warning, while a missing path is an error.
        Assert.Equal(message is null ? [] : new[] { megabytes > 64 ? LogManager.Message.Warning : LogManager.Message.Error }, f.Messages.Select(m => m.Kind));
    }

    [Fact]
    public void Opened_on_the_blank_preview_the_viewer_says_the_path_is_broken_and_stays_empty()
    {
        Open(new JsonDirectory());

        Assert.Equal([(RecordingSizeGate.NoPathMessage, LogManager.Message.Error)], f.Messages);
        Assert.Null(Handler.jsonViewerReference);
        Assert.NotNull(f.Engine.Find(JsonViewerScene.BackButtonName));
    }

    [Fact]
    public void A_recording_that_vanished_gets_a_clear_message_and_the_viewer_stays_open_empty()
    {
        var recording = Recording(ViewerFixture.Poses(5));
        // The file is deleted after its path has been noted, so the gate still sees a path and the
        // failure comes from reading.
        File.Delete(recording.jsonFilePath!);

        Open(recording);

        Assert.Equal([(JsonPreviewHandler.UnreadableMessage, LogManager.Message.Error)], f.Messages);
        Assert.Null(Handler.jsonViewerReference);
        Assert.False(Handler.IsLoading);
        Assert.Equal(recording.dirName, Shown("Recording Name"));
    }

    [Fact]
    public void A_camera_recording_plays_with_its_frame_counter_pauses_restarts_and_graphs_its_height_and_speed()
    {
        Open(Recording(ViewerFixture.Poses(120)));
        f.Frames(3);
        var clock = Handler.Clock!;
        Assert.Equal(StateMachine.ViewerTag, Handler.jsonViewerReference!.Tag);
        Assert.NotNull(f.Engine.Find("TrailGizmos"));
        Assert.False(Handler.loadingIndicator!.ActiveSelf);

        Press(JsonViewerScene.PauseButtonName);
        // The frame is noted after the press has had its own frame, so the pause is already in
        // force.
        int held = clock.frame;
        f.Frames(3);
        Assert.Equal(held, clock.frame);
        // The clock counts from 0 and the label from 1: a clock held at 6 shows "frame 7 / 120".
        Assert.Equal($"frame {held + 1} / 120", Shown("Frame Counter"));
        Assert.Same(Icons.Play, f.Engine.Find(JsonViewerScene.PauseButtonName)!.FindChild("Icon")!.GetComponent<Image>()!.Sprite);
        Press(JsonViewerScene.RestartButtonName);
        // Restarting while paused puts the clock on the last of the frames 0 to 119, so that the
        // next step wraps to 0 and the first frame is not skipped.
        Assert.Equal(119, clock.frame);
        Press(JsonViewerScene.PauseButtonName);
        f.Frames(1);
        // Two frames have run since playing resumed, one inside Press and one here, so the clock
        // has just passed the wrap.
        Assert.InRange(clock.frame, 0, 2);

        // The panel is still inactive, so it is reached by walking down from the root objects of
        // the loaded scenes, not with Engine.Find as elsewhere.
        var panel = f.Engine.Scenes.LoadedScenes.SelectMany(s => s.RootObjects).Select(o => o.FindDescendant(JsonViewerScene.GraphPanelName)).First(o => o is not null)!;
        Assert.False(panel.ActiveSelf);
        Press(JsonViewerScene.GraphButtonName);
        f.Frames(1);
        Assert.True(panel.ActiveSelf);
        Assert.Equal(2, panel.GetComponentsInChildren<LineRendererHUD>().Count);
        Assert.Contains("height", Shown("Caption"), StringComparison.Ordinal);
    }

    [Fact]
    public void Leaving_the_viewer_destroys_the_replayed_recording()
    {
        Open(Recording(ViewerFixture.Poses(10)));
        // The reference is taken before unloading, since the handler that holds it goes with the
        // scene.
        var viewer = Handler.jsonViewerReference!;

        f.Engine.Scenes.UnloadSceneAsync(JsonViewerScene.Name);
        // Unloading is asynchronous and needs frames to finish.
        f.Frames(3);

        Assert.True(viewer.IsDestroyed);
        Assert.Null(f.Engine.Find("TrailGizmos"));
    }
}
