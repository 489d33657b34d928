/*
 * Drives the tracking screen's buttons through a TrackingWorld and checks how the record state
 * governs them. While a recording runs, the other buttons are refused with a pop-up; while
 * waiting, they leave the screen through the state machine. The tests also follow the finish
 * object that appears after a recording, starts and switches that are refused, and the look of the
 * record button. Results are read from the listener state, the pop-up texts, the list of screens
 * and the folders on disk.
 */
using System.Text.Json;
using Sparrowcap.Platform.UI.Graphics;
using Sparrowcap.Recording.Controls;
using Sparrowcap.Scenes.TrackingScreen;
using Sparrowcap.Shell.Scenes;
using Sparrowcap.Shell.Session;
using Sparrowcap.Shell.TrackingControls;
using Sparrowcap.Tests.Scenes.TrackingScreen;

namespace Sparrowcap.Tests.Recording.Controls;

public sealed class TrackingControlsTests : IDisposable
{
    private readonly TrackingWorld world = new();

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Waiting shows in three places that must agree: the listener's state, the engine's recording
    /// flag and the hidden timer.
    /// </summary>
    private void AssertWaiting()
    {
        Assert.Equal(TrackingButtonEventListner.TrackingState.Pendling, world.Listener.trackingState);
        Assert.False(InputHandler.IsRecording(world.Engine));
        Assert.False(world.Timer.ActiveSelf);
    }

    [Theory]
    [InlineData("Settings", "failed to open settings\n")]
    [InlineData("Switch", "failed to switch tracking type\n")]
    [InlineData("Filebrowser", "failed to open file browser\n")]
    [InlineData(TrackingScreenBuilder.ResetSessionName, "failed to reset session\n")]
    public void While_recording_the_other_buttons_are_refused_and_the_recording_goes_on_until_record_stops_it(string button, string refusal)
    {
        world.Press("Record");
        Assert.Equal(TrackingButtonEventListner.TrackingState.Tracking, world.Listener.trackingState);
        Assert.True(InputHandler.IsRecording(world.Engine));
        Assert.True(world.Timer.ActiveSelf);
        Assert.False(world.Finished.ActiveSelf);

        // The refused press must leave the recording alone; the 30 frames after it show that
        // nothing stops it later either, and that no other screen opens.
        world.Press(button);
        world.Frames(30);
        Assert.Equal([refusal], world.PopUpTexts);
        Assert.True(world.Manager._recording);
        Assert.Equal([SceneNames.CameraTracker], world.Screens);

        world.Press("Record");
        world.Frames(2);
        AssertWaiting();
        Assert.True(world.Finished.ActiveSelf);
        // Single also fails if the refused button had caused a second folder.
        string folder = Assert.Single(Directory.GetDirectories(world.DataPath));
        Assert.EndsWith("/2024-06-07_08-09-10_cam", folder);
        // Directory listings use the platform's separator while the notice holds forward slashes,
        // so the listed path is normalised first.
        Assert.Equal(folder.Replace('\\', '/'), world.Finished.GetComponent<RecordingSavedNotice>()!.FolderPath);
        using var poses = JsonDocument.Parse(File.ReadAllBytes(folder + "/2024-06-07_08-09-10_cam.json"));
        // About 30 frames pass between the two record presses; the range leaves room for the
        // frames that the presses themselves run.
        Assert.InRange(poses.RootElement.GetProperty("cameraPoseList").GetArrayLength(), 25, 40);
    }

    [Fact]
    public void After_a_recording_pop_ups_are_dropped_until_a_button_is_pressed_again()
    {
        world.Press("Record");
        world.Frames(10);
        world.Press("Record");
        // The finish object is showing at this point, and a pop-up asked for meanwhile is dropped
        // rather than kept for later.
        world.Input.GeneratedFilePopup("Move your device around slowly.", "");
        world.Frames(1);
        Assert.Empty(world.PopUpTexts);
        Assert.True(world.Finished.ActiveSelf);

        // The next press hides the finish object again: the next recording starts and its refusals are shown.
        world.Press("Record");
        Assert.False(world.Finished.ActiveSelf);
        world.Press("Settings");
        Assert.Equal(["failed to open settings\n"], world.PopUpTexts);
        world.Press("Record");
        // One folder per recording: the refused Settings press neither ended the second recording
        // nor started another.
        Assert.Equal(2, Directory.GetDirectories(world.DataPath).Length);
    }

    [Theory]
    [InlineData("Switch", SceneNames.FaceMeshTracker, StateMachine.State.FaceTracking)]
    [InlineData("Filebrowser", SceneNames.Filebrowser, StateMachine.State.Filebrowser)]
    [InlineData("Settings", SceneNames.Settings, StateMachine.State.Settings)]
    [InlineData(TrackingScreenBuilder.ResetSessionName, SceneNames.CameraTracker, StateMachine.State.CameraTracking)]
    public void While_waiting_a_button_clears_the_pop_ups_hides_the_controls_and_leaves_through_the_state_machine(string button, string scene, StateMachine.State state)
    {
        world.Input.GeneratedFilePopup("Move your device around slowly.", "");
        // The pop-up and the controls are taken before the press, so the later checks look at the
        // objects of the scene being left.
        var popUp = Assert.Single(world.Input.popupList);
        var controls = world.Listener.FlexRecorderEvent!;

        world.Press(button);
        Assert.True(popUp.IsDestroyed);
        Assert.False(controls.ActiveSelf);
        world.Frames(3);
        // For the reset button the scene is the one already open, so this check alone could not
        // tell a reset from no reaction; the destroyed pop-up and the hidden controls do.
        Assert.Equal([scene], world.Screens);
        // The state the button led to is read from previousState.
        Assert.Equal(state, world.Machine.previousState);
    }

    [Fact]
    public void A_start_the_manager_refuses_leaves_the_controls_waiting_and_says_so()
    {
        // Right after a scene change the registry is empty until the recorders register again.
        world.Manager.ResetTrackerInterfaces();
        world.Press("Record");

        AssertWaiting();
        Assert.Equal(["failed to start recording\n"], world.PopUpTexts);
        // The button's look must not run ahead of the manager: after a refused start it still
        // shows waiting, and no folder has been made.
        Assert.False(world.RecordLook.recording);
        Assert.Empty(Directory.GetDirectories(world.DataPath));
    }

    [Fact]
    public void Switching_from_camera_tracking_on_a_device_without_face_tracking_is_refused()
    {
        // On the world's initial device the same press opens the face scene, as the Switch row
        // above shows, so the device alone makes the difference here.
        DeviceManager.GetInstance(world.Engine)!.device = DeviceManager.Device.iOS;
        world.Press("Switch");
        world.Frames(3);

        Assert.Equal(["your device doesn't feature face tracking"], world.PopUpTexts);
        Assert.Equal([SceneNames.CameraTracker], world.Screens);
        Assert.True(world.Listener.FlexRecorderEvent!.ActiveSelf);
    }

    [Fact]
    public void The_record_button_alternates_its_looks_and_the_recording_flag_goes_with_its_scene()
    {
        var look = world.RecordLook;
        var core = look.SceneObject.FindChild(RecordButtonLook.CoreName)!.GetComponent<Image>()!;
        // Read before the first press, as the size the button must return to when a recording
        // stops.
        float waiting = core.RectTransform.SizeDelta.X;
        var states = new List<string?>();
        // An odd number of presses leaves a recording running for the scene change below. The 20
        // frames let the animation reach its final size before it is measured.
        for (int i = 0; i < 3; i++)
        {
            world.Press("Record");
            world.Frames(20);
            states.Add(look.animator!.CurrentState);
            Assert.Equal(i % 2 == 0 ? 76 : waiting, core.RectTransform.SizeDelta.X);
        }
        Assert.Equal(["rec", "stop", "rec"], states);

        // A scene that goes while its recording runs leaves no recording flag behind for the next one.
        world.Machine.SetState(StateMachine.State.FaceTracking);
        world.Frames(3);
        Assert.Equal([SceneNames.FaceMeshTracker], world.Screens);
        Assert.False(InputHandler.IsRecording(world.Engine));
        Assert.Equal(TrackingButtonEventListner.TrackingState.Pendling, world.Listener.trackingState);
    }
}
