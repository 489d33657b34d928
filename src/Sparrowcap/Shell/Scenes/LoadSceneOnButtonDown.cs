using Sparrowcap.Platform.Engine.Core;
using Sparrowcap.Platform.UI.Widgets;

namespace Sparrowcap.Shell.Scenes;

/// <summary>A button that opens the file browser.</summary>
public sealed class LoadSceneOnButtonDown : Component
{
    /// <summary>Set in the scene; the click always opens the file browser.</summary>
    public StateMachine.State sceneToLoad = StateMachine.State.Filebrowser;

    public Button? button;

    // Bound as soon as the component exists, so that a press in the scene's first frame is not lost.
    protected override void Awake()
    {
        button = GetComponent<Button>();
        button?.OnClick.AddListener(TaskOnClick);
    }

    public void TaskOnClick() => StateMachine.Instance?.SetState(StateMachine.State.Filebrowser);
}
