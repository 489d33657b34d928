using Sparrowcap.Platform.Engine.Core;
using Sparrowcap.Recording.Environment;
using Sparrowcap.Recording.Markers;
using Sparrowcap.Scenes.Tracking;
using Sparrowcap.Settings.Preferences;

namespace Sparrowcap.Scenes.CameraTracker;

/// <summary>
/// What lines a camera tracking scene up with the filmed world: the reference creator on the session origin, and
/// the screen-position and anchor recorders (while "default" is on) and the point cloud recorder (while
/// "pointCloud" is on) in the tracker registry.
/// </summary>
public static class EnvironmentRecorders
{
    public static void AddTo(TrackingSceneParts parts)
    {
        var creator = parts.Origin.SceneObject.AddComponent<ReferenceCreator>();
        creator.anchorPrefab = parts.Scene.Engine.Resources.Load<Template>(ReferenceMarker.TemplateName);
        parts.Reference(parts.AddRecorder<WorldToScreenPosHandler>("Screen Position"), PreferenceKeys.Default);
        parts.Reference(parts.AddRecorder<AnchorHandler>("Anchors"), PreferenceKeys.Default);
        parts.Reference(parts.AddRecorder<PointCloudHandler>("Point Cloud"), PreferenceKeys.PointCloud);
    }
}
