using Sparrowcap.Platform.Engine.Core;
using Sparrowcap.Platform.Engine.Rendering;
using Sparrowcap.Platform.Engine.Scenes;

namespace Sparrowcap.Platform.AR;

/// <summary>
/// The AR objects of a scene, built alike wherever AR runs: the session on a tracking service, the session origin
/// with its camera, and the managers with plain visuals (planes, feature points, face vertices) that scenes may
/// replace through the managers' templates and the objects' renderers.
/// </summary>
public static class ArSceneSetup
{
    private static readonly Color[] m_FeatureShades =
    [
        new(1f, 0.95f, 0.55f),
        new(1f, 1f, 0.8f),
        new(0.85f, 1f, 0.95f),
        new(1f, 0.85f, 0.4f),
        new(0.95f, 0.95f, 0.95f),
    ];

    /// <summary>"AR Session", tagged arSession, running on <paramref name="service"/>.</summary>
    public static ARSession AddSession(Scene scene, IArTrackingService service)
    {
        var sessionObject = scene.CreateObject("AR Session");
        sessionObject.Tag = ARTags.Session;
        var session = sessionObject.AddComponent<ARSession>();
        session.Service = service;
        return session;
    }

    /// <summary>
    /// "AR Session Origin", tagged arSessionOrigin, with the raycast manager and its child "AR Camera" (tagged
    /// MainCamera) that carries the camera and the AR camera manager with light estimation on.
    /// </summary>
    public static ARSessionOrigin AddOrigin(Scene scene)
    {
        var originObject = scene.CreateObject("AR Session Origin");
        originObject.Tag = ARTags.SessionOrigin;
        var cameraObject = originObject.CreateChild("AR Camera");
        cameraObject.Tag = ARTags.MainCamera;
        var camera = cameraObject.AddComponent<Camera>();
        camera.ClearColor = Color.Black;
        camera.NearClipPlane = 0.03f;
        camera.FarClipPlane = 30f;
        cameraObject.AddComponent<ARCameraManager>().LightEstimationMode = LightEstimationMode.AmbientIntensity;
        var origin = originObject.AddComponent<ARSessionOrigin>();
        origin.Camera = camera;
        originObject.AddComponent<ARRaycastManager>();
        return origin;
    }

    /// <summary>Plane detection on the origin; each plane drawn as a translucent grid.</summary>
    public static ARPlaneManager AddPlanes(ARSessionOrigin origin)
    {
        var planes = origin.SceneObject.AddComponent<ARPlaneManager>();
        planes.PlanePrefab = new Template("AR Plane", obj =>
        {
            obj.AddComponent<ARPlane>();
            obj.AddComponent<MeshRenderer>().Material = new Material("Plane") { Color = new Color(0.25f, 0.85f, 1f, 0.35f), TextureName = "grid", Unlit = true };
            obj.AddComponent<ARPlaneMeshVisualizer>();
        });
        return planes;
    }

    /// <summary>
    /// "Point Cloud" below the origin, tagged pointCloud, its feature points drawn as small bright dots in slightly
    /// different shades, the way tracking features look.
    /// </summary>
    public static ARPointCloud AddPointCloud(ARSessionOrigin origin)
    {
        var cloudObject = origin.SceneObject.CreateChild("Point Cloud");
        cloudObject.Tag = ARTags.PointCloud;
        var cloud = cloudObject.AddComponent<ARPointCloud>();
        var points = cloudObject.AddComponent<MeshRenderer>();
        points.PointSize = 0.008f;
        points.Material = new Material("Feature Points") { Color = Color.White, Unlit = true };
        cloudObject.AddComponent<ARPointCloudMeshVisualizer>().Shades = m_FeatureShades;
        return cloud;
    }

    /// <summary>Face tracking on the origin; each face's mesh vertices drawn as fine, faint dots.</summary>
    public static ARFaceManager AddFaces(ARSessionOrigin origin)
    {
        var faces = origin.SceneObject.AddComponent<ARFaceManager>();
        faces.FacePrefab = new Template("AR Face", obj =>
        {
            obj.AddComponent<ARFace>();
            var vertices = obj.AddComponent<MeshRenderer>();
            // Fine, faint points that sit on the face and leave it in view.
            vertices.PointSize = 0.0017f;
            vertices.Material = new Material("Face Mesh") { Color = new Color(0.55f, 1f, 0.95f, 0.6f), Unlit = true };
            obj.AddComponent<ARFaceMeshVisualizer>();
        });
        return faces;
    }
}
