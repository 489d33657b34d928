using Sparrowcap.Platform.Engine.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Sparrowcap.Desktop.Rendering;
using Sparrowcap.Platform.Automation;
using Sparrowcap.Platform.Engine.Core;
using Sparrowcap.Platform.Engine.Input;
using Sparrowcap.Platform.Hosting;

namespace Sparrowcap.Desktop.Window;

/// <summary>
/// The desktop window: runs the engine's frames, feeds it mouse, keyboard and window size, draws every camera's view
/// of the scene and then the overlays, and saves screenshots. Only one window can be open at a time.
/// </summary>
public sealed class WindowHost : IFrameHost, IDisposable
{
    private static bool m_Open;

    private readonly EngineRuntime engine;
    private readonly WindowOptions options;
    private readonly List<IOverlayRenderer> overlays = [];
    private readonly List<IOffscreenPass> offscreenPasses = [];
    private readonly HashSet<string> reportedOverlayFailures = new(StringComparer.Ordinal);
    private readonly SceneRenderer sceneRenderer;
    private readonly ScreenshotWriter screenshots;
    private readonly WindowSizeSync sizeSync;
    private readonly X11ClickCapture clicks;
    private readonly PointerInput pointer = new();
    private readonly KeyboardInput keyboard = new();
    private readonly FrameTimeStats frameTimes = new();
    private readonly LongFrameLog longFrames;
    private (string Label, Func<bool> Applies, FrameTimeStats Times)? apart;
    private IWindowHelp? help;
    private int appliedFrameRate = -1;
    private bool drawsPrepared;
    private bool disposed;

    public WindowHost(EngineRuntime engine, WindowOptions options)
    {
        if (m_Open)
        {
            throw new InvalidOperationException("A window is already open; only one can be open at a time.");
        }
        this.engine = engine;
        longFrames = new LongFrameLog(engine.WallClock, engine.Log);
        this.options = options;
        RaylibLog.Attach(engine.Log);
        // No multisampling: on software GL it doubles the cost of every frame, and the camera's frame rate comes first.
        var flags = ConfigFlags.ResizableWindow | (options.Vsync && !options.Uncapped ? ConfigFlags.VSyncHint : 0);
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(System.Math.Max(1, options.Width), System.Math.Max(1, options.Height), options.Title);
        if (!Raylib.IsWindowReady())
        {
            RaylibLog.Detach();
            throw new InvalidOperationException("The window could not be opened. Is a graphical display available (DISPLAY)? Use --headless to run without one.");
        }
        m_Open = true;
        RaylibLog.StartupFinished();
        // Escape belongs to the app (the phone's back button), not to closing the window.
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(120, 120);
        FitToMonitor();

        clicks = new X11ClickCapture(engine.Log);
        sceneRenderer = new SceneRenderer(engine.Log);
        screenshots = new ScreenshotWriter(engine.Log);
        ScriptHost = new WindowScriptHost(screenshots, HelpTakesScriptTouch);
        sizeSync = new WindowSizeSync(engine.Screen, new RaylibWindowSurface());
        sizeSync.Poll();
    }

    public IScriptHost ScriptHost { get; }

    public void AddOverlay(IOverlayRenderer overlay) => overlays.Add(overlay);

    public void AddOffscreenPass(IOffscreenPass pass) => offscreenPasses.Add(pass);

    /// <summary>
    /// Frames for which <paramref name="applies"/> holds are timed apart from the others, so that a cost that comes
    /// and goes (a movie being recorded) is compared with the frames without it within one run.
    /// </summary>
    public void MeasureFramesApart(string label, Func<bool> applies) => apart = (label, applies, new FrameTimeStats());

    /// <summary>The keys overlay: drawn over everything else, toggled by F1 and its own button.</summary>
    public void SetHelp(IWindowHelp overlay)
    {
        help = overlay;
        overlays.Add(overlay);
    }

    /// <summary>
    /// Runs frames until the window is closed or the app quits. Each frame: window size and input into the engine,
    /// then <paramref name="beforeEachFrame"/>, then one engine frame that draws the window.
    /// </summary>
    public void Run(Action beforeEachFrame)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        FrameLoop.Run(engine, PrepareFrame, beforeEachFrame, () =>
        {
            // A frame's time is known when the next one starts; it counts apart if it was drawn with the cost on.
            var times = apart is { } special && special.Applies() ? special.Times : frameTimes;
            engine.Step(RenderFrame);
            times.Add(engine.Time.DeltaTime);
            longFrames.FrameEnded();
        });
        string run = options.Uncapped ? "Uncapped window run" : "Window run";
        engine.Log.Info($"{run}, {frameTimes.Summary()}, longest frame {longFrames.Longest.TotalMilliseconds.ToString("0.0", System.Globalization.CultureInfo.InvariantCulture)} ms");
        if (apart is { } measured)
        {
            engine.Log.Info($"{run} while {measured.Label}, {measured.Times.Summary()}");
        }
    }

    // The window's own work before a frame: size, frame rate, help, input, screenshot key; false once it was closed.
    private bool PrepareFrame()
    {
        if (Raylib.WindowShouldClose())
        {
            // Closing the window quits the app, so components hear about it.
            engine.Quit();
            return false;
        }
        sizeSync.Poll();
        ApplyFrameRate();
        // Presses elsewhere on the desktop are not the app's.
        int between = clicks.TakePresses();
        if (!Raylib.IsWindowFocused() || !Raylib.IsCursorOnScreen())
        {
            between = 0;
        }
        bool pressed = Raylib.IsMouseButtonPressed(MouseButton.Left) || between > 0;
        bool helpHasPointer = help is not null && help.TakesPointer(Raylib.GetMousePosition(), pressed, Raylib.IsMouseButtonDown(MouseButton.Left), Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        pointer.Poll(engine.Input, engine.Screen.Width, engine.Screen.Height, between, helpHasPointer);
        keyboard.Poll(engine.Input);
        return true;
    }

    /// <summary>
    /// The window's own keys, read from the frame's input, so that a script's keys work as the keyboard's do: F1
    /// toggles the help, and every press of F12 saves a screenshot of its own.
    /// </summary>
    private void HandleWindowKeys()
    {
        if (help is not null && engine.Input.GetKeyPresses(Key.F1) % 2 == 1)
        {
            help.Toggle();
        }
        for (int press = engine.Input.GetKeyPresses(Key.F12); press > 0; press--)
        {
            string folder = engine.PersistentDataPath + "/" + ScreenshotFileName.FolderName;
            screenshots.Request(ScreenshotFileName.NextFree(folder, engine.WallClock.Now, screenshots.IsRequested));
        }
    }

    /// <summary>
    /// A script's finger going down at <paramref name="screen"/> (engine pixels from the bottom-left) meets the help
    /// first, as the mouse does: on the "?" button, or anywhere while the help is open, it toggles the help and the app
    /// sees no touch.
    /// </summary>
    private bool HelpTakesScriptTouch(Vector2 screen)
    {
        int width = engine.Screen.Width, height = engine.Screen.Height;
        return help is not null && help.TakesPointer(new Vector2(screen.X, height - screen.Y), pressed: true, down: false, width, height);
    }

    private void RenderFrame()
    {
        HandleWindowKeys();
        Raylib.BeginDrawing();
        try
        {
            foreach (var pass in offscreenPasses)
            {
                RenderPass(pass);
            }
            PrepareDrawsOnce();
            sceneRenderer.Render(engine);
            foreach (var overlay in overlays)
            {
                DrawOverlay(overlay);
            }
            screenshots.CaptureIfRequested();
        }
        finally
        {
            Raylib.EndDrawing();
        }
    }

    /// <summary>
    /// The first frame compiles the pipelines of every draw state the scenes use, so that opening a scene later does
    /// not hold its first frame up for them; how long it took is logged.
    /// </summary>
    private void PrepareDrawsOnce()
    {
        if (drawsPrepared)
        {
            return;
        }
        drawsPrepared = true;
        var started = engine.WallClock.Now;
        sceneRenderer.Prepare(PreparedDraws.All);
        var took = engine.WallClock.Now - started;
        engine.Log.Info(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"Prepared {PreparedDraws.All.Count} draw states in {took.TotalMilliseconds:0} ms"));
    }

    private void DrawOverlay(IOverlayRenderer overlay)
    {
        try
        {
            overlay.Draw(engine);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            ReportOnce("Overlay " + overlay.GetType().Name, e);
        }
    }

    private void RenderPass(IOffscreenPass pass)
    {
        try
        {
            pass.Render(engine);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            ReportOnce("Off-screen pass " + pass.GetType().Name, e);
        }
    }

    /// <summary>A failing overlay or pass is skipped for the frame and logged once, never every frame.</summary>
    private void ReportOnce(string drawer, Exception e)
    {
        string message = $"{drawer} failed: {e.GetType().Name}: {e.Message}";
        if (reportedOverlayFailures.Add(message))
        {
            engine.Log.Write(new LogLine(LogLevel.Error, message, e));
        }
    }

    private void ApplyFrameRate()
    {
        int wanted = options.Uncapped ? 0 : engine.Time.TargetFrameRate > 0 ? engine.Time.TargetFrameRate : options.TargetFps;
        if (wanted != appliedFrameRate)
        {
            Raylib.SetTargetFPS(wanted);
            appliedFrameRate = wanted;
        }
    }

    /// <summary>A phone-shaped window taller than the monitor is scaled down to fit, keeping its proportions.</summary>
    private static void FitToMonitor()
    {
        int monitor = Raylib.GetCurrentMonitor();
        int monitorWidth = Raylib.GetMonitorWidth(monitor), monitorHeight = Raylib.GetMonitorHeight(monitor);
        int width = Raylib.GetScreenWidth(), height = Raylib.GetScreenHeight();
        if (monitorWidth <= 0 || monitorHeight <= 0 || (width <= monitorWidth && height <= monitorHeight))
        {
            return;
        }
        float scale = 0.9f * MathF.Min(monitorWidth / (float)width, monitorHeight / (float)height);
        Raylib.SetWindowSize((int)(width * scale), (int)(height * scale));
    }

    public void Dispose()
    {
        if (disposed)
        {
            return;
        }
        disposed = true;
        screenshots.FailPending("the window closed before another frame was drawn");
        sizeSync.Dispose();
        // GPU resources go before the window (and its OpenGL context) does.
        foreach (var drawer in overlays.Concat<object>(offscreenPasses).OfType<IDisposable>())
        {
            drawer.Dispose();
        }
        sceneRenderer.Dispose();
        clicks.Dispose();
        Raylib.CloseWindow();
        RaylibLog.Detach();
        m_Open = false;
    }
}
