namespace Sparrowcap.Platform.AR;

/// <summary>Where a raycast met a trackable: the pose in world space (+Y along the surface normal) and the distance from the ray's origin.</summary>
public readonly record struct ARRaycastHit(TrackableId TrackableId, TrackableType HitType, Pose Pose, float Distance, ARTrackable? Trackable);
