using System.Globalization;
using Sparrowcap.Platform.Engine.Core;
using Sparrowcap.Platform.Engine.Rendering;
using Sparrowcap.Platform.UI.Graphics;
using Sparrowcap.Platform.UI.Kit;
using Sparrowcap.Shell.Scenes;
using Sparrowcap.Viewer.Import;

namespace Sparrowcap.Viewer.Screen;

/// <summary>
/// The viewer screen's controls: pause and restart the open recording's playback, the frame counter, the graph
/// panel's switch and the way back to the browser.
/// </summary>
public sealed class ViewerControls : Component
{
    public JsonPreviewHandler? handler;

    public Text? frameCounter;

    /// <summary>Shows pause while playing and play while paused.</summary>
    public Image? pauseIcon;

    public SceneObject? graphPanel;

    /// <summary>The graph button's picture, lit while the panel shows.</summary>
    public Image? graphIcon;

    /// <summary>"frame i / N": the record shown, counted from 1, and the record count.</summary>
    public static string FrameText(int frame, int frames) =>
        frames <= 0 ? "" : string.Create(CultureInfo.InvariantCulture, $"frame {System.Math.Min(frame + 1, frames)} / {frames}");

    public void Pause() => handler?.Clock?.Pause();

    public void Restart() => handler?.Clock?.Reset();

    public void ToggleGraph()
    {
        if (graphPanel is not null)
        {
            graphPanel.SetActive(!graphPanel.ActiveSelf);
        }
    }

    public void BackToBrowser() => StateMachine.Instance?.SetState(StateMachine.State.Filebrowser);

    protected override void Update()
    {
        var clock = handler?.Clock;
        if (frameCounter is not null)
        {
            frameCounter.Value = clock is null ? "" : FrameText(clock.frame, clock.Frames);
        }
        if (pauseIcon is not null)
        {
            pauseIcon.Sprite = clock is { pause: true } ? Icons.Play : Icons.Pause;
        }
        if (graphIcon is not null)
        {
            graphIcon.Color = graphPanel is { ActiveSelf: true } ? UiTheme.Accent : Color.White;
        }
    }
}
