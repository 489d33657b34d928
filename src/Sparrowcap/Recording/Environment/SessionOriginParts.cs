using Sparrowcap.Platform.AR;
using Sparrowcap.Platform.Engine.Core;
using Sparrowcap.Recording.Markers;

namespace Sparrowcap.Recording.Environment;

/// <summary>What the environment recorders take from the object tagged <c>arSessionOrigin</c>.</summary>
internal static class SessionOriginParts
{
    /// <summary>The reference creator of the session origin, or null with a developer-log warning naming the stream.</summary>
    public static ReferenceCreator? FindReferenceCreator(EngineRuntime engine, string stream)
    {
        var creator = engine.FindWithTag(ARTags.SessionOrigin)?.GetComponent<ReferenceCreator>();
        if (creator is null)
        {
            engine.Log.Warning($"No reference creator on the object tagged {ARTags.SessionOrigin}: the {stream} stream records no markers");
        }
        return creator;
    }
}
