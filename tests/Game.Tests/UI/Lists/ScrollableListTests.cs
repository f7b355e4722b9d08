/*
 * Drives the vertical and horizontal scroll lists in a simulated dialog, covering layout,
 * dragging, coasting, the wheel and automatic centring. Each test builds its own ListWorld, fills
 * it with items, sends touches or wheel turns in list-local units and runs frames until the scroll
 * settles. DestinationScroll is where the list is heading and CurrentScroll is where it is now, so
 * the two are checked separately. An item sits at its rest centre plus the current scroll: a
 * column advances with positive values, a row with negative ones.
 */
using System.Numerics;
using Noctaris.UI.Lists;

namespace Noctaris.Game.Tests.UI.Lists;

public sealed class ScrollableListLayoutTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ItemsOf20And40And20InAnAreaOf60LieEdgeToEdgeAndFocusClampsToTheRange(bool horizontal)
    {
        // The sign mirrors the expected numbers: a column starts at the top edge and advances
        // upwards, a row starts at the left edge and advances to the left.
        if (horizontal) Check(new ListWorld<KVScrollableListHorizontal>(60f, 60f, sceneItems: new[] { 20f, 40f, 20f }), -1f, p => p.X);
        else Check(new ListWorld<KVScrollableListVertical>(60f, 60f, sceneItems: new[] { 20f, 40f, 20f }), 1f, p => p.Y);

        static void Check<T>(ListWorld<T> w, float sign, Func<Vector3, float> axis) where T : KVScrollableList, new()
        {
            using var _ = w;
            var list = w.List;
            // The first item touches the edge 30 from the centre, so for a column the centres are
            // 30 - 10 = 20, 10 - 20 = -10 and -30 - 10 = -40.
            Assert.Equal(new[] { 20f * sign, -10f * sign, -40f * sign }, list.Items.Select(i => axis(i.LocalPosition)));
            // Adding both totals lets one check serve either direction, as long as the total
            // across the axis adds nothing. The range is then 80 - 60 = 20.
            Assert.Equal(80f, list.TotalItemsHeight + list.TotalItemsWidth);
            Assert.Equal(20f, list.MaxScroll);

            list.SetFocusOnItem(2); // the last item of a scrolling list: the far end, not centred
            Assert.Equal(20f * sign, list.CurrentScroll);
            Assert.Equal(-20f * sign, axis(list.Items[2].LocalPosition));
            // A rest centre of -10 needs a scroll of 10, which lies within the range, so this item
            // really is centred.
            list.SetFocusOnItem(1);
            Assert.Equal(10f * sign, list.CurrentScroll, 4);
            Assert.Equal(0f, axis(list.Items[1].LocalPosition), 4);
            // Centring the first item would take a scroll of -20, so it is clamped to the start.
            list.SetFocusOnItem(0);
            Assert.Equal(0f, list.CurrentScroll, 4);
            list.SetFocusOnItem(3); // outside the list
            Assert.Equal(0f, list.CurrentScroll, 4);
        }
    }

    [Fact]
    public void AddRangeSkipsNullsWithoutAGapAndRemovingAtTheEndSendsTheListBackToTheNewEnd()
    {
        using var w = new ListWorld<KVScrollableListVertical>(6f, 6f);
        var list = w.List;
        var items = w.Items(2f, 2f, 2f, 2f);
        KVScrollableItem?[]? added = null;
        list.EventItemsAdded += a => added = a;
        var passed = new KVScrollableItem?[] { items[0], null, items[1], items[2] };

        list.AddRange(passed);
        list.Add(items[3]);
        list.Add(items[3]); // already listed: unchanged

        // The event hands over the caller's own array, null included, and the two single adds
        // after it have not replaced it with another.
        Assert.Same(passed, added);
        Assert.Equal(new[] { 2f, 0f, -2f, -4f }, list.Items.Select(i => i.LocalPosition.Y));
        Assert.Equal(2f, list.MaxScroll);
        Assert.Contains(w.W.T.LogSink.Lines, l => l.Message.Contains("the item at index 1 is missing"));

        // At the bottom the scroll is 2. Removing one item leaves 6 units in an area of 6, so the
        // range drops to 0 while the list still stands at 2.
        list.MoveBottom();
        list.RemoveAt(1); // the gap closes; the range shrinks under the position
        Assert.Equal(new[] { 4f, 2f, 0f }, list.Items.Select(i => i.LocalPosition.Y));
        Assert.Equal(0f, list.MaxScroll);
        // Removal only starts the return, which is why the positions above are still 2 too high
        // until more frames run.
        Assert.True(list.IsMoving);
        w.W.T.StepUntil(() => !list.IsMoving, 600);
        Assert.Equal(0f, list.CurrentScroll);
        Assert.Equal(new[] { 2f, 0f, -2f }, list.Items.Select(i => MathF.Round(i.LocalPosition.Y, 4)));

        list.Clear();
        Assert.Equal(0, list.NumItems);
        Assert.Equal(0f, list.TotalItemsHeight);
    }
}

public sealed class ScrollableListDragTests
{
    /// <summary>
    /// The area is 2 wide and 6 high, with a band of 2 past either end and 0.5 units of finger
    /// travel needed before a drag counts.
    /// </summary>
    private static ListWorld<KVScrollableListVertical> Column(int rows) =>
        new(2f, 6f, l =>
        {
            l._DragHeight = 2f;
            l._MinTotalScrollToDrag = 0.5f;
        });

    /// <summary>
    /// Rows are 2 high, so the range is 2 x rows - 6: six rows give 6 and three give exactly 0.
    /// </summary>
    private static ListWorld<KVScrollableListVertical> Filled(int rows)
    {
        var w = Column(rows);
        w.List.AddRange(w.Items(Enumerable.Repeat(2f, rows).ToArray()));
        return w;
    }

    [Fact]
    public void TheListWaitsForTheThresholdTrailsTheFingerAndStaysWhenReleasedAtRest()
    {
        using var w = Filled(6); // max 6
        var list = w.List;
        var events = new List<string>();
        list.EventTouchDown += (_, id, _, _) => events.Add($"down {id}");
        list.EventTouchUp += (_, id, _, _) => events.Add($"up {id}");

        w.Down(0f, 0f);
        w.Move(0f, 0.2f);
        w.Move(0f, 0f); // a wobble: travel is summed in absolute steps
        // Travel is 0.4 so far, still under 0.5.
        Assert.Equal(0f, list.CurrentScroll);
        w.Move(0f, 0.2f); // travel 0.6: this step counts
        Assert.Equal(0.2f, list.DestinationScroll, 4);
        Assert.Equal(0.2f * 10f / 60f, list.CurrentScroll, 4); // a sixth of the gap a frame at 60 fps

        // With the threshold passed, this step of 1 adds in full to the 0.2. Holding still for 120
        // frames closes the gap, so the release has no lag to turn into speed.
        w.W.T.Input.TouchMove(1, w.At(0f, 1.2f));
        w.W.T.Step(120); // the finger holds still: the list catches up
        Assert.Equal(1.2f, list.CurrentScroll, 3);
        w.Up();
        Assert.Equal(0f, list.Speed);
        Assert.False(list.IsMoving);
        Assert.Equal(new[] { "down 1", "up 1" }, events);
    }

    [Fact]
    public void DraggedPastTheStartItStopsAtTheBandAndSpringsBackExactlyWithoutCoasting()
    {
        using var w = Filled(6);
        var list = w.List;
        w.Down(0f, 0f);
        // One step of 4 passes the threshold at once, and the destination is held at the band's
        // edge, -2.
        w.Move(0f, -4f); // down, past the first item's end by far
        w.W.T.Step(120);
        Assert.Equal(-2f, list.DestinationScroll, 4);
        Assert.Equal(-2f, list.CurrentScroll, 3);

        w.Up();
        Assert.Equal(0f, list.Speed);
        // Release redirects the destination immediately, while the list itself is still out in the
        // band.
        Assert.Equal(0f, list.DestinationScroll);
        float before = list.CurrentScroll;
        w.W.T.Step();
        Assert.Equal(before * (1f - 10f / 60f), list.CurrentScroll, 4); // exponential approach at the return rate
        w.W.T.StepUntil(() => !list.IsMoving, 600);
        // Exact equality relies on the list snapping to its destination, since an exponential
        // approach alone only gets closer.
        Assert.Equal(0f, list.CurrentScroll);
        Assert.Equal(2f, list.Items[0].LocalPosition.Y, 4);
    }

    [Fact]
    public void AFlungListCoastsUnderTheGrowingBrakeAndComesToRestInsideTheRange()
    {
        using var w = Filled(30); // max 54
        var list = w.List;
        w.Down(0f, -2f);
        w.Move(0f, 0f);
        // The two steps put the destination at 4, while the list, closing a sixth of the gap each
        // frame, has only reached about 0.94.
        w.Move(0f, 2f); // fast: the list lags well behind
        w.Up();
        Assert.InRange(list.Speed, 9.99f, 10f); // clamped to the maximum speed; the release frame already braked

        w.W.T.Step(59);
        // Linear curve, 5 units/s² at its end: after one second the speed has lost about 5 x 1 / 2.
        Assert.InRange(list.Speed, 7.4f, 7.55f);
        w.W.T.StepUntil(() => !list.IsMoving, 600);
        Assert.Equal(0f, list.Speed);
        // Far short of 54, so the brake alone stops it. The first second covers about 9.2 units
        // while the speed falls from 10 to 7.5.
        Assert.InRange(list.CurrentScroll, 14f, 17f);
        Assert.Equal(list.CurrentScroll, list.DestinationScroll);
    }

    [Fact]
    public void CoastingThatReachesTheBandsEdgeSpringsBackToTheEnd()
    {
        using var w = Filled(4); // max 2
        var list = w.List;
        w.Down(0f, -2f);
        w.Move(0f, 0f);
        w.Move(0f, 2f);
        w.Up();
        float highest = 0f;
        // The peak is sampled inside the condition because the list is back at 2 by the time it
        // rests.
        w.W.T.StepUntil(() =>
        {
            highest = MathF.Max(highest, list.CurrentScroll);
            return !list.IsMoving;
        }, 900);
        // The band ends at 2 + 2 = 4, and the upper bound leaves 0.5 to spare.
        Assert.InRange(highest, 2f, 4.5f);
        Assert.Equal(2f, list.CurrentScroll);
    }

    [Fact]
    public void ContentThatFitsTakesTouchesButNeverMoves()
    {
        using var w = Filled(3); // exactly 6
        var list = w.List;
        int pressed = 0;
        list.EventTouchPressed += (_, _, _, _) => pressed++;
        Assert.False(list.ScrollingEnabled);
        w.Down(0f, 0f);
        // A held touch counts as scrolling even when scrolling is disabled, so this flag does not
        // imply movement.
        Assert.True(list.IsScrollingItems);
        w.Move(0f, 2f);
        w.Move(0f, 3f);
        w.Up();
        // One event for each of the two frames run by Move.
        Assert.Equal(2, pressed);
        Assert.Equal(0f, list.CurrentScroll);
    }

    [Fact]
    public void TheWheelOverTheListScrollsItAndElsewhereNot()
    {
        using var w = Filled(6);
        var list = w.List;
        list._WheelStep = 1.5f;
        w.W.T.Input.SetPointer(w.At(0f, 0f));
        w.W.T.Input.Wheel(-1f); // towards the player: further down the column
        w.W.T.Step();
        // The wheel's sign is reversed: -1 times the step of 1.5 gives +1.5.
        Assert.Equal(1.5f, list.DestinationScroll);
        w.W.T.StepUntil(() => !list.IsMoving, 600);
        Assert.Equal(1.5f, list.CurrentScroll);

        // The area reaches only 1 unit either side of its centre.
        w.W.T.Input.SetPointer(w.At(2.5f, 0f)); // beside the list
        w.W.T.Input.Wheel(-1f);
        w.W.T.Step();
        Assert.Equal(1.5f, list.DestinationScroll);
    }
}

public sealed class HorizontalAutoFocusTests
{
    /// <summary>
    /// The scroll that centres an item is minus its rest centre: -1, -3 and -5 for the second to
    /// fourth. The fifth would need -7 and is clamped to -6.
    /// </summary>
    private static ListWorld<KVScrollableListHorizontal> Row()
    {
        var w = new ListWorld<KVScrollableListHorizontal>(4f, 2f, l =>
        {
            l._AutoFocus = true;
            l._DragHeight = 2f;
            l._MinTotalScrollToDrag = 0.1f;
        });
        w.List.AddRange(w.Items(2f, 2f, 2f, 2f, 2f)); // centres -1, 1, 3, 5, 7; range -6 .. 0
        return w;
    }

    [Fact]
    public void ASlowReleaseSettlesOnTheNearestItemAndASwipeMovesOneItemOnNeverPastTheLast()
    {
        using var w = Row();
        var list = w.List;

        w.Down(0f, 0f);
        w.Move(-1.2f, 0f);
        w.W.T.Step(120);
        w.Up(); // at rest: the second item's centre is 0.2 left of the centre line
        w.W.T.StepUntil(() => !list.IsMoving, 600);
        Assert.Equal(-1f, list.CurrentScroll, 3);
        Assert.Equal(0f, list.Items[1].LocalPosition.X, 3);

        // Fast swipes to the left: one item on each, the last one clamped to the range's end.
        foreach (float expected in new[] { -3f, -5f, -6f, -6f })
        {
            w.Down(0f, 0f);
            w.Move(-0.2f, 0f);
            w.Move(-1.2f, 0f);
            w.Up();
            Assert.Equal(0f, list.Speed); // never coasts
            w.W.T.StepUntil(() => !list.IsMoving, 600);
            Assert.Equal(expected, list.CurrentScroll, 2);
        }
        // At -6 the fourth and fifth items lie 1 unit either side of the centre line. Moving right
        // makes the fourth the nearest, so one item back is the third, at -3 and not -5.
        w.Down(0f, 0f);
        w.Move(0.2f, 0f);
        w.Move(1.2f, 0f); // a swipe to the right: one item back from the nearest, the fourth (the last is not centred at the end)
        w.Up();
        w.W.T.StepUntil(() => !list.IsMoving, 600);
        Assert.Equal(-3f, list.CurrentScroll, 2);
    }
}
