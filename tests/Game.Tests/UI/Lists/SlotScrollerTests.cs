/*
 * Checks a scroller that moves a fixed set of row transforms through a limited number of visible
 * slots, together with its indicator mark. Scroller builds the dialog, collider, rows and
 * indicator, and runs one frame before a test touches anything. The tests then move, focus or
 * replace rows, or send touches, and read the rows' local heights back. Positive moves carry rows
 * upwards, and the first row may not drop below the top slot nor the last rise above the bottom
 * slot when the column is long enough to scroll.
 */
using System.Numerics;
using Noctaris.Engine;
using Noctaris.Engine.Collision;
using Noctaris.UI;
using Noctaris.UI.Lists;

namespace Noctaris.Game.Tests.UI.Lists;

public sealed class SlotScrollerTests : IDisposable
{
    private readonly DialogWorld _w = new();

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// A scroller at the dialog's centre with <paramref name="rows"/> rows of <paramref name="pitch"/> laid
    /// from the top slot down, under the scroller, and an indicator mark whose travel is 10.
    /// </summary>
    private DialogCOScrollerOpt Scroller(int rows, float pitch = 13f, float area = 130.1f, int slots = 10)
    {
        // The defaults fit ten rows of 13 (130 units) into an area of 130.1, which leaves 0.1 of
        // slack.
        var dialog = _w.MakeDialog<RecordingDialog>("D", Vector2.Zero, new Vector2(8f, 9f));
        dialog.ShowDialog();
        var go = new GameObject("Scroller") { Layer = DialogWorld.ControlLayer };
        // The object stays inactive until its collider, sizes, rows and indicator are assigned, so
        // the scroller does not become active half configured.
        go.SetActive(false);
        go.Transform.SetParent(dialog.Transform, keepWorldPose: false);
        go.Transform.LocalPosition = new Vector3(0f, 0f, -0.5f);
        var box = go.AddComponent<BoxCollider>();
        box.Size = new Vector3(4f, area, 0.1f);
        var s = go.AddComponent<DialogCOScrollerOpt>();
        s._Collider = box;
        s._ItemExt = new Vector2(4f, pitch);
        s._ScrollHeight = area;
        s._NumVisibleSlots = slots;
        // The top slot's centre is half a pitch below the area's upper edge: 65.05 - 6.5 = 58.55
        // with the defaults.
        float top = area / 2f - pitch / 2f;
        s._Items = Enumerable.Range(0, rows).Select(i => Row(go.Transform, $"Row{i}", top - pitch * i)).ToArray<Transform?>();
        var root = new GameObject("Indicator");
        root.Transform.SetParent(go.Transform, keepWorldPose: false);
        s._Slider._SliderRoot = root;
        s._Slider._Slider = new GameObject("Mark").Transform;
        s._Slider._Slider.SetParent(root.Transform, keepWorldPose: false);
        s._Slider._MaxPosY = 10f;
        go.SetActive(true);
        dialog.AddComponents(new TDialogComponent[] { s });
        _w.T.Step();
        return s;
    }

    private static Transform Row(Transform parent, string name, float y)
    {
        var t = new GameObject(name).Transform;
        t.SetParent(parent, keepWorldPose: false);
        t.LocalPosition = new Vector3(0f, y, 0f);
        return t;
    }

    /// <summary>
    /// Heights are rounded to three decimals because they come from float sums, and each row must
    /// be non-null.
    /// </summary>
    private static float[] Ys(DialogCOScrollerOpt s) => s._Items.Select(t => MathF.Round(t!.LocalPosition.Y, 3)).ToArray();

    [Theory]
    [InlineData(10, false)]
    [InlineData(11, true)]
    public void TenRowsInTenSlotsNeverScrollAndElevenDo(int rows, bool scrolls)
    {
        var s = Scroller(rows);
        Assert.Equal(scrolls, s.ScrollEnabled);
        Assert.Equal(scrolls, s._Slider.Visible);
        // Passing the same rows again must give the same answer as the initial setup.
        s.SetItems(s._Items, 0f);
        Assert.Equal(scrolls, s.ScrollEnabled);
    }

    [Fact]
    public void MovesStopAtTheTopAndBottomSlotsAndFocusingTheLastRowKeepsItInTheBottomSlot()
    {
        var s = Scroller(20);
        float t = 130.1f / 2f - 13f / 2f;
        // A negative move would pull the rows down and leave the top slot empty, so it is refused.
        s.MoveItems(-5f); // row 0 already in the top slot
        Assert.Equal(t, s._Items[0]!.LocalPosition.Y, 3);
        Assert.False(s.CanScrollMoveDown);

        // Row 19 starts at 58.55 - 247 = -188.45, so only about 129.9 of the 1000 is used before
        // it reaches the bottom slot at -58.55.
        s.MoveItems(1000f);
        Assert.Equal(-t, s._Items[19]!.LocalPosition.Y, 3);
        // Twenty rows in ten slots: share 0.5, scale halfway between 1 and the maximum, travel half of 10.
        Assert.Equal(1f + (10.02f - 1f) * 0.5f, s._Slider._Slider!.LocalScale.Y, 4);
        Assert.Equal(5f, s._Slider.m_fCurrentMaxPosY, 4);
        Assert.Equal(new Vector3(0f, -5f, 0f), s._Slider._Slider.LocalPosition); // the mark at the bottom of its travel...
        _w.T.Step();
        s.SetFocusOnItem(19);
        Assert.Equal(-t, s._Items[19]!.LocalPosition.Y, 3);
        s.SetFocusOnItem(0);
        Assert.Equal(t, s._Items[0]!.LocalPosition.Y, 3);
        Assert.Equal(Vector3.Zero, s._Slider._Slider.LocalPosition); // ...and back at its top
    }

    [Fact]
    public void SetItemsAlignsAFewRowsToTheTopAndPullsALongColumnDownToTheBottomSlot()
    {
        var s = Scroller(0);
        float t = 130.1f / 2f - 13f / 2f;
        var parent = s.Transform;
        // Both rows start above the top slot, at 58.55. They shift down together by 21.45, which
        // keeps their spacing of 13.
        var few = new[] { Row(parent, "A", 80f), Row(parent, "B", 67f) };
        s.SetItems(few, 0f);
        Assert.Equal(new[] { MathF.Round(t, 3), MathF.Round(t - 13f, 3) }, Ys(s));

        // Row 11 starts at 158.55 - 143 = 15.55, so the column moves down by 74.1 to bring it to
        // -58.55. Row 0 then lies at 84.45, above the top slot.
        var many = Enumerable.Range(0, 12).Select(i => Row(parent, $"R{i}", t + 100f - 13f * i)).ToArray<Transform?>();
        s.SetItems(many, 0f); // row 0 above the top slot and the last row above the bottom slot
        Assert.Equal(-t, many[11]!.LocalPosition.Y, 3);
        Assert.True(many[0]!.LocalPosition.Y >= t);
    }

    [Fact]
    public void VisibilityTestAndTapsAndSwitchingScrollingOffMidDrag()
    {
        // The rows start at 1.505 and go down by 1 each, so rows 6 and 7 lie at -4.495 and -5.495,
        // outside an area that ends at -2.005.
        var s = Scroller(8, pitch: 1f, area: 4.01f, slots: 4);
        Assert.True(s.ItemsVisible(7, 6, 0, 1)); // friends beaten: always
        Assert.False(s.ItemsVisible(7, 6, 0, 0)); // rows 6 and 7 lie far below the centre
        // Row 1, at 0.505, is in view and row 7 is not: one visible row of the pair is enough.
        Assert.True(s.ItemsVisible(1, 7, 0, 0));

        var taps = new List<float>();
        s.EventClicked += (sc, _, _, _) => taps.Add(sc.TotalDeltaMoved);
        var at = _w.ScreenOf(s);
        _w.Down(1, at);
        _w.Up(1);
        // A press and release without movement raises exactly one click, with no distance
        // recorded.
        Assert.Equal(new[] { 0f }, taps);

        _w.Down(2, at);
        _w.T.Input.TouchMove(2, at + new Vector2(0f, 96f)); // one unit up
        _w.T.Step();
        float y = s._Items[0]!.LocalPosition.Y;
        // The first row has risen above its starting height of 1.505, which proves the drag was
        // active before it is cut off.
        Assert.True(y > 4.01f / 2f - 0.5f);
        s.ScrollEnabled = false; // ends the drag without a release call
        _w.T.Input.TouchMove(2, at + new Vector2(0f, 192f));
        _w.T.Step();
        // Later finger movement is ignored because switching off also forgets the touch, leaving
        // the id at -1.
        Assert.Equal(y, s._Items[0]!.LocalPosition.Y);
        Assert.Equal(-1, s.m_nTouchID);
    }
}
