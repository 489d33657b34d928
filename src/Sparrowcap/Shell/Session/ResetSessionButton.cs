using Sparrowcap.Platform.Engine.Core;
using Sparrowcap.Shell.Scenes;

namespace Sparrowcap.Shell.Session;

/// <summary>Starts tracking afresh: the tracking scene is loaded again and the AR session reset.</summary>
public sealed class ResetSessionButton : Component
{
    public void ResetArSession() => StateMachine.Instance?.SetState(StateMachine.State.RecentTracking);
}
