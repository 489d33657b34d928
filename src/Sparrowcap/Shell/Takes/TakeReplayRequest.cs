using Sparrowcap.Platform.Engine.Core;
using Sparrowcap.Shell.Scenes;

namespace Sparrowcap.Shell.Takes;

/// <summary>
/// Asks for a take to be replayed: the take's tracking scene opens, and its replayer takes the request when it
/// starts. A face take ("…_face") opens the face tracking scene, any other the camera tracking scene.
/// </summary>
public static class TakeReplayRequest
{
    /// <summary>What the replay buttons of a recording are called: "Replay " and the recording's name.</summary>
    public const string ButtonPrefix = "Replay ";

    private static readonly EngineLocal<Pending> m_Pending = new();

    /// <summary>Opens the tracking scene of the recording in <paramref name="folder"/> to replay it.</summary>
    public static void Open(EngineRuntime engine, string folder)
    {
        m_Pending.For(engine).Folder = folder;
        StateMachine.GetInstance(engine)?.SetState(IsFace(folder) ? StateMachine.State.FaceTracking : StateMachine.State.CameraTracking);
    }

    /// <summary>The folder of the take asked for, once: the request is used up.</summary>
    public static string? Take(EngineRuntime engine)
    {
        var pending = m_Pending.For(engine);
        string? folder = pending.Folder;
        pending.Folder = null;
        return folder;
    }

    /// <summary>Whether the recording is a face take: its folder is named "…_face".</summary>
    public static bool IsFace(string folder) => Path.GetFileName(folder).EndsWith("_face", StringComparison.Ordinal);

    private sealed class Pending
    {
        public string? Folder { get; set; }
    }
}
