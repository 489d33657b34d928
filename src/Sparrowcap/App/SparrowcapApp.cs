using System.Globalization;
using Sparrowcap.LiveLink;
using Sparrowcap.Platform.AR.Simulation;
using Sparrowcap.Platform.Automation;
using Sparrowcap.Platform.Engine.Core;
using Sparrowcap.Platform.Engine.Diagnostics;
using Sparrowcap.Platform.Hosting;
using Sparrowcap.Platform.Networking;
using Sparrowcap.Platform.Media;
using Sparrowcap.Platform.Sharing;
using Sparrowcap.Platform.Storage;
using Sparrowcap.Recording.Data;
using Sparrowcap.Recording.Movie;
using Sparrowcap.Recording.Recovery;
using Sparrowcap.Resources;
using Sparrowcap.Scenes;
using Sparrowcap.Shell.Scenes;

namespace Sparrowcap.App;

/// <summary>
/// The app put together: the engine on the app's folders with the developer log, every scene of the catalog, the
/// script commands, and a run that opens "Main", then the start scene, and drives an optional session script.
/// </summary>
public sealed class SparrowcapApp : IDisposable
{
    private readonly DeveloperLogWriter? logWriter;
    private bool started;
    private string? interruption;

    /// <exception cref="AppStartException">A developer option has a bad value, or the data or config folder cannot be created.</exception>
    public SparrowcapApp(AppOptions options, AppServices? services = null)
    {
        services ??= new AppServices();
        var device = SimulatedDeviceOptions(options);
        var liveLink = LiveLinkTargetOf(options);
        Options = options;
        Paths = AppPaths.Resolve(options);
        var log = services.Log;
        logWriter = DeveloperLogWriter.TryOpen(Paths.DeveloperLogFile, services.WallClock, out string? logError);
        if (logWriter is not null)
        {
            log.AddSink(logWriter.Write);
        }
        else
        {
            services.ErrorOutput.WriteLine($"sparrowcap: warning: cannot write the developer log {Paths.DeveloperLogFile}: {logError}");
        }
        if (options.Verbose)
        {
            var errorOutput = services.ErrorOutput;
            log.AddSink(line => errorOutput.WriteLine(line.ToString()));
        }
        // Both folders are made now, so that one that cannot be (a file in the way, no access) stops the start with
        // a clear line instead of a run that never keeps its recordings or settings.
        foreach (var (folder, what) in new[] { (Paths.DataDir, "data"), (Paths.ConfigDir, "config") })
        {
            try
            {
                new LocalFileSystem().CreateDirectory(folder);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                logWriter?.Dispose();
                throw new AppStartException($"cannot create the {what} folder {folder}: {e.Message}", e);
            }
        }
        // A run without --seed gets a seed of its own (written to the log below, so the run can be repeated); it
        // is the one random number not drawn from the engine's seeded generator, which it seeds.
#pragma warning disable RS0030
        int seed = options.Seed ?? Random.Shared.Next();
#pragma warning restore RS0030
        var shareSheet = new ExportFolderShareSheet(Paths.ExportDir, log);
        Engine = new EngineRuntime(new EngineOptions
        {
            Clock = services.Clock,
            WallClock = services.WallClock,
            WorkRunner = services.WorkRunner,
            Log = log,
            Seed = seed,
            PersistentDataPath = Paths.DataDir,
            UrlOpener = services.UrlOpener,
            FolderOpener = services.FolderOpener,
            Platform = device.Platform,
            Preferences = new PreferenceStore(Paths.ConfigDir, new LocalFileSystem(), log, services.WallClock.Now),
        });
        log.Info($"sparrowcap starting: data {Paths.DataDir}, config {Paths.ConfigDir}, exports {Paths.ExportDir}, seed {seed.ToString(CultureInfo.InvariantCulture)}{(options.Headless ? ", headless" : "")}");
        IShareSheet.Installed.Put(Engine, shareSheet);
        IVideoRecorder.Installed.Put(Engine, services.VideoRecorder);
        IDatagramNetwork.Installed.Put(Engine, services.Network);
        if (liveLink is not null)
        {
            LiveLinkSettings.UseForThisRun(Engine, liveLink);
        }
        ShareCard.Attach(Engine, shareSheet);
        ArSimulation = new ArSimulation(Engine, device);
        ScriptCommands = AppScriptCommands.CreateRegistry();
        AppResources.RegisterAll(Engine.Resources);
        SceneCatalog.RegisterAll(Engine.Scenes, ArSimulation);
        ArSandboxScenes.Register(Engine.Scenes, ArSimulation);
    }

    public AppOptions Options { get; }

    public AppPaths Paths { get; }

    public EngineRuntime Engine { get; }

    public DeveloperLog Log => Engine.Log;

    public ScriptCommandRegistry ScriptCommands { get; }

    /// <summary>The simulated phone and its AR tracking service, which the AR sessions of the scenes run on.</summary>
    public ArSimulation ArSimulation { get; }

    /// <summary>
    /// Opens "Main" at once; at the end of the first frame its state machine begins the start-up sequence, or opens
    /// the developer's start scene instead.
    /// </summary>
    /// <exception cref="AppStartException">The start scene is not known.</exception>
    public void Start()
    {
        if (started)
        {
            return;
        }
        string startScene = Options.StartScene;
        if (!Engine.Scenes.IsRegistered(startScene))
        {
            throw new AppStartException($"unknown scene '{startScene}' (scenes: {string.Join(", ", Engine.Scenes.RegisteredNames.Order(StringComparer.Ordinal))})");
        }
        started = true;
        // Before any scene runs, so no recording of this run exists yet.
        var recovered = new RecordingRecovery(Engine.FileSystem, Log, Paths.MovieCacheDir).RecoverAll(Paths.DataDir);
        Engine.Scenes.LoadNow(SceneCatalog.MainSceneName);
        if (recovered.Count > 0)
        {
            Engine.Scenes.PersistentScene.CreateObject(nameof(RecoveryNotice)).AddComponent<RecoveryNotice>().message = RecoveryNotice.MessageFor(recovered);
        }
        if (startScene != SceneCatalog.MainSceneName && StateMachine.GetInstance(Engine) is { } stateMachine)
        {
            stateMachine.startScene = startScene;
        }
    }

    /// <summary>
    /// Starts the app and runs frames on <paramref name="host"/> until the app quits, the host stops or the script
    /// (when <see cref="AppOptions.ScriptPath"/> names one) ends; the app quits at the end in every case.
    /// </summary>
    /// <exception cref="AppStartException">The script cannot be read or the start scene is not known.</exception>
    public AppRunResult Run(IFrameHost host)
    {
        var script = LoadScript(host.ScriptHost);
        if (script?.Failure is { } invalid)
        {
            return AppRunResult.Failed(invalid.ToString());
        }
        Start();
        string? stopReason = null;
        host.Run(() =>
        {
            stopReason ??= Volatile.Read(ref interruption);
            if (stopReason is null && Options.FrameLimit is { } limit && Engine.Time.FrameCount >= limit)
            {
                stopReason = $"the frame limit ({limit.ToString(CultureInfo.InvariantCulture)}) was reached";
            }
            if (stopReason is not null)
            {
                Engine.Quit();
                return;
            }
            if (script is { IsFinished: false })
            {
                script.BeforeFrame();
                if (script.IsFinished)
                {
                    Engine.Quit();
                }
            }
        });
        // The app may end a script by quitting during its last line (a quit button); any other early end fails it.
        if (script is { IsFinished: false } && (stopReason is not null || script.HasLinesAfterCurrent))
        {
            script.Abandon((stopReason ?? "the app quit (window closed?)") + " before this line finished");
        }
        Engine.Quit();
        CloseOpenStreams();
        // Only now, with every stream closed, may a movie still on its way take room on the disk.
        MovieDelivery.CompleteAllNow(Engine);
        Log.Info("sparrowcap stopped");
        return script?.Failure is { } failure ? AppRunResult.Failed(failure.ToString()) : AppRunResult.Success;
    }

    // The recorders close their streams as the app quits; a stream a failed recorder left open is closed as it
    // stands, so that no file handle outlives the app's run.
    private void CloseOpenStreams()
    {
        foreach (string path in JsonFileWriter.CloseAll(Engine.FileSystem))
        {
            Log.Warning($"The stream {path} was still open when the app quit; it is closed as it stands");
        }
    }

    /// <summary>
    /// Asks a running app to quit at the next frame; safe to call from any thread (a signal handler). False when an
    /// interruption was already asked for.
    /// </summary>
    public bool Interrupt(string reason) => Interlocked.CompareExchange(ref interruption, reason, null) is null;

    private ScriptRunner? LoadScript(IScriptHost scriptHost)
    {
        if (Options.ScriptPath is not { } path)
        {
            return null;
        }
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            // ArgumentException, NotSupportedException: a name no file can have (a NUL character in it).
            throw new AppStartException($"cannot read the script {path}: {e.Message}", e);
        }
        return new ScriptRunner(Engine, ScriptCommands, scriptHost, text, path);
    }

    private static LiveLinkTarget? LiveLinkTargetOf(AppOptions options)
    {
        if (options.LiveLinkTarget is not { } text)
        {
            return null;
        }
        return LiveLinkTarget.TryParse(text, out var target, out string? error)
            ? target
            : throw new AppStartException("--live-link: " + error);
    }

    private static SimulationOptions SimulatedDeviceOptions(AppOptions options)
    {
        string? Value(string option) => options.DeveloperValues.GetValueOrDefault(DeveloperOptions.Bare(option));
        try
        {
            return SimulationOptions.FromCommandLine(
                Value(SimulationOptions.SupportOption),
                Value(SimulationOptions.InstallOption),
                Value(SimulationOptions.PlatformOption),
                Value(SimulationOptions.BlendShapesOption) is not null,
                Value(SimulationOptions.CameraConfigsOption),
                Value(SimulationOptions.CurrentCameraConfigOption));
        }
        catch (SimulationOptionException e)
        {
            throw new AppStartException(e.Message, e);
        }
    }

    public void Dispose() => logWriter?.Dispose();
}
