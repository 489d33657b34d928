/*
 * Builds the viewer scene in code: camera, light and ground grid for the 3D part, then a canvas
 * with the touch area, bars, recording row, graph panel and notices. Build creates
 * JsonPreviewHandler and ViewerControls before the bars and panels, because the helper methods
 * hook buttons and graphs to them and return the objects that go into their fields. ViewFraming
 * and ViewerLayout follow, since they are filled from those same fields. The height constants are
 * shared by the helpers and the layout, so the row, graph panel and hint stay clear of the bars.
 */
using System.Numerics;
using Sparrowcap.Files.Browser;
using Sparrowcap.Platform.Engine.Core;
using Sparrowcap.Platform.Engine.Rendering;
using Sparrowcap.Platform.Engine.Scenes;
using Sparrowcap.Platform.UI;
using Sparrowcap.Platform.UI.Graphics;
using Sparrowcap.Platform.UI.Kit;
using Sparrowcap.Platform.UI.Typography;
using Sparrowcap.Scenes.Filebrowser;
using Sparrowcap.Scenes.Shared;
using Sparrowcap.Shell.Scenes;
using Sparrowcap.Viewer.Graphs;
using Sparrowcap.Viewer.Import;
using Sparrowcap.Viewer.Playback;
using Sparrowcap.Viewer.Screen;
using Sparrowcap.Viewer.Surroundings;

namespace Sparrowcap.Scenes.JsonViewer;

/// <summary>
/// The viewer: the recording replayed in 3D over a ground grid (drag to turn the view, scroll or pinch to zoom),
/// a title bar with the way back to the browser and the recording's name, the recording's button, and at the bottom
/// the frame counter with pause, restart and the graph panel's switch.
/// </summary>
public static class JsonViewerScene
{
    /// <summary>
    /// SceneCatalog registers Build under this name, so a request for SceneNames.JsonViewer leads
    /// here.
    /// </summary>
    public const string Name = SceneNames.JsonViewer;

    /// <summary>
    /// The constants from here to GraphPanelName become the names of scene objects, so a lookup by
    /// object name depends on them.
    /// </summary>
    public const string BackButtonName = "BackToBrowser";
    public const string PauseButtonName = "Pause";
    public const string RestartButtonName = "Restart";
    public const string GraphButtonName = "Graph";
    public const string OverlayName = "Hint Overlay";
    public const string LoadingName = "Loading";
    public const string GraphPanelName = "Graph Panel";
    public const string OverlayHint = "Drag to turn · scroll or pinch to zoom · double-tap to frame";

    /// <summary>Where the viewer camera starts: in front of the face and head views, looking at them.</summary>
    public static readonly Vector3 CameraStart = new(0f, 0.4f, -5.6f);

    public static readonly Color Sky = Color.FromBytes(20, 24, 32);

    /// <summary>The ground grid's height, under the head and the face points.</summary>
    public const float GroundHeight = -1.1f;

    /// <summary>
    /// Measured in canvas units from the canvas top. The recording row, the hint and the graph
    /// panel's landscape top edge are offset from it, so a change here moves them too.
    /// </summary>
    private const float TitleBarHeight = 200;
    /// <summary>
    /// Measured up from the canvas bottom. The graph panel starts 24 above it, at 220 + 24 = 244,
    /// both in GraphPanel and through layout.bottom.
    /// </summary>
    private const float ControlBarHeight = 220;
    private const float Margin = 40;

    public static void Build(Scene scene)
    {
        var camera = scene.CreateObject("Viewer Camera");
        camera.Transform.Position = CameraStart;
        // The position has to be set first, because the direction to the origin is worked out from
        // it: from (0, 0.4, -5.6) the camera looks about 4 degrees downwards.
        camera.Transform.LookAt(Vector3.Zero);
        var lens = camera.AddComponent<Camera>();
        lens.ClearColor = Sky;
        lens.FieldOfView = 45f;
        var light = scene.CreateObject("Light");
        light.Transform.Rotation = Platform.Engine.Math.Rotation.FromEuler(40f, 20f, 0f);
        light.AddComponent<DirectionalLight>();
        var ground = Ground(scene);

        // The builder captures the camera and the ground grid, so both are created above. No
        // viewer object is made from the template here; the handler receives it as its prefab, and
        // viewers built from it share this one camera and grid.
        var viewerTemplate = new Template("Json Viewer", viewer =>
        {
            viewer.Tag = StateMachine.ViewerTag;
            var importer = viewer.AddComponent<JsonDataImporter>();
            viewer.AddComponent<UpdateViewerData>();
            viewer.AddComponent<CameraLookAtData>().viewerCamera = camera.Transform;
            var surroundings = viewer.AddComponent<TakeSurroundings>();
            surroundings.importer = importer;
            surroundings.groundGrid = ground;
        });

        var canvas = scene.CreateObject("JsonViewer Canvas").AddComponent<Canvas>();
        var root = canvas.SceneObject;
        // Transparent and as large as the canvas, it gives OrbitCamera a surface to receive drags.
        // Its RaycastTarget is not switched off, unlike that of the bars and notices laid over the
        // 3D view.
        var orbitArea = UiKit.Panel(root, "Orbit Area", Color.Clear, 0);
        orbitArea.RectTransform.Fill();
        var orbit = orbitArea.SceneObject.AddComponent<OrbitCamera>();
        orbit.viewerCamera = camera.Transform;

        var controller = scene.CreateObject("Viewer Manager");
        var handler = controller.AddComponent<JsonPreviewHandler>();
        var controls = controller.AddComponent<ViewerControls>();
        handler.jsonViewerPrefab = viewerTemplate;
        controls.handler = handler;

        // The next four calls pass handler and controls to the helpers and store what comes back,
        // so both components must exist by now. The framing and layout below read
        // jsonButtonPointer and graphPanel, which are null until these lines have run.
        handler.jsonName = TitleBar(root, controls);
        handler.jsonButtonPointer = RecordingButton(scene.Engine, root);
        var controlBar = ControlBar(root, controls);
        controls.graphPanel = GraphPanel(root, handler);

        var framing = controller.AddComponent<ViewFraming>();
        framing.lens = lens;
        framing.orbit = orbit;
        framing.handler = handler;
        // The recording row and the control bar are handed over as the upper and lower bounds,
        // with the graph panel beside them, as live rectangles rather than fixed numbers.
        framing.top = handler.jsonButtonPointer.GetComponent<RectTransform>();
        framing.bottom = controlBar;
        framing.graphPanel = controls.graphPanel.GetComponent<RectTransform>();
        var layout = controller.AddComponent<ViewerLayout>();
        layout.graphPanel = framing.graphPanel;
        // The lower edge of the recording row plus a gap: 200 + 24 + 176 + 24 = 424 below the
        // canvas top. The gap of 24 is written out again in RecordingButton and GraphPanel, so
        // change them together.
        layout.top = TitleBarHeight + 24 + RecordingRow.Height + 24;
        layout.bottom = ControlBarHeight + 24;
        layout.panelHeight = GraphPanelHeight;
        layout.margin = Margin;
        orbit.DoubleTapped += framing.Reframe;
        Overlay(root);
        handler.loadingIndicator = Loading(root);
        MessagePanels.LogPanel(root).Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0, 100), new Vector2(1000, 400));
    }

    /// <summary>Grid lines on the ground, fading towards the edges.</summary>
    private static Transform Ground(Scene scene)
    {
        // Counts the gaps, not the lines: the loop includes both ends, giving 25 lines in each
        // direction from -6 to 6.
        const int Lines = 24;
        const float Spacing = 0.5f;
        const float Half = Lines * Spacing / 2;
        // Half the drawn width, since GridLine goes this far to both sides of the centre line: a
        // line is 0.04 wide.
        const float Width = 0.02f;
        var mesh = new Mesh();
        for (int i = 0; i <= Lines; i++)
        {
            float at = -Half + i * Spacing;
            // Every fourth line is stronger, one per 4 * 0.5 = 2 units. The middle line, i = 12 at
            // position 0, is among them.
            float alpha = i % 4 == 0 ? 0.6f : 0.3f;
            GridLine(mesh, new Vector3(at, 0, -Half), new Vector3(at, 0, Half), new Vector3(Width, 0, 0), alpha);
            GridLine(mesh, new Vector3(-Half, 0, at), new Vector3(Half, 0, at), new Vector3(0, 0, Width), alpha);
        }
        var ground = scene.CreateObject("Ground Grid");
        // The vertices lie at height 0 and the object carries the offset, so moving the returned
        // transform moves the whole grid.
        ground.Transform.Position = new Vector3(0, GroundHeight, 0);
        var renderer = ground.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.Material = new Material("Ground Grid") { Unlit = true };
        return ground.Transform;
    }

    /// <summary>
    /// Appends one flat quad to the mesh. The side vector must be perpendicular to the line, and
    /// its length is half the quad's width. Vertices and Colors grow together, one colour per
    /// corner.
    /// </summary>
    private static void GridLine(Mesh mesh, Vector3 from, Vector3 to, Vector3 side, float alpha)
    {
        // Read before the corners are added, so that it is the index of this quad's first vertex;
        // the meshes of earlier lines are already in the same lists.
        int start = mesh.Vertices.Count;
        var color = new Color(0.6f, 0.75f, 1f, alpha);
        foreach (var corner in new[] { from - side, from + side, to + side, to - side })
        {
            mesh.Vertices.Add(corner);
            // Lines fade out towards the grid's rim.
            float fade = 1f - System.Math.Clamp(new Vector2(corner.X, corner.Z).Length() / 7f, 0f, 1f);
            mesh.Colors.Add(color.WithAlpha(alpha * fade));
        }
        // The corners run round the quad's outline, so these two triangles share the diagonal from
        // the first corner to the third and cover it without overlap.
        mesh.Triangles.AddRange([start, start + 1, start + 2, start, start + 2, start + 3]);
    }

    private static Text TitleBar(SceneObject root, ViewerControls controls)
    {
        var bar = ScreenParts.TitleBar(root, TitleBarHeight, BackButtonName, controls.BackToBrowser);
        var title = UiKit.Label(bar.SceneObject, "Recording Name", "Viewer", UiTheme.BodySize, FontStyle.Bold, TextAnchor.MiddleCenter);
        title.Overflow = TextOverflow.Ellipsis;
        title.WordWrap = false;
        // Equal insets left and right keep the centred name in the middle of the bar; a name too
        // long for the space ends in an ellipsis on one line.
        title.RectTransform.Fill(180, 0, 180, 0);
        return title;
    }

    /// <summary>The browser's recording button under the title bar, presenting the open recording.</summary>
    private static SceneObject RecordingButton(EngineRuntime engine, SceneObject root)
    {
        var row = engine.Instantiate(RecordingRow.Template, Vector3.Zero, Quaternion.Identity, root);
        // Both anchors lie on the canvas top, so the insets set the height: the top edge is 224
        // below it and the bottom edge 400, which leaves RecordingRow.Height, 176. The Image and
        // JsonFileButton lookups cannot come back null, as the row's template adds both.
        row.GetComponent<Image>()!.RectTransform.Stretch(new Vector2(0, 1), Vector2.One, left: Margin, right: Margin, bottom: -(TitleBarHeight + 24 + RecordingRow.Height), top: TitleBarHeight + 24);
        // The recording is open already: its view button has nothing to do here.
        var button = row.GetComponent<JsonFileButton>()!;
        // Hide the button before clearing the field, because the field is the way to reach it
        // here.
        button.ViewDataButton?.SetActive(false);
        button.ViewDataButton = null;
        // Shown once a recording is opened.
        row.SetActive(false);
        return row;
    }

    private static RectTransform ControlBar(SceneObject root, ViewerControls controls)
    {
        var bar = UiKit.Panel(root, "Control Bar", UiTheme.Panel, 0);
        bar.RaycastTarget = false;
        // Anchored to the bottom edge alone, where a negative top inset raises the upper edge by
        // the bar's height.
        bar.RectTransform.Stretch(Vector2.Zero, new Vector2(1, 0), top: -ControlBarHeight);
        var restart = UiKit.IconButton(bar.SceneObject, RestartButtonName, Icons.Reset, 120);
        restart.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(Margin + 20, 0), new Vector2(120, 120));
        restart.OnClick.AddListener(controls.Restart);
        var pause = UiKit.IconButton(bar.SceneObject, PauseButtonName, Icons.Pause, 140, UiTheme.Accent, Color.White);
        pause.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(Margin + 180, 0), new Vector2(140, 140));
        pause.OnClick.AddListener(controls.Pause);
        // Relies on IconButton naming its image child "Icon"; without that child this line throws
        // while the scene is being built.
        controls.pauseIcon = pause.SceneObject.FindChild("Icon")!.GetComponent<Image>();
        var counter = UiKit.Label(bar.SceneObject, "Frame Counter", "", UiTheme.BodySize, FontStyle.Bold, TextAnchor.MiddleCenter);
        counter.RaycastTarget = false;
        // The left inset is where the pause button ends: 40 + 180 + 140 = 360. On the right, the
        // graph button reaches 40 + 20 + 120 = 180 inwards, so 200 leaves a gap of 20.
        counter.RectTransform.Fill(360, 0, 200, 0);
        controls.frameCounter = counter;
        var graph = UiKit.IconButton(bar.SceneObject, GraphButtonName, Icons.Chart, 120);
        graph.RectTransform.Place(new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(-(Margin + 20), 0), new Vector2(120, 120));
        graph.OnClick.AddListener(controls.ToggleGraph);
        controls.graphIcon = graph.SceneObject.FindChild("Icon")!.GetComponent<Image>();
        return bar.RectTransform;
    }

    private static SceneObject GraphPanel(SceneObject root, JsonPreviewHandler handler)
    {
        var panel = UiKit.Panel(root, GraphPanelName, UiTheme.Panel.WithAlpha(1f));
        // Touches on the panel are the graph's (picking a face point's line), not the 3D view's.
        panel.RaycastTarget = true;
        // The same rectangle that ViewerLayout.Arrange sets in portrait, from 244 to 804 above the
        // canvas bottom. Arrange replaces it, so a change made only here is lost once the layout
        // runs.
        panel.RectTransform.Stretch(Vector2.Zero, new Vector2(1, 0), left: Margin, right: Margin, bottom: ControlBarHeight + 24, top: -(ControlBarHeight + 24 + GraphPanelHeight));
        var caption = UiKit.Label(panel.SceneObject, "Caption", "", UiTheme.CaptionSize, color: UiTheme.TextSecondary);
        caption.RaycastTarget = false;
        caption.RectTransform.Stretch(new Vector2(0, 1), Vector2.One, left: 36, right: 36, bottom: -84, top: 12);

        var plot = UiKit.Node(panel.SceneObject, "Plot");
        // In portrait this leaves 560 - 64 - 96 = 400 units of plot height.
        plot.Fill(PlotLeft, PlotBottom, PlotRight, PlotTop);
        plot.SceneObject.AddComponent<RectMask>();
        var grid = UiKit.Node(plot.SceneObject, "Grid").SceneObject.AddComponent<GridRenderer>();
        grid.RectTransform.Fill();
        grid.RectTransform.Pivot = Vector2.Zero;
        grid.GridSize = (8, 4);
        grid.thickness = 3;
        grid.Color = Color.White.WithAlpha(0.1f);
        grid.RaycastTarget = false;
        var face = UiKit.Node(plot.SceneObject, "Face Graph");
        face.Fill();
        var highlight = UiKit.Node(plot.SceneObject, "Face Graph Highlight");
        highlight.Fill();
        var highlightLine = highlight.SceneObject.AddComponent<LineRendererHUD>();
        highlightLine.RaycastTarget = false;
        var playhead = UiKit.Panel(plot.SceneObject, "Playhead", Color.White.WithAlpha(0.8f), 2);
        playhead.RaycastTarget = false;
        // Anchored along the plot's left edge from bottom to top, so the bar takes its height from
        // the plot and SizeDelta adds only the width of 4. The pivot at half the width centres the
        // bar on its x position.
        playhead.RectTransform.AnchorMin = Vector2.Zero;
        playhead.RectTransform.AnchorMax = new Vector2(0, 1);
        playhead.RectTransform.Pivot = new Vector2(0.5f, 0);
        playhead.RectTransform.SizeDelta = new Vector2(4, 0);

        var graphs = panel.SceneObject.AddComponent<ViewerGraphPanel>();
        graphs.handler = handler;
        graphs.plot = plot;
        graphs.faceGraph = face.SceneObject.AddComponent<ImportFaceMeshGraph>();
        graphs.faceGraph.highlightLine = highlightLine;
        graphs.playhead = playhead.RectTransform;
        graphs.caption = caption;
        // The axes' labels sit round a frame the size of the plot, outside its mask, at shares of its height.
        var frame = UiKit.Node(panel.SceneObject, "Plot Frame");
        frame.Fill(PlotLeft, PlotBottom, PlotRight, PlotTop);
        graphs.leftTop = AxisLabel(frame.SceneObject, "Left Top", ViewerGraphPanel.HighLine, left: true, ViewerGraphPanel.HeightColor);
        graphs.leftBottom = AxisLabel(frame.SceneObject, "Left Bottom", ViewerGraphPanel.LowLine, left: true, ViewerGraphPanel.HeightColor);
        graphs.rightTop = AxisLabel(frame.SceneObject, "Right Top", ViewerGraphPanel.HighLine, left: false, ViewerGraphPanel.SpeedColor);
        graphs.rightBottom = AxisLabel(frame.SceneObject, "Right Bottom", ViewerGraphPanel.LowLine, left: false, ViewerGraphPanel.SpeedColor);
        graphs.timeStart = TimeLabel(frame.SceneObject, "Time Start", start: true);
        graphs.timeEnd = TimeLabel(frame.SceneObject, "Time End", start: false);
        // Hidden only after all fields are filled; the object returned goes to ViewerControls,
        // whose ToggleGraph the graph button calls.
        panel.SceneObject.SetActive(false);
        return panel.SceneObject;
    }

    // The plot's insets in the graph panel: room for the value axes on both sides, the time axis below, the caption above.
    private const float PlotLeft = 150, PlotRight = 150, PlotBottom = 64, PlotTop = 96;
    /// <summary>
    /// Used in portrait only; in landscape the panel's height follows from the layout's top and
    /// bottom distances.
    /// </summary>
    private const float GraphPanelHeight = 560;

    /// <summary>A value axis' label beside the plot frame, level with a share of its height.</summary>
    private static Text AxisLabel(SceneObject frame, string name, float share, bool left, Color color)
    {
        var label = UiKit.Label(frame, name, "", UiTheme.CaptionSize, alignment: left ? TextAnchor.MiddleRight : TextAnchor.MiddleLeft, color: color);
        label.RaycastTarget = false;
        label.WordWrap = false;
        // The pivot is on the side facing the plot, so the label grows outwards from 10 units
        // beside it. With a width of 150 - 16 = 134 it ends 144 out, inside the inset of 150. The
        // right labels use PlotLeft as well, which fits as long as PlotRight is no smaller.
        label.RectTransform.Place(new Vector2(left ? 0 : 1, share), new Vector2(left ? 1 : 0, 0.5f), new Vector2(left ? -10 : 10, 0), new Vector2(PlotLeft - 16, 48));
        return label;
    }

    /// <summary>The time axis' label under the plot frame's start or end.</summary>
    private static Text TimeLabel(SceneObject frame, string name, bool start)
    {
        var label = UiKit.Label(frame, name, "", UiTheme.CaptionSize, alignment: start ? TextAnchor.MiddleLeft : TextAnchor.MiddleRight, color: UiTheme.TextSecondary);
        label.RaycastTarget = false;
        label.WordWrap = false;
        // Centred in the inset below the plot: 32 down, with a height of 48 in the 64 available.
        // The horizontal pivot matches the anchor, so both labels extend inwards from their end of
        // the axis.
        label.RectTransform.Place(new Vector2(start ? 0 : 1, 0), new Vector2(start ? 0 : 1, 0.5f), new Vector2(0, -PlotBottom / 2), new Vector2(300, 48));
        return label;
    }

    private static void Overlay(SceneObject root)
    {
        var pill = UiKit.Panel(root, OverlayName, UiTheme.Panel, 40);
        pill.RaycastTarget = false;
        // The upper edge is 200 + 176 + 64 = 440 below the canvas top, 40 under the recording row.
        pill.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -(TitleBarHeight + RecordingRow.Height + 64)), new Vector2(900, 90));
        var hint = UiKit.Label(pill.SceneObject, "Hint", OverlayHint, UiTheme.CaptionSize, alignment: TextAnchor.MiddleCenter);
        hint.RaycastTarget = false;
        hint.RectTransform.Fill();
        pill.SceneObject.AddComponent<HideOverlayAfterDelay>();
    }

    private static SceneObject Loading(SceneObject root)
    {
        var pill = UiKit.Panel(root, LoadingName, UiTheme.Surface, 44);
        pill.RaycastTarget = false;
        pill.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(520, 110));
        var label = UiKit.Label(pill.SceneObject, "Label", "Loading recording…", UiTheme.BodySize, FontStyle.Bold, TextAnchor.MiddleCenter);
        label.RaycastTarget = false;
        label.RectTransform.Fill();
        // Starts hidden; the handler gets the object as its loadingIndicator.
        pill.SceneObject.SetActive(false);
        return pill.SceneObject;
    }
}
