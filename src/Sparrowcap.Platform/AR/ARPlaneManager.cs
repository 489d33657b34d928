using Sparrowcap.Platform.Engine.Core;

namespace Sparrowcap.Platform.AR;

/// <summary>Plane detection (on the session origin): one object with an <see cref="ARPlane"/> per detected plane.</summary>
public sealed class ARPlaneManager : ARTrackableManager<ARPlane, ArPlaneData>
{
    /// <summary>The template each plane object is copied from; a bare object when none is set.</summary>
    public Template? PlanePrefab
    {
        get => Prefab;
        set => Prefab = value;
    }

    public event Action<ARTrackablesChangedEventArgs<ARPlane>>? PlanesChanged;

    private protected override string ObjectName => "Plane";

    public ARPlane? GetPlane(TrackableId id) => GetTrackable(id);

    private protected override List<ArPlaneData> Reported(ArFrame frame) => frame.Planes;

    private protected override void RaiseChanged(ARTrackablesChangedEventArgs<ARPlane> changes) =>
        Notifications.Raise(PlanesChanged, changes, this, "Planes changed");
}
