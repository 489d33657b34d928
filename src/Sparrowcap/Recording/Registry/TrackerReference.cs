using Sparrowcap.Platform.Engine.Core;

namespace Sparrowcap.Recording.Registry;

/// <summary>One recorder a tracking scene lists: its object and the preference that switches it on (a value above 0).</summary>
public sealed class TrackerReference
{
    /// <summary>The object that carries the recorder.</summary>
    public SceneObject? obj;

    public string nameInPlayerPrefs = "";

    /// <summary>The preference's value when the scene was loaded; −1 when it was never written.</summary>
    public int value = -1;
}
