namespace Sparrowcap.Platform.Engine.Scenes;

public enum LoadSceneMode
{
    /// <summary>Replace every loaded scene (objects marked persistent survive).</summary>
    Single,

    /// <summary>Load beside the scenes already loaded.</summary>
    Additive,
}
