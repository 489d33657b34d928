using System.Numerics;
using Sparrowcap.Platform.AR;
using Sparrowcap.Platform.AR.Simulation;
using Sparrowcap.Platform.Engine.Core;
using Sparrowcap.Platform.Engine.Scenes;
using Sparrowcap.Recording.Markers;
using Sparrowcap.Testing;
using EngineCamera = Sparrowcap.Platform.Engine.Rendering.Camera;

namespace Sparrowcap.Tests.Recording.Markers;

/// <summary>
/// A recording engine (see <see cref="RecordingFixture"/>) with the simulated device's room scene beside it and a
/// reference creator with the marker template on the session origin; fingers are put down and lifted frame by frame.
/// </summary>
internal sealed class MarkerWorld : IDisposable
{
    public MarkerWorld()
    {
        Simulation = new ArSimulation(Engine);
        ArSandboxScenes.Register(Engine.Scenes, Simulation);
        Engine.Scenes.LoadNow(ArSandboxScenes.WorldScene, LoadSceneMode.Additive);
        Origin = Engine.FindWithTag(ARTags.SessionOrigin)!;
        Camera = Engine.FindWithTag(ARTags.MainCamera)!.GetComponent<EngineCamera>()!;
        Creator = Origin.AddComponent<ReferenceCreator>();
        Creator.anchorPrefab = ReferenceMarker.CreateTemplate();
        Created = 0;
        Creator.CreatedMarker += () => Created++;
        Recording.Frames(1);
    }

    public RecordingFixture Recording { get; } = new();

    public EngineRuntime Engine => Recording.Engine;

    public ArSimulation Simulation { get; }

    public SceneObject Origin { get; }

    public EngineCamera Camera { get; }

    public ReferenceCreator Creator { get; }

    /// <summary>How often <see cref="ReferenceCreator.CreatedMarker"/> was raised.</summary>
    public int Created { get; private set; }

    public void Frames(int count) => Recording.Frames(count);

    /// <summary>Runs frames until the condition holds; fails after <paramref name="seconds"/> of engine time.</summary>
    public void Until(Func<bool> condition, float seconds, string what) => EngineSteps.Until(Engine, condition, seconds, what);

    /// <summary>The screen point of the table top's middle, once the table has been detected as a plane.</summary>
    public Vector2 OnTable()
    {
        var planes = Origin.GetComponent<ARPlaneManager>()!;
        bool IsTable(ARPlane p) => p.Alignment == PlaneAlignment.HorizontalUp && p.Center.Y is > -0.8f and < -0.6f;
        Until(() => planes.Trackables.Any(IsTable), 10f, "the table top's detection");
        return Screen(planes.Trackables.First(IsTable).Center);
    }

    public Vector2 Screen(Vector3 world)
    {
        var s = Camera.WorldToScreenPoint(world);
        return new Vector2(s.X, s.Y);
    }

    /// <summary>Finger 0 down in one frame, up in the next.</summary>
    public void Tap(Vector2 at)
    {
        Down(at);
        Up();
    }

    public void Down(Vector2 at, int finger = 0)
    {
        Engine.Input.SetFinger(finger, at);
        Engine.Step();
    }

    /// <summary>Lifts every finger; the frame run reports them ended.</summary>
    public void Up()
    {
        Engine.Input.ReleaseAllFingers();
        Engine.Step();
    }

    /// <summary>Runs frames with the fingers where they are (or, when moving, shifted a pixel each frame) for some seconds.</summary>
    public void Hold(float seconds, bool moving = false)
    {
        float end = Engine.Time.Time + seconds;
        while (Engine.Time.Time < end - 1e-4f)
        {
            if (moving)
            {
                foreach (var touch in Engine.Input.Touches)
                {
                    Engine.Input.SetFinger(touch.FingerId, touch.Position + new Vector2(Engine.Time.FrameCount % 2 == 0 ? 1 : -1, 0));
                }
            }
            Engine.Step();
        }
    }

    /// <summary>Runs frames without a touch until <paramref name="seconds"/> have passed since the last frame run.</summary>
    public void Pause(float seconds)
    {
        float end = Engine.Time.Time + seconds;
        while (Engine.Time.Time + Engine.Time.DeltaTime < end - 1e-4f)
        {
            Engine.Step();
        }
    }

    public void Dispose() => Recording.Dispose();
}
