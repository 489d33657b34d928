/*
 * Checks visual components in small scenes built in code: hiding by orientation, feathered plane
 * edges, camera matching, the wireframe material and the support button. Most tests hand a build
 * callback to World, which registers and loads the scene at once, and keep the components they
 * need in captured variables. They then change an input or a property, step the engine where the
 * effect needs a frame, and compare the state. FloatTolerance serves the comparisons of whole
 * lists of coordinates.
 */
using System.Numerics;
using Sparrowcap.Platform.AR;
using Sparrowcap.Platform.Engine.Core;
using Sparrowcap.Platform.Engine.Diagnostics;
using Sparrowcap.Platform.Engine.Input;
using Sparrowcap.Platform.Engine.Rendering;
using Sparrowcap.Platform.Engine.Scenes;
using Sparrowcap.Scenes.TrackingScreen;
using Sparrowcap.Settings.Preferences;
using Sparrowcap.Shell.Visuals;
using Sparrowcap.Tests.Shell.Hints;

namespace Sparrowcap.Tests.Shell.Visuals;

public class VisualsTests
{
    /// <summary>
    /// LoadNow runs the callback before World returns, so variables assigned inside it can be used
    /// straight afterwards.
    /// </summary>
    private static (EngineRuntime Engine, Scene Scene) World(Action<Scene> build, EngineOptions? options = null)
    {
        var engine = new EngineRuntime(options ?? new EngineOptions());
        engine.Scenes.Register("World", scene => build(scene));
        return (engine, engine.Scenes.LoadNow("World"));
    }

    [Theory]
    [InlineData(DeviceOrientation.Unknown, false)]
    [InlineData(DeviceOrientation.LandscapeLeft, false)]
    [InlineData(DeviceOrientation.LandscapeRight, false)]
    [InlineData(DeviceOrientation.Portrait, true)]
    [InlineData(DeviceOrientation.PortraitUpsideDown, true)]
    [InlineData(DeviceOrientation.FaceUp, true)]
    [InlineData(DeviceOrientation.FaceDown, true)]
    public void Objects_are_hidden_when_the_screen_opens_sideways_or_undetermined_follow_later_turns_and_are_shown_when_it_goes(DeviceOrientation orientation, bool shown)
    {
        // World would load the scene immediately; the engine is built by hand here because the
        // orientation has to be set before the screen opens.
        var engine = new EngineRuntime();
        engine.Input.DeviceOrientation = orientation;
        SceneObject? title = null, hider = null;
        engine.Scenes.Register("Screen", scene =>
        {
            title = scene.CreateObject("Title");
            hider = scene.CreateObject("Hider");
            hider.AddComponent<HideInLandscapeMode>().objectsToHide.Add(title);
        });
        engine.Scenes.LoadNow("Screen");

        Assert.Equal(shown, title!.ActiveSelf);
        Assert.True(engine.Log.Contains(orientation.ToString()));
        // Turned later, they follow: upright shows them (a screen opened sideways gets its title back), sideways hides.
        engine.Input.DeviceOrientation = shown ? DeviceOrientation.LandscapeLeft : DeviceOrientation.Portrait;
        engine.Step();
        Assert.Equal(!shown, title.ActiveSelf);
        engine.Input.DeviceOrientation = DeviceOrientation.LandscapeRight;
        engine.Step();
        Assert.False(title.ActiveSelf);

        // The title is hidden at this moment, so switching the hider off has to bring it back;
        // otherwise it would stay hidden with nothing left to show it.
        hider!.SetActive(false);
        Assert.True(title.ActiveSelf);
    }

    [Fact]
    public void Feathering_coordinates_grow_from_one_where_the_band_starts_and_the_centre_gets_zero()
    {
        FeatherdPlaneMeshVisualizer? feather = null;
        World(scene =>
        {
            var plane = scene.CreateObject("Plane");
            plane.AddComponent<MeshRenderer>().Material = new Material("Plane");
            feather = plane.AddComponent<FeatherdPlaneMeshVisualizer>();
        });
        var mesh = new Mesh();
        // Three boundary points at distances 0.1, 1.2 and 0.5 from the centre, and the centre
        // itself as the last vertex.
        mesh.Vertices.AddRange([new(0.1f, 0, 0), new(0, 0, 1.2f), new(-0.3f, 0, 0.4f), Vector3.Zero]);
        int version = mesh.Version;

        feather!.GenerateBoundaryUVs(mesh);
        // A coordinate is distance / (distance − width), with a width of 0.2: 1.2 / 1.0 = 1.2 and
        // 0.5 / 0.3 ≈ 1.667. The point at 0.1 lies inside the band, where the formula would give
        // −1; it gets 100 instead.
        Assert.Equal([100f, 1.2f, 0.5f / 0.3f, 0f], mesh.Uv2.Select(uv => uv.X), new FloatTolerance(1e-4f));
        Assert.All(mesh.Uv2, uv => Assert.Equal(0f, uv.Y));
        // The material receives the smallest boundary coordinate, here 1.2 out of 100, 1.2 and
        // 1.667.
        Assert.Equal(1.2f, feather.FeatheredPlaneMaterial!.GetFloat(FeatherdPlaneMeshVisualizer.ShortestUvMappingProperty), 1e-5f);
        // The version has to rise with the new coordinates, or code comparing versions would miss
        // them.
        Assert.True(mesh.Version > version);

        // Without a band every boundary point is where the fade ends.
        feather.featheringWidth = 0;
        feather.GenerateBoundaryUVs(mesh);
        Assert.Equal([1f, 1f, 1f, 0f], mesh.Uv2.Select(uv => uv.X), new FloatTolerance(1e-6f));

        var empty = new Mesh();
        version = empty.Version;
        feather.GenerateBoundaryUVs(empty);
        Assert.Empty(empty.Uv2);
        // An empty mesh is left alone, so its version must not report a change.
        Assert.Equal(version, empty.Version);
    }

    [Fact]
    public void Detected_planes_get_their_feathering_and_a_material_of_their_own_with_every_boundary_change()
    {
        StagedArService? service = null;
        var (engine, _) = World(scene =>
        {
            service = new StagedArService(scene.Engine);
            ArSceneSetup.AddSession(scene, service);
            var origin = ArSceneSetup.AddOrigin(scene);
            ArSceneSetup.AddPlanes(origin).PlanePrefab = FeatheredPlane.CreateTemplate();
        });
        // The service exists only once the build callback has run. The planes are staged after
        // loading, and the steps that follow give them time to appear and be feathered.
        service!.PlaneCount = 2;
        for (int i = 0; i < 5; i++)
        {
            engine.Step();
        }

        var planes = engine.FindObjectsOfType<FeatherdPlaneMeshVisualizer>();
        Assert.Equal(2, planes.Count);
        // The staged planes are squares of 1 m: each corner is 0.707 m out, its band starts 0.2 m before it.
        float corner = MathF.Sqrt(0.5f);
        foreach (var plane in planes)
        {
            var mesh = plane.SceneObject.GetComponent<ARPlaneMeshVisualizer>()!.Mesh;
            Assert.Equal(mesh.Vertices.Count, mesh.Uv2.Count);
            // 0.7071 / 0.5071 ≈ 1.394 for a corner; the last vertex is the centre and gets 0.
            Assert.Equal(corner / (corner - 0.2f), mesh.Uv2[0].X, 1e-4f);
            Assert.Equal(0f, mesh.Uv2[^1].X);
            var material = plane.SceneObject.GetComponent<MeshRenderer>()!.Material!;
            Assert.Same(plane.FeatheredPlaneMaterial, material);
            Assert.Equal(1f, material.GetFloat(FeatherdPlaneMeshVisualizer.FeatherProperty));
        }
        // The shortest mapping is stored in the material, so planes sharing one would overwrite
        // each other's value.
        Assert.NotSame(planes[0].FeatheredPlaneMaterial, planes[1].FeatheredPlaneMaterial);
    }

    [Fact]
    public void The_matching_camera_carries_the_source_projection_in_every_rendered_frame()
    {
        Camera? source = null, overlay = null;
        XRCameraMatcher? matcher = null;
        var (engine, _) = World(scene =>
        {
            source = scene.CreateObject("AR Camera").AddComponent<Camera>();
            var overlayObject = scene.CreateObject("Overlay Camera");
            overlay = overlayObject.AddComponent<Camera>();
            matcher = overlayObject.AddComponent<XRCameraMatcher>();
        });
        engine.Step();
        // Without a source camera the matcher leaves the overlay's projection alone.
        Assert.Null(overlay!.CustomProjection);

        matcher!.sourceCamera = source;
        source!.FieldOfView = 48;
        engine.Step();
        Assert.Equal(source.ProjectionMatrix, overlay.ProjectionMatrix);
        source.CustomProjection = Platform.Engine.Math.Matrix4.Perspective(33, 0.6f, 0.05f, 20f);
        engine.Step();
        // A custom projection on the source is passed on as it is, not rebuilt from the field of
        // view.
        Assert.Equal(source.CustomProjection, overlay.CustomProjection);

        matcher.Enabled = false;
        source.FieldOfView = 70;
        // Clearing this matters: left set, it would still equal the matrix the overlay received
        // last, and the check could not show that the disabled matcher has stopped copying.
        source.CustomProjection = null;
        engine.Step();
        Assert.NotEqual(source.ProjectionMatrix, overlay.ProjectionMatrix);
    }

    [Fact]
    public void The_wireframe_goes_on_a_copy_of_the_material()
    {
        // Two renderers share this material. The alpha of 0.6 shows that the copy keeps the
        // colour, and the other renderer that the shared one stays untouched.
        var shared = new Material("Face") { Color = Color.White.WithAlpha(0.6f) };
        MeshRenderer? switched = null, other = null;
        World(scene =>
        {
            var obj = scene.CreateObject("Face Mesh");
            switched = obj.AddComponent<MeshRenderer>();
            switched.Material = shared;
            obj.AddComponent<WireframeTextureSwitcher>();
            other = scene.CreateObject("Other").AddComponent<MeshRenderer>();
            other.Material = shared;
        });

        Assert.Equal("wireframe", switched!.Material!.TextureName);
        Assert.Equal(0.6f, switched.Material.Color.A);
        Assert.Null(shared.TextureName);
        Assert.Same(shared, other!.Material);
    }

    /// <summary>
    /// Notes the addresses and reports success, so the test opens no browser.
    /// </summary>
    private sealed class OpenedAddresses : IUrlOpener
    {
        public List<string> Opened { get; } = [];

        public bool Open(Uri address)
        {
            Opened.Add(address.ToString());
            return true;
        }
    }

    [Theory]
    [InlineData(null, SupportProject.DefaultUrl, false)]
    [InlineData("https://example.org/donate", "https://example.org/donate", false)]
    [InlineData("file:///etc/passwd", SupportProject.DefaultUrl, true)]
    public void The_support_button_opens_the_configured_page_or_the_project_s_own(string? configured, string opened, bool warned)
    {
        var opener = new OpenedAddresses();
        SupportProject? support = null;
        var (engine, _) = World(scene => support = scene.CreateObject("Support").AddComponent<SupportProject>(), new EngineOptions { UrlOpener = opener });
        // The preference is written after the component was created, so a value read while the
        // scene loads would miss it.
        if (configured is not null)
        {
            engine.Preferences.SetString(PreferenceKeys.SupportUrl, configured);
        }

        support!.OnSupportProject();
        Assert.Equal([opened], opener.Opened);
        // A refused address is reported by a warning that names the preference; a missing one
        // falls back silently.
        Assert.Equal(warned, engine.Log.Lines.Any(l => l.Level == LogLevel.Warning && l.Text.Contains(PreferenceKeys.SupportUrl, StringComparison.Ordinal)));
    }

    private sealed class FloatTolerance(float tolerance) : IEqualityComparer<float>
    {
        /// <summary>
        /// The tolerance is absolute up to a magnitude of 1 and relative above it: 1e-4 allows a
        /// difference of 0.01 at 100.
        /// </summary>
        public bool Equals(float x, float y) => MathF.Abs(x - y) <= tolerance * MathF.Max(1f, MathF.Abs(x));

        /// <summary>
        /// Values within the tolerance count as equal, so they must not get different hashes; a
        /// constant guarantees that.
        /// </summary>
        public int GetHashCode(float obj) => 0;
    }
}
