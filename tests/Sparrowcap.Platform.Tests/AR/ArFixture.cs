/*
 * Sets up an engine with a simulated AR device, loads the world or the face scene and finds the
 * scene's AR components by tag for tests to use. After construction a test normally calls
 * Tracking(), then moves time on with Frames, Seconds or Until, all of which step the same engine.
 */
using Sparrowcap.Platform.AR;
using Sparrowcap.Platform.AR.Simulation;
using Sparrowcap.Platform.Engine.Core;
using Sparrowcap.Platform.Engine.Rendering;
using Sparrowcap.Testing;

namespace Sparrowcap.Platform.Tests.AR;

/// <summary>A headless engine with the simulated device and one of its sandbox scenes loaded.</summary>
internal sealed class ArFixture
{
    public ArFixture(SimulationOptions? options = null, bool faces = false, int seed = 7, int screenWidth = 540, int screenHeight = 960)
    {
        Engine = new EngineRuntime(new EngineOptions { Seed = seed, ScreenWidth = screenWidth, ScreenHeight = screenHeight });
        Simulation = new ArSimulation(Engine, options);
        // The scenes must be registered before LoadNow can load one, and the lookups below need
        // the loaded scene's objects.
        ArSandboxScenes.Register(Engine.Scenes, Simulation);
        Engine.Scenes.LoadNow(faces ? ArSandboxScenes.FaceScene : ArSandboxScenes.WorldScene);
        var origin = Engine.FindWithTag(ARTags.SessionOrigin)!;
        Session = Engine.FindWithTag(ARTags.Session)!.GetComponent<ARSession>()!;
        Origin = origin.GetComponent<ARSessionOrigin>()!;
        Camera = Engine.FindWithTag(ARTags.MainCamera)!.GetComponent<Camera>()!;
        CameraManager = Camera.GetComponent<ARCameraManager>()!;
        Raycasts = origin.GetComponent<ARRaycastManager>()!;
        // These last three stay null when the loaded scene lacks the component, as the point cloud
        // does in the face scene. The ones above are required in both scenes.
        Planes = origin.GetComponent<ARPlaneManager>();
        Faces = origin.GetComponent<ARFaceManager>();
        PointCloud = Engine.FindWithTag(ARTags.PointCloud)?.GetComponent<ARPointCloud>();
    }

    public EngineRuntime Engine { get; }

    public ArSimulation Simulation { get; }

    public ARSession Session { get; }

    public ARSessionOrigin Origin { get; }

    public Camera Camera { get; }

    public ARCameraManager CameraManager { get; }

    public ARRaycastManager Raycasts { get; }

    public ARPlaneManager? Planes { get; }

    public ARFaceManager? Faces { get; }

    public ARPointCloud? PointCloud { get; }

    public void Frames(int count)
    {
        for (int i = 0; i < count; i++)
        {
            Engine.Step();
        }
    }

    /// <summary>Runs frames for some seconds of engine time.</summary>
    public void Seconds(float seconds)
    {
        float end = Engine.Time.Time + seconds;
        // The small margin keeps float rounding from costing an extra frame when the time lands
        // just short of the end.
        while (Engine.Time.Time < end - 1e-4f)
        {
            Engine.Step();
        }
    }

    /// <summary>Runs frames until the condition holds; fails after <paramref name="seconds"/> of engine time.</summary>
    public void Until(Func<bool> condition, float seconds, string what) => EngineSteps.Until(Engine, condition, seconds, what);

    /// <summary>Until the session tracks (the availability check comes first).</summary>
    public ArFixture Tracking()
    {
        // The frames spent here also reach listeners that were added before the call, so a test
        // that counts frames should subscribe afterwards.
        Until(() => ARSession.State == ARSession.SessionState.SessionTracking, 5f, "tracking");
        return this;
    }
}
