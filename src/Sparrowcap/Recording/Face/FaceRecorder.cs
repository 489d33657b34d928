using Sparrowcap.Platform.AR;
using Sparrowcap.Platform.Engine.Core;

namespace Sparrowcap.Recording.Face;

/// <summary>
/// A recorder of the tracked face: it hears the faces-changed notification of the AR face manager on the object
/// tagged arSessionOrigin while it is enabled.
/// </summary>
public abstract class FaceRecorder : Component
{
    /// <summary>The face manager; found on the object tagged arSessionOrigin unless set.</summary>
    public ARFaceManager? m_faceManager;

    private ARFaceManager? subscribed;

    /// <summary>Empties <paramref name="list"/> and fills it with <paramref name="array"/>; false when there is nothing to copy.</summary>
    public static bool TryCopyToList<T>(IReadOnlyList<T>? array, List<T> list)
    {
        list.Clear();
        if (array is null || array.Count == 0)
        {
            return false;
        }
        list.EnsureCapacity(array.Count);
        for (int i = 0; i < array.Count; i++)
        {
            list.Add(array[i]);
        }
        return true;
    }

    /// <summary>The faces-changed handler: faces added, updated and removed in one camera frame.</summary>
    public abstract void OnFaceUpdate(ARTrackablesChangedEventArgs<ARFace> change);

    protected override void OnEnable()
    {
        if (m_faceManager is not { IsDestroyed: false })
        {
            m_faceManager = Engine.FindWithTag(ARTags.SessionOrigin)?.GetComponent<ARFaceManager>();
        }
        if (m_faceManager is null)
        {
            Engine.Log.Warning($"{GetType().Name} on {SceneObject.Path} finds no face manager on the object tagged {ARTags.SessionOrigin}: it sees no face");
            return;
        }
        subscribed = m_faceManager;
        subscribed.FacesChanged += OnFaceUpdate;
    }

    protected override void OnDisable()
    {
        if (subscribed is not null)
        {
            subscribed.FacesChanged -= OnFaceUpdate;
            subscribed = null;
        }
    }

    /// <summary>Whether <paramref name="face"/> is gone: destroyed, or among the removed faces of the change.</summary>
    protected static bool IsLost(ARFace? face, ARTrackablesChangedEventArgs<ARFace> change) =>
        face is not null && (face.IsDestroyed || change.Removed.Contains(face));
}
