using Sparrowcap.LiveLink.Packets;
using Sparrowcap.Platform.AR;
using Sparrowcap.Platform.Engine.Scenes;
using Sparrowcap.Recording.Camera;
using Sparrowcap.Scenes.Tracking;
using Sparrowcap.Scenes.TrackingScreen;
using Sparrowcap.Settings.Preferences;
using Sparrowcap.Shell.Hints;
using Sparrowcap.Shell.Scenes;

namespace Sparrowcap.Scenes.CameraTracker;

/// <summary>
/// The camera tracking scene: the room through the back camera with detected planes and the point cloud; the camera
/// pose recorder names the recordings ("cam"), the intrinsics recorder takes part while "default" is on, the movie
/// of the room while "recordCam" is on.
/// </summary>
public static class CameraTrackerScene
{
    public const string Name = SceneNames.CameraTracker;

    public static void Build(Scene scene, IArTrackingService arService)
    {
        var parts = BuildParts(scene, arService);
        // The features that belong in this scene are added here, one call each, taking the parts.
        EnvironmentRecorders.AddTo(parts);
        TrackingScreenBuilder.AddTo(parts, "Camera tracking", ArSessionHints.TrackingType.PlaneTracking);
        FocusButton.AddTo(parts);
        LiveLinkSetup.AddTo(parts, LinkedScene.Camera);
    }

    /// <summary>
    /// Builds the scene and gives its parts. Features that belong in this scene (markers, controls, visuals) are
    /// added by one call each at the end of <see cref="Build"/>, taking these parts.
    /// </summary>
    public static TrackingSceneParts BuildParts(Scene scene, IArTrackingService arService)
    {
        var parts = TrackingSceneParts.Build(scene, arService);
        ArSceneSetup.AddPlanes(parts.Origin);
        ArSceneSetup.AddPointCloud(parts.Origin);

        // The first recorder that registers itself names the recording folders.
        parts.AddRecorder<CameraPoseHandler>("Camera Pose");
        parts.Reference(parts.AddRecorder<CameraIntrinsicsHandler>("Camera Intrinsics"), PreferenceKeys.Default);
        MovieRecorderSetup.AddTo(parts);
        return parts;
    }
}
