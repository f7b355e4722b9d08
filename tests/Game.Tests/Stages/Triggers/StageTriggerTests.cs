/*
 * Exercises three ways a stage sets objects going: a trigger compared with the scrolling camera's
 * Z, a trigger volume entered by a tagged body, and a sequence held back by a delay per
 * difficulty. The tests build their objects in code, step a simulated world frame by frame, and
 * read a target's active flag to learn whether the cue fired. In the scroll tests Load comes
 * before Place, because the trigger positions are taken from the running stage camera. Worlds are
 * made per test and disposed after it.
 */
using System.Numerics;
using Noctaris.Core;
using Noctaris.Engine;
using Noctaris.Engine.Collision;
using Noctaris.Engine.Testing;
using Noctaris.Stages;

namespace Noctaris.Game.Tests.Stages.Triggers;

/// <summary>Scroll triggers on a stage whose camera scrolls at a known speed.</summary>
public sealed class ScrollTriggerTests : IDisposable
{
    private readonly StageTestScene _s = new();

    public void Dispose() => _s.Dispose();

    /// <summary>
    /// The target starts inactive, so its turning active is the sign that the trigger fired. The
    /// null ahead of it in the list checks that an empty slot does not keep later entries from
    /// being activated.
    /// </summary>
    private (ScrollTrigger Trigger, GameObject Target) Place(float z, float maxDelay)
    {
        var target = new GameObject("Target");
        target.SetActive(false);
        var go = new GameObject("Trigger");
        go.Transform.Position = new Vector3(0f, 0f, z);
        var trigger = go.AddComponent<ScrollTrigger>();
        trigger.activateOnEnter = new GameObject?[] { null, target };
        trigger._MaxDelayTime = maxDelay;
        return (trigger, target);
    }

    // A started stage: its camera scrolls.
    private void Load()
    {
        Assert.True(_s.Load());
        _s.T.Step();
        Noctaris.Shop.DialogMobileEquipShip.FireStartStagePressed();
        _s.T.Step();
    }

    [Fact]
    public void ATriggerBehindTheCameraFiresOnItsFirstFrameAndOneAheadWhenTheCameraReachesIt()
    {
        Load();
        // Positions are relative to the camera's Z at this moment, since it is already scrolling:
        // 5 units behind must fire on the next step, 3 units ahead must wait.
        var (behind, behindTarget) = Place(GameCamera.singleton.Position.Z - 5f, 0f);
        var (ahead, aheadTarget) = Place(GameCamera.singleton.Position.Z + 3f, 0f);
        _s.T.Step();
        Assert.True(behindTarget.ActiveSelf);
        Assert.False(behind.Enabled);
        Assert.False(aheadTarget.ActiveSelf);

        _s.T.StepUntil(() => aheadTarget.ActiveSelf, 60 * 30);
        Assert.True(GameCamera.singleton.Position.Z >= ahead.position.Z);
        Assert.False(ahead.Enabled);
    }

    [Fact]
    public void ADelayedTriggerFiresWithinItsDelayAndNeverOnceItsObjectIsGone()
    {
        Load();
        float z = GameCamera.singleton.Position.Z - 1f;
        var (_, target) = Place(z, 2f);
        // Both triggers are already behind the camera, so both delays are running after one step.
        // This one is destroyed while its delay is pending.
        var (gone, goneTarget) = Place(z, 2f);
        _s.T.Step();
        Assert.False(target.ActiveSelf);
        EngineObject.Destroy(gone.GameObject);
        int frames = _s.T.StepUntil(() => target.ActiveSelf, 200);
        // Just the upper limit is checked: any delay up to 2 seconds passes, with 0.05 allowed for
        // frame steps.
        Assert.InRange(frames * _s.T.FrameTime, 0f, 2.05f);
        // Waiting 2.5 seconds outlasts the longest delay of 2, so the destroyed trigger would have
        // fired by now.
        _s.T.StepSeconds(2.5f);
        Assert.False(goneTarget.ActiveSelf);
    }

    [Fact]
    public void TheStagesCleanUpTakesTheTriggerAway()
    {
        Load();
        // At Z 1000 the camera is nowhere near, so the trigger disappears because of the clean-up
        // event and not because it fired.
        var (trigger, _) = Place(1000f, 0f);
        _s.T.Step();
        Stage.RaiseCleanupStage();
        _s.T.Step();
        Assert.False(EngineObject.Exists(trigger.GameObject));
    }
}

public sealed class PlayerTriggerTests : IDisposable
{
    private readonly TestWorld _t = new();

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// A kinematic body stays where the test puts it, so writing its position is what carries it
    /// into the zone.
    /// </summary>
    private static GameObject Mover(string tag, Vector3 at)
    {
        var go = new GameObject(tag + "Body") { Tag = tag };
        go.Transform.Position = at;
        go.AddComponent<Rigidbody>().IsKinematic = true;
        go.AddComponent<SphereCollider>().Radius = 0.5f;
        return go;
    }

    [Fact]
    public void OnlyTheShipSetsItOffAndOnlyOnce()
    {
        var target = new GameObject("Target");
        target.SetActive(false);
        var zone = new GameObject("Zone");
        var box = zone.AddComponent<BoxCollider>();
        // The zone spans -1 to 1 on each axis. A mover waiting at Z -5 with radius 0.5 reaches
        // -4.5 and starts clear of it.
        box.Size = new Vector3(2f, 2f, 2f);
        box.IsTrigger = true;
        var trigger = zone.AddComponent<PlayerTrigger>();
        trigger._ActivateOnEnter = new GameObject?[] { target, null };

        var other = Mover("Enemy", new Vector3(0f, 0f, -5f));
        var ship = Mover(PlayerTrigger.PlayerTag, new Vector3(0f, 0f, -5f));
        _t.Step();
        other.Transform.Position = Vector3.Zero;
        _t.Step(2);
        Assert.False(target.ActiveSelf);

        ship.Transform.Position = Vector3.Zero;
        _t.Step(2);
        Assert.True(target.ActiveSelf);
        // Firing removes the component, which is what makes the trigger one-shot.
        Assert.Null(zone.GetComponent<PlayerTrigger>());

        // A second ship-tagged body entering later finds no trigger left.
        target.SetActive(false);
        var second = Mover(PlayerTrigger.PlayerTag, new Vector3(0f, 0f, -5f));
        _t.Step();
        second.Transform.Position = Vector3.Zero;
        _t.Step(2);
        Assert.False(target.ActiveSelf);
    }
}

public sealed class DelaySequenceByDifficultyTests : IDisposable
{
    private readonly TestWorld _t = new();

    public void Dispose() => _t.Dispose();

    [Theory]
    [InlineData(EGameDifficulty.Default, 1f)]
    [InlineData(EGameDifficulty.Hard, 2f)]
    [InlineData(EGameDifficulty.Insane, 3f)]
    [InlineData(EGameDifficulty.Nightmare, 4f)]
    public void TheSequenceStartsAfterTheDelayOfTheSelectedDifficulty(EGameDifficulty difficulty, float delay)
    {
        GameSettings.m_eSelectedDifficulty = difficulty;
        var go = new GameObject("Cue");
        var sequence = go.AddComponent<KVT_FxSequencer>();
        // With automatic play off, the sequence has to be started by the delay component.
        sequence._PlayOnAwake = false;
        var target = new GameObject("Target");
        sequence._Actions = new[]
        {
            new KVT_FxSequencer.ActionData { _ActionType = KVT_FxSequencer.FxSequencerActions.ObjectActivation, _TargetObject = target, _ActivationType = 1 },
        };
        var delayed = go.AddComponent<DelaySequenceByDifficulty>();
        delayed._Sequence = sequence;
        (delayed._NormalDelay, delayed._HardDelay, delayed._InsaneDelay, delayed._NightmareDelay) = (1f, 2f, 3f, 4f);

        // The target is created active and the sequence's single action switches it off, so the
        // wait ends when the flag turns false.
        int frames = _t.StepUntil(() => !target.ActiveSelf, 60 * 6);
        // The four delays lie a second apart and the window is 0.15 wide, so picking another
        // difficulty's delay fails. Hard, for example, must land between 1.95 and 2.1.
        Assert.InRange(frames * _t.FrameTime, delay - 0.05f, delay + 0.1f);
    }
}
