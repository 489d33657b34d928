using Sparrowcap.Platform.Engine.Core;

namespace Sparrowcap.Recording.Registry;

/// <summary>How recorders reach the tracking data manager (on the object tagged "manager").</summary>
public static class RecorderRegistration
{
    public static TrackingDataManager? FindManager(EngineRuntime engine) =>
        engine.FindWithTag(TrackingDataManager.ManagerTag)?.GetComponent<TrackingDataManager>();

    /// <summary>Registers the recorder's own object with the manager; without a manager the recorder takes no part in recordings.</summary>
    public static void RegisterItself(Component recorder)
    {
        if (FindManager(recorder.Engine) is not { } manager)
        {
            recorder.Engine.Log.Error($"{recorder.GetType().Name} on {recorder.SceneObject.Path} finds no tracking data manager (no active object tagged {TrackingDataManager.ManagerTag}) and takes no part in recordings");
            return;
        }
        manager.SetRecorderReference(recorder.SceneObject);
    }
}
