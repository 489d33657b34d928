using System.Collections;
using Sparrowcap.Platform.AR;
using Sparrowcap.Platform.Engine.Core;
using Sparrowcap.Platform.Engine.Scenes;
using Sparrowcap.Platform.Engine.Tasks;

namespace Sparrowcap.Shell.Session;

/// <summary>Starts or stops the AR session when a tracking scene is entered or left.</summary>
public static class ARSessionState
{
    /// <summary>
    /// Starts the AR session of a tracking scene that has just been loaded: the session is reset (tracking starts
    /// afresh at the origin), its origin shown and the session turned on. Only the scene's own session is touched,
    /// never one of a scene still being unloaded.
    /// </summary>
    public static void StartSessionIn(Scene scene)
    {
        var session = scene.RootObjects.Select(o => o.GetComponentInChildren<ARSession>(includeInactive: true)).FirstOrDefault(s => s is not null);
        if (session is null)
        {
            scene.Engine.Log.Error($"The tracking scene \"{scene.Name}\" has no AR session to start");
            return;
        }
        session.Reset();
        foreach (var origin in scene.RootObjects.Where(o => o.Tag == ARTags.SessionOrigin))
        {
            origin.SetActive(true);
        }
        session.Enabled = true;
    }

    /// <summary>
    /// A task: finds the session and its origin at once (resetting the session when it is to run), then at the end of
    /// the frame shows or hides the origin and turns the session on or off. Tasks started in one frame finish in
    /// the order they were started, so the last one decides; an origin that appears later is not touched.
    /// </summary>
    public static IEnumerator EnableAR(bool enabled)
    {
        var engine = EngineRuntime.Current ?? throw new InvalidOperationException("No engine is running, so there is no AR session.");
        var origin = engine.FindWithTag(ARTags.SessionOrigin);
        if (engine.FindWithTag(ARTags.Session)?.GetComponent<ARSession>() is not { } session)
        {
            engine.Log.Error("ArSession getting called and cannot be found");
            yield break;
        }
        if (enabled)
        {
            session.Reset();
        }
        yield return new WaitForEndOfFrame();
        if (origin is not null && !origin.IsDestroyed)
        {
            origin.SetActive(enabled);
        }
        if (!session.IsDestroyed)
        {
            session.Enabled = enabled;
        }
    }
}
