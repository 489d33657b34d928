/*
 * Takes parsed options to a finished run and an exit code. Launch builds the shared services and
 * the app, registers the signal handlers, picks a window or a headless frame host, and lets the
 * app run on it. OpenWindow reports its own failure and returns null, which Launch turns into
 * StartFailed. Failures to start give 2, unexpected errors 1, and otherwise the app's own result
 * decides.
 */
using System.Runtime.InteropServices;
using Sparrowcap.App;
using Sparrowcap.Desktop.Media;
using Sparrowcap.Desktop.UI;
using Sparrowcap.Desktop.Window;
using Sparrowcap.Platform.Engine.Core;
using Sparrowcap.Platform.Engine.Diagnostics;
using Sparrowcap.Platform.Engine.Tasks;
using Sparrowcap.Platform.Hosting;

namespace Sparrowcap.Desktop.Hosting;

/// <summary>Builds the app for a window or headless run, runs it and turns the outcome into an exit code.</summary>
internal static class AppLauncher
{
    /// <summary>
    /// SparrowcapCommand returns this as well when the command line has errors.
    /// </summary>
    public const int StartFailed = 2;

    public static int Launch(AppOptions options, TextWriter error)
    {
        var log = new DeveloperLog();
        var opener = new XdgOpener(log);
        // Disposed last: an encoder still running when everything else has closed is ended here.
        using var videoRecorder = new DesktopVideoRecorder(AppPaths.Resolve(options).MovieCacheDir, log);
        SparrowcapApp app;
        try
        {
            // Headless runs swap both the clock and the work runner. The log, the opener and the
            // recorder are the same instances that the rest of Launch uses.
            app = new SparrowcapApp(options, new AppServices
            {
                Clock = options.Headless ? new FixedStepClock() : new RealTimeClock(),
                WorkRunner = options.Headless ? new InlineWorkRunner() : new ThreadPoolWorkRunner(),
                Log = log,
                UrlOpener = opener,
                FolderOpener = opener,
                VideoRecorder = videoRecorder,
                ErrorOutput = error,
            });
        }
        catch (AppStartException e)
        {
            // No app exists yet, so there is nothing to dispose but the recorder. Other exceptions
            // from the constructor leave Launch for its caller.
            error.WriteLine("sparrowcap: " + e.Message);
            return StartFailed;
        }
        // Disposal runs in reverse: the window declared inside goes first, then both signal
        // registrations, then the app, and the recorder last.
        using (app)
        using (QuitOnSignal(app, PosixSignal.SIGINT, "interrupted"))
        using (QuitOnSignal(app, PosixSignal.SIGTERM, "terminated"))
        {
            try
            {
                using var window = options.Headless ? null : OpenWindow(app, videoRecorder, error);
                // Null is normal in a headless run; otherwise OpenWindow has already told the user
                // why, so nothing is printed here.
                if (!options.Headless && window is null)
                {
                    return StartFailed;
                }
                // The headless host also receives the display check's outcome through the
                // recorder: null, or the reason why no window could be opened.
                var result = app.Run(window ?? (IFrameHost)new HeadlessFrameHost(app.Engine, videoRecorder.AttachHeadless(app.Engine, DisplayCheck.Problem())));
                if (result.Message is { } message)
                {
                    error.WriteLine(message);
                }
                return result.ExitCode;
            }
            catch (AppStartException e)
            {
                error.WriteLine("sparrowcap: " + e.Message);
                return StartFailed;
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                // The whole exception goes to the log and only its message to the user. The app is
                // still undisposed at this point, so its log path can be read.
                log.Error("Unexpected failure: " + e);
                error.WriteLine($"sparrowcap: unexpected error: {e.Message} (details in {app.Paths.DeveloperLogFile})");
                return 1;
            }
        }
    }

    /// <summary>
    /// Returns null once the reason has been logged and printed. A failed display check and an
    /// exception from the window both end up in "problem" and share the report at the end.
    /// </summary>
    private static WindowHost? OpenWindow(SparrowcapApp app, DesktopVideoRecorder videoRecorder, TextWriter error)
    {
        string? problem = DisplayCheck.Problem();
        if (problem is null)
        {
            try
            {
                // Only the presence of the key counts, since a flag that was not given has no
                // entry.
                var window = new WindowHost(app.Engine, new WindowOptions(Uncapped: app.Options.DeveloperValues.ContainsKey(DeveloperOptions.Uncapped)));
                videoRecorder.AttachTo(window, app.Engine);
                window.MeasureFramesApart("a movie was recorded", () => videoRecorder.IsCapturing);
                var ui = new UiRenderer(app.Engine);
                window.AddOverlay(ui);
                // The help overlay draws with the renderer's fonts, so the renderer has to be
                // created first.
                window.SetHelp(new HelpOverlay(ui.Fonts));
                return window;
            }
            catch (InvalidOperationException e)
            {
                // Only this exception type counts as a window that cannot open (exit code 2);
                // others reach the general handler in Launch and give 1.
                problem = e.Message;
            }
        }
        app.Log.Error("The window could not be opened: " + problem);
        error.WriteLine("sparrowcap: " + problem);
        return null;
    }

    /// <summary>
    /// A Ctrl+C (or kill) lets the app quit at the next frame, so that components close their files; further ones
    /// while it closes change nothing (SIGKILL still ends it at once).
    /// </summary>
    private static PosixSignalRegistration QuitOnSignal(SparrowcapApp app, PosixSignal signal, string reason) =>
        PosixSignalRegistration.Create(signal, context =>
        {
            app.Interrupt(reason);
            // Cancels the signal's default action, which would end the process before the app
            // could close its files.
            context.Cancel = true;
        });
}
