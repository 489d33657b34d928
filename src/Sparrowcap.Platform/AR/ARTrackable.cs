using Sparrowcap.Platform.Engine.Core;

namespace Sparrowcap.Platform.AR;

/// <summary>Something the tracking service follows (a plane, a face); its object carries its pose.</summary>
public abstract class ARTrackable : Component
{
    public TrackableId TrackableId { get; internal set; }
}

/// <summary>A trackable filled from the service's data of type <typeparamref name="TData"/>.</summary>
public abstract class ARTrackable<TData> : ARTrackable where TData : ArTrackableData
{
    internal int Revision { get; private set; } = -1;

    /// <summary>Takes the service's data (pose in session space, relative to the trackables' parent) without telling anyone.</summary>
    internal void Apply(TData data)
    {
        Revision = data.Revision;
        if (data.EulerAngles is { } euler && (Transform.Parent?.IsAtWorldOrigin ?? true))
        {
            // Session space is world space: the trackable takes the service's numbers as they are.
            Transform.SetPositionAndEulerAngles(data.Pose.Position, euler);
        }
        else
        {
            data.Pose.ApplyLocally(Transform);
        }
        CopyFrom(data);
    }

    private protected abstract void CopyFrom(TData data);

    /// <summary>Raises the trackable's own notification after <see cref="Apply"/>.</summary>
    internal abstract void NotifyUpdated();
}

/// <summary>The trackables that appeared, changed and disappeared in one camera frame.</summary>
public sealed record ARTrackablesChangedEventArgs<T>(IReadOnlyList<T> Added, IReadOnlyList<T> Updated, IReadOnlyList<T> Removed)
    where T : ARTrackable;
