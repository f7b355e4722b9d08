/*
 * Checks how a TButton turns touches, hard presses and game pad presses into sounds, actions,
 * events and looks. The constructor shows a dialog, puts a RecordingButton on it and leads clips,
 * events and performed actions into one journal in DialogWorld. Take returns the journal and
 * empties it, so each comparison covers, in order, what happened since the last one. Input comes
 * either through the world, where the dialog's own handler logs "D pressed", or straight into
 * EvBtnDown and EvBtnUp with a ray, where _perform logs the action instead.
 */
using System.Numerics;
using Noctaris.Engine;
using Noctaris.Engine.Audio;
using Noctaris.Engine.Particles;
using Noctaris.Engine.Rendering;
using Noctaris.UI;

namespace Noctaris.Game.Tests.UI;

/// <summary>A button that writes the clips it plays into its dialog's journal instead of sounding them.</summary>
public sealed class RecordingButton : TButton
{
    public List<string>? Journal;

    /// <summary>
    /// A null clip leaves no entry, so an unset slot reads as silence. The base is not called, so
    /// no source or pitch is touched; the pitch test therefore uses plain TButton controls.
    /// </summary>
    public override void PlayAudio(AudioClip? clip)
    {
        if (clip is not null) Journal?.Add("sound " + clip.Name);
    }
}

public sealed class TButtonTests : IDisposable
{
    private readonly DialogWorld _w = new();
    private readonly RecordingDialog _d;
    private readonly RecordingButton _b;
    /// <summary>
    /// Handed to the button in direct calls; its entry shows which component acts and with which
    /// touch id.
    /// </summary>
    private readonly Action<TDialogComponent, int, Camera?> _perform;

    public TButtonTests()
    {
        _d = _w.Dialog("D");
        _d.ShowDialog();
        _b = _w.Control<RecordingButton>(_d, "Btn", 0f, 0f);
        _b.Journal = _w.Journal;
        _b._SfxOnTouchDownActive = Clip("down");
        _b._SfxOnTouchUpActive = Clip("up");
        _b._SfxOnTouchDownDisabled = Clip("down-disabled");
        _b._SfxOnTouchUpDisabled = Clip("up-disabled");
        _b._SfxOnTouchClick = Clip("click");
        _b._SfxOnPerformAction = Clip("action");
        _b.EventTouchDown += p => _w.Journal.Add($"touch-down {p}");
        _b.EventTouchUp += p => _w.Journal.Add($"touch-up {p}");
        _b.EventForceUsed += () => _w.Journal.Add("force");
        _perform = (c, id, cam) => _w.Journal.Add($"perform {c.Name} {id}");
        // Gives the new objects a frame, then throws away what the set-up wrote, so that each test
        // starts with an empty journal.
        _w.T.Step();
        _w.Take();
    }

    public void Dispose() => _w.Dispose();

    private static AudioClip Clip(string name) => AudioClip.Create(name, new float[64], 1, 44100);

    /// <summary>
    /// Goes from the world point to the screen and back to a ray, so the ray passes through the
    /// point as a touch there would.
    /// </summary>
    private Ray RayAt(Vector3 world) => _w.Camera.ScreenPointToRay(new Vector3(_w.Screen(world), 0f));

    private Ray OnButton => RayAt(_b.Transform.Position);

    /// <summary>
    /// The tests rely on 1.5 units to the side being off the button.
    /// </summary>
    private Ray Beside => RayAt(_b.Transform.Position + new Vector3(1.5f, 0f, 0f));

    [Fact]
    public void ATouchDownPressesTheDialogsButtonWithTheTouchAndTheReleaseOnlySounds()
    {
        _w.Down(3, _w.ScreenOf(_b));
        // No reaction type is set here, and the action runs on the press: the down sound comes
        // first, then the dialog's handler, the action sound and last the event.
        Assert.Equal(new[] { "sound down", "D pressed Btn 3 camera", "sound action", "touch-down True" }, _w.Take());
        Assert.True(_b.IsPressed);

        _w.Up(3);
        Assert.Equal(new[] { "sound click", "sound up", "touch-up False" }, _w.Take());
        Assert.False(_b.IsPressed);
    }

    [Theory]
    [InlineData(true, true, "sound up|perform Btn 5|sound action|touch-up True")]
    [InlineData(false, true, "sound up|touch-up False")]
    [InlineData(true, false, "sound up|touch-up False")]
    public void AReleaseActionNeedsTheRayOnTheButtonAndNoHardPress(bool onButton, bool soft, string expected)
    {
        _b._ReactionType = TDialogComponent.EReactionType.OnTouchUp;
        Assert.True(_b.EvBtnDown(OnButton, 5, Vector3.Zero, _w.Camera, _perform));
        Assert.Equal(new[] { "sound down", "touch-down False" }, _w.Take());
        // Puts the button by hand into the state a reported hard press leaves. The id has to be
        // that of the held touch, 5.
        _b.wasForceTouchEnabled = !soft;
        if (!soft) _b.pressureTouchTouchID = 5;

        // The release is accepted even with the ray beside the button, because the press captured
        // touch 5. Only the action depends on where the ray ends.
        Assert.True(_b.EvBtnUp(onButton ? OnButton : Beside, 5, Vector3.Zero, _w.Camera, _perform));
        Assert.Equal(expected.Split('|'), _w.Take());
        // Both marks are cleared by each release, also one that performs nothing, or the next
        // touch would start as a hard press.
        Assert.False(_b.wasForceTouchEnabled);
        Assert.Equal(-1, _b.pressureTouchTouchID);
    }

    [Fact]
    public void ADisabledButtonCapturesAndSoundsButLetsTheTouchGoOn()
    {
        _b.Enabled = false;
        // False lets the touch travel on to others, yet the button holds it as pressed. The
        // event's flag is True here although no action runs, so it cannot be read as "an action
        // was performed".
        Assert.False(_b.EvBtnDown(OnButton, 1, Vector3.Zero, _w.Camera, _perform));
        Assert.Equal(new[] { "sound down-disabled", "touch-down True" }, _w.Take());
        Assert.True(_b.IsPressed);

        // A second finger neither steals nor drops the capture.
        Assert.False(_b.EvBtnDown(Beside, 2, Vector3.Zero, _w.Camera, _perform));
        Assert.Equal(1, _b.m_nTouchID);
    }

    [Fact]
    public void DisablingAHeldButtonShowsItsPressedDisabledLookAndItsEffectsPlayOn()
    {
        var looks = new Dictionary<string, GameObject>();
        foreach (var n in new[] { "ActiveDown", "ActiveUp", "DisabledDown", "DisabledUp" })
        {
            looks[n] = new GameObject(n);
            looks[n].Transform.SetParent(_b.Transform, keepWorldPose: false);
        }
        _b._ActiveOnTouchDown = looks["ActiveDown"];
        _b._ActiveOnTouchUp = looks["ActiveUp"];
        _b._DisabledOnTouchDown = looks["DisabledDown"];
        _b._DisabledOnTouchUp = looks["DisabledUp"];
        var fx = looks["ActiveDown"].AddComponent<ParticleSystem>();
        fx.Looping = true;
        // Without this the effect would start when its look is activated, and the test could not
        // tell that the button started it.
        fx.PlayOnEnable = false;
        _b._FxOnTouchDown = new ParticleSystem?[] { fx };
        _b.UpdateButtonStatus();
        string Shown() => string.Join(",", looks.Where(l => l.Value.ActiveSelf).Select(l => l.Key));
        Assert.Equal("ActiveUp", Shown());

        _b.EvBtnDown(OnButton, 1, Vector3.Zero, _w.Camera, _perform);
        Assert.Equal("ActiveDown", Shown());
        Assert.True(fx.IsPlaying);
        // The setter refreshes the looks itself; no call of UpdateButtonStatus is needed after it.
        _b.Enabled = false;
        Assert.Equal("DisabledDown", Shown());
        _w.Take();

        _b.EvBtnUp(OnButton, 1, Vector3.Zero, _w.Camera, _perform);
        Assert.Contains("sound up-disabled", _w.Take());
        Assert.Equal("DisabledUp", Shown());
        looks["DisabledUp"].SetActive(true);
        Assert.True(fx.IsPlaying); // effects start and stop only on an enabled button

        // A down look that is the up look as well stays through the press.
        _b.Enabled = true;
        _b._ActiveOnTouchDown = looks["ActiveUp"];
        _b.UpdateButtonStatus();
        _b.EvBtnDown(OnButton, 2, Vector3.Zero, _w.Camera, _perform);
        Assert.True(looks["ActiveUp"].ActiveSelf);
    }

    [Fact]
    public void ALookSharedBySeveralStatesShowsWhenAnyOfThemHolds()
    {
        // The generated buttons' wiring: one disabled face for all four disabled slots, one pressed face for
        // the plain and the selected press.
        var looks = new Dictionary<string, GameObject>();
        foreach (var n in new[] { "Face", "Pressed", "Selected", "Disabled" })
        {
            looks[n] = new GameObject(n);
            looks[n].Transform.SetParent(_b.Transform, keepWorldPose: false);
        }
        (_b._ActiveOnTouchUp, _b._ActiveOnTouchDown) = (looks["Face"], looks["Pressed"]);
        (_b._ActiveSelectedOnTouchUp, _b._ActiveSelectedOnTouchDown) = (looks["Selected"], looks["Pressed"]);
        _b._DisabledOnTouchUp = _b._DisabledOnTouchDown = _b._DisabledSelectedOnTouchUp = _b._DisabledSelectedOnTouchDown = looks["Disabled"];
        string Shown() => string.Join(",", looks.Where(l => l.Value.ActiveSelf).Select(l => l.Key));

        // Just one of the four slots with this face applies, the unselected up one. The other
        // three must not switch the shared object off again, as they would if each slot were
        // written in turn.
        _b.Enabled = false;
        Assert.Equal("Disabled", Shown());
        _b.IsSelected = true;
        Assert.Equal("Disabled", Shown());
        _b.IsSelected = false;
        _b.Enabled = true;
        Assert.Equal("Face", Shown());
        // The same holds for the pressed face: its selected slot does not apply, its plain one
        // does, and it shows.
        _b.EvBtnDown(OnButton, 1, Vector3.Zero, _w.Camera, _perform);
        Assert.Equal("Pressed", Shown());
    }

    [Fact]
    public void ButtonsTakeTheManagersPitchRangeUnlessTheyOverrideIt()
    {
        var source = _w.Manager.GameObject.AddComponent<AudioSource>();
        _w.Manager._DefaultAudioSource = source;
        _w.Manager._DefaultMinMaxPitch = new Vector2(0.9f, 1.1f);
        var plain = _w.Control<TButton>(_d, "Plain", 1f, 2f);
        // A range of exactly 2 lies outside the manager's 0.9 to 1.1, so the pitch heard tells
        // which range was used.
        plain._MinMaxPitch = new Vector2(2f, 2f);
        var own = _w.Control<TButton>(_d, "Own", -1f, 2f);
        own._OverridePitch = true;
        own._MinMaxPitch = new Vector2(2f, 2f);
        _w.T.Step();

        Assert.Same(source, plain._AudioSource);
        var clip = Clip("tick");
        // Repeated because one play could land within the bounds by chance.
        for (int i = 0; i < 50; i++)
        {
            plain.PlayAudio(clip);
            Assert.InRange(source.Pitch, 0.9f, 1.1f);
        }
        own.PlayAudio(clip);
        // With equal bounds the pitch has a single possible value, so it can be compared exactly.
        Assert.Equal(2f, source.Pitch);
    }

    [Fact]
    public void AHardPressIsReportedOnceAndReplacesTheReleaseAction()
    {
        _w.T.Input.TouchPressureSupported = true;
        // With a maximum of 2, the first pressure of 1 is half and must not count as hard, while
        // 1.5, three quarters, must.
        _w.T.Input.MaximumPossiblePressure = 2f;
        _b._ReactionType = TDialogComponent.EReactionType.OnTouchUp;
        _b.PressureTouchEnabled = true;

        _w.T.Input.TouchDown(4, _w.ScreenOf(_b), pressure: 1f);
        _w.T.Step(3);
        Assert.DoesNotContain("force", _w.Take());

        _w.T.Input.TouchMove(4, _w.ScreenOf(_b), pressure: 1.5f);
        // The pressure is held for five frames, yet the journal may contain "force" only once.
        _w.T.Step(5);
        Assert.Single(_w.Take(), "force");

        _w.Up(4);
        var release = _w.Take();
        Assert.Contains("touch-up False", release);
        // The reaction type asks for an action on release, but the hard press has taken its place,
        // so the dialog hears nothing.
        Assert.DoesNotContain(release, s => s.StartsWith("D pressed"));
    }

    [Fact]
    public void AGamePadPressActsOnlyOnAShownEnabledButton()
    {
        _b.Enabled = false;
        _b.EvGamePadBtnDown(_perform);
        _b.Enabled = true;
        // The button is enabled again before it is hidden, so each condition is tried alone.
        _b.GameObject.SetActive(false);
        _b.EvGamePadBtnDown(_perform);
        Assert.Empty(_w.Take());

        _b.GameObject.SetActive(true);
        _b.EvGamePadBtnDown(_perform);
        // A pad press has no touch, so the action gets the id -1. The action sound is heard and no
        // down sound.
        Assert.Equal(new[] { "perform Btn -1", "sound action", "touch-down True" }, _w.Take());
        _b._SfxOnPerformAction = null;
        // Neither a callback nor an action clip is left. The button then sounds as a disabled one
        // and reports False, although it is enabled.
        _b.EvGamePadBtnDown(null);
        Assert.Equal(new[] { "sound down-disabled", "touch-down False" }, _w.Take());
    }

    [Fact]
    public void TheNewItemMarkerStartsHiddenAndFollowsItsSwitch()
    {
        var marker = new GameObject("New");
        var go = new GameObject("Other");
        go.SetActive(false);
        var b = go.AddComponent<TButton>();
        // The marker is put in its slot while the button still sleeps, because waking the button
        // is what hides it.
        b._NewItemIndication = marker;
        go.SetActive(true);
        Assert.False(b.IsNewItemIndicationVisible);
        b.EnableNewItemIndication(true);
        Assert.True(b.IsNewItemIndicationVisible);
        // A button with an empty marker slot answers false and does not throw.
        Assert.False(new GameObject("Bare").AddComponent<TButton>().IsNewItemIndicationVisible);
    }
}
