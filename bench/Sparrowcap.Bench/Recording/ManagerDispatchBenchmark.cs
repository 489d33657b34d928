/*
 * Compares the manager's before-render call with a direct loop over the same recorder components.
 * Setup puts each recorder in the plain list and hands its object to the manager, then toggles
 * recording between engine steps. Both benchmarks reuse those recorders, and neither steps the
 * engine.
 */
using BenchmarkDotNet.Attributes;
using Sparrowcap.Platform.Engine.Core;
using Sparrowcap.Recording;

namespace Sparrowcap.Bench.Recording;

/// <summary>
/// The manager's per-frame dispatch to 10 per-frame recorders that do nothing themselves, against calling the same
/// recorders in a plain loop.
/// </summary>
[MemoryDiagnoser]
public class ManagerDispatchBenchmark
{
    private const int Recorders = 10;

    private readonly List<IGet> plain = [];
    private DispatchingManager manager = null!;
    private string folder = "";
    private int frame;

    private sealed class IdleRecorder : Component, IGet, IPrefix
    {
        /// <summary>
        /// Storing the number keeps the recorder's own work to one assignment, so the measured time
        /// is nearly all dispatch.
        /// </summary>
        public int last;

        public void GetFrameData(int frame, bool lastFrame) => last = frame;

        public string j_Prefix() => "cam";
    }

    /// <summary>Lets the benchmark reach the before-render step directly.</summary>
    private sealed class DispatchingManager : TrackingDataManager
    {
        public void BeforeRender() => OnBeforeRenderPreformUpdate();
    }

    [GlobalSetup]
    public void Setup()
    {
        // The new GUID gives each setup its own folder, so the recursive delete in Cleanup cannot
        // touch another run's files.
        folder = Path.Combine(Path.GetTempPath(), "sparrowcap-bench-" + Guid.NewGuid().ToString("N"));
        var engine = new EngineRuntime(new EngineOptions { PersistentDataPath = folder });
        engine.Scenes.Register("Bench", _ => { });
        engine.Scenes.LoadNow("Bench");
        manager = engine.CreateObject("Manager").AddComponent<DispatchingManager>();
        for (int i = 0; i < Recorders; i++)
        {
            var obj = engine.CreateObject($"Recorder {i}");
            plain.Add(obj.AddComponent<IdleRecorder>());
            manager.SetRecorderReference(obj);
        }
        engine.Step();
        manager.ToggleRecording();
        engine.Step();
        engine.Step();
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(folder, recursive: true);

    [Benchmark(Baseline = true)]
    public void PlainLoop()
    {
        // One number serves the whole round: the first call passes 1 to all ten recorders, the
        // second passes 2.
        frame++;
        foreach (var recorder in plain)
        {
            recorder.GetFrameData(frame, false);
        }
    }

    [Benchmark]
    public void ManagerDispatch() => manager.BeforeRender();
}
