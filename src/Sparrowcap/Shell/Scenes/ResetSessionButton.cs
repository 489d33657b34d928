using Sparrowcap.Platform.Engine.Core;

namespace Sparrowcap.Shell.Scenes;

/// <summary>Starts tracking afresh: the tracking scene is loaded again and the AR session reset.</summary>
public sealed class ResetSessionButton : Component
{
    public void ResetArSession() => StateMachine.Instance?.SetState(StateMachine.State.RecentTracking);
}
