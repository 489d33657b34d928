using System.Numerics;
using BenchmarkDotNet.Attributes;
using Sparrowcap.Platform.Engine.Core;
using Sparrowcap.Platform.Engine.Rendering;
using Sparrowcap.Shell.Visuals;

namespace Sparrowcap.Bench.Shell;

/// <summary>
/// The feathering of one plane's boundary change, which runs for every plane whose boundary grows: a detected floor
/// with a boundary of 24 points and a large one of 200. The shared coordinate lists and the mesh's own channel are
/// reused, so a call allocates nothing.
/// </summary>
[MemoryDiagnoser]
public class FeatheredPlaneBenchmark
{
    private FeatherdPlaneMeshVisualizer feather = null!;
    private Mesh mesh = null!;

    [Params(24, 200)]
    public int BoundaryPoints { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        var engine = new EngineRuntime();
        engine.Scenes.Register("Plane", scene =>
        {
            var plane = scene.CreateObject("Plane");
            plane.AddComponent<MeshRenderer>().Material = new Material("Plane");
            feather = plane.AddComponent<FeatherdPlaneMeshVisualizer>();
        });
        engine.Scenes.LoadNow("Plane");
        mesh = new Mesh();
        for (int i = 0; i < BoundaryPoints; i++)
        {
            float a = 2 * MathF.PI * i / BoundaryPoints;
            mesh.Vertices.Add(new Vector3(1.5f * MathF.Cos(a), 0, MathF.Sin(a)));
        }
        mesh.Vertices.Add(Vector3.Zero);
        feather.GenerateBoundaryUVs(mesh);
    }

    [Benchmark(Description = "feathering of a boundary change")]
    public void Feather() => feather.GenerateBoundaryUVs(mesh);
}
