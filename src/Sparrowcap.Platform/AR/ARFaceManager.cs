using Sparrowcap.Platform.Engine.Core;

namespace Sparrowcap.Platform.AR;

/// <summary>
/// Face tracking (on the session origin): while enabled, frames come from the front camera and each tracked face
/// gets an object with an <see cref="ARFace"/>.
/// </summary>
public sealed class ARFaceManager : ARTrackableManager<ARFace, ArFaceData>
{
    /// <summary>The template each face object is copied from; a bare object when none is set.</summary>
    public Template? FacePrefab
    {
        get => Prefab;
        set => Prefab = value;
    }

    /// <summary>Raised once per camera frame in which faces were added, updated or removed.</summary>
    public event Action<ARTrackablesChangedEventArgs<ARFace>>? FacesChanged;

    /// <summary>Whether faces carry expression coefficients.</summary>
    public bool SupportsBlendShapes => Service?.SupportsFaceBlendShapes ?? false;

    private protected override string ObjectName => "Face";

    public ARFace? GetFace(TrackableId id) => GetTrackable(id);

    protected override void OnConnected()
    {
        if (Service is { } service)
        {
            service.FaceTrackingRequested = true;
        }
    }

    protected override void OnDisconnecting()
    {
        if (Service is { } service)
        {
            service.FaceTrackingRequested = false;
        }
    }

    private protected override List<ArFaceData> Reported(ArFrame frame) => frame.Faces;

    private protected override void RaiseChanged(ARTrackablesChangedEventArgs<ARFace> changes) =>
        Notifications.Raise(FacesChanged, changes, this, "Faces changed");
}
