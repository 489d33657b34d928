using System.Numerics;
using Sparrowcap.Platform.Engine.Core;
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
        var sessionObject = scene.CreateObject("AR Session");
        sessionObject.Tag = ARTags.Session;
        var session = sessionObject.AddComponent<ARSession>();
        session.Service = simulation;
        session.MatchFrameRateRequested = true;

        // Light from behind the device: on the room it looks at, or on the user's face.
        var light = scene.CreateObject("Light");
        light.Transform.EulerAngles = faces ? new Vector3(35f, 165f, 0f) : new Vector3(50f, -30f, 0f);
        light.AddComponent<DirectionalLight>();

        var originObject = scene.CreateObject("AR Session Origin");
        originObject.Tag = ARTags.SessionOrigin;
        var cameraObject = originObject.CreateChild("AR Camera");
        cameraObject.Tag = ARTags.MainCamera;
        var camera = cameraObject.AddComponent<Camera>();
        camera.ClearColor = Color.Black;
        camera.NearClipPlane = 0.03f;
        camera.FarClipPlane = 30f;
        cameraObject.AddComponent<ARCameraManager>().LightEstimationMode = LightEstimationMode.AmbientIntensity;
        originObject.AddComponent<ARSessionOrigin>();
        originObject.AddComponent<ARRaycastManager>();
        if (faces)
        {
            originObject.AddComponent<ARFaceManager>().FacePrefab = new Template("AR Face", obj =>
            {
                obj.AddComponent<ARFace>();
                var vertices = obj.AddComponent<MeshRenderer>();
                vertices.PointSize = 0.0025f;
                vertices.Material = new Material("Face Mesh") { Color = new Color(0.3f, 1f, 0.85f), Unlit = true };
                obj.AddComponent<ARFaceMeshVisualizer>();
            });
            return;
        }
        originObject.AddComponent<ARPlaneManager>().PlanePrefab = new Template("AR Plane", obj =>
        {
            obj.AddComponent<ARPlane>();
            obj.AddComponent<MeshRenderer>().Material = new Material("Plane") { Color = new Color(0.25f, 0.85f, 1f, 0.35f), TextureName = "grid", Unlit = true };
            obj.AddComponent<ARPlaneMeshVisualizer>();
        });
        var cloudObject = originObject.CreateChild("Point Cloud");
        cloudObject.Tag = ARTags.PointCloud;
        cloudObject.AddComponent<ARPointCloud>();
        var points = cloudObject.AddComponent<MeshRenderer>();
        points.PointSize = 0.012f;
        points.Material = new Material("Feature Points") { Color = new Color(1f, 0.85f, 0.2f), Unlit = true };
        cloudObject.AddComponent<ARPointCloudMeshVisualizer>();
    }
}
