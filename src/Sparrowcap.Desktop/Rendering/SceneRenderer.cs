using System.Numerics;
using Raylib_cs;
using Sparrowcap.Platform.Engine.Core;
using Sparrowcap.Platform.Engine.Diagnostics;
using Sparrowcap.Platform.Engine.Rendering;

namespace Sparrowcap.Desktop.Rendering;

/// <summary>
/// Draws the scene for every enabled camera in depth order: each clears (colour and depth, or depth only) and then
/// draws the visible renderers its culling mask selects, opaque ones first, blended ones far to near. On the screen, a
/// camera with an image resolution of its own draws off screen at that size, then its picture is stretched over the
/// screen.
/// </summary>
public sealed class SceneRenderer : IDisposable
{
    /// <summary>Share of a surface's colour it keeps without direct light.</summary>
    public const float Ambient = 0.35f;

    /// <summary>Travel direction of the light when the scene has none: from the upper left, into the scene.</summary>
    public static readonly Vector3 DefaultLightDirection = Vector3.Normalize(new Vector3(0.5f, -1f, 0.6f));

    private readonly DeveloperLog log;
    private readonly RendererResources resources;
    private readonly DrawPass pass;
    private readonly SurfaceShader shader;
    private readonly TextureLibrary textures;
    private readonly MeshCache meshes;
    private readonly IRendererDrawer[] drawers;
    private bool disposed;
    private readonly LowResolutionTargets lowResolution = new();
    private readonly HashSet<Renderer> reportedRenderers = [];
    private readonly List<(Renderer Renderer, IRendererDrawer Drawer, float Depth)> opaque = [];
    private readonly List<(Renderer Renderer, IRendererDrawer Drawer, float Depth)> blended = [];
    private readonly List<Camera> cameras = [];
    private readonly List<Renderer> renderers = [];
    private bool flushUnavailable;

    private static readonly Func<Camera, CameraView> m_ScreenView = CameraView.Of;

    private static readonly Comparison<(Renderer Renderer, IRendererDrawer Drawer, float Depth)> m_FarToNear = static (a, b) => b.Depth.CompareTo(a.Depth);

    private static readonly Comparison<(Renderer Renderer, IRendererDrawer Drawer, float Depth)> m_NearToFar = static (a, b) => a.Depth.CompareTo(b.Depth);

    public SceneRenderer(DeveloperLog log)
    {
        this.log = log;
        resources = RendererResources.Hold(log);
        pass = resources.Pass;
        shader = resources.Shader;
        textures = resources.Textures;
        meshes = resources.Meshes;
        drawers = resources.Drawers;
    }

    /// <summary>
    /// Compiles the pipelines of <paramref name="states"/> now (inside a frame's drawing, before the scene is drawn),
    /// and from then on logs each state met that was not among them.
    /// </summary>
    public void Prepare(IReadOnlySet<DrawState> states)
    {
        pass.PreparedAhead(states);
        new DrawPreparation(shader, textures, pass).Prepare(states);
    }

    /// <summary>Draws one frame's 3D content; leaves Raylib's 2D screen-space state for overlays afterwards.</summary>
    public void Render(EngineRuntime engine)
    {
        Raylib.ClearBackground(Raylib_cs.Color.Black);
        engine.FindObjectsOfType(cameras);
        SortByDepth(cameras);
        RenderCameras(engine, cameras, m_ScreenView, toScreen: true);
        StartRasterising();
    }

    /// <summary>The scene is filled in while the interface over it is still being drawn.</summary>
    private void StartRasterising()
    {
        if (flushUnavailable)
        {
            return;
        }
        try
        {
            OpenGlLibrary.Flush();
        }
        catch (InvalidOperationException e)
        {
            flushUnavailable = true;
            log.Warning($"Frames are drawn without an early flush: {e.Message}");
        }
    }

    /// <summary>
    /// Draws <paramref name="cameras"/> in the given order into the off-screen picture that is bound, each seen
    /// through <paramref name="viewOf"/> at the picture's own resolution; Raylib's 2D state is restored afterwards.
    /// </summary>
    public void RenderCameras(EngineRuntime engine, IReadOnlyList<Camera> cameras, Func<Camera, CameraView> viewOf) =>
        RenderCameras(engine, cameras, viewOf, toScreen: false);

    /// <summary>Draws into the screen (where cameras with an image resolution of their own draw at it) or the bound picture.</summary>
    private void RenderCameras(EngineRuntime engine, IReadOnlyList<Camera> cameras, Func<Camera, CameraView> viewOf, bool toScreen)
    {
        if (cameras.Count == 0)
        {
            return;
        }
        engine.FindObjectsOfType(renderers);
        var light = engine.FindObjectOfType<DirectionalLight>();

        Rlgl.DrawRenderBatchActive();
        var screenProjection = Rlgl.GetMatrixProjection();
        var screenModelView = Rlgl.GetMatrixModelview();
        try
        {
            Rlgl.EnableDepthTest();
            // The engine's world is left-handed, so its view flips winding; draw both sides.
            Rlgl.DisableBackfaceCulling();
            foreach (var camera in cameras)
            {
                var resolution = toScreen ? camera.ImageResolution : null;
                pass.Target = toScreen && resolution is null ? DrawTarget.Screen : DrawTarget.Picture;
                RenderCamera(camera, viewOf(camera), renderers, light, resolution);
            }
        }
        finally
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableDepthMask();
            Rlgl.DisableDepthTest();
            Rlgl.EnableBackfaceCulling();
            Rlgl.SetMatrixProjection(screenProjection);
            Rlgl.SetMatrixModelView(screenModelView);
            meshes.EndFrame();
        }
    }

    private void RenderCamera(Camera camera, CameraView view, List<Renderer> renderers, DirectionalLight? light, PixelSize? resolution)
    {
        if (resolution is not { } size)
        {
            DrawCamera(camera, view, renderers, light);
            return;
        }
        lowResolution.Begin(size);
        try
        {
            DrawCamera(camera, view, renderers, light);
        }
        finally
        {
            lowResolution.EndAndShow(size);
        }
    }

    private void DrawCamera(Camera camera, CameraView view, List<Renderer> renderers, DirectionalLight? light)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        if (camera.ClearsBackground)
        {
            var c = RaylibConvert.ToRaylib(camera.ClearColor);
            Rlgl.ClearColor(c.R, c.G, c.B, c.A);
            Rlgl.ClearScreenBuffers();
        }
        else
        {
            // Overlay cameras keep the picture and only start a fresh depth buffer.
            Rlgl.ColorMask(false, false, false, false);
            Rlgl.ClearScreenBuffers();
            Rlgl.ColorMask(true, true, true, true);
        }

        Rlgl.SetMatrixProjection(RaylibConvert.ToRaylib(view.Projection));
        Rlgl.SetMatrixModelView(RaylibConvert.ToRaylib(view.WorldToCamera));
        var lightDirection = light is null ? DefaultLightDirection : light.Transform.Forward;
        var lightColor = light is null ? Vector3.One : new Vector3(light.Color.R, light.Color.G, light.Color.B) * light.Intensity;
        shader.SetScene(lightDirection, lightColor * (1f - Ambient), new Vector3(Ambient), view.Position);

        opaque.Clear();
        blended.Clear();
        foreach (var renderer in renderers)
        {
            if (!renderer.Visible || (renderer.Layer & camera.CullingMask) == 0)
            {
                continue;
            }
            if (DrawerOf(renderer) is not { } drawer)
            {
                continue;
            }
            try
            {
                var entry = (renderer, drawer, view.Depth(renderer.Transform.Position));
                (drawer.IsTranslucent(renderer) ? blended : opaque).Add(entry);
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                Report(renderer, e);
            }
        }

        // Near to far, so that what lies behind is rejected before it is shaded.
        opaque.Sort(m_NearToFar);
        pass.Blended = false;
        foreach (var (renderer, drawer, _) in opaque)
        {
            Draw(renderer, drawer, view);
        }
        blended.Sort(m_FarToNear);
        Rlgl.DisableDepthMask();
        pass.Blended = true;
        foreach (var (renderer, drawer, _) in blended)
        {
            Draw(renderer, drawer, view);
        }
        Rlgl.EnableDepthMask();
    }

    private IRendererDrawer? DrawerOf(Renderer renderer)
    {
        foreach (var drawer in drawers)
        {
            if (drawer.Handles(renderer))
            {
                return drawer;
            }
        }
        return null;
    }

    /// <summary>Cameras in increasing depth, keeping the order of equal ones (a handful: insertion sort, no allocation).</summary>
    private static void SortByDepth(List<Camera> list)
    {
        for (int i = 1; i < list.Count; i++)
        {
            var camera = list[i];
            int j = i - 1;
            while (j >= 0 && list[j].Depth > camera.Depth)
            {
                list[j + 1] = list[j];
                j--;
            }
            list[j + 1] = camera;
        }
    }

    private void Draw(Renderer renderer, IRendererDrawer drawer, CameraView view)
    {
        try
        {
            drawer.Draw(renderer, view);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Report(renderer, e);
        }
    }

    /// <summary>A renderer that cannot be drawn is skipped; it is logged once, not every frame.</summary>
    private void Report(Renderer renderer, Exception e)
    {
        if (reportedRenderers.Add(renderer))
        {
            log.Failure($"{renderer.GetType().Name} on {renderer.SceneObject.Path} cannot be drawn", e);
        }
    }

    public void Dispose()
    {
        if (disposed)
        {
            return;
        }
        disposed = true;
        lowResolution.Dispose();
        resources.Release();
    }
}
