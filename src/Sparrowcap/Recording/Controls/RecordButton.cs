using Sparrowcap.Platform.Engine.Core;
using Sparrowcap.Platform.UI.Widgets;

namespace Sparrowcap.Recording.Controls;

/// <summary>
/// The record button's look: "rec" turns it into the recording look, "stop" back, one press after the other, and
/// back to waiting when the recording ends without a press.
/// </summary>
public sealed class RecordButton : Component
{
    public const string RecState = "rec";
    public const string StopState = "stop";

    /// <summary>The button's animation player, with the "rec" and "stop" states.</summary>
    public AnimationPlayer? animator;

    public bool recording;

    // A recording can end without a press (the manager stops it when its files cannot be written): the look follows.
    protected override void Update()
    {
        if (recording && !InputHandler.IsRecording(Engine))
        {
            OnToggleRecording();
        }
    }

    public void OnToggleRecording()
    {
        animator?.Play(recording ? StopState : RecState);
        recording = !recording;
    }
}
