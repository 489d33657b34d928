using Sparrowcap.Files.Browser;
using Sparrowcap.Files.Index;
using Sparrowcap.Platform.Engine.Core;
using Sparrowcap.Platform.UI.Graphics;
using Sparrowcap.Platform.UI.Widgets;
using Sparrowcap.Scenes.Filebrowser;
using Sparrowcap.Testing;

namespace Sparrowcap.Tests.Files.Browser;

/// <summary>The real browser screen on its own over a temporary data folder, at a fixed wall-clock time.</summary>
internal sealed class BrowserFixture : IDisposable
{
    public BrowserFixture(DateTime now)
    {
        Clock = new FixedWallClock(now);
        Engine = new EngineRuntime(new EngineOptions { PersistentDataPath = Data.Path, WallClock = Clock });
        Engine.Scenes.Register(FilebrowserScene.Name, FilebrowserScene.Build);
    }

    public TempFolder Data { get; } = new();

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

    /// <summary>Opens the browser (again) and lets its buttons find the listener.</summary>
    public void Open()
    {
        Engine.Scenes.LoadNow(FilebrowserScene.Name);
        Frames(2);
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

    public void Dispose() => Data.Dispose();
}
