using Sparrowcap.Platform.Engine.Core;
using Sparrowcap.Platform.UI.Widgets;

namespace Sparrowcap.Shell.Scenes;

/// <summary>Plays the intro of the "StartUp" screen; when it ends, the start-up sequence goes on.</summary>
public sealed class StartUpAnimation : Component
{
    /// <summary>The intro's animation player, set in the scene.</summary>
    public AnimationPlayer? animator;

    /// <summary>The one-shot state of <see cref="animator"/> that is the intro.</summary>
    public string introState = "intro";

    private bool ended;

    protected override void Start()
    {
        if (animator is null || !animator.HasState(introState))
        {
            Engine.Log.Warning($"The intro on {SceneObject.Path} has no animation to play; going on at once");
            IntroAnimEnd();
            return;
        }
        animator.StateFinished += OnStateFinished;
        animator.Play(introState);
    }

    protected override void OnDestroy()
    {
        if (animator is not null)
        {
            animator.StateFinished -= OnStateFinished;
        }
    }

    /// <summary>The end of the intro (also a tap that skips it): on to the state after start-up, once.</summary>
    public void IntroAnimEnd()
    {
        if (ended)
        {
            return;
        }
        ended = true;
        LoadTargetScene();
    }

    private void LoadTargetScene() => StateMachine.Instance?.SetState(StateMachine.State.PostStartUp);

    private void OnStateFinished(string state)
    {
        if (state == introState)
        {
            IntroAnimEnd();
        }
    }
}
