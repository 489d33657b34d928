using Sparrowcap.Platform.Engine.Core;
using Sparrowcap.Platform.UI.Widgets;

namespace Sparrowcap.Files.Log;

/// <summary>Put on a button whose click hides the message panel of every <see cref="LogHandler"/>.</summary>
public sealed class DisableLogOnButtonDown : Component
{
    public Button? button;

    protected override void Start()
    {
        button = GetComponent<Button>();
        button?.OnClick.AddListener(TaskOnClick);
    }

    public void TaskOnClick() => LogManager.GetInstance(Engine)?.Log("", LogManager.Message.Disable);
}
