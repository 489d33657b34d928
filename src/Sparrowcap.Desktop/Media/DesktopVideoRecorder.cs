using Raylib_cs;
using Sparrowcap.Desktop.Window;
using Sparrowcap.Platform.Engine.Core;
using Sparrowcap.Platform.Engine.Diagnostics;
using Sparrowcap.Platform.Media;
using Sparrowcap.Platform.Storage;

namespace Sparrowcap.Desktop.Media;

/// <summary>
/// The desktop's video recorder: movies encoded by ffmpeg into a cache folder, fed by off-screen renders of the
/// cameras. In the window the window's drawing renders them; a headless run renders them in a hidden window of its
/// own, opened when the first movie starts, if there is a display to open it on.
/// </summary>
public sealed class DesktopVideoRecorder : IVideoRecorder, IDisposable
{
    private readonly string cacheFolder;
    private readonly DeveloperLog log;
    private readonly Func<string?> findFfmpeg;
    private readonly List<EncoderProcess> encoders = [];
    private OffscreenCapture? capture;
    private string? unavailable = "the app has not attached its display yet";
    private bool ownsHiddenWindow;
    private TimeSpan queueWait;

    /// <summary>How long an image of a headless run may wait for the encoder before it is lost.</summary>
    public static readonly TimeSpan HeadlessQueueWait = TimeSpan.FromSeconds(2);

    /// <param name="cacheFolder">Where the movies are written until the app copies them into their recording folders.</param>
    public DesktopVideoRecorder(string cacheFolder, DeveloperLog log, Func<string?>? findFfmpeg = null)
    {
        this.cacheFolder = cacheFolder;
        this.log = log;
        this.findFfmpeg = findFfmpeg ?? FfmpegLocator.Find;
    }

    public ICameraCapture? Capture => capture;

    /// <summary>Whether a movie is being rendered now.</summary>
    public bool IsCapturing => capture?.RunningCount > 0;

    public string? CaptureUnavailableReason => capture is null ? unavailable : null;

    /// <summary>Renders the captures in the window: the window draws them each frame.</summary>
    public void AttachTo(WindowHost window, EngineRuntime engine)
    {
        capture = new OffscreenCapture(engine, () => true);
        window.AddOffscreenPass(capture);
    }

    /// <summary>
    /// For a run without a window: captures render in a hidden window when there is a display; otherwise movies are
    /// skipped. Returns what the headless host calls to render each frame.
    /// </summary>
    public Action AttachHeadless(EngineRuntime engine, string? displayProblem)
    {
        if (displayProblem is not null)
        {
            // The display check's advice is about opening a window; this run has chosen to have none.
            string why = displayProblem.Split(';')[0];
            unavailable = $"no display to render the movie on ({why}); run under one (for example xvfb-run -a) for movies";
            return () => { };
        }
        capture = new OffscreenCapture(engine, OpenHiddenWindow);
        // Headless frames keep no real time, so an image rather waits for the encoder than is lost.
        queueWait = HeadlessQueueWait;
        return capture.Render;
    }

    /// <exception cref="MovieWriterException">ffmpeg is missing or cannot start, or the settings cannot make a movie.</exception>
    public IMovieWriter CreateWriter(MovieSettings settings, string recording)
    {
        string ffmpeg = findFfmpeg() ?? throw new MovieWriterException(FfmpegLocator.MissingMessage);
        try
        {
            PrivateFiles.CreateFolder(cacheFolder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new MovieWriterException($"The movie cannot be written: the folder {cacheFolder} cannot be created ({e.Message}).", e);
        }
        string path = cacheFolder + "/" + MovieCacheName.For(recording);
        var writer = new FfmpegMovieWriter(settings, ffmpeg, path, log, queueWait);
        encoders.RemoveAll(static e => e.IsReaped);
        encoders.Add(writer.Encoder);
        return writer;
    }

    private bool OpenHiddenWindow()
    {
        if (ownsHiddenWindow || Raylib.IsWindowReady())
        {
            return true;
        }
        RaylibLog.Attach(log);
        Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
        Raylib.InitWindow(16, 16, "sparrowcap movie");
        if (!Raylib.IsWindowReady())
        {
            RaylibLog.Detach();
            log.Error("The hidden window for rendering movies could not be opened");
            return false;
        }
        RaylibLog.StartupFinished();
        ownsHiddenWindow = true;
        log.Info("Opened a hidden window to render movies in");
        return true;
    }

    /// <summary>Releases the captures and the hidden window, and ends any of its encoders still running.</summary>
    public void Dispose()
    {
        capture?.Dispose();
        capture = null;
        if (ownsHiddenWindow)
        {
            Raylib.CloseWindow();
            RaylibLog.Detach();
            ownsHiddenWindow = false;
        }
        // Only this recorder's encoders: other recorders in the same process keep theirs.
        foreach (var encoder in encoders)
        {
            encoder.Kill();
        }
        encoders.Clear();
    }
}
