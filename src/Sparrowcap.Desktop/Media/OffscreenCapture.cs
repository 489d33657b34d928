using Raylib_cs;
using Sparrowcap.Desktop.Rendering;
using Sparrowcap.Desktop.Window;
using Sparrowcap.Platform.Engine.Core;
using Sparrowcap.Platform.Engine.Diagnostics;
using Sparrowcap.Platform.Engine.Rendering;
using Sparrowcap.Platform.Media;

namespace Sparrowcap.Desktop.Media;

/// <summary>
/// Renders the cameras of every running capture into an off-screen picture of the capture's size in each rendered
/// frame the capture's sink wants, and reads the pixels back through a small ring of pixel-pack buffers: a picture is
/// copied the frame after it was drawn and handed on once the graphics card has copied it, so reading back does not
/// stall the frame. Drawn by the window before its scene (so the copy does not wait for the window's drawing), or by
/// the headless host each frame. The pictures and buffers of a size are made ahead, a step a frame, while a movie of
/// that size may start soon, and kept when a capture stops, so that starting one allocates and first-touches nothing.
/// </summary>
public sealed class OffscreenCapture : ICameraCapture, IOffscreenPass, IDisposable
{
    /// <summary>Images that may be on their way back from the graphics card per capture.</summary>
    public const int ReadbackDepth = 3;

    private readonly EngineRuntime engine;
    private readonly DeveloperLog log;
    private readonly Func<bool> ensureContext;
    private readonly List<Session> sessions = [];
    private SceneRenderer? renderer;
    private GlPixelPack? gl;
    private CaptureSurfaces? spare;

    /// <param name="ensureContext">Makes sure an OpenGL context is current (opening one if needed); false when there is none.</param>
    public OffscreenCapture(EngineRuntime engine, Func<bool> ensureContext)
    {
        this.engine = engine;
        log = engine.Log;
        this.ensureContext = ensureContext;
    }

    public int RunningCount => sessions.Count;

    /// <exception cref="InvalidOperationException">There is no OpenGL context to render in, or read-back is not supported.</exception>
    public IDisposable Start(IReadOnlyList<Camera> cameras, int width, int height, ICameraImageSink sink)
    {
        if (width <= 0 || height <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(width), $"A capture needs a picture size, not {width}×{height}.");
        }
        if (!ensureContext())
        {
            throw new InvalidOperationException("there is no display to render the movie on");
        }
        gl ??= GlPixelPack.Load();
        renderer ??= new SceneRenderer(log);
        var surfaces = TakeSpare(width, height) ?? new CaptureSurfaces(width, height, ReadbackDepth);
        try
        {
            surfaces.Complete(gl);
        }
        catch
        {
            surfaces.Release(gl);
            throw;
        }
        var session = new Session(this, [.. cameras], surfaces, sink);
        sessions.Add(session);
        return session;
    }

    /// <summary>
    /// Takes one step towards the pictures and buffers of a <paramref name="width"/> × <paramref name="height"/>
    /// capture; true once they are ready, or when there is nothing to ready them in (no window yet: a headless run
    /// opens its hidden one with its first movie, and keeps no real time to stall).
    /// </summary>
    public bool Prepare(int width, int height)
    {
        if (width <= 0 || height <= 0)
        {
            return false;
        }
        if (!Raylib.IsWindowReady())
        {
            return true;
        }
        if (spare is { } kept && (kept.Width != width || kept.Height != height))
        {
            kept.Release(gl!);
            spare = null;
        }
        try
        {
            gl ??= GlPixelPack.Load();
            renderer ??= new SceneRenderer(log);
            spare ??= new CaptureSurfaces(width, height, ReadbackDepth);
            return spare.Advance(gl);
        }
        catch (InvalidOperationException e)
        {
            // Starting the capture makes them again, and says so if it cannot.
            log.Warning("The movie's pictures could not be made ahead: " + e.Message);
            spare?.Release(gl!);
            spare = null;
            return true;
        }
    }

    private CaptureSurfaces? TakeSpare(int width, int height)
    {
        if (spare is not { } kept)
        {
            return null;
        }
        spare = null;
        if (kept.Width == width && kept.Height == height)
        {
            return kept;
        }
        kept.Release(gl!);
        return null;
    }

    /// <summary>Keeps a stopped capture's pictures and buffers for the next one.</summary>
    private void Keep(CaptureSurfaces surfaces)
    {
        spare?.Release(gl!);
        spare = surfaces;
    }

    /// <summary>Renders and reads back every running capture; called once per rendered frame.</summary>
    public void Render(EngineRuntime frameEngine) => Render();

    public void Render()
    {
        foreach (var session in sessions.ToArray())
        {
            try
            {
                session.Render();
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                log.Failure("Movie capture failed and stops", e);
                session.Dispose();
            }
        }
    }

    public void Dispose()
    {
        foreach (var session in sessions.ToArray())
        {
            session.Dispose();
        }
        if (spare is { } kept)
        {
            kept.Release(gl!);
            spare = null;
        }
        renderer?.Dispose();
        renderer = null;
    }

    /// <summary>
    /// One capture. A frame the sink wants renders into one of two pictures; the frame after it starts copying that
    /// picture into a pixel-pack buffer; reading a picture the card has finished does not wait for the frame being
    /// drawn now. Frames the sink does not want are not drawn at all.
    /// </summary>
    private sealed class Session : IDisposable
    {
        private readonly OffscreenCapture owner;
        private readonly Camera[] cameras;
        private readonly int width;
        private readonly int height;
        private readonly int bytes;
        private readonly ICameraImageSink sink;
        private readonly ScreenOrientation startOrientation;
        private readonly CaptureSurfaces surfaces;
        private readonly RenderTexture2D[] targets;
        private readonly uint[] buffers;
        private readonly Queue<(int Buffer, nint Fence, int Frame, double Time)> pending = new();
        private int nextBuffer;
        private int current;
        private bool previousRendered;
        private int renderedFrame;
        private double renderedTime;
        private bool disposed;

        public Session(OffscreenCapture owner, Camera[] cameras, CaptureSurfaces surfaces, ICameraImageSink sink)
        {
            this.owner = owner;
            this.cameras = cameras;
            this.surfaces = surfaces;
            width = surfaces.Width;
            height = surfaces.Height;
            targets = surfaces.Targets;
            buffers = surfaces.Buffers;
            this.sink = sink;
            startOrientation = owner.engine.Screen.CurrentOrientation;
            bytes = surfaces.Bytes;
        }

        private GlPixelPack Gl => owner.gl!;

        public void Render()
        {
            ReadBackPrevious();
            var clock = owner.engine.Time;
            if (sink.WantsFrame(clock.FrameCount, clock.TimeAsDouble, clock.TimeAsDouble - clock.DeltaTime))
            {
                Draw();
            }
            // An image is handed on once its copy is done and the next rendered frame, where it ends, has begun.
            while (pending.Count > 0 && (pending.Count > 1 || previousRendered) && Gl.IsDone(pending.Peek().Fence))
            {
                HandOnOldest();
            }
        }

        private void Draw()
        {
            Raylib.BeginTextureMode(targets[current]);
            try
            {
                var live = cameras.Where(c => !c.IsDestroyed).ToList();
                owner.renderer!.RenderCameras(owner.engine, live, View);
            }
            finally
            {
                Raylib.EndTextureMode();
            }
            previousRendered = true;
            renderedFrame = owner.engine.Time.FrameCount;
            renderedTime = owner.engine.Time.TimeAsDouble;
            current = 1 - current;
        }

        /// <summary>Starts copying the picture rendered last into a free pixel-pack buffer.</summary>
        private void ReadBackPrevious()
        {
            if (!previousRendered)
            {
                return;
            }
            if (pending.Count == ReadbackDepth)
            {
                // Every buffer is on its way back: wait for the oldest rather than lose an image.
                HandOnOldest();
            }
            Rlgl.EnableFramebuffer(targets[1 - current].Id);
            try
            {
                pending.Enqueue((nextBuffer, Gl.ReadInto(buffers[nextBuffer], width, height), renderedFrame, renderedTime));
            }
            finally
            {
                Rlgl.DisableFramebuffer();
            }
            nextBuffer = (nextBuffer + 1) % ReadbackDepth;
            previousRendered = false;
        }

        private CameraView View(Camera camera)
        {
            var view = CameraView.Of(camera);
            int turns = CaptureProjection.QuarterTurns(startOrientation, owner.engine.Screen.CurrentOrientation);
            return view with { Projection = CaptureProjection.FitTo(view.Projection, camera.PixelWidth, camera.PixelHeight, width, height, turns) };
        }

        private void HandOnOldest()
        {
            var (buffer, fence, frame, time) = pending.Dequeue();
            Gl.DeleteFence(fence);
            // The next frame rendered after it: the next one queued, or else the one rendered last; at the stop, the
            // frame running now, and a picture of the frame running now (a capture stopped after this frame's
            // drawing) lasts as long as the frame before it did.
            var clock = owner.engine.Time;
            double next = pending.Count > 0 ? pending.Peek().Time
                : previousRendered && renderedFrame > frame ? renderedTime
                : clock.FrameCount > frame ? clock.TimeAsDouble
                : time + clock.DeltaTime;
            Gl.Read(buffers[buffer], bytes, pixels => sink.TakeImage(pixels, new RenderedFrame(frame, time, next)));
        }

        /// <summary>Hands on the images still on their way, then gives the pictures and buffers back for the next capture.</summary>
        public void Dispose()
        {
            if (disposed)
            {
                return;
            }
            disposed = true;
            owner.sessions.Remove(this);
            try
            {
                ReadBackPrevious();
                while (pending.Count > 0)
                {
                    HandOnOldest();
                }
            }
            finally
            {
                while (pending.TryDequeue(out var left))
                {
                    Gl.DeleteFence(left.Fence);
                }
                owner.Keep(surfaces);
            }
        }
    }
}
