using Noctaris.Engine;
using Noctaris.Engine.Audio;

namespace Noctaris.Game.Tests.TextAudio;

using Noctaris.Game.Tests.Stages.End;
using Noctaris.Stages;
using Noctaris.TextAudio;
using State = Noctaris.Stages.FinalBossSequence.eBossSequenceState;

/// <summary>
/// The final boss's intro flight in the shipped stages: a rumble through the sound manager as it begins, the
/// boss's engine droning all along (faded out by a tap that cuts the flight short), and a boom as the boss
/// launches.
/// </summary>
public sealed class BossIntroSoundsTests
{
    private static (FinalBossSequence Seq, ScriptedShip Ship, List<string> Requested) FlyToTheIntro(ContentStageWorld w)
    {
        var ship = new ScriptedShip(w.T) { Invincible = true, Tactic = ShipTactic.Hunt };
        var requested = new List<string>();
        SfxManager.PlayRequested += t => requested.Add(t?.Name ?? "");
        Assert.True(w.T.World.LoadSceneNow("Stage_1"));
        FinalBossSequence? seq = null;
        Assert.True(ship.FlyUntil(() => (seq = GameObject.FindFirstOfType<FinalBossSequence>()) is { m_State: State.FlightIn }, 30_000) > 0);
        ship.Release();
        w.T.Step(2);
        return (seq!, ship, requested);
    }

    private static AudioSource Source(string name) => GameObject.FindAllOfType<AudioSource>().Single(s => s.GameObject.Name == name);

    [Fact]
    public void TheIntroRumblesAndDrones_AndTheBossLaunchesWithABoom()
    {
        using var w = new ContentStageWorld();
        var (seq, _, requested) = FlyToTheIntro(w);
        Assert.Contains("Rumble", requested);
        var engine = Source("BossEngine");
        Assert.True(engine.IsPlaying && engine.Volume > 0f);
        var boom = Source("BossBoom");
        Assert.False(boom.IsPlaying);
        // Hands off the screen: the flight runs its full time.
        w.T.StepUntil(() => boom.IsPlaying, 60 * 10);
        Assert.True(boom.IsPlaying, "the launch plays its boom");
        Assert.Equal(State.FlightIn, seq.m_State);
    }

    [Fact]
    public void ATapThatCutsTheFlightShort_FadesTheEngineOut()
    {
        using var w = new ContentStageWorld();
        var (seq, _, _) = FlyToTheIntro(w);
        var engine = Source("BossEngine");
        float before = engine.Volume;
        w.T.Input.PointerButton(0, true);
        w.T.Step();
        w.T.Input.PointerButton(0, false);
        Assert.Equal(State.FlightOut, seq.m_State);
        w.T.Step(3);
        Assert.InRange(engine.Volume, 0f, before - 1e-4f); // fading
        w.T.StepUntil(() => !engine.GameObject.ActiveInHierarchy || engine.Volume == 0f, 600);
        Assert.True(!engine.GameObject.ActiveInHierarchy || engine.Volume == 0f);
    }
}

/// <summary>The shipped gunship drones as it flies in; the drone outlives the gunship's escape and fades out.</summary>
public sealed class GunshipFlyByTests
{
    [Fact]
    public void TheFlyByOutlivesAnEscape_ThenFadesOutAndGoes()
    {
        using var w = new ContentStageWorld();
        Assert.True(w.T.World.LoadSceneNow("Stage_1"));
        w.T.Step();
        var holder = new GameObject("Holder");
        var template = Noctaris.Engine.Assets.Resources.Load<GameObject>("Enemies/Gunship")!;
        var gunship = EngineObject.Instantiate(template, new System.Numerics.Vector3(0f, 0f, 400f), System.Numerics.Quaternion.Identity, holder.Transform);
        w.T.Step();
        var flyBy = gunship.GetComponentInChildren<FlyBy>()!;
        var sound = flyBy.GetComponent<AudioSource>()!;
        Assert.True(sound.IsPlaying);
        float start = sound.Volume;

        w.T.StepSeconds(1f);
        gunship.GetComponent<Noctaris.Enemies.Enemy>()!.FireEventEnemyEscaped();
        EngineObject.Destroy(gunship);
        w.T.Step();
        Assert.True(flyBy.IsAlive && sound.IsPlaying, "the sound keeps playing without its gunship");
        Assert.Same(holder.Transform, flyBy.Transform.Parent);
        Assert.Equal(start, sound.Volume);

        w.T.StepSeconds(2.5f); // past the 3 s delay: fading
        Assert.InRange(sound.Volume, 0f, start * 0.95f);
        w.T.StepSeconds(3.5f);
        Assert.False(flyBy.IsAlive, "gone once faded out");
    }
}
