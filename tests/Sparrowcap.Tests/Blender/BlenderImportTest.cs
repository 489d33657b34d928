using System.Text.Json;
using Sparrowcap.Testing;
using Sparrowcap.Tests.Scenes.Tracking;

namespace Sparrowcap.Tests.Blender;

/// <summary>A test that records with the app headless and imports the recording into Blender in a folder of its own.</summary>
public abstract class BlenderImportTest : IDisposable
{
    private protected TrackingSceneRun Run { get; } = new();

    private protected TempFolder Temp { get; } = new();

    public void Dispose()
    {
        Run.Dispose();
        Temp.Dispose();
        GC.SuppressFinalize(this);
    }

    /// <summary>The recording's manifest.</summary>
    protected static JsonElement Manifest(string recording) =>
        TrackingSceneRun.Parse(Directory.GetFiles(recording, "*_meta.json").Single());

    /// <summary>The whole stream of the recording with the suffix.</summary>
    protected static JsonElement Stream(string recording, string suffix, string key) =>
        TrackingSceneRun.Parse(TrackingSceneRun.Streams(recording)[suffix]).GetProperty(key);
}
