using Sparrowcap.Platform.Engine.Core;
using Sparrowcap.Platform.Engine.Rendering;

namespace Sparrowcap.Platform.AR;

/// <summary>
/// The session origin (on the object tagged <c>arSessionOrigin</c>): it carries session space into the world. Its
/// AR camera (a child, tagged <c>MainCamera</c>) follows the device camera's pose; trackables appear below it.
/// </summary>
public sealed class ARSessionOrigin : ARSessionComponent
{
    private SceneObject? trackablesParent;

    /// <summary>The AR camera; the first camera among the origin's children unless set.</summary>
    public Camera? Camera { get; set; }

    /// <summary>The object the planes and faces are created under.</summary>
    public SceneObject TrackablesParent => trackablesParent ??= SceneObject.CreateChild("Trackables");

    protected internal override void Awake() => Camera ??= SceneObject.GetComponentInChildren<Camera>(includeInactive: true);

    protected override void OnConnected() => Service?.SetSessionSpace(Transform);

    protected override void OnDisconnecting() => Service?.SetSessionSpace(null);

    protected override void OnPoseUpdated(ArFrame frame)
    {
        if (Camera is null || Camera.IsDestroyed)
        {
            return;
        }
        if (frame.CameraEulerAngles is { } euler && Transform.IsAtWorldOrigin)
        {
            // Session space is world space: the camera takes the service's numbers as they are.
            Camera.Transform.SetPositionAndEulerAngles(frame.CameraPose.Position, euler);
        }
        else
        {
            var pose = frame.CameraPose.GetTransformedBy(Transform);
            Camera.Transform.SetPositionAndRotation(pose.Position, pose.Rotation);
        }
        Camera.FieldOfView = frame.FieldOfView;
    }

    /// <summary>A pose given in session space, in world space.</summary>
    public Pose SessionToWorld(Pose sessionPose) => sessionPose.GetTransformedBy(Transform);
}
