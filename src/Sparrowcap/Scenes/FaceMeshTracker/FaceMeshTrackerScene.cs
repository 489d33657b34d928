using System.Numerics;
using Sparrowcap.LiveLink.Packets;
using Sparrowcap.Platform.AR;
using Sparrowcap.Platform.Engine.Scenes;
using Sparrowcap.Recording.Face;
using Sparrowcap.Scenes.Tracking;
using Sparrowcap.Scenes.TrackingScreen;
using Sparrowcap.Settings.Preferences;
using Sparrowcap.Shell.Hints;
using Sparrowcap.Shell.Scenes;

namespace Sparrowcap.Scenes.FaceMeshTracker;

/// <summary>
/// The face tracking scene: the user's face through the front camera. Its "face" recording holds the face mesh,
/// or, where the tracking service reports blend shapes, the blend shapes instead (the two share the file name).
/// The mesh geometry and face pose recorders take part while "default" is on, the movie of the user while "recordCam"
/// is on.
/// </summary>
public static class FaceMeshTrackerScene
{
    public const string Name = SceneNames.FaceMeshTracker;

    public static void Build(Scene scene, IArTrackingService arService)
    {
        var parts = BuildParts(scene, arService);
        // The features that belong in this scene are added here, one call each, taking the parts.
        TrackingScreenBuilder.AddTo(parts, "Face tracking", ArSessionHints.TrackingType.FaceTracking);
        LiveLinkSetup.AddTo(parts, LinkedScene.Face);
    }

    /// <summary>
    /// Builds the scene and gives its parts. Features that belong in this scene (controls, visuals) are added by one
    /// call each at the end of <see cref="Build"/>, taking these parts.
    /// </summary>
    public static TrackingSceneParts BuildParts(Scene scene, IArTrackingService arService)
    {
        var parts = TrackingSceneParts.Build(scene, arService);
        // The user faces the phone: light them from in front, a little from above and one side.
        parts.Light.Transform.EulerAngles = new Vector3(35f, 160f, 0f);
        ArSceneSetup.AddFaces(parts.Origin);

        // The first recorder that registers itself names the recording folders ("face").
        if (arService.SupportsFaceBlendShapes)
        {
            parts.AddRecorder<ArKitBlendShapeHandler>("Face Blend Shapes");
        }
        else
        {
            parts.AddRecorder<FaceMeshHandler>("Face Mesh");
        }
        parts.Reference(parts.AddRecorder<FaceMeshIndiciesHandler>("Face Mesh Geometry"), PreferenceKeys.Default);
        parts.Reference(parts.AddRecorder<FacePosHandler>("Face Pose"), PreferenceKeys.Default);
        MovieRecorderSetup.AddTo(parts);
        return parts;
    }
}
