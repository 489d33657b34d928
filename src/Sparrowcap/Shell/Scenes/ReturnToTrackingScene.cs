using Sparrowcap.Platform.Engine.Core;

namespace Sparrowcap.Shell.Scenes;

/// <summary>Returns to the tracking scene used last; bound to the buttons of screens that lead back to tracking.</summary>
public sealed class ReturnToTrackingScene : Component
{
    public void ReturnToTracking() => StateMachine.Instance?.SetState(StateMachine.State.RecentTracking);
}
