using Sparrowcap.Platform.Engine.Tasks;

namespace Sparrowcap.Platform.Engine.Scenes;

/// <summary>An asynchronous scene load or unload; it completes on the main thread at the end of a later frame.</summary>
public sealed class SceneOperation : PendingOperation
{
    internal SceneOperation(string sceneName, bool isLoad, LoadSceneMode mode, int requestedFrame)
    {
        SceneName = sceneName;
        IsLoad = isLoad;
        Mode = mode;
        RequestedFrame = requestedFrame;
    }

    public string SceneName { get; }

    public bool IsLoad { get; }

    public LoadSceneMode Mode { get; }

    internal int RequestedFrame { get; }

    internal void Finish() => Complete();
}
