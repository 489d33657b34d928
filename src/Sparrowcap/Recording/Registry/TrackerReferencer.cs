using System.Collections;
using Sparrowcap.Platform.Engine.Core;
using Sparrowcap.Platform.Engine.Tasks;
using Sparrowcap.Settings.Preferences;

namespace Sparrowcap.Recording.Registry;

/// <summary>
/// A tracking scene's list of recorders that take part only when their preference is on. The preferences are read
/// once, when the scene is loaded; two end-of-frame waits after it starts, the switched-on recorders are registered
/// with the tracking data manager in list order, so they come after every recorder that registers itself.
/// </summary>
public sealed class TrackerReferencer : Component
{
    /// <summary>The tag of the object the referencer sits on.</summary>
    public const string ReferencerTag = "referencer";

    /// <summary>The preference value read for a key that was never written.</summary>
    public const int MissingValue = -1;

    public List<TrackerReference> Trackers { get; } = [];

    protected override void Awake()
    {
        // Once the preferences have closed (the app is closing) every listed recorder counts as switched off.
        var preferences = PlayerPrefsHandler.IsShutDown(Engine) ? null : PlayerPrefsHandler.GetInstance(Engine);
        foreach (var tracker in Trackers)
        {
            tracker.value = preferences?.GetInt(tracker.nameInPlayerPrefs, MissingValue) ?? MissingValue;
        }
    }

    protected override void Start() => StartTask(WaitForScene());

    private IEnumerator WaitForScene()
    {
        yield return new WaitForEndOfFrame();
        StartTask(ReferenceTrackers());
    }

    private IEnumerator ReferenceTrackers()
    {
        Engine.Log.Info("Started Referencing");
        yield return new WaitForEndOfFrame();
        if (RecorderRegistration.FindManager(Engine) is not { } manager)
        {
            Engine.Log.Error($"No tracking data manager (no active object tagged {TrackingDataManager.ManagerTag}): the recorders of {SceneObject.Path} take no part in recordings");
            yield break;
        }
        foreach (var tracker in Trackers)
        {
            if (tracker.value <= 0)
            {
                continue;
            }
            if (tracker.obj is not { IsDestroyed: false } obj)
            {
                Engine.Log.Warning($"The recorder switched on by \"{tracker.nameInPlayerPrefs}\" in {SceneObject.Path} has no object; it is left out");
                continue;
            }
            manager.SetRecorderReference(obj);
        }
    }
}
