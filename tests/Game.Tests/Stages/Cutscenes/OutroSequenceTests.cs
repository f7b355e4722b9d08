/*
 * Drives OutroSequence through its states on a code-built stage, then tests CutsceneSkipHelper in
 * a bare world. Start() loads and starts the stage and subscribes to the outro's static events,
 * which are collected in order in _events. The tests then call EvBossDestroyed and move time on
 * with StepSeconds. An undisturbed outro waits 4 s, fades for 2 s, shows the cutscene for
 * _OutroTime and fades for 2 s again, so the stepped times sit just before or just past those
 * limits.
 */
using System.Numerics;
using Noctaris.Engine;
using Noctaris.Players;
using Noctaris.Stages;
using State = Noctaris.Stages.OutroSequence.eOutroSequenceState;

namespace Noctaris.Game.Tests.Stages.Cutscenes;

/// <summary>The outro after the final boss on a started code-built stage with its ship.</summary>
public sealed class OutroSequenceTests : IDisposable
{
    private readonly StageTestScene _s = new();
    private readonly List<string> _events = new();
    /// <summary>
    /// Both objects are made in the Configure callback while the stage loads, so they are null
    /// until Start() has run.
    /// </summary>
    private OutroSequence _outro = null!;
    private GameObject _cutscene = null!;

    public void Dispose() => _s.Dispose();

    /// <summary>
    /// Loads the stage, fires the start button's event and steps a frame so that play begins. The
    /// outro's events are hooked up last, so the list holds only what a test itself causes.
    /// </summary>
    private Player Start()
    {
        _s.Configure = b =>
        {
            // With both speeds at zero the camera stays in place during the many seconds the tests
            // step through.
            b.ScrollCamera.Speed = 0f;
            b.ScrollCamera._StageStartSpeed = 0f;
            _cutscene = new GameObject("Cutscene");
            _cutscene.SetActive(false);
            var go = new GameObject("Outro");
            _outro = go.AddComponent<OutroSequence>();
            _outro._OutroCutscene = _cutscene;
            _outro._OutroTime = 10f;
            var button = new GameObject("SkipButton");
            button.SetActive(false);
            _outro._SkipButton = button.Transform;
        };
        Assert.True(_s.Load());
        _s.T.Step();
        Noctaris.Shop.DialogMobileEquipShip.FireStartStagePressed();
        _s.T.Step();
        OutroSequence.EventOutroActivated += _ => _events.Add("activated");
        OutroSequence.EventOutroStarted += _ => _events.Add("started");
        OutroSequence.EventOutroBecameVisible += _ => _events.Add("visible");
        OutroSequence.EventOutroFinished += _ => _events.Add("finished");
        return Player.singleton!;
    }

    [Fact]
    public void TheOutroFadesIntoTheCutsceneRunsItsTimeAndPutsTheStageBack()
    {
        var ship = Start();
        _outro.EvBossDestroyed();
        Assert.Equal(State.Start, _outro.m_State);
        Assert.Equal(new[] { "activated" }, _events);

        // The extra 0.05 s carries the step past the 4 s limit, so the result does not hang on how
        // frame times add up.
        _s.T.StepSeconds(4.05f);
        Assert.Equal(State.FadeInStart, _outro.m_State);
        Assert.Contains("started", _events);
        _s.T.StepSeconds(2.05f);
        Assert.Equal(State.FadeInFinished, _outro.m_State);
        Assert.True(_cutscene.ActiveSelf);
        Assert.False(ship.GameObject.ActiveSelf);
        Assert.Contains("visible", _events);

        // An earlier state asked for now changes nothing.
        _outro.SetState(State.FadeInStart);
        Assert.Equal(State.FadeInFinished, _outro.m_State);

        _s.T.StepSeconds(10.05f);
        Assert.Equal(State.FadeOutStart, _outro.m_State);
        _s.T.StepSeconds(2.05f);
        Assert.Equal(State.FadeOutFinished, _outro.m_State);
        Assert.False(_cutscene.ActiveSelf);
        Assert.True(ship.GameObject.ActiveSelf);
        Assert.False(_outro.Enabled);
        // Comparing the whole list also catches an event raised twice or out of order, which the
        // Contains checks above would miss.
        Assert.Equal(new[] { "activated", "started", "visible", "finished" }, _events);
    }

    [Fact]
    public void AHoldShortOfTheSkipTimeLeavesTheCutsceneAndAFullHoldSkipsItOnce()
    {
        Start();
        _outro.EvBossDestroyed();
        // Covers the 4 s wait and the 2 s fade, so the cutscene is on screen before the touch
        // begins.
        _s.T.StepSeconds(6.1f);
        Assert.Equal(State.FadeInFinished, _outro.m_State);
        var at = new Vector2(200f, 300f);

        _s.T.Input.TouchDown(1, at);
        // Just short of the 2 s hold that skips. Releasing here must put the skip phase back to 0
        // and hide the button, or the next hold would finish early.
        _s.T.StepSeconds(1.9f);
        Assert.True(_outro._SkipButton!.GameObject.ActiveSelf);
        _s.T.Input.TouchUp(1);
        _s.T.Step(2);
        Assert.Equal(State.FadeInFinished, _outro.m_State);
        Assert.Equal(0f, _outro.m_fSkipPhase);
        Assert.False(_outro._SkipButton.GameObject.ActiveSelf);

        _s.T.Input.TouchDown(1, at);
        _s.T.StepSeconds(1.5f);
        Assert.Equal(State.FadeInFinished, _outro.m_State); // the new hold started from nothing
        _s.T.StepSeconds(0.6f);
        Assert.Equal(State.FadeOutStart, _outro.m_State);
        _s.T.StepSeconds(1.5f); // holding on after the skip does nothing more
        Assert.Equal(State.FadeOutStart, _outro.m_State);
        // The skip came about 0.1 s before the end of the 0.6 s step, so the fade-out has run for
        // about 1.6 s here. Another 0.6 s takes it past its 2 s.
        _s.T.StepSeconds(0.6f);
        Assert.Equal(State.FadeOutFinished, _outro.m_State);
        Assert.Equal("finished", _events[^1]);
    }

    [Fact]
    public void AShipThatIsExplodingAbandonsTheOutroButTheStageStillGetsItsEnd()
    {
        var ship = Start();
        Assert.NotNull(ship.ShipModel);
        // An inactive ship model is how the outro sees a ship that is exploding. EvBossDestroyed
        // then goes straight to FadeOutFinished within the same call, raising "activated" and
        // "finished" but not "started".
        ship.ShipModel!.GameObject.SetActive(false);
        _outro.EvBossDestroyed();
        Assert.Equal(State.FadeOutFinished, _outro.m_State);
        Assert.Contains("activated", _events);
        Assert.Contains("finished", _events);
        Assert.DoesNotContain("started", _events);
        // Longer than the 6 s a normal outro needs to show its cutscene, so one that was still
        // running would be noticed.
        _s.T.StepSeconds(8f);
        Assert.False(_cutscene.ActiveSelf);
        Assert.DoesNotContain("started", _events);
    }
}

/// <summary>
/// Needs no stage: the helper works from its own _Sequencers list, so a plain TestWorld is enough.
/// </summary>
public sealed class CutsceneSkipHelperTests : IDisposable
{
    private readonly Noctaris.Engine.Testing.TestWorld _t = new();

    public void Dispose() => _t.Dispose();

    [Fact]
    public void ASkipStopsTheSequencersSoTheirRemainingActionsNeverRun()
    {
        var root = new GameObject("Cutscene");
        var sequencer = root.AddComponent<KVT_FxSequencer>();
        var target = new GameObject("Target");
        sequencer._Actions = new[]
        {
            new KVT_FxSequencer.ActionData { _ActionType = KVT_FxSequencer.FxSequencerActions.ObjectActivation, _TargetObject = target, _ActivationType = 1, _Time = 1f },
        };
        var helper = root.AddComponent<CutsceneSkipHelper>();
        helper._Sequencers = new KVT_FxSequencer?[] { sequencer };
        _t.Step();

        // The action is due at 1 s and would switch the target off. Stepping 1.5 s goes past that
        // moment, so a target that is still active shows the action did not run.
        helper.Skip(2f);
        _t.StepSeconds(1.5f);
        Assert.True(target.ActiveSelf, "a stopped sequencer still ran its action");
        Assert.False(sequencer.Enabled);
    }
}
