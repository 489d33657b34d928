/*
 * Builds a tracking scene in a TrackingWorld and inspects it without running a script. One test
 * looks at which components sit on the AR camera and whether the scene has a focus button; the
 * other compares screen rectangles in upright and sideways shape. Each test disposes its world
 * through the using declaration.
 */
using Sparrowcap.Platform.AR;
using Sparrowcap.Scenes.TrackingScreen;
using Sparrowcap.Settings.CameraConfiguration;
using Sparrowcap.Shell.Scenes;

namespace Sparrowcap.Tests.Scenes.TrackingScreen;

public class CameraSetupPlacementTests
{
    [Theory]
    [InlineData(SceneNames.CameraTracker, true)]
    [InlineData(SceneNames.FaceMeshTracker, false)]
    public void The_AR_camera_below_the_session_origin_carries_the_configuration_and_focus_set_up(string scene, bool focusButton)
    {
        using var world = new TrackingWorld(scene);
        // The search starts at the session origin, so a camera placed elsewhere in the scene is
        // not accepted.
        var camera = world.Engine.FindWithTag(ARTags.SessionOrigin)!.GetComponentInChildren<ARCameraManager>()!.SceneObject;

        Assert.Equal(ARTags.MainCamera, camera.Tag);
        Assert.NotNull(camera.GetComponent<XRCameraConfigHandler>());
        Assert.NotNull(camera.GetComponent<XRCameraAutofocus>());
        // In the face scene a missing button makes the whole ?. chain null, which gives false, the
        // value expected there.
        Assert.Equal(focusButton, world.Engine.Find(FocusButton.Name)?.GetComponent<AutoFocusButton>() is not null);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_focus_button_lies_on_screen_below_the_reset_button_in_both_shapes(bool sideways)
    {
        using var world = new TrackingWorld(SceneNames.CameraTracker, sideways);
        var focus = world.ScreenRectOf(FocusButton.Name);
        var reset = world.ScreenRectOf(TrackingScreenBuilder.ResetSessionName);
        var screen = world.Engine.Screen;

        Assert.True(focus.X >= 0 && focus.X + focus.Width <= screen.Width && focus.Y >= 0 && focus.Y + focus.Height <= screen.Height);
        // Screen rectangles count from the bottom.
        Assert.True(focus.Y + focus.Height <= reset.Y, $"focus {focus} overlaps reset {reset}");
    }
}
