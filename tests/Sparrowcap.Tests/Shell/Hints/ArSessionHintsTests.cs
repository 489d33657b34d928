/*
 * These tests check which session hints are raised, when, and in what order, on a simulated scene
 * built afresh for each case by HintsWorld. A test stages planes, brightness or a face on the
 * service, runs frames to a chosen second, and compares the recorded texts and times with the
 * expected timetable. A run that meets its checks ends in the infinite state, while a failed check
 * raises a correction and starts the timetable again. The recording flag is static, so the test
 * that raises it also lowers it.
 */
using Sparrowcap.Platform.AR;
using Sparrowcap.Recording.Controls;
using Sparrowcap.Shell.Hints;

namespace Sparrowcap.Tests.Shell.Hints;

public class ArSessionHintsTests
{
    /// <summary>
    /// The hint texts are compared in full, so spaces and line breaks inside them count as much as
    /// the words.
    /// </summary>
    private const string Move = "Move your device around slowly.";
    private const string PlaceMarkers = "Double Tap a location to\n place a Reference Object. \n\nTap long to remove it.";
    private const string HoldToRemove = "Double Tap a location to\n place a Reference Object. \n\nTap and hold to remove it.";
    private const string Ready = "Ready for tracking device position.";
    private const string NoSurface = "Unable to find a surface. \n\nTry moving to the side or \nrepositioning your phone.";
    private const string StillNoSurface = "Try moving around, turning on\n more lights, and making sure\n your phone is pointed at a \nsufficiently textured surface.";
    private const string MoreLight = "Try turning on more lights\n and moving around.";
    private const string FitFace = "Try to fit your face in \nthe camera frame";
    private const string CentreFace = "Try to position your face \nin the screen center.";
    private const string FaceReady = "Ready for capturing\n facial expressions";

    /// <summary>
    /// Exactly these hints, each heard within the one-second window after its moment (the timetable is looked at every
    /// 10th frame, and a timetable restarted after a correction keeps that lag).
    /// </summary>
    private static void AssertHeard(IEnumerable<(float Time, string Text)> heard, params (float Moment, string Text)[] expected)
    {
        // The sequence is copied to a list once, and the texts are compared first. A missing or
        // extra hint therefore fails as a list difference before the loop indexes into the times.
        var list = heard.ToList();
        Assert.Equal(expected.Select(e => e.Text), list.Select(h => h.Text));
        for (int i = 0; i < expected.Length; i++)
        {
            // Both ends of the window are included: a hint due at 14 may be heard from 14 to 15
            // seconds, but not earlier.
            Assert.InRange(list[i].Time, expected[i].Moment, expected[i].Moment + 1f);
        }
    }

    [Fact]
    public void With_three_planes_and_light_the_plane_hints_lead_to_the_markers_and_end_ready()
    {
        var world = new HintsWorld(ArSessionHints.TrackingType.PlaneTracking);
        world.Service.PlaneCount = 3;
        // At 40 seconds the pop-up raised at about 36 is still up, while the one from about 25
        // ended near 33. By 60 seconds the last has gone too, and the infinite state has added no
        // further hint.
        world.RunUntil(40);
        // Each hint became an 8-second pop-up: only the last is still on screen.
        Assert.Equal([Ready], world.PopUpTexts);
        world.RunUntil(60);

        AssertHeard(world.Heard, (3, Move), (14, PlaceMarkers), (25, HoldToRemove), (36, Ready));
        Assert.Equal(ArSessionHints.TimeState.infinite, world.Hints.TimeStateCallback);
        Assert.Empty(world.PopUpTexts);
    }

    [Fact]
    public void With_two_planes_the_first_correction_suggests_moving_aside_and_every_later_one_more_care()
    {
        // Two planes are not enough to pass the check, whereas the three of the previous test are.
        // The moments repeat every 22 seconds, with checks at 14, 36 and 58, so a run of 60
        // seconds sees one first correction and two later ones.
        var world = new HintsWorld(ArSessionHints.TrackingType.PlaneTracking);
        world.Service.PlaneCount = 2;
        world.RunUntil(60);

        // After each correction the timetable starts over 8 s later: the next move hint 11 s on, the next check 22 s on.
        AssertHeard(world.Heard, (3, Move), (14, NoSurface), (25, Move), (36, StillNoSurface), (47, Move), (58, StillNoSurface));
    }

    /// <summary>
    /// The two values lie on either side of the limit: 0.37 counts as too dark and 0.40 does not.
    /// </summary>
    [Theory]
    [InlineData(0.37f, true, MoreLight)]
    [InlineData(0.40f, false, PlaceMarkers)]
    public void Ten_samples_judge_the_light(float brightness, bool insufficient, string hintAtFourteenSeconds)
    {
        var world = new HintsWorld(ArSessionHints.TrackingType.PlaneTracking);
        // With enough planes staged, the plane check cannot cause the correction, so the light
        // alone decides which hint comes at 14 seconds.
        world.Service.PlaneCount = 3;
        world.Service.Brightness = brightness;
        // Ten samples five frames apart, judged at the eleventh sampling step.
        world.Frames(10 * ArSessionHints.SampleFrames);
        Assert.False(world.Hints.InsufficientLight);
        world.Frames(ArSessionHints.SampleFrames);
        Assert.Equal(insufficient, world.Hints.InsufficientLight);

        // Fifteen seconds is the end of the window for the hint due at 14, and the next one is not
        // due before 25, so the last text heard is the one under test.
        world.RunUntil(15);
        Assert.Equal(hintAtFourteenSeconds, world.Heard[^1].Text);
    }

    [Fact]
    public void While_recording_no_hint_is_shown_and_a_moment_that_passes_is_missed()
    {
        var world = new HintsWorld(ArSessionHints.TrackingType.PlaneTracking);
        world.Service.PlaneCount = 3;
        // This is far below the 0.37 that is judged too dark elsewhere, so a flag that stays false
        // shows that sampling is suspended.
        world.Service.Brightness = 0.1f;
        InputHandler.recording = true;
        world.RunUntil(5);
        // Calling the hint method directly during recording must raise nothing either, which the
        // empty list at the end confirms.
        world.Hints.SessionHintMessages();
        // Nor is the light sampled.
        Assert.False(world.Hints.InsufficientLight);
        InputHandler.recording = false;

        // The hint due at 3 seconds fell inside the recording. It is not made up for afterwards,
        // and the later ones that would follow from it do not come either, so the state stays
        // None.
        world.RunUntil(40);
        Assert.Empty(world.Heard);
        Assert.Equal(ArSessionHints.TimeState.None, world.Hints.TimeStateCallback);
        Assert.Empty(world.PopUpTexts);
    }

    /// <summary>
    /// Null leaves the preference unset and -1 stores an explicit off value; both must behave
    /// alike. HintsWorld stores 1 when the argument is omitted.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData(-1)]
    public void Without_the_hints_preference_no_hint_is_shown_and_light_estimation_is_off(int? preference)
    {
        var world = new HintsWorld(ArSessionHints.TrackingType.PlaneTracking, preference);
        world.Service.PlaneCount = 3;
        world.RunUntil(40);

        Assert.Empty(world.Heard);
        Assert.Equal(LightEstimationMode.Disabled, world.CameraManager.LightEstimationMode);
        Assert.Equal(LightEstimationMode.Disabled, world.Service.LightEstimationMode);
    }

    [Fact]
    public void Face_hints_ask_for_the_face_until_one_is_seen_in_good_light_then_stay_ready()
    {
        var world = new HintsWorld(ArSessionHints.TrackingType.FaceTracking);
        // The face appears after the check at 14 seconds, so that check fails and the timetable
        // restarts 8 seconds later. The request comes again at 25 and the check at 36 passes.
        // Running on to 80 shows that nothing follows the ready hint.
        world.RunUntil(20);
        world.Service.FaceVisible = true;
        world.RunUntil(80);

        AssertHeard(world.Heard, (3, FitFace), (14, CentreFace), (25, FitFace), (36, FaceReady));
        Assert.Equal(ArSessionHints.TimeState.infinite, world.Hints.TimeStateCallback);
        Assert.Equal(LightEstimationMode.AmbientIntensity, world.Service.LightEstimationMode);
    }

    [Fact]
    public void A_face_in_view_from_the_first_camera_frame_counts_as_found()
    {
        // The face is staged before the scene loads, so it is already in the first frame the hints
        // receive and the first check at 14 seconds passes.
        var world = new HintsWorld(ArSessionHints.TrackingType.FaceTracking, faceFromStart: true);
        world.RunUntil(20);

        AssertHeard(world.Heard, (3, FitFace), (14, FaceReady));
    }

    [Theory]
    [InlineData(true, true, "Try to avoid rapid movements.")]
    [InlineData(false, true, "Try keeping your face withing \nthe camera screen and \navoiding rapid movements.")]
    [InlineData(false, false, ArSessionHints.EmptyText)]
    public void A_lost_face_is_told_only_when_the_detected_phase_is_written(bool seenFirst, bool lost, string expected)
    {
        var world = new HintsWorld(ArSessionHints.TrackingType.FaceTracking);
        // A face that comes and goes: added and removed, or (never seen by the hints) only removed.
        world.Service.FaceVisible = true;
        world.Frames(2);
        // Clearing after the face was added makes the hints forget it, so its removal arrives
        // without a sighting before it. That selects the longer text in the second case.
        if (!seenFirst)
        {
            world.Hints.ClearCached();
        }
        world.Service.FaceVisible = !lost;
        world.Frames(2);

        // The assignment itself raises the hint, as no frame runs before the checks. If the face
        // was lost, the setter also moves the state back to Started; otherwise the state stays as
        // written and the text is the empty one.
        world.Hints.TimeStateCallback = ArSessionHints.TimeState.Deteceted;
        Assert.Equal(expected, world.Heard[^1].Text);
        Assert.Equal(lost ? ArSessionHints.TimeState.Started : ArSessionHints.TimeState.Deteceted, world.Hints.TimeStateCallback);
    }
}
