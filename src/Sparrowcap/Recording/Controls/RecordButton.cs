using Sparrowcap.Platform.Engine.Core;
using Sparrowcap.Platform.UI.Widgets;

namespace Sparrowcap.Recording.Controls;

/// <summary>The record button's look: "rec" turns it into the recording look, "stop" back, one press after the other.</summary>
public sealed class RecordButton : Component
{
    public const string RecState = "rec";
    public const string StopState = "stop";

    /// <summary>The button's animation player, with the "rec" and "stop" states.</summary>
    public AnimationPlayer? animator;

    public bool recording;

    public void OnToggleRecording()
    {
        animator?.Play(recording ? StopState : RecState);
        recording = !recording;
    }
}
