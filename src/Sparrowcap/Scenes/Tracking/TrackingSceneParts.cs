using System.Numerics;
using Sparrowcap.Platform.AR;
using Sparrowcap.Platform.Engine.Core;
using Sparrowcap.Platform.Engine.Rendering;
using Sparrowcap.Platform.Engine.Scenes;
using Sparrowcap.Recording;
using Sparrowcap.Recording.Registry;
using Sparrowcap.Settings.CameraConfiguration;

namespace Sparrowcap.Scenes.Tracking;

/// <summary>
/// What every tracking scene is built around: the tracking data manager (tagged "manager"), the tracker registry
/// (tagged "referencer"), the AR session (tagged "arSession") on the device's tracking service, and the session
/// origin (tagged "arSessionOrigin") with the AR camera (tagged "MainCamera") and the managers. The scenes and the
/// features that add to them (markers, controls, visuals) take these parts to put their objects in.
/// </summary>
public sealed class TrackingSceneParts
{
    private TrackingSceneParts(Scene scene, TrackingDataManager manager, TrackerReferencer referencer, ARSession session, ARSessionOrigin origin, Camera camera, SceneObject recorders, DirectionalLight light)
    {
        Light = light;
        Scene = scene;
        Manager = manager;
        Referencer = referencer;
        Session = session;
        Origin = origin;
        Camera = camera;
        Recorders = recorders;
    }

    public Scene Scene { get; }

    public TrackingDataManager Manager { get; }

    public TrackerReferencer Referencer { get; }

    /// <summary>The scene's light, which shades what the scene adds to the view.</summary>
    public DirectionalLight Light { get; }

    public ARSession Session { get; }

    public ARSessionOrigin Origin { get; }

    /// <summary>The AR camera, with the AR camera manager on its object.</summary>
    public Camera Camera { get; }

    public ARCameraManager CameraManager => Camera.GetComponent<ARCameraManager>()!;

    /// <summary>The parent of the scene's recorder objects.</summary>
    public SceneObject Recorders { get; }

    /// <summary>Builds the common objects into <paramref name="scene"/>, the session running on <paramref name="arService"/>.</summary>
    public static TrackingSceneParts Build(Scene scene, IArTrackingService arService)
    {
        var managerObject = scene.CreateObject("Tracking Data Manager");
        managerObject.Tag = TrackingDataManager.ManagerTag;
        var manager = managerObject.AddComponent<TrackingDataManager>();

        var referencerObject = scene.CreateObject("Tracker Referencer");
        referencerObject.Tag = TrackerReferencer.ReferencerTag;
        var referencer = referencerObject.AddComponent<TrackerReferencer>();

        var session = ArSceneSetup.AddSession(scene, arService);

        var light = scene.CreateObject("Light");
        light.Transform.EulerAngles = new Vector3(50f, 330f, 0f);
        var sceneLight = light.AddComponent<DirectionalLight>();

        var origin = ArSceneSetup.AddOrigin(scene);
        // The camera runs in the configuration and focus mode the user chose.
        origin.Camera!.SceneObject.AddComponent<XRCameraConfigHandler>();
        origin.Camera.SceneObject.AddComponent<XRCameraAutofocus>();
        return new TrackingSceneParts(scene, manager, referencer, session, origin, origin.Camera!, scene.CreateObject("Recorders"), sceneLight);
    }

    /// <summary>A recorder on an object of its own below <see cref="Recorders"/> (the registry takes one recorder per object).</summary>
    public T AddRecorder<T>(string name) where T : Component, new() => Recorders.CreateChild(name).AddComponent<T>();

    /// <summary>Lists the recorder in the tracker registry: it takes part while the preference <paramref name="preferenceKey"/> is above 0.</summary>
    public void Reference(Component recorder, string preferenceKey) =>
        Referencer.Trackers.Add(new TrackerReference { obj = recorder.SceneObject, nameInPlayerPrefs = preferenceKey });
}
