/*
 * Times one engine step over a scene of components that update themselves and components that run
 * endless tasks. Setup registers the scene, loads it and steps once, so the first frame is not
 * part of the measurement. Each measured call then advances that same engine, so angles and tasks
 * carry on from the call before.
 */
using System.Collections;
using BenchmarkDotNet.Attributes;
using Sparrowcap.Platform.Engine.Core;
using Sparrowcap.Platform.Engine.Tasks;

namespace Sparrowcap.Bench.Engine;

/// <summary>The frame loop's own cost: 1,000 per-frame components and 100 running tasks, one frame per operation.</summary>
[MemoryDiagnoser]
public class FrameLoopBenchmark
{
    private EngineRuntime engine = null!;

    private sealed class Spinner : Component
    {
        public float Angle;

        protected override void Update() => Angle += Engine.Time.DeltaTime;
    }

    private sealed class Waiter : Component
    {
        /// <summary>
        /// One instance serves all 100 waiters, so the loop itself allocates no wait object per
        /// pass.
        /// </summary>
        private static readonly WaitForEndOfFrame m_EndOfFrame = new();

        protected override void Start() => StartTask(Loop());

        private static IEnumerator Loop()
        {
            while (true)
            {
                yield return null;
                yield return m_EndOfFrame;
            }
        }
    }

    [GlobalSetup]
    public void Setup()
    {
        engine = new EngineRuntime();
        engine.Scenes.Register("Bench", scene =>
        {
            for (int i = 0; i < 1000; i++)
            {
                scene.CreateObject($"Spinner {i}").AddComponent<Spinner>();
            }
            for (int i = 0; i < 100; i++)
            {
                scene.CreateObject($"Waiter {i}").AddComponent<Waiter>();
            }
        });
        engine.Scenes.LoadNow("Bench");
        engine.Step();
    }

    [Benchmark]
    public void Frame() => engine.Step();
}
