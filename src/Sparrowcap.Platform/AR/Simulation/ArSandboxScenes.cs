using System.Numerics;
using Sparrowcap.Platform.Engine.Rendering;
using Sparrowcap.Platform.Engine.Scenes;

namespace Sparrowcap.Platform.AR.Simulation;

/// <summary>
/// Two scenes for trying the simulated device on its own: the room through the back camera with detected planes and
/// the point cloud drawn, and the user's face through the front camera with the tracked face mesh's vertices drawn.
/// </summary>
public static class ArSandboxScenes
{
    public const string WorldScene = "AR Sandbox";
    public const string FaceScene = "AR Face Sandbox";

    public static void Register(SceneManager scenes, ArSimulation simulation)
    {
        scenes.Register(WorldScene, scene => Build(scene, simulation, faces: false));
        scenes.Register(FaceScene, scene => Build(scene, simulation, faces: true));
    }

    private static void Build(Scene scene, ArSimulation simulation, bool faces)
    {
        ArSceneSetup.AddSession(scene, simulation).MatchFrameRateRequested = true;

        // Light from behind the device: on the room it looks at, or on the user's face.
        var light = scene.CreateObject("Light");
        light.Transform.EulerAngles = faces ? new Vector3(35f, 165f, 0f) : new Vector3(50f, -30f, 0f);
        light.AddComponent<DirectionalLight>();

        var origin = ArSceneSetup.AddOrigin(scene);
        if (faces)
        {
            ArSceneSetup.AddFaces(origin);
            return;
        }
        ArSceneSetup.AddPlanes(origin);
        ArSceneSetup.AddPointCloud(origin);
    }
}
