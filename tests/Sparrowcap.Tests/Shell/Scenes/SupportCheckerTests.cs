/*
 * Runs the real AR check screen on a simulated device and follows it from the check, through an
 * optional install, to the tutorial or a halt. A test chooses the device's answers, opens the
 * screen and lets simulated time pass, then reads the log text, the install button and the open
 * screens. The log grows with each message and is never cleared during these runs, so expected
 * texts are built by joining the constants in the order the messages appear.
 */
using Sparrowcap.Platform.AR.Simulation;
using Sparrowcap.Scenes.ArCoreSupport;
using Sparrowcap.Shell.Scenes;
using State = Sparrowcap.Shell.Scenes.StateMachine.State;

namespace Sparrowcap.Tests.Shell.Scenes;

public class SupportCheckerTests
{
    /// <summary>
    /// Each message is logged as a break tag, the message and a newline, so NeedsUpdate holds two
    /// messages. The texts are compared character for character: a change to the screen's wording
    /// must be repeated here.
    /// </summary>
    private const string Checking = "<br>Checking for AR support...\n";
    private const string Supported = "<br>Your device supports AR!\n";
    private const string NeedsUpdate = "<br>Your device supports AR, but requires a software update.\n<br>Attempting install...\n";
    private const string Declined = "<br>The software update failed, or you declined the update.\n";
    private const string Final = "<br>\n[Software update failed. Please install ArCore via the AppStore. Wrenmotion requieres ArCore.]\n";

    /// <summary>
    /// The install answer matters just for a device that needs an install. Decline refuses the
    /// first request and lets the second succeed, while Fail makes both fail.
    /// </summary>
    private static ShellFixture Device(ArSupportAnswer support, ArInstallAnswer install = ArInstallAnswer.Accept) =>
        new(simulation: new SimulationOptions { Support = support, Install = install });

    /// <summary>Opens the check screen and lets <paramref name="seconds"/> pass.</summary>
    private static SupportChecker Open(ShellFixture fixture, float seconds)
    {
        // Puts the real screen in place of the fixture's empty one under the same name. This has
        // to happen before the state is entered, or the empty screen would load and no checker
        // would be found.
        fixture.Engine.Scenes.Register(SceneNames.ArCoreSupport, scene => ArCoreSupportScene.Build(scene, fixture.Simulation));
        fixture.Frames(2);
        fixture.Enter(State.ArCoreSupport);
        var checker = fixture.Engine.FindObjectOfType<SupportChecker>()!;
        Wait(fixture, seconds);
        return checker;
    }

    /// <summary>
    /// Turns seconds into frames at 60 a second, drops any fraction and adds two frames of slack:
    /// 1.5 seconds gives 90 + 2 = 92 frames.
    /// </summary>
    private static void Wait(ShellFixture fixture, float seconds) => fixture.Frames((int)(seconds * 60) + 2);

    private static string Text(SupportChecker c) => c.m_LogText!.Value;

    private static bool InstallShown(SupportChecker c) => c.m_InstallButton!.SceneObject.ActiveSelf;

    [Fact]
    public void A_device_with_AR_goes_on_to_the_tutorial_with_the_session_on()
    {
        var device = Device(ArSupportAnswer.Ready);
        var c = Open(device, ArSimulation.CheckSeconds);
        Assert.Equal(Checking + Supported, Text(c));
        c.Log("one more");
        Assert.Equal(Checking + Supported + "<br>one more\n", Text(c));
        Assert.True(c.m_Session!.Enabled);
        Assert.False(InstallShown(c));
        // The checker has finished, but the change of scene it asked for still needs frames to
        // complete.
        device.Frames(2);
        Assert.Equal([SceneNames.Tutorial], device.Screens);
    }

    [Fact]
    public void A_device_that_needs_the_service_installs_it_and_goes_on()
    {
        var device = Device(ArSupportAnswer.NeedsInstall);
        var c = Open(device, ArSimulation.CheckSeconds);
        Assert.Equal(Checking + NeedsUpdate, Text(c));
        Wait(device, ArSimulation.InstallSeconds);
        Assert.Equal(Checking + NeedsUpdate + Supported, Text(c));
        device.Frames(2);
        Assert.Equal([SceneNames.Tutorial], device.Screens);
    }

    [Fact]
    public void A_declined_install_offers_the_button_which_installs_on_the_second_try()
    {
        var device = Device(ArSupportAnswer.NeedsInstall, ArInstallAnswer.Decline);
        // The first install attempt starts by itself after the check, so both durations must pass
        // before the refusal is logged.
        var c = Open(device, ArSimulation.CheckSeconds + ArSimulation.InstallSeconds);
        Assert.Equal(Checking + NeedsUpdate + Declined + Final, Text(c));
        Assert.True(InstallShown(c));
        Assert.Equal([SceneNames.ArCoreSupport], device.Screens);

        c.m_InstallButton!.Press();
        // The button hides within the press itself, before any frame runs.
        Assert.False(InstallShown(c));
        Wait(device, ArSimulation.InstallSeconds);
        // Comparing the ending is enough, as the whole text of the first attempt still stands in
        // front of it.
        Assert.EndsWith(Final + "<br>Attempting install...\n<br>Success! Starting AR session...\n", Text(c), StringComparison.Ordinal);
        device.Frames(2);
        Assert.Equal([SceneNames.Tutorial], device.Screens);
    }

    [Fact]
    public void A_failing_install_can_be_tried_again_and_fail_again()
    {
        var device = Device(ArSupportAnswer.NeedsInstall, ArInstallAnswer.Fail);
        var c = Open(device, ArSimulation.CheckSeconds + ArSimulation.InstallSeconds);
        c.m_InstallButton!.Press();
        Wait(device, ArSimulation.InstallSeconds);
        // A failed retry logs the failure message but does not repeat the closing one, and it
        // shows the button again for another try.
        Assert.EndsWith(Final + "<br>Attempting install...\n" + Declined, Text(c), StringComparison.Ordinal);
        Assert.True(InstallShown(c));
        Assert.Equal([SceneNames.ArCoreSupport], device.Screens);
    }

    [Fact]
    public void An_unsupported_device_stays_on_the_screen_without_the_button()
    {
        var device = Device(ArSupportAnswer.Unsupported);
        // One second more than the check needs, so an unwanted move to the tutorial would have
        // shown by now.
        var c = Open(device, ArSimulation.CheckSeconds + 1);
        Assert.Equal(Checking + "<br>Your device does not support AR.\n" + Final, Text(c));
        Assert.False(InstallShown(c));
        Assert.False(c.m_Session!.Enabled);
        Assert.Equal([SceneNames.ArCoreSupport], device.Screens);
    }

    [Fact]
    public void The_install_button_when_nothing_needs_installing_says_so()
    {
        var device = Device(ArSupportAnswer.Unsupported);
        var c = Open(device, ArSimulation.CheckSeconds + 1);
        // The button is hidden on this device, so the handler is called directly. It answers with
        // an error message instead of starting an install.
        c.OnInstallButtonPressed();
        Assert.EndsWith(Final + "<br>Error: ARSession does not require install.\n", Text(c), StringComparison.Ordinal);
    }
}
