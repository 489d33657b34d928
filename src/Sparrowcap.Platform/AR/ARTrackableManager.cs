using System.Numerics;
using Sparrowcap.Platform.Engine.Core;

namespace Sparrowcap.Platform.AR;

/// <summary>
/// Keeps one object per trackable the service reports: creates it (from a template when one is set) below the
/// session origin's trackables, updates it when the service's data changes, destroys it when the service no longer
/// reports it, and tells listeners about all three in one notification per camera frame.
/// </summary>
public abstract class ARTrackableManager<TTrackable, TData> : ARSessionComponent
    where TTrackable : ARTrackable<TData>, new()
    where TData : ArTrackableData
{
    private readonly Dictionary<TrackableId, TTrackable> trackables = [];
    private readonly HashSet<TrackableId> reported = [];
    private readonly List<TTrackable> removedBuffer = [];

    /// <summary>The trackables that exist now.</summary>
    public IReadOnlyCollection<TTrackable> Trackables => trackables.Values;

    private protected Template? Prefab { get; set; }

    /// <summary>Name of new trackable objects, before their identity.</summary>
    private protected abstract string ObjectName { get; }

    public TTrackable? GetTrackable(TrackableId id) => trackables.GetValueOrDefault(id);

    private protected abstract List<TData> Reported(ArFrame frame);

    private protected abstract void RaiseChanged(ARTrackablesChangedEventArgs<TTrackable> changes);

    protected override void OnFrameUpdated(ArFrame frame)
    {
        List<TTrackable>? added = null, updated = null;
        reported.Clear();
        foreach (var data in Reported(frame))
        {
            reported.Add(data.Id);
            if (!trackables.TryGetValue(data.Id, out var trackable) || trackable.IsDestroyed)
            {
                // New, or someone else destroyed the object: make it anew.
                trackables.Remove(data.Id);
                trackable = Create(data);
                trackables.Add(data.Id, trackable);
                (added ??= []).Add(trackable);
            }
            else if (trackable.Revision != data.Revision)
            {
                trackable.Apply(data);
                (updated ??= []).Add(trackable);
            }
        }
        removedBuffer.Clear();
        foreach (var (id, trackable) in trackables)
        {
            if (!reported.Contains(id))
            {
                removedBuffer.Add(trackable);
            }
        }
        var removed = RemoveAll(removedBuffer);
        NotifyUpdated(added);
        NotifyUpdated(updated);
        if (added is not null || updated is not null || removed.Count > 0)
        {
            RaiseChanged(new ARTrackablesChangedEventArgs<TTrackable>(added ?? Nothing, updated ?? Nothing, removed));
        }
    }

    protected override void OnTrackablesReset()
    {
        if (trackables.Count == 0)
        {
            return;
        }
        removedBuffer.Clear();
        removedBuffer.AddRange(trackables.Values);
        RaiseChanged(new ARTrackablesChangedEventArgs<TTrackable>(Nothing, Nothing, RemoveAll(removedBuffer)));
    }

    /// <summary>No trackables; shared, as a frame without changes of a kind is the usual case.</summary>
    private static IReadOnlyList<TTrackable> Nothing => Array.Empty<TTrackable>();

    private static void NotifyUpdated(List<TTrackable>? changed)
    {
        if (changed is null)
        {
            return;
        }
        foreach (var trackable in changed)
        {
            trackable.NotifyUpdated();
        }
    }

    private IReadOnlyList<TTrackable> RemoveAll(List<TTrackable> gone)
    {
        if (gone.Count == 0)
        {
            return Nothing;
        }
        var removed = new List<TTrackable>(gone);
        foreach (var trackable in removed)
        {
            trackables.Remove(trackable.TrackableId);
            if (!trackable.SceneObject.IsDestroyed)
            {
                Engine.Destroy(trackable.SceneObject);
            }
        }
        return removed;
    }

    /// <summary>Builds the trackable's object with its data in place before any of its components wakes.</summary>
    private TTrackable Create(TData data)
    {
        var parent = SceneObject.GetComponentInParent<ARSessionOrigin>()?.TrackablesParent;
        string name = $"{ObjectName} {data.Id}";
        var lifecycle = Engine.Lifecycle;
        lifecycle.BeginDeferred();
        try
        {
            var obj = Prefab is null
                ? parent?.CreateChild(name) ?? Engine.CreateObject(name)
                : Engine.Instantiate(Prefab, Vector3.Zero, Quaternion.Identity, parent);
            obj.Name = name;
            var trackable = obj.GetComponent<TTrackable>() ?? obj.AddComponent<TTrackable>();
            trackable.TrackableId = data.Id;
            trackable.Apply(data);
            return trackable;
        }
        finally
        {
            lifecycle.EndDeferred();
        }
    }
}
