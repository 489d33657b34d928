using System.Collections;
using Sparrowcap.Platform.AR;
using Sparrowcap.Platform.Engine.Core;
using Sparrowcap.Platform.Engine.Tasks;

namespace Sparrowcap.Shell.Session;

/// <summary>Starts or stops the AR session when a tracking scene is entered or left.</summary>
public static class ARSessionState
{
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
