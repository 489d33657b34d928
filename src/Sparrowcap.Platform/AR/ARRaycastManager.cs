using System.Numerics;
using Sparrowcap.Platform.Engine.Math;
using Sparrowcap.Platform.Engine.Physics;
using Sparrowcap.Platform.Engine.Rendering;

namespace Sparrowcap.Platform.AR;

/// <summary>Raycasts into what the tracking service knows (on the session origin).</summary>
public sealed class ARRaycastManager : ARSessionComponent
{
    private readonly List<ArRaycastResult> results = [];

    /// <summary>
    /// Casts from the AR camera through a screen point (pixels from the bottom-left corner) and fills
    /// <paramref name="hitResults"/> nearest first; distances are measured from the camera. Returns whether anything was hit.
    /// </summary>
    public bool Raycast(Vector2 screenPoint, List<ARRaycastHit> hitResults, TrackableType trackableTypes = TrackableType.AllTypes)
    {
        var camera = SceneObject.GetComponentInParent<ARSessionOrigin>()?.Camera
            ?? Engine.FindWithTag(ARTags.MainCamera)?.GetComponent<Camera>();
        if (camera is null)
        {
            hitResults.Clear();
            return false;
        }
        var direction = camera.ScreenPointToRay(screenPoint).Direction;
        return Raycast(new Ray(camera.Transform.Position, direction), hitResults, trackableTypes);
    }

    /// <summary>Casts a world-space ray and fills <paramref name="hitResults"/> nearest first; returns whether anything was hit.</summary>
    public bool Raycast(Ray ray, List<ARRaycastHit> hitResults, TrackableType trackableTypes = TrackableType.AllTypes)
    {
        hitResults.Clear();
        if (Service is not { } service)
        {
            return false;
        }
        var origin = SceneObject.GetComponentInParent<ARSessionOrigin>();
        var space = origin?.Transform;
        // The session's space is taken once for the ray and every hit: a transform works its matrix out again on
        // each access.
        var sessionToWorld = space?.LocalToWorld ?? Matrix4.Identity;
        var sessionRotation = space?.Rotation ?? Quaternion.Identity;
        var sessionRay = space is null
            ? ray
            : new Ray(sessionToWorld.Inverse().MultiplyPoint3x4(ray.Origin), Vector3.Normalize(Vector3.Transform(ray.Direction, Quaternion.Inverse(sessionRotation))));
        service.Raycast(sessionRay, trackableTypes, results);
        var planes = origin?.GetComponent<ARPlaneManager>();
        var faces = origin?.GetComponent<ARFaceManager>();
        foreach (var result in results)
        {
            var pose = space is null ? result.Pose : result.Pose.GetTransformedBy(sessionToWorld, sessionRotation);
            ARTrackable? trackable = (ARTrackable?)planes?.GetPlane(result.TrackableId) ?? faces?.GetFace(result.TrackableId);
            hitResults.Add(new ARRaycastHit(result.TrackableId, result.HitType, pose, Vector3.Distance(ray.Origin, pose.Position), trackable));
        }
        return hitResults.Count > 0;
    }
}
