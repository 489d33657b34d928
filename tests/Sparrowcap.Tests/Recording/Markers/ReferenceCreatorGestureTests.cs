/*
 * Drives the ReferenceCreator of a MarkerWorld with simulated fingers and checks which gestures
 * place or delete a marker. A test first takes the table's screen point from OnTable, which runs
 * frames until the plane is detected, then taps, holds and pauses, and reads the creator's list
 * and counters. Long-tap tests place a marker by double tap and aim at its head, the point 0.7 up
 * in the marker's own space projected to the screen. The timings lie on either side of the
 * creator's 0.3 s double-tap and 0.8 s long-touch limits.
 */
using System.Numerics;
using Sparrowcap.Platform.Engine.Physics;
using Sparrowcap.Platform.UI;
using Sparrowcap.Platform.UI.Kit;
using Sparrowcap.Recording.Markers;

namespace Sparrowcap.Tests.Recording.Markers;

/// <summary>Double taps on a detected surface of the simulated room, long taps on markers.</summary>
public sealed class ReferenceCreatorGestureTests : IDisposable
{
    private readonly MarkerWorld w = new();

    public void Dispose() => w.Dispose();

    [Theory]
    [InlineData(0.2f, 1)]
    [InlineData(0.4f, 0)]
    public void The_second_touch_down_must_come_within_the_double_tap_time_of_the_lift(float gap, int placed)
    {
        var table = w.OnTable();

        w.Tap(table);
        // Pause stops one frame short, so the frame run by Down lands about gap seconds after the
        // lift: 0.2 is inside the 0.3 s limit, 0.4 is past it.
        w.Pause(gap);
        w.Down(table);

        // The finger is still down here, so the marker must come from the second touch-down and
        // not from its lift.
        Assert.Equal(placed, w.Creator.anchors.Count);
        Assert.Equal(placed, w.Created);
        // A touch-down too late is the first tap of a new pair.
        Assert.Equal(placed == 1 ? 0 : 1, w.Creator.TapCount);
        w.Up();
        if (placed == 1)
        {
            var marker = w.Creator.anchors[0];
            Assert.Equal(ReferenceCreator.MarkerTag, marker.Tag);
            // On the table top, 0.755 m above the floor and so 0.695 m below where the session started.
            Assert.Equal(-0.695f, marker.Transform.Position.Y, 0.02f);
            Assert.Equal(Quaternion.Identity, marker.Transform.Rotation);
            Assert.True(w.Engine.Log.Contains("Created Marker"));
        }
    }

    [Theory]
    [InlineData(0.5f, 1)]
    [InlineData(1.0f, 0)]
    public void Holding_the_first_finger_longer_than_the_long_tap_time_cancels_the_double_tap(float held, int placed)
    {
        var table = w.OnTable();

        w.Down(table);
        w.Hold(held);
        w.Up();
        // No pause before this tap: the gap since the lift is one frame, so the length of the
        // first hold alone decides the outcome.
        w.Tap(table);

        Assert.Equal(placed, w.Creator.anchors.Count);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_double_tap_on_the_interface_places_no_marker(bool button)
    {
        var table = w.OnTable();
        var canvas = w.Engine.CreateObject("Controls").AddComponent<Canvas>();
        int clicks = 0;
        if (button)
        {
            var record = UiKit.TextButton(canvas.SceneObject, "Record", "rec");
            record.RectTransform.Fill();
            record.OnClick.AddListener(() => clicks++);
        }
        else
        {
            UiKit.Panel(canvas.SceneObject, "Bar").RectTransform.Fill();
        }
        w.Frames(1);

        w.Tap(table);
        // 0.1 s is well inside the double-tap time, so it is the control over the table point that
        // has to stop the placement.
        w.Pause(0.1f);
        w.Tap(table);

        // Two clicks show that both taps reached the button and were not simply lost.
        Assert.Equal(button ? 2 : 0, clicks);
        Assert.Empty(w.Creator.anchors);
    }

    [Fact]
    public void Two_fingers_place_delete_and_time_nothing()
    {
        var table = w.OnTable();
        w.Tap(table);
        w.Tap(table);
        Assert.Single(w.Creator.anchors);
        var head = w.Screen(w.Creator.anchors[0].Transform.TransformPoint(new Vector3(0, 0.7f, 0)));
        // Read after the placing double tap, which itself goes through this state; from here on
        // nothing may change it.
        int tapCount = w.Creator.TapCount;
        float newTime = w.Creator.NewTime;

        // Two fingers tapping twice at once, then two fingers held on the marker for well over the long-tap time.
        for (int i = 0; i < 2; i++)
        {
            // SetFinger runs no frame, so finger 1 appears in the same frame as finger 0, which
            // Down sets and steps. Calling Down for both would give one frame with a single
            // finger.
            w.Engine.Input.SetFinger(1, table + new Vector2(80, 0));
            w.Down(table);
            w.Up();
        }
        w.Engine.Input.SetFinger(1, head + new Vector2(80, 0));
        w.Down(head);
        w.Hold(1.5f);

        Assert.Single(w.Creator.anchors);
        Assert.False(w.Creator.anchors[0].IsDestroyed);
        Assert.Equal(tapCount, w.Creator.TapCount);
        Assert.Equal(newTime, w.Creator.NewTime);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void A_long_tap_deletes_the_marker_under_the_finger_only_when_the_finger_is_still(bool moving, bool deleted)
    {
        var table = w.OnTable();
        w.Tap(table);
        w.Tap(table);
        var marker = w.Creator.anchors.Single();
        var head = w.Screen(marker.Transform.TransformPoint(new Vector3(0, 0.7f, 0)));

        w.Down(head);
        // When moving, Hold shifts the finger by one pixel to and fro on alternate frames. It
        // never drifts off the head, so the motion itself must prevent the deletion.
        w.Hold(1.0f, moving);
        w.Up();
        w.Frames(1);

        Assert.Equal(deleted, marker.IsDestroyed);
        Assert.Equal(deleted ? 0 : 1, w.Creator.anchors.Count);
    }

    [Fact]
    public void A_long_tap_beside_a_marker_or_on_an_untagged_collider_deletes_nothing()
    {
        var table = w.OnTable();
        w.Tap(table);
        w.Tap(table);
        var marker = w.Creator.anchors.Single();
        var head = w.Screen(marker.Transform.TransformPoint(new Vector3(0, 0.7f, 0)));
        var blocker = w.Engine.CreateObject("Glass Pane");
        // At 0.2 m a pane 0.02 m wide covers about 3 degrees to either side of the view's middle,
        // enough for the ray through its centre to meet it before anything farther away.
        blocker.Transform.Position = w.Camera.Transform.Position + w.Camera.Transform.Forward * 0.2f;
        blocker.Transform.Rotation = w.Camera.Transform.Rotation;
        blocker.AddComponent<BoxCollider>().Size = new Vector3(0.02f, 0.02f, 0.001f);
        var centre = w.Screen(blocker.Transform.Position);

        w.Down(head + new Vector2(0, 150));
        w.Hold(1.0f);
        w.Up();
        // The pane in front of the camera is hit first; it is no marker.
        w.Down(centre);
        w.Hold(1.0f);
        w.Up();
        w.Frames(1);

        Assert.False(marker.IsDestroyed);
        Assert.Single(w.Creator.anchors);
    }

    [Fact]
    public void After_a_deletion_the_next_double_tap_adds_a_marker_at_the_end()
    {
        var table = w.OnTable();
        // Placed directly, without gestures, so the double tap below is the third creation and the
        // first one made by touch.
        w.Creator.CreateAnchor(new Vector3(0.3f, -0.7f, 1.6f));
        var first = w.Creator.anchors[0];
        w.Creator.CreateAnchor(new Vector3(-0.3f, -0.7f, 1.6f));
        var second = w.Creator.anchors[1];

        w.Creator.DeleteAnchor(first);
        w.Tap(table);
        w.Tap(table);
        w.Frames(1);

        Assert.True(first.IsDestroyed);
        Assert.Equal(2, w.Creator.anchors.Count);
        // The list closes up after a deletion: the second marker moves to index 0 and the new one
        // follows it.
        Assert.Same(second, w.Creator.anchors[0]);
        Assert.Equal(3, w.Created);
    }
}
