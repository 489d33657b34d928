using System.Collections;
using Sparrowcap.Files.Index;
using Sparrowcap.Platform.Engine.Core;
using Sparrowcap.Platform.Engine.Tasks;

namespace Sparrowcap.Files.Browser;

/// <summary>
/// Reads the takes of the browser's recordings from their manifests beside the frames (the engine's work runner),
/// then shows each on its row: a data folder of thousands of recordings opens without waiting for them.
/// </summary>
public static class TakeLoading
{
    /// <summary>Reads the takes not read yet in the background and shows them on their rows (a step-wise task).</summary>
    public static IEnumerator Load(EngineRuntime engine, IReadOnlyList<JsonDirectory> entries)
    {
        var pending = entries.Where(e => !e.takeRead).ToList();
        if (pending.Count == 0)
        {
            yield break;
        }
        string?[] manifests = [.. pending.Select(e => e.manifestPath)];
        var files = engine.FileSystem;
        var read = new BackgroundWork<TakeSummary?[]>(engine.WorkRunner, () => Array.ConvertAll(manifests, path => path is null ? null : TakeSummary.Read(files, path)));
        yield return read.Wait;
        if (read.Result is not { } takes)
        {
            engine.Log.Warning($"The takes of the recordings could not be read: {read.Failure}");
            yield break;
        }
        for (int i = 0; i < pending.Count; i++)
        {
            // A row whose take was read meanwhile (a "Starred" selection) keeps it.
            if (!pending[i].takeRead && pending[i].manifestPath == manifests[i])
            {
                Show(pending[i], takes[i]);
            }
        }
    }

    /// <summary>Reads at once the takes not read yet (what needs every star, such as the "Starred" selection).</summary>
    public static void ReadNow(EngineRuntime engine, IReadOnlyList<JsonDirectory> entries)
    {
        foreach (var entry in entries)
        {
            if (!entry.takeRead)
            {
                Show(entry, entry.manifestPath is { } path ? TakeSummary.Read(engine.FileSystem, path) : null);
            }
        }
    }

    private static void Show(JsonDirectory entry, TakeSummary? take)
    {
        entry.take = take;
        entry.takeRead = true;
        entry.obj?.GetComponent<JsonFileButton>()?.ShowTake();
    }
}
