using Sparrowcap.Files.Browser;
using Sparrowcap.Files.Log;
using Sparrowcap.Files.Index;
using Sparrowcap.Platform.Engine.Core;
using Sparrowcap.Platform.Engine.Tasks;
using Sparrowcap.Platform.Engine.Diagnostics;
using Sparrowcap.Platform.Sharing;
using Sparrowcap.Platform.Storage;
using Sparrowcap.Platform.UI.Graphics;
using Sparrowcap.Platform.UI.Widgets;
using Sparrowcap.Scenes.Filebrowser;
using Sparrowcap.Testing;

namespace Sparrowcap.Tests.Files.Browser;

/// <summary>The real browser screen on its own over a temporary data folder, at a fixed wall-clock time.</summary>
internal sealed class BrowserFixture : IDisposable
{
    public BrowserFixture(DateTime now, IZipWriter? zip = null, IFileSystem? files = null, IFrameClock? clock = null, IWorkRunner? workRunner = null)
    {
        Clock = new FixedWallClock(now);
        ShareSheet = new ExportFolderShareSheet(Exports.Path, Log);
        ShareSheet.Delivered += Deliveries.Add;
        Engine = new EngineRuntime(new EngineOptions
        {
            PersistentDataPath = Data.Path,
            Clock = clock ?? new FixedStepClock(),
            WallClock = Clock,
            WorkRunner = workRunner ?? new InlineWorkRunner(),
            Log = Log,
            ZipWriter = zip ?? new ZipWriter(),
            FileSystem = files ?? new LocalFileSystem(),
        });
        IShareSheet.Installed.Put(Engine, ShareSheet);
        Engine.Scenes.Register(FilebrowserScene.Name, FilebrowserScene.Build);
        Engine.Scenes.Register("Elsewhere", scene => scene.CreateObject("Elsewhere"));
        LogManager.GetInstance(Engine)!.m_Log += (text, kind) => Messages.Add((text, kind));
    }

    public TempFolder Data { get; } = new();

    public TempFolder Exports { get; } = new();

    public DeveloperLog Log { get; } = new();

    public ExportFolderShareSheet ShareSheet { get; }

    public List<ShareDelivery> Deliveries { get; } = [];

    /// <summary>What reached the log channel: warnings and errors the user sees.</summary>
    public List<(string Text, LogManager.Message Kind)> Messages { get; } = [];

    public SceneObject Overlay => Listener.loadingScreenObj!;

    public FixedWallClock Clock { get; }

    public EngineRuntime Engine { get; }

    public FilebrowserEventListener Listener => Engine.FindObjectOfType<FilebrowserEventListener>()!;

    /// <summary>A camera recording with its pose stream of <paramref name="bytes"/> bytes and an intrinsics stream.</summary>
    public string Recording(string stamp, long bytes = 2)
    {
        string folder = Data.Sub(stamp + "_cam");
        Data.Write($"{stamp}_cam/{stamp}_intrinsics.json", "{}");
        using var pose = File.Create($"{folder}/{stamp}_cam.json");
        pose.SetLength(bytes);
        return folder;
    }

    /// <summary>Opens the browser (again), lets its buttons find the listener and waits for its scan to show the list.</summary>
    public void Open()
    {
        Engine.Scenes.LoadNow(FilebrowserScene.Name);
        Frames(2);
        Until(() => Engine.FindObjectOfType<FilebrowserManager>() is { IsScanning: false }, "the scan of the data folder");
        // The screen's controls follow the list in their next update.
        Frames(1);
    }

    /// <summary>Leaves the browser for another screen.</summary>
    public void Leave()
    {
        Engine.Scenes.LoadNow("Elsewhere");
        Frames(1);
    }

    /// <summary>Runs frames until the condition holds (at most 10 s of engine time, real time for packing aside).</summary>
    public void Until(Func<bool> condition, string what)
    {
        var deadline = DateTime.UtcNow.AddSeconds(30);
        while (!condition())
        {
            Assert.True(DateTime.UtcNow < deadline, what + " did not happen");
            Frames(1);
        }
    }

    public void Frames(int count)
    {
        for (int i = 0; i < count; i++)
        {
            Engine.Step();
        }
    }

    public void Press(string name)
    {
        var target = Engine.Find(name) ?? throw new Xunit.Sdk.XunitException($"nothing named {name} is on screen");
        target.GetComponent<Button>()!.Press();
        Frames(1);
    }

    public List<JsonDirectory> Entries => FileManager.JsonDirectories;

    public IEnumerable<bool> Selection => Entries.Select(e => e.active);

    /// <summary>Whether the row's "Selected" look is shown, in list order.</summary>
    public IEnumerable<bool> SelectedLooks => Entries.Select(e => e.obj!.GetComponent<JsonFileButton>()!.selected!.ActiveSelf);

    /// <summary>The font styles of the today / all / none labels.</summary>
    public IEnumerable<Platform.UI.Typography.FontStyle> LabelStyles => Listener.selectionHelpers.Select(l => l.FontStyle);

    public IEnumerable<string> Texts => Engine.FindObjectsOfType<Text>().Select(t => t.Value);

    /// <summary>Fixed steps that count as real time: work on other threads runs beside the frames, as in the window.</summary>
    public sealed class SteppedRealTime : IFrameClock
    {
        public bool FollowsRealTime => true;

        public float NextFrameDuration(int targetFrameRate) => 1f / 60;
    }

    public void Dispose()
    {
        Data.Dispose();
        Exports.Dispose();
    }
}
