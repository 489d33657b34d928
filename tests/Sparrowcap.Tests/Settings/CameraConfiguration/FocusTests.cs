/*
 * Checks how the camera's focus mode follows the stored "autofocus" preference after the tracking
 * scene opens, and how the focus button overrides it for the session. Both tests run on
 * CameraWorld, which writes preferences before the scene exists and counts time in frames of 1/60
 * second.
 */
using Sparrowcap.Platform.AR;
using Sparrowcap.Platform.UI.Kit;
using Sparrowcap.Settings.CameraConfiguration;

namespace Sparrowcap.Tests.Settings.CameraConfiguration;

public class FocusTests
{
    /// <summary>
    /// The mode before is the opposite of the one expected, so the change is visible. Only 1 means
    /// auto; -1 and a missing key both give fixed.
    /// </summary>
    [Theory]
    [InlineData(1, CameraFocusMode.Fixed, CameraFocusMode.Auto)]
    [InlineData(-1, CameraFocusMode.Auto, CameraFocusMode.Fixed)]
    [InlineData(null, CameraFocusMode.Auto, CameraFocusMode.Fixed)]
    public void The_focus_mode_follows_the_preference_a_fifth_of_a_second_after_start(int? autofocus, CameraFocusMode before, CameraFocusMode after)
    {
        // Zero seconds means no frame has run yet, so the delay is measured from here.
        var world = new CameraWorld("1280x720@30", preferences: p =>
        {
            if (autofocus is { } value)
            {
                p.SetInt("autofocus", value);
            }
        }).OpenTracking(0f);
        world.CameraManager.FocusMode = before;

        // 0.15 s is 9 frames and the next 0.1 s adds 6, which puts the change, due at 12 frames,
        // between the two checks.
        world.Run(0.15f);
        Assert.Equal(before, world.Simulation.FocusMode);
        world.Run(0.1f);
        Assert.Equal(after, world.Simulation.FocusMode);
    }

    [Fact]
    public void The_focus_button_flips_the_mode_names_it_and_leaves_the_preference_alone()
    {
        var world = new CameraWorld("1280x720@30", preferences: p => p.SetInt("autofocus", 1)).OpenTracking();
        var buttonObject = world.Engine.CreateObject("AutoFocus");
        var label = UiKit.Label(buttonObject, "Label", "");
        var button = buttonObject.AddComponent<AutoFocusButton>();
        button.text = label;
        world.Run(0.05f);
        Assert.Equal("auto", label.Value);

        button.ToggleFocusMode();
        Assert.Equal(("fixed", CameraFocusMode.Fixed), (label.Value, world.Simulation.FocusMode));
        // The logged flag is True on the way to fixed and False on the way back, so it matches the
        // state being left.
        Assert.True(world.Engine.Log.Contains("Set Auto Focus: True"));

        button.ToggleFocusMode();
        Assert.Equal(("auto", CameraFocusMode.Auto), (label.Value, world.Simulation.FocusMode));
        Assert.True(world.Engine.Log.Contains("Set Auto Focus: False"));
        Assert.Equal(1, world.Engine.Preferences.GetInt("autofocus", 0));
    }
}
