using System.Numerics;
using Sparrowcap.Platform.Engine.Core;
using Sparrowcap.Platform.Engine.Rendering;
using Sparrowcap.Shell.Visuals;
using Sparrowcap.Testing;
using Sparrowcap.Tests.Desktop.Window;

namespace Sparrowcap.Tests.Desktop.Rendering;

[Collection(WindowCollection.Name)]
public class FeatheredEdgeRenderTests
{
    /// <summary>Pixels from the centre of the 960-pixel-high picture to the plane's rim, seen from 2 m with a 60° view.</summary>
    private const float RimPixels = 480f / 1.1547f;

    [DisplayFact]
    public void A_feathered_plane_is_whole_inside_its_band_and_fades_out_to_its_rim()
    {
        using var data = new TempFolder();
        var engine = new EngineRuntime(new EngineOptions { PersistentDataPath = data.Path });
        FeatherdPlaneMeshVisualizer? feather = null;
        var mesh = new Mesh();
        engine.Scenes.Register("Plane", scene =>
        {
            var camera = scene.CreateObject("Camera");
            camera.Transform.Position = new Vector3(0, 2, 0);
            camera.Transform.EulerAngles = new Vector3(90, 0, 0);
            camera.AddComponent<Camera>().ClearColor = Color.Black;

            // A disc of 1 m radius, the centre last, fading over its outer half metre.
            var plane = scene.CreateObject("Plane");
            var renderer = plane.AddComponent<MeshRenderer>();
            renderer.Material = new Material("Feathered") { Color = Color.White, Unlit = true };
            feather = plane.AddComponent<FeatherdPlaneMeshVisualizer>();
            feather.featheringWidth = 0.5f;
            const int Points = 48;
            for (int i = 0; i < Points; i++)
            {
                float a = -2 * MathF.PI * i / Points;
                mesh.Vertices.Add(new Vector3(MathF.Cos(a), 0, MathF.Sin(a)));
            }
            mesh.Vertices.Add(Vector3.Zero);
            for (int i = 0; i < Points; i++)
            {
                mesh.Triangles.AddRange([Points, i, (i + 1) % Points]);
            }
            renderer.Mesh = mesh;
        });
        engine.Scenes.LoadNow("Plane");
        feather!.GenerateBoundaryUVs(mesh);
        string shot = data.Sub("plane.png");

        Assert.Null(WindowRuns.Screenshot(engine, shot));
        using var picture = PngPicture.Load(shot);
        int Grey(float radius) => picture.At(270, (int)MathF.Round(480 - radius * RimPixels)).G;
        Assert.InRange(Grey(0.1f), 250, 255);
        Assert.InRange(Grey(0.45f), 250, 255);
        // Halfway through the band the smooth fade is at half strength; near the rim it is nearly gone.
        Assert.InRange(Grey(0.75f), 100, 155);
        Assert.InRange(Grey(0.95f), 0, 25);
        Assert.InRange(Grey(1.05f), 0, 3);
    }
}
