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
