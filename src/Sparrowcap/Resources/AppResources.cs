using Sparrowcap.Platform.Engine.Core;
using Sparrowcap.Recording.Markers;

namespace Sparrowcap.Resources;

/// <summary>The named templates and materials of the app, which scenes load by name.</summary>
public static class AppResources
{
    public static void RegisterAll(ResourceRegistry resources)
    {
        ReferenceMarker.Register(resources);
        TrailGizmos.Register(resources);
        SimpleEmission.Register(resources);
        SlothHead.Register(resources);
    }
}
