/*
 * Tests how sliders, a check box and a position layout turn input and assignments into a value, an
 * event and a look. Each test gets its own DialogWorld with one shown dialog, and most build a
 * control on it. Input arrives by setting a property, by calling the control's handlers directly,
 * or by simulated touches followed by a step of the world. Expected slider values follow from
 * position: the knob's distance from its start divided by its travel.
 */
using System.Numerics;
using Noctaris.Core;
using Noctaris.Engine;
using Noctaris.Engine.Rendering;
using Noctaris.UI;

namespace Noctaris.Game.Tests.UI.Controls;

public sealed class ValueControlTests : IDisposable
{
    private readonly DialogWorld _w = new();
    private readonly RecordingDialog _d;

    public ValueControlTests()
    {
        _d = _w.Dialog("D");
        _d.ShowDialog();
    }

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// The knob sits at x for value 0 and at x + travel for value 1, so the defaults run from -2 to
    /// 2. A step of 0 leaves the value continuous. The fields are set before the frame runs, so
    /// that frame already sees them.
    /// </summary>
    private SliderHorizontal Horizontal(float step = 0f, float x = -2f, float travel = 4f)
    {
        var s = _w.Control<SliderHorizontal>(_d, "Slider", x, 0f, 0.5f, 0.5f);
        s._MaxDeltaX = travel;
        s._ValueStep = step;
        s._GUICamera = _w.Camera;
        _w.T.Step();
        return s;
    }

    /// <summary>
    /// The set value is clamped to 0..1 and rounded to whole steps. A step of 0.3 is turned into
    /// four steps of 0.25; the set value 0.3 is then 1.2 steps, which rounds to one and gives 0.25.
    /// With a step of 0 only the clamp is left, so -0.5 becomes 0.
    /// </summary>
    [Theory]
    [InlineData(0.25f, 0.3f, 0.25f)]
    [InlineData(0.25f, 0.375f, 0.5f)]   // 1.5 steps: halves go to the even step
    [InlineData(0.25f, 0.625f, 0.5f)]   // 2.5 steps
    [InlineData(0.25f, 1.2f, 1f)]
    [InlineData(0.3f, 0.3f, 0.25f)]     // 1 / 0.3 rounds up to four steps as well
    [InlineData(1f, 0.4f, 0f)]          // one step: an on/off switch
    [InlineData(1f, 0.6f, 1f)]
    [InlineData(1f, 0.5f, 0f)]
    [InlineData(0f, -0.5f, 0f)]
    public void AHorizontalSliderSnapsToItsSteps(float step, float set, float expected)
    {
        var s = Horizontal(step);
        s.Value = set;
        Assert.Equal(expected, s.Value);
        // The knob must sit where the snapped value puts it, not the set one: 0.3 snapped to 0.25
        // gives -2 + 0.25 * 4 = -1.
        Assert.Equal(-2f + expected * 4f, s.Transform.LocalPosition.X, 4);
    }

    /// <summary>
    /// Both sliders are set to 0.5 twice. The horizontal one raises its event both times, the
    /// vertical one only when the value changes, so the fourth assignment leaves no entry.
    /// </summary>
    [Fact]
    public void OnlyTheHorizontalSliderAnnouncesAnUnchangedValue()
    {
        var h = Horizontal();
        var v = _w.Control<SliderVertical>(_d, "V", 1f, 0f);
        var heard = new List<string>();
        h.EventValueChanged += x => heard.Add("h " + x);
        v.EventValueChanged += x => heard.Add("v " + x);
        h.Value = 0.5f;
        v.Value = 0.5f;
        h.Value = 0.5f;
        v.Value = 0.5f;
        Assert.Equal(new[] { "h 0.5", "v 0.5", "h 0.5" }, heard);
        // PrevValue reads -1 even after two assignments of 0.5, so it can't be taken for the value
        // held before the last one.
        Assert.Equal(-1f, h.PrevValue);
    }

    [Fact]
    public void TheGamePadStepsTheValueAndReportsARelease()
    {
        var s = Horizontal();
        // Close enough to the end that one press to the right has to stop at 1.
        s.Value = 0.95f;
        var heard = new List<string>();
        s.EventValueChanged += x => heard.Add("value " + x);
        s.EventBtnUp += () => heard.Add("up");
        s.EvGamePadButtonPressed(GameInput.EGamePadButton.DPadRight, null);
        // ButtonA raises EventBtnUp without adding a second value entry.
        s.EvGamePadButtonPressed(GameInput.EGamePadButton.ButtonA, null);
        Assert.Equal(new[] { "value 1", "up" }, heard);
    }

    [Fact]
    public void ADragPastTheEndClampsAndFollowsBackOnlyOverTheKnob()
    {
        var s = Horizontal();
        s.Value = 0.5f; // knob at local x 0
        var knob = _w.ScreenOf(s);
        // The difference of two projected points one world unit apart, so the drags below can be
        // written in world units and sent as screen positions.
        var unit = _w.Screen(new Vector3(1f, 0f, 10f)) - _w.Screen(new Vector3(0f, 0f, 10f));
        _w.Down(1, knob);
        Assert.True(s.IsDragging);

        // One unit of a travel of four adds 0.25 to the 0.5 it started from.
        _w.T.Input.TouchMove(1, knob + unit * 1f);
        _w.T.Step();
        Assert.Equal(0.75f, s.Value, 3);

        _w.T.Input.TouchMove(1, knob + unit * 5f); // far past the end
        _w.T.Step();
        Assert.Equal(1f, s.Value);

        _w.T.Input.TouchMove(1, knob + unit * 1.5f); // back, but not over the knob (now at x 2)
        _w.T.Step();
        Assert.Equal(1f, s.Value);

        // The value comes from where the finger is now, (1.95 + 2) / 4 = 0.9875, and the earlier
        // overshoot leaves no offset behind.
        _w.T.Input.TouchMove(1, knob + unit * 1.95f); // over the knob: it follows again
        _w.T.Step();
        Assert.Equal(0.9875f, s.Value, 3);

        _w.Up(1);
        Assert.False(s.IsDragging);
    }

    [Fact]
    public void AKnobAtAnEndLeavesItWhenItsGuiCameraIsNotTheOneThatDrawsTheDialog()
    {
        // A stage's GUI camera looks at a place of its own, far from the dialogs.
        var elsewhere = new GameObject("StageGuiCamera").AddComponent<Camera>();
        elsewhere.Orthographic = _w.Camera.Orthographic;
        elsewhere.OrthographicSize = _w.Camera.OrthographicSize;
        elsewhere.NearClip = _w.Camera.NearClip;
        elsewhere.FarClip = _w.Camera.FarClip;
        // The projection settings are copied, so the 500 units between the two cameras are the
        // difference that matters here.
        elsewhere.Transform.Position = _w.Camera.Transform.Position + new Vector3(0f, -500f, 0f);
        var s = Horizontal(x: -1f, travel: 2f);
        s._GUICamera = elsewhere;
        // Value 0 puts the knob at its lower end, where it follows only a finger that is over it.
        // If the drag were tested through _GUICamera, the finger would miss and the value would
        // stay 0.
        s.Value = 0f;
        var knob = _w.ScreenOf(s);
        var unit = _w.Screen(new Vector3(1f, 0f, 10f)) - _w.Screen(new Vector3(0f, 0f, 10f));
        _w.Down(1, knob);
        _w.T.Input.TouchMove(1, knob + unit * 0.2f);
        _w.T.Step();
        // 0.2 units over a travel of 2.
        Assert.Equal(0.1f, s.Value, 3);
        _w.Up(1);
    }

    [Fact]
    public void ASecondFingerThatTakesTheCaptureEndsTheDrag()
    {
        var s = Horizontal();
        s.Value = 0.5f;
        var knob = _w.ScreenOf(s);
        _w.Down(1, knob);
        // This finger lands at (1.5, 2), away from the knob, and still ends the first finger's
        // drag.
        _w.Down(2, _w.Screen(new Vector3(1.5f, 2f, 10f)));
        Assert.False(s.IsDragging);

        // The mouse stands in for a finger that is no longer held; the knob must not follow it.
        _w.T.Input.SetPointer(knob + new Vector2(200f, 0f));
        // Finger 1 moves as well, so neither the mouse nor the old finger may change the 0.5.
        _w.T.Input.TouchMove(1, knob + new Vector2(200f, 0f));
        _w.T.Step();
        Assert.Equal(0.5f, s.Value);
    }

    [Fact]
    public void AVerticalSliderFollowsTheFingerFrameByFrame()
    {
        var v = _w.Control<SliderVertical>(_d, "V", 0f, -1f, 0.5f, 0.5f);
        v._MaxDeltaY = 2f;
        v._GUICamera = _w.Camera;
        _w.T.Step();
        v.Value = 0f;
        var unit = _w.Screen(new Vector3(0f, 1f, 10f)) - _w.Screen(new Vector3(0f, 0f, 10f));
        var at = _w.ScreenOf(v);
        _w.Down(1, at);
        // Each target is measured from the touch-down point, so the five moves end 1 unit up, not
        // 3. Over a travel of 2 that is 0.5, and the knob goes from y -1 to 0.
        for (int i = 1; i <= 5; i++)
        {
            _w.T.Input.TouchMove(1, at + unit * (0.2f * i));
            _w.T.Step();
        }
        Assert.Equal(0.5f, v.Value, 3);
        Assert.Equal(0f, v.Transform.LocalPosition.Y, 3);
    }

    private TCheckBox CheckBox(TDialogComponent.EReactionType reaction)
    {
        var c = _w.Control<TCheckBox>(_d, "Check", 0f, 1.5f);
        c._ReactionType = reaction;
        c._CheckedObject = new GameObject("On");
        c._NotCheckedObject = new GameObject("Off");
        _w.T.Step();
        // Empties the log, so entries from building the control can't reach a test's own check.
        _w.Take();
        return c;
    }

    [Fact]
    public void ACheckBoxReleasedOverItselfTogglesBeforeItsDialogHearsOfIt()
    {
        var c = CheckBox(TDialogComponent.EReactionType.OnTouchUp);
        bool seenByDialog = false;
        var ray = _w.Camera.ScreenPointToRay(new Vector3(_w.ScreenOf(c), 0f));
        // The handlers are called directly, without the manager. The last argument is the callback
        // through which a dialog hears of the control.
        Assert.True(c.EvBtnDown(ray, 1, Vector3.Zero, _w.Camera, (_, _, _) => { }));
        Assert.False(c.Selected); // the touch-down never changes it
        // The callback reads Selected at the moment it runs, so it sees true only if the toggle
        // came first.
        Assert.True(c.EvBtnUp(ray, 1, Vector3.Zero, _w.Camera, (ctl, id, cam) => seenByDialog = ((TCheckBox)ctl).Selected));
        Assert.True(seenByDialog);
        Assert.True(c._CheckedObject!.ActiveSelf);
        Assert.False(c._NotCheckedObject!.ActiveSelf);

        // Released beside itself: no toggle.
        Assert.True(c.EvBtnDown(ray, 1, Vector3.Zero, _w.Camera, null));
        var beside = _w.Camera.ScreenPointToRay(new Vector3(_w.Screen(c.Transform.Position + new Vector3(1.5f, 0f, 0f)), 0f));
        // The release still returns true, but the callback would set seenByDialog to false;
        // finding it true below shows that it never ran.
        Assert.True(c.EvBtnUp(beside, 1, Vector3.Zero, _w.Camera, (_, _, _) => seenByDialog = false));
        Assert.True(c.Selected);
        Assert.True(seenByDialog);
    }

    [Fact]
    public void ADisabledCheckBoxIgnoresTouchesButItsLooksFollowTheState()
    {
        var c = CheckBox(TDialogComponent.EReactionType.OnTouchDown);
        c.Enabled = false;
        _w.Down(1, _w.ScreenOf(c));
        // -1 means that no touch is captured.
        Assert.Equal(-1, c.m_nTouchID);
        Assert.DoesNotContain(_w.Take(), e => e.Contains("pressed Check"));
        // Disabling blocks touches only: setting Selected in code still swaps the two objects.
        c.Selected = true;
        Assert.True(c._CheckedObject!.ActiveSelf);
        Assert.False(c._NotCheckedObject!.ActiveSelf);
    }

    [Fact]
    public void ALayoutStateMovesEveryObservedTransform()
    {
        var a = new GameObject("A");
        var b = new GameObject("B");
        var layout = new VariablePositionArray
        {
            _ObservedTransforms = new[]
            {
                new VariablePositionTransform { transform = a.Transform, localPos = new[] { new Vector3(1, 0, 0), new Vector3(2, 0, 0) } },
                new VariablePositionTransform { transform = b.Transform, localPos = new[] { new Vector3(0, 1, 0) } },
            },
        };
        // The state is an index into each localPos. B has a single entry, so it must keep its
        // place rather than throw or fall back on entry 0.
        layout.ApplyState(1);
        Assert.Equal(new Vector3(2, 0, 0), a.Transform.LocalPosition);
        Assert.Equal(Vector3.Zero, b.Transform.LocalPosition); // no entry for state 1
    }
}
