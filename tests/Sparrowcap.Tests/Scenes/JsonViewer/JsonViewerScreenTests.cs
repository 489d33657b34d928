/*
 * Opens the real viewer scene on recordings written to a temporary folder and checks what a user
 * would see: messages, playback, graphs, framing and axis labels. A test usually writes a
 * recording, hands it over through the static preview, loads the scene, then steps frames and
 * presses buttons by name before reading widgets or components. Engine work goes through a runner
 * that normally finishes at once but can be told to hold results back, which makes the "still
 * loading" state observable. Nothing moves between steps, so the frame counts after a load or a
 * press matter.
 */
using System.Numerics;
using Sparrowcap.Files.Index;
using Sparrowcap.Platform.Json;
using Sparrowcap.Recording.Data;
using Sparrowcap.Recording.Markers;
using Sparrowcap.Files.Log;
using Sparrowcap.Platform.Engine.Tasks;
using Sparrowcap.Platform.UI.Graphics;
using Sparrowcap.Platform.UI.Widgets;
using Sparrowcap.Scenes.JsonViewer;
using Sparrowcap.Scenes.Main;
using Sparrowcap.Shell.Scenes;
using Sparrowcap.Tests.Viewer;
using Sparrowcap.Viewer.Graphs;
using Sparrowcap.Viewer.Import;
using Sparrowcap.Viewer.Playback;
using Sparrowcap.Viewer.Screen;
using Sparrowcap.Viewer.Surroundings;

namespace Sparrowcap.Tests.Scenes.JsonViewer;

/// <summary>The real viewer screen beside "Main", opened on recordings in a temporary data folder.</summary>
public sealed class JsonViewerScreenTests : IDisposable
{
    /// <summary>
    /// Handed to the fixture in the constructor and kept here too, so a test can switch holding on
    /// after the engine has been built with it.
    /// </summary>
    private readonly HeldWork held = new();
    private readonly ViewerFixture f;

    /// <summary>
    /// Main and the viewer get their real builders, while the file browser's name leads to a scene
    /// with one bare object.
    /// </summary>
    public JsonViewerScreenTests()
    {
        f = new ViewerFixture(held);
        f.Engine.Scenes.Register(SceneNames.Main, MainScene.Build);
        f.Engine.Scenes.Register(JsonViewerScene.Name, JsonViewerScene.Build);
        f.Engine.Scenes.Register(SceneNames.Filebrowser, s => s.CreateObject("Browser stand-in"));
    }

    public void Dispose() => f.Dispose();

    /// <summary>
    /// Folder and file share the name, as in X_cam/X_cam.json. The ending has to suit the content:
    /// pose data uses the default "_cam", the mesh test passes a name ending in "_face".
    /// </summary>
    private JsonDirectory Recording(string text, string name = "2026-12-24_10-00-00_cam")
    {
        string path = f.Data.Write($"{name}/{name}.json", text);
        return new JsonDirectory { dirName = name, dirPath = f.Data.Sub(name), jsonFilePath = path, index = -1 };
    }

    private void Open(JsonDirectory recording)
    {
        // The load call takes only a scene name, so the recording travels through this static
        // property and has to be set first. It outlives a test, which is why even the blank case
        // assigns it.
        FileManager.JsonPreview = recording;
        f.Engine.Scenes.LoadNow(JsonViewerScene.Name);
        f.Frames(4);
    }

    /// <summary>
    /// Searches the engine anew on each read, so it follows the loaded scene; a test that needs an
    /// object after unloading must keep its own reference.
    /// </summary>
    private JsonPreviewHandler Handler => f.Engine.FindObjectOfType<JsonPreviewHandler>()!;

    /// <summary>
    /// Steps one frame after the press, so callers read the state that frame left behind and must
    /// count it in any timing.
    /// </summary>
    private void Press(string name)
    {
        f.Engine.Find(name)!.GetComponent<Button>()!.Press();
        f.Frames(1);
    }

    private string Shown(string name) => f.Engine.Find(name)!.GetComponent<Text>()!.Value;

    /// <summary>
    /// The limit is inclusive: 64 passes and 65 does not. The row with 65 and no path expects the
    /// size message alone, so size takes precedence over a missing path.
    /// </summary>
    [Theory]
    [InlineData(64, true, null)]
    [InlineData(65, true, RecordingSizeGate.TooLargeMessage)]
    [InlineData(65, false, RecordingSizeGate.TooLargeMessage)]
    [InlineData(0, false, RecordingSizeGate.NoPathMessage)]
    public void The_size_gate_lets_through_what_the_viewer_can_open_and_says_why_it_refuses_the_rest(int megabytes, bool hasPath, string? message)
    {
        // The path names a file the test never writes, so the passing row shows that the gate asks
        // for a path without needing the file itself.
        var recording = new JsonDirectory { jsonSize = megabytes, jsonFilePath = hasPath ? "/somewhere/x_cam.json" : null };

        bool passes = RecordingSizeGate.Passes(f.Engine, recording);

        Assert.Equal(message is null, passes);
        Assert.Equal(message is null ? [] : new[] { message }, f.Messages.Select(m => m.Text));
        // Too large is only a warning, a missing path an error; a recording that passes must leave
        // no message at all.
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
        // Deleting after the entry is made leaves a path that is set but leads nowhere. That gets
        // past the check for a missing path and fails on reading, hence a different message from
        // the blank preview.
        File.Delete(recording.jsonFilePath!);

        Open(recording);

        Assert.Equal([(JsonPreviewHandler.UnreadableMessage, LogManager.Message.Error)], f.Messages);
        Assert.Null(Handler.jsonViewerReference);
        // A failed read must end the loading state too, or the viewer would seem to load forever.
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
        // Read after the press has stepped its frame, so the pause has taken effect and the three
        // frames that follow must not move the clock.
        int held = clock.frame;
        f.Frames(3);
        Assert.Equal(held, clock.frame);
        // The clock counts from 0 and the label from 1: clock frame 4 reads "frame 5 / 120".
        Assert.Equal($"frame {held + 1} / 120", Shown("Frame Counter"));
        Assert.Same(Icons.Play, f.Engine.Find(JsonViewerScene.PauseButtonName)!.FindChild("Icon")!.GetComponent<Image>()!.Sprite);
        Press(JsonViewerScene.RestartButtonName);
        // Restarting while paused parks the clock on the last index, 119 of 0 to 119, so that the
        // next advance wraps round to the beginning.
        Assert.Equal(119, clock.frame);
        Press(JsonViewerScene.PauseButtonName);
        f.Frames(1);
        // Two frames have run since playback resumed, one inside Press and one here, so the clock
        // has wrapped and stands near 0.
        Assert.InRange(clock.frame, 0, 2);

        // The panel is still inactive, so it is looked up by walking down from the roots of the
        // loaded scenes; roots without it yield null and are skipped.
        var panel = f.Engine.Scenes.LoadedScenes.SelectMany(s => s.RootObjects).Select(o => o.FindDescendant(JsonViewerScene.GraphPanelName)).First(o => o is not null)!;
        Assert.False(panel.ActiveSelf);
        Press(JsonViewerScene.GraphButtonName);
        f.Frames(1);
        Assert.True(panel.ActiveSelf);
        Assert.Equal(2, panel.GetComponentsInChildren<LineRendererHUD>().Count(l => l.points is not null));
        Assert.Contains("height", Shown("Caption"), StringComparison.Ordinal);
    }

    [Fact]
    public void The_graphs_of_a_recording_say_they_are_being_drawn_until_their_lines_are_worked_out_even_when_hidden_meanwhile()
    {
        Open(Recording(ViewerFixture.Poses(120)));
        var panel = f.Engine.Scenes.LoadedScenes.SelectMany(s => s.RootObjects).Select(o => o.FindDescendant(JsonViewerScene.GraphPanelName)).First(o => o is not null)!;
        // Counts afresh on each call; a line whose points are still null has not been worked out
        // and is left out.
        int Lines() => panel.GetComponentsInChildren<LineRendererHUD>().Count(l => l.points is not null);
        // Switched on only after opening, so the recording itself loads at once and just the graph
        // work is held.
        held.Holding = true;

        Press(JsonViewerScene.GraphButtonName);
        f.Frames(2);
        Assert.Equal(ViewerGraphPanel.LoadingCaption, Shown("Caption"));
        Assert.Equal(0, Lines());

        // Hidden before the lines came, the panel works them out again when it is shown again.
        Press(JsonViewerScene.GraphButtonName);
        held.ReleaseAll();
        Press(JsonViewerScene.GraphButtonName);
        f.Frames(2);
        // Still no lines: the results released while the panel was hidden were not kept, and the
        // second showing queued new work because holding is still on.
        Assert.Equal(0, Lines());
        held.ReleaseAll();
        f.Frames(2);
        Assert.Equal(2, Lines());
        Assert.Contains("height", Shown("Caption"), StringComparison.Ordinal);
    }

    /// <summary>Work runs at once, as headless, or while <see cref="Holding"/> waits until it is released.</summary>
    private sealed class HeldWork : IWorkRunner
    {
        /// <summary>
        /// Each entry both does the work and completes the task its caller is waiting for.
        /// </summary>
        private readonly List<Action> waiting = [];

        public bool Holding { get; set; }

        public Task<T> Run<T>(Func<T> work)
        {
            if (!Holding)
            {
                return new InlineWorkRunner().Run(work);
            }
            var done = new TaskCompletionSource<T>();
            // The work itself is deferred, not just its result: it runs on the thread that calls
            // ReleaseAll.
            waiting.Add(() => done.SetResult(work()));
            return done.Task;
        }

        /// <summary>
        /// Releases what has queued up so far without ending the holding; work started later waits
        /// for another call.
        /// </summary>
        public void ReleaseAll()
        {
            foreach (var release in waiting)
            {
                release();
            }
            waiting.Clear();
        }
    }

    [Fact]
    public void Leaving_the_viewer_destroys_the_replayed_recording()
    {
        Open(Recording(ViewerFixture.Poses(10)));
        var viewer = Handler.jsonViewerReference!;

        f.Engine.Scenes.UnloadSceneAsync(JsonViewerScene.Name);
        f.Frames(3);

        Assert.True(viewer.IsDestroyed);
        Assert.Null(f.Engine.Find("TrailGizmos"));
    }

    [Fact]
    public void A_camera_take_opens_framed_on_its_whole_path_with_its_cloud_markers_and_floor_in_place()
    {
        // Path, cloud and markers lie in one folder and share the time stamp; only the ending of
        // the file name tells them apart.
        const string Name = "2026-12-24_10-00-00_cam";
        // A walk of 3 m round a room: the path, a cloud with a floor 1.4 m below the session's start and a wall,
        // and two markers on the floor.
        var recording = Recording(ViewerFixture.Poses(120, i => new Vector3(3f * i / 119f, 0.1f * MathF.Sin(i / 10f), 0.5f * MathF.Cos(i / 20f))), Name);
        // Integer division and remainder lay the points out in rows of 20, with heights varying by
        // 4 mm. For i = 45: x = 5 * 0.2 - 1 = 0, y = -1.4 - 0.004 = -1.404, z = 2 * 0.2 = 0.4.
        var floor = Enumerable.Range(0, 200).Select(i => new Vector3(i % 20 * 0.2f - 1f, -1.4f + (i % 3 - 1) * 0.004f, i / 20 * 0.2f));
        var wall = Enumerable.Range(0, 100).Select(i => new Vector3(i % 10 * 0.3f, -1.3f + i / 10 * 0.2f, 2.5f));
        f.Data.Write($"{Name}/2026-12-24_10-00-00_cloud.json", JsonRecords.Serialize(new PointCloud { points = [.. floor, .. wall] }, RecordJsonContext.Default.PointCloud));
        f.Data.Write($"{Name}/2026-12-24_10-00-00_anchor.json", JsonRecords.Serialize(new RefereceData { anchorData = [new(0.5f, -1.4f, 1f), new(2f, -1.4f, 1.2f)] }, RecordJsonContext.Default.RefereceData));

        Open(recording);
        var surroundings = f.Engine.FindObjectOfType<TakeSurroundings>()!;
        f.Frames(6);

        Assert.True(surroundings.IsReady);
        Assert.Equal(300, surroundings.Cloud.Count);
        Assert.Equal(2, surroundings.Markers.Count);
        Assert.Equal(-1.4f, surroundings.Floor!.Value, 0.01f);
        // The scene shows things lower than they were recorded by this amount. The floor value
        // above stays in recorded coordinates, while grid, markers and path are compared after the
        // shift.
        var drop = new Vector3(0, CameraPoseImporter.GizmoDrop, 0);
        Assert.Equal(-1.4f - CameraPoseImporter.GizmoDrop, f.Engine.Find("Ground Grid")!.Transform.Position.Y, 0.01f);
        // Sorted by X so the comparison does not depend on the order in which the engine finds the
        // markers.
        var markers = f.Engine.FindObjectsOfType<MarkerAnimation>().Select(m => m.Transform.Position).OrderBy(p => p.X).ToList();
        Assert.Equal([new Vector3(0.5f, -1.4f, 1f) - drop, new Vector3(2f, -1.4f, 1.2f) - drop], markers);

        // Every point of the path, as the gizmo passes it, shows inside the part of the screen the bars leave free.
        var framing = f.Engine.FindObjectOfType<ViewFraming>()!;
        var camera = f.Engine.FindObjectOfType<OrbitCamera>()!.viewerCamera!.SceneObject.GetComponent<Platform.Engine.Rendering.Camera>()!;
        var area = framing.Area;
        Assert.True(area.Height > 0.4f * f.Engine.Screen.Height, $"the free part is {area}");
        var poses = ((CameraPoseContainer)Handler.Importer!.ImportedData!).cameraPoseList;
        var shown = poses.Select(p => camera.WorldToScreenPoint(p.pos - drop)).ToList();
        Assert.All(shown, s => Assert.True(s.Z > 0 && s.X >= area.Left && s.X <= area.Right && s.Y >= area.Bottom && s.Y <= area.Top, $"{s} is outside {area}"));
        // Framed, not lost in the middle: the path spans a good part of the free width.
        Assert.True(shown.Max(s => s.X) - shown.Min(s => s.X) > 0.4f * area.Width);

        // Turned away and framed again by a double tap, the path is back in view.
        f.Engine.FindObjectOfType<OrbitCamera>()!.Orbit(120f, -30f);
        framing.Reframe();
        // Projects the poses again, since the earlier screen points belong to the camera before it
        // was turned; this time only their height is checked.
        Assert.All(poses, p => Assert.InRange(camera.WorldToScreenPoint(p.pos - drop).Y, area.Bottom, area.Top));
    }

    [Fact]
    public void The_face_graph_is_fitted_to_the_plot_its_lowest_and_highest_lines_on_the_labelled_lines()
    {
        Open(Recording(ViewerFixture.Meshes(30, 30, 30, 30), "2026-12-24_10-00-00_face"));
        Press(JsonViewerScene.GraphButtonName);
        f.Frames(4);

        var graph = f.Engine.FindObjectOfType<ImportFaceMeshGraph>()!;
        var (low, high) = graph.Range!.Value;
        var rect = graph.GetComponent<Platform.UI.RectTransform>()!;
        // Turns a plotted value, -0.5 to 0.5 across the graph's own rectangle, into a share of its
        // parent's height. With anchors at 0.2 and 0.8, -0.5 gives 0.2, 0 gives 0.5 and 0.5 gives
        // 0.8.
        float Share(float v) => rect.AnchorMin.Y + (v + 0.5f) * (rect.AnchorMax.Y - rect.AnchorMin.Y);
        Assert.Equal(ViewerGraphPanel.LowLine, Share(low), 4);
        Assert.Equal(ViewerGraphPanel.HighLine, Share(high), 4);
        // The highlight is a separate line, so it must have the same anchors or it would drift off
        // the graph it marks.
        Assert.Equal((rect.AnchorMin, rect.AnchorMax), (graph.highlightLine!.RectTransform.AnchorMin, graph.highlightLine.RectTransform.AnchorMax));
        // The fixture's points lie a few centimetres from the centre: the axis names them in millimetres.
        Assert.Equal(AxisFormat.Length(ViewerGraphPanel.FaceDistance(high), ViewerGraphPanel.FaceDistance(high) - ViewerGraphPanel.FaceDistance(low)), Shown("Left Top"));
        Assert.EndsWith(" mm", Shown("Left Bottom"), StringComparison.Ordinal);
    }

    /// <summary>
    /// The span sets unit and decimals, so labels on one axis agree. A span of 0.003 turns 0.0031
    /// into "3.1 mm", and -0.00001, which is -0.01 mm, rounds to "0.0 mm" without a minus sign.
    /// </summary>
    [Theory]
    [InlineData(0.1234f, 0.5f, "0.12 m")]
    [InlineData(-0.00001f, 0.003f, "0.0 mm")]
    [InlineData(0.0031f, 0.003f, "3.1 mm")]
    [InlineData(0.0456f, 0.05f, "46 mm")]
    [InlineData(2.5f, 3f, "2.5 m")]
    [InlineData(12f, 15f, "12 m")]
    public void Axis_lengths_use_millimetres_for_small_ranges_and_the_decimals_the_range_needs(float metres, float span, string shown) =>
        Assert.Equal(shown, AxisFormat.Length(metres, span));
}
