/*
 * Runs lists of timed actions and checks their order, delays and ways of ending. Make builds a
 * sequencer and a Probe target and steps once so that both are started; ResetSequence then
 * launches the list, and later steps carry it out. The Probe registers message names in its member
 * table and records what arrives, so its Got list is the trace the tests compare. Delays count
 * from the previous action, not from the start of the list.
 */
using Noctaris.Engine;
using Noctaris.Engine.Members;

namespace Noctaris.Game.Tests.Stages.Sequencer;

using Noctaris.Stages;
using A = Noctaris.Stages.KVT_FxSequencer.ActionData;
using Kind = Noctaris.Stages.KVT_FxSequencer.FxSequencerActions;

/// <summary>The timed action list: delays in game time, loops, restarts, chance, exits and named messages.</summary>
public sealed class FxSequencerTests : IDisposable
{
    private readonly StageTestScene _s = new();

    public void Dispose() => _s.Dispose();

    /// <summary>Counts what the list sends it; a message can ask its list to restart.</summary>
    private sealed class Probe : Behaviour
    {
        public readonly List<string> Got = new();
        /// <summary>
        /// The sequencer to restart from inside a message, used for one restart and then forgotten.
        /// </summary>
        public KVT_FxSequencer? RestartOnce;

        /// <summary>
        /// The sequencer finds handlers through these names, so a message missing from the table
        /// does not arrive. The Restart handler clears RestartOnce before it calls ResetSequence;
        /// otherwise the second pass would restart the list again without end.
        /// </summary>
        protected override void DeclareMembers(MemberTable.Builder b)
        {
            base.DeclareMembers(b);
            b.For<Probe>()
                .Action("Ping", c => c.Got.Add("Ping"))
                .ActionFloat("One", (c, v) => c.Got.Add("One " + v))
                .ActionFloats("Two", (c, v) => c.Got.Add("Two " + string.Join(",", v)))
                .Action("Restart", c => { c.Got.Add("Restart"); var r = c.RestartOnce; c.RestartOnce = null; r?.ResetSequence(); });
        }
    }

    private (KVT_FxSequencer seq, Probe probe) Make(bool playOnAwake, params A[] actions)
    {
        var target = new GameObject("Target");
        var probe = target.AddComponent<Probe>();
        // Fills in the probe only where an action has no target, so tests can aim single actions
        // at another object.
        foreach (var a in actions) a._TargetObject ??= target;
        var go = new GameObject("Seq");
        var seq = go.AddComponent<KVT_FxSequencer>();
        seq._PlayOnAwake = playOnAwake;
        seq._Actions = actions;
        // One step gets the new components started; with playOnAwake set, the list begins here
        // too.
        _s.T.Step();
        return (seq, probe);
    }

    /// <summary>
    /// The parameter count has to suit the handler: none for Ping, one for One, several for Two.
    /// </summary>
    private static A Msg(string name, float time, params float[] p) =>
        new() { _ActionType = Kind.SendMessage, _Message = name, _Time = time, _MessageParameters = p.ToList() };

    [Fact]
    public void AAndBRunInOneCallCTwoSecondsLaterThenTheListFinishesOnceAndSleeps()
    {
        var (seq, probe) = Make(false, Msg("Ping", 0f), Msg("One", 0f, 7f), Msg("Two", 2f, 1f, 2f));
        int finished = 0, launched = 0;
        seq.EventSequenceFinished += () => finished++;
        seq.EventSequenceLaunched += () => launched++;

        // The launch event is raised inside this call, before a step is taken, while the actions
        // themselves wait for the next step.
        seq.ResetSequence();
        Assert.Equal(1, launched);
        _s.T.Step();
        Assert.Equal(new[] { "Ping", "One 7" }, probe.Got);
        Assert.True(seq.Enabled);

        // With the earlier step this is about 1.92 s, just short of the delay of 2 s; the next 0.2
        // s crosses it.
        _s.T.StepSeconds(1.9f);
        Assert.Equal(2, probe.Got.Count);
        _s.T.StepSeconds(0.2f);
        Assert.Equal(new[] { "Ping", "One 7", "Two 1,2" }, probe.Got);
        Assert.Equal(1, finished);
        Assert.False(seq.Enabled);
        // The finished count must stay at one while the sequencer sleeps.
        _s.T.StepSeconds(3f);
        Assert.Equal(1, finished);
    }

    [Fact]
    public void TheABCListReachesTheScrollCamerasSetScrollSpeedByName()
    {
        Assert.True(_s.Load());
        var camera = _s.ScrollCamera;
        // Both numbers go to the camera as one array, and the first becomes its target speed.
        var a = Msg("SetScrollSpeed", 0f, 3.5f, 0.5f);
        a._TargetObject = camera.GameObject;
        var (seq, _) = Make(false, Msg("Ping", 0f), a, Msg("Ping", 2f));
        seq.ResetSequence();
        _s.T.Step();
        Assert.Equal(3.5f, camera.TargetSpeed);
    }

    [Fact]
    public void AnUnknownOrUnlistedNameReachesNothingAndTheListGoesOn()
    {
        // "QuitGame" and "ResetSave" are members of the game, but no member table lists them for messages.
        var (seq, probe) = Make(false, Msg("QuitGame", 0f), Msg("ResetSave", 0f), Msg("Ping", 0f));
        int finished = 0;
        seq.EventSequenceFinished += () => finished++;
        seq.ResetSequence();
        _s.T.Step();
        Assert.Equal(new[] { "Ping" }, probe.Got);
        Assert.Equal(1, finished);
    }

    [Fact]
    public void AnActionWithTwoLoopsRunsThreeTimesASecondApartOnTheFirstRunAndOnceLater()
    {
        // Two loops mean two repeats after the first run, so the action fires at about 1, 2 and 3
        // s.
        var (seq, probe) = Make(false, new A { _ActionType = Kind.SendMessage, _Message = "Ping", _Time = 1f, _Loops = 2 });
        seq.ResetSequence();
        _s.T.StepSeconds(1.05f);
        Assert.Single(probe.Got);
        _s.T.StepSeconds(1f);
        Assert.Equal(2, probe.Got.Count);
        _s.T.StepSeconds(1f);
        Assert.Equal(3, probe.Got.Count);
        _s.T.StepSeconds(2f);
        Assert.Equal(3, probe.Got.Count);

        // The repeats were used up by the first run, so 3.1 s, time enough for three, adds just
        // one.
        seq.ResetSequence();
        _s.T.StepSeconds(3.1f);
        Assert.Equal(4, probe.Got.Count);
    }

    [Fact]
    public void ARestartFromAMessageHandlerRunsTheListAgainRightAfterThatAction()
    {
        var (seq, probe) = Make(false, Msg("Ping", 0f), Msg("Restart", 0f), Msg("One", 0f, 1f));
        probe.RestartOnce = seq;
        int launched = 0;
        seq.EventSequenceLaunched += () => launched++;
        seq.ResetSequence();
        // The first pass stops at Restart, so One is not reached. The list begins again with Ping,
        // passes the now harmless Restart, and gets to One.
        _s.T.Step(3);
        Assert.Equal(new[] { "Ping", "Restart", "Ping", "Restart", "One 1" }, probe.Got);
        Assert.Equal(2, launched);
    }

    [Fact]
    public void ARestartFromOutsideWhileTheListWaitsStartsItAgainAtOnce()
    {
        var (seq, probe) = Make(false, Msg("Ping", 0f), Msg("One", 5f, 2f));
        seq.ResetSequence();
        _s.T.Step();
        Assert.Single(probe.Got);

        // The restart drops the wait for One, and its 5 s are counted afresh from the new Ping.
        seq.ResetSequence();
        _s.T.Step();
        Assert.Equal(new[] { "Ping", "Ping" }, probe.Got);
        _s.T.StepSeconds(5.1f);
        Assert.Equal(new[] { "Ping", "Ping", "One 2" }, probe.Got);
    }

    [Fact]
    public void NoDelayedActionBecomesDueWhileThePauseHoldsTime()
    {
        var (seq, probe) = Make(true, Msg("Ping", 1f));
        // TimeScale is static and would stay at zero for later tests, so the finally block
        // restores it even if the assertion fails.
        Time.TimeScale = 0f;
        try
        {
            _s.T.StepSeconds(3f);
            Assert.Empty(probe.Got);
        }
        finally
        {
            Time.TimeScale = 1f;
        }
        _s.T.StepSeconds(1.1f);
        Assert.Single(probe.Got);
    }

    [Fact]
    public void QuittingTheStageStopsRunningListsForGoodUnlessTheyIgnoreIt()
    {
        // Two equal lists differ only in the ignore flag, so the flag alone explains the different
        // outcome.
        var (stopped, p1) = Make(false, Msg("Ping", 1f));
        var (kept, p2) = Make(false, Msg("Ping", 1f));
        kept._IgnoreExitEvent = true;
        stopped.ResetSequence();
        kept.ResetSequence();
        _s.T.Step();

        // What the quit to the menu calls on every listening sequencer.
        stopped.EvBtnNextPressed();
        kept.EvBtnNextPressed();
        _s.T.StepSeconds(1.1f);
        Assert.Empty(p1.Got);
        Assert.Single(p2.Got);
        Assert.True(stopped.IsStopped);
        // A stopped sequencer stays silent even when reset, which is what sets stopping apart from
        // finishing.
        stopped.ResetSequence();
        _s.T.StepSeconds(1.1f);
        Assert.Empty(p1.Got);
    }

    /// <summary>
    /// The two extremes take luck out of the result: 100 passes in each of the 50 runs and -1 in
    /// none. The finished event is counted too, since a failed chance must end the list without
    /// raising it.
    /// </summary>
    [Theory]
    [InlineData(100, 50)]
    [InlineData(-1, 0)]
    public void AChanceTestEndsTheListWithoutItsFinishedEventWhenItFails(int probability, int expectedRuns)
    {
        var (seq, probe) = Make(false, new A { _ActionType = Kind.ProceedWithChance, _ProceedProbability = probability }, Msg("Ping", 0f));
        int finished = 0;
        seq.EventSequenceFinished += () => finished++;
        for (int i = 0; i < 50; i++)
        {
            seq.ResetSequence();
            _s.T.Step();
        }
        Assert.Equal(expectedRuns, probe.Got.Count);
        Assert.Equal(expectedRuns, finished);
        Assert.False(seq.Enabled);
    }

    [Fact]
    public void ActivationActionsSwitchToggleAndDestroyTheirTarget()
    {
        var target = new GameObject("Thing");
        // Type 1 switches the target off, type 2 turns it back on by toggling, and type 3 destroys
        // it. The delays add up, so the last action comes about 2 s after the start.
        var (seq, _) = Make(false,
            new A { _ActionType = Kind.ObjectActivation, _TargetObject = target, _ActivationType = 1 },
            new A { _ActionType = Kind.ObjectActivation, _TargetObject = target, _ActivationType = 2, _Time = 1f },
            new A { _ActionType = Kind.ObjectActivation, _TargetObject = target, _ActivationType = 3, _Time = 1f });
        seq.ResetSequence();
        _s.T.Step();
        Assert.False(target.ActiveSelf);
        _s.T.StepSeconds(1.05f);
        Assert.True(target.ActiveSelf);
        _s.T.StepSeconds(1.05f);
        Assert.False(EngineObject.Exists(target));
    }
}
