using BenchmarkDotNet.Attributes;
using Sparrowcap.Platform.AR;
using Sparrowcap.Platform.AR.Simulation;
using Sparrowcap.Platform.Engine.Core;
using Sparrowcap.Platform.Engine.Input;

namespace Sparrowcap.Bench.AR;

/// <summary>
/// One camera frame of the simulated device with the AR components of a tracking scene (the engine runs at the
/// camera's rate, so every frame is a camera frame): the room through the back camera while the device keeps
/// turning (feature tracking, plane detection, point cloud, light estimate), and the user's face through the front
/// camera (expression, mesh, pose). The idle case is the same scene with the session off, to subtract.
/// </summary>
[MemoryDiagnoser]
public class ArSimulationBenchmark
{
    private EngineRuntime world = null!;
    private EngineRuntime face = null!;
    private EngineRuntime idle = null!;

    [GlobalSetup]
    public void Setup()
    {
        world = Scene(ArSandboxScenes.WorldScene);
        // Look around for a while first, so that the planes of the room are found and the frame cost is steady.
        world.Input.SetKey(Key.Right, true);
        Run(world, 30f);
        face = Scene(ArSandboxScenes.FaceScene);
        Run(face, 2f);
        idle = Scene(ArSandboxScenes.WorldScene);
        idle.FindObjectOfType<ARSession>()!.Enabled = false;
        Run(idle, 1f);
    }

    [Benchmark(Description = "camera frame: room, back camera")]
    public void RoomFrame() => world.Step();

    [Benchmark(Description = "camera frame: face, front camera")]
    public void FaceFrame() => face.Step();

    [Benchmark(Baseline = true, Description = "frame with the session off")]
    public void IdleFrame() => idle.Step();

    private static EngineRuntime Scene(string name)
    {
        var engine = new EngineRuntime(new EngineOptions { Seed = 1 });
        ArSandboxScenes.Register(engine.Scenes, new ArSimulation(engine));
        engine.Scenes.LoadNow(name);
        return engine;
    }

    private static void Run(EngineRuntime engine, float seconds)
    {
        while (engine.Time.Time < seconds)
        {
            engine.Step();
        }
    }
}
