/*
 * Follows touches through their phases: Began, then Stationary or Moved, then a single frame of
 * Ended or Canceled before the touch leaves the list. Each test scripts fingers on the source,
 * calls Step once per frame and reads the list, mostly through Only, which also asserts that
 * exactly one touch is there. A touch that was read describes its own frame, so it is fetched
 * again after each Step. Further tests cover list order, single-touch mode, pressure and tap
 * counts.
 */
using Noctaris.Engine.Inputs;
using static Noctaris.Engine.Tests.Inputs.InputRig;

namespace Noctaris.Engine.Tests.Inputs;

public class TouchPhaseTests
{
    [Fact]
    public void A_finger_goes_through_began_stationary_moved_and_ended_once()
    {
        var rig = new InputRig();
        rig.Source.TouchDown(7, P(10, 20));
        rig.Step();
        var t = rig.Only();
        Assert.Equal((7, TouchPhase.Began, P(10, 20)), (t.FingerId, t.Phase, t.Position));
        // A new finger has no earlier position, so its delta is zero and not the distance from the
        // origin.
        Assert.Equal(System.Numerics.Vector2.Zero, t.DeltaPosition);

        rig.Step();
        Assert.Equal(TouchPhase.Stationary, rig.Only().Phase);

        rig.Source.TouchMove(7, P(13, 16));
        rig.Step();
        t = rig.Only();
        Assert.Equal(TouchPhase.Moved, t.Phase);
        // The delta is new minus old position: (13 - 10, 16 - 20) = (3, -4).
        Assert.Equal(P(3, -4), t.DeltaPosition);
        Assert.Equal(Dt, t.DeltaTime);

        // Moved lasts only for a frame in which the position changed; a resting finger goes back
        // to Stationary.
        rig.Step();
        Assert.Equal(TouchPhase.Stationary, rig.Only().Phase);

        rig.Source.TouchUp(7);
        rig.Step();
        t = rig.Only();
        // Lifting gives no position, so the ended touch keeps the last one it had.
        Assert.Equal((TouchPhase.Ended, P(13, 16)), (t.Phase, t.Position));

        rig.Step();
        Assert.Equal(0, rig.State.TouchCount);
    }

    [Fact]
    public void A_canceled_touch_is_listed_once_and_its_id_can_begin_again()
    {
        var rig = new InputRig();
        rig.Source.TouchDown(1, P(5, 5));
        rig.Step();
        rig.Source.TouchCancel(1);
        rig.Step();
        Assert.Equal(TouchPhase.Canceled, rig.Only().Phase);
        // The canceled touch is gone after this frame, so the next finger with id 1 starts from
        // Began and does not carry on the old touch.
        rig.Step();
        Assert.Equal(0, rig.State.TouchCount);

        rig.Source.TouchDown(1, P(5, 5));
        rig.Step();
        Assert.Equal(TouchPhase.Began, rig.Only().Phase);
    }

    [Fact]
    public void A_tap_given_between_two_frames_is_seen_down_then_ended()
    {
        var rig = new InputRig();
        // Down and up arrive together, and the up is held back for one frame so that Began is not
        // skipped.
        rig.Source.Tap(3, P(1, 1));
        rig.Step();
        Assert.Equal(TouchPhase.Began, rig.Only().Phase);
        rig.Step();
        Assert.Equal(TouchPhase.Ended, rig.Only().Phase);
        rig.Step();
        Assert.Equal(0, rig.State.TouchCount);
    }

    [Fact]
    public void Touches_keep_the_order_their_fingers_went_down()
    {
        var rig = new InputRig();
        // The ids go down as 20, then 4, so a list sorted by id would fail here.
        rig.Source.TouchDown(20, P(0, 0));
        rig.Step();
        rig.Source.TouchDown(4, P(50, 50));
        rig.Step();
        Assert.Equal((20, TouchPhase.Stationary), (rig.State.GetTouch(0).FingerId, rig.State.GetTouch(0).Phase));
        Assert.Equal((4, TouchPhase.Began), (rig.State.GetTouch(1).FingerId, rig.State.GetTouch(1).Phase));

        rig.Source.TouchUp(20);
        rig.Step();
        Assert.Equal(TouchPhase.Ended, rig.State.GetTouch(0).Phase);
        Assert.Equal(TouchPhase.Stationary, rig.State.GetTouch(1).Phase);

        // The ended finger kept index 0 for its last frame. Once it leaves, finger 4 moves up to
        // that index.
        rig.Step();
        Assert.Equal(4, rig.Only().FingerId);
    }

    [Fact]
    public void With_multi_touch_off_a_second_finger_is_ignored_until_it_is_lifted()
    {
        var rig = new InputRig();
        rig.State.MultiTouchEnabled = false;
        rig.Source.TouchDown(1, P(0, 0));
        rig.Step();
        rig.Source.TouchDown(2, P(9, 9));
        rig.Step();
        Assert.Equal(1, rig.Only().FingerId);

        rig.Source.TouchUp(1);
        rig.Step();
        // Finger 2 does not take over when finger 1 ends, although it is still down.
        Assert.Equal((1, TouchPhase.Ended), (rig.Only().FingerId, rig.Only().Phase));
        rig.Step();
        Assert.Equal(0, rig.State.TouchCount); // finger 2 is still down but never "began"

        // The lift gets a frame of its own, which ends the ignoring of finger 2; its next press is
        // then an ordinary new touch.
        rig.Source.TouchUp(2);
        rig.Step();
        rig.Source.TouchDown(2, P(9, 9));
        rig.Step();
        Assert.Equal((2, TouchPhase.Began), (rig.Only().FingerId, rig.Only().Phase));
    }

    [Fact]
    public void Pressure_is_one_unless_the_source_reports_it()
    {
        var rig = new InputRig();
        rig.Source.TouchDown(1, P(0, 0), pressure: 0.4f);
        rig.Step();
        Assert.False(rig.State.TouchPressureSupported);
        // The source was given 0.4, but the reading stays at 1 while pressure is not supported.
        Assert.Equal(1f, rig.Only().Pressure);

        // The finger is not scripted again: its 0.4 was kept by the source and shows as soon as
        // support is switched on.
        rig.Source.TouchPressureSupported = true;
        rig.Source.MaximumPossiblePressure = 2f;
        rig.Step();
        Assert.True(rig.State.TouchPressureSupported);
        Assert.Equal((0.4f, 2f), (rig.Only().Pressure, rig.Only().MaximumPossiblePressure));
    }

    [Fact]
    public void A_quick_second_tap_nearby_counts_two_and_a_far_one_counts_one()
    {
        var rig = new InputRig();
        rig.Source.Tap(1, P(100, 100));
        // A tap takes two frames, Began and Ended, so the first one is complete before the second
        // starts.
        rig.Step();
        rig.Step();
        rig.Source.Tap(1, P(110, 100));
        rig.Step();
        Assert.Equal(2, rig.Only().TapCount);
        rig.Step();
        // 190 units from the last tap, against 10 for the one before, so the count starts again at
        // 1 despite the short time.
        rig.Source.Tap(1, P(300, 100));
        rig.Step();
        Assert.Equal(1, rig.Only().TapCount);
    }
}
