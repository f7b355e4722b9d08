using System.Numerics;
using Noctaris.Core;
using Noctaris.Enemies;
using Noctaris.Enemies.Reactions;
using Noctaris.Engine;
using Noctaris.Engine.Rendering;
using Noctaris.Game.Tests.Stages.End;
using Noctaris.Stages;

namespace Noctaris.Game.Tests.Content;

/// <summary>The bosses and boss parts of the later stages, played in their shipped scenes.</summary>
[Collection(StagePlayThrough.Collection)]
public sealed class GeneratedBossesTests
{
    private static ContentStageWorld Load(string scene, EGameDifficulty difficulty = EGameDifficulty.Default)
    {
        var w = new ContentStageWorld(StagePlayThrough.FrameTime);
        Assert.True(Stage.TryParseStageScene(scene, out var type, out int number));
        GameSettings.SelectedStageType = type;
        GameSettings.SelectedStage = number;
        GameSettings.m_eSelectedDifficulty = difficulty;
        Assert.True(w.T.World.LoadSceneNow(scene), string.Join("\n", w.T.LogSink.Lines));
        return w;
    }

    private static void Kill(Enemy enemy) => enemy.TakeDamage(enemy.health + 1f, enemy.Position);

    [Fact]
    public void TheLastBossSpeaksAtEachLossAndItsShieldFallsWithItsEngine()
    {
        using var w = Load("Stage_16");
        var ship = new ScriptedShip(w.T) { Invincible = true };
        ship.FlyUntil(() => GameObject.FindFirstOfType<PersonalityCoreOmega>() is not null, StagePlayThrough.MaxFrames);
        var core = GameObject.FindFirstOfType<PersonalityCoreOmega>()!;
        var boss = core.GetComponentInParent<Boss>()!;
        var field = boss.GetComponentInChildren<ForceField>(includeInactive: true)!;
        var shieldCollider = field._Collider!;
        Noctaris.Players.Player.singleton!._BezStrzelania = true;
        w.T.Step();
        // The entry first: the shield catches nothing until the boss takes over.
        Assert.False(shieldCollider.Enabled);
        w.T.StepSeconds(2.5f);
        Assert.True(shieldCollider.Enabled);

        // A shot striking the shield lights the vertices near it, and only those.
        var mesh = field._Mesh!.Mesh;
        var hit = field.Transform.TransformPoint(mesh.Vertices[0]);
        field.Hit(hit, field._HitPower, field._HitRadius);
        var colours = mesh.Colors;
        Assert.True(colours[0].A > 0.5f, $"{colours[0]}");
        Assert.Equal(1f, colours[0].R);
        int far = Enumerable.Range(0, colours.Length).First(i => Vector3.Distance(field.Transform.TransformPoint(mesh.Vertices[i]), hit) > 2f);
        Assert.Equal(field._IdleAlpha, colours[far].A, 3);

        var cannons = core._Cannons._Enemies;
        Assert.Equal(2, cannons.Count);
        Assert.Single(core._Engines._Enemies);
        Assert.Single(core._Gatlings._Enemies);
        Kill(cannons[0]);
        w.T.Step(3);
        Assert.Contains(core.m_SelectedAudio, core._Cannons._CommonResponses);
        Kill(cannons[1]);
        w.T.Step(3);
        Assert.Contains(core.m_SelectedAudio, core._Cannons._FinalResponses);
        Assert.True(field.GameObject.ActiveSelf);

        // The engine goes: the shield dissolves and is gone, and only then the core tower is armed.
        Kill(core._Engines._Enemies[0]);
        w.T.Step(3);
        Assert.Equal(ForceField.EFieldState.FADING, field.m_eState);
        Assert.False(shieldCollider.Enabled);
        w.T.StepSeconds(1.5f);
        Assert.False(field.GameObject.ActiveSelf);
        var gatling = core._Gatlings._Enemies[0];
        Assert.Equal(1, boss.currentStage);
        Assert.True(gatling.Enabled);
        Kill(gatling);
        w.T.Step(3);
        Assert.Contains(core.m_SelectedAudio, core._Gatlings._FinalResponses);
        ship.Release();
    }

    [Theory]
    [InlineData(EGameDifficulty.Default, false)]
    [InlineData(EGameDifficulty.Hard, true)]
    public void TheEyeWatchesTheShipOverItAndOnHardLetsOutATurretThenStaysShutUntilItIsGone(EGameDifficulty difficulty, bool releases)
    {
        using var w = Load("Stage_16", difficulty);
        var eye = GameObject.FindFirstOfType<OmegaEyeController>()!;
        var ship = Noctaris.Players.Player.singleton!;
        var fly = new ScriptedShip(w.T) { Invincible = true, Tactic = ShipTactic.Weave };
        ship._BezStrzelania = true;
        fly.FlyUntil(() => GameCamera.CameraPosition.Z > eye.Transform.Position.Z - 12f, StagePlayThrough.MaxFrames);
        fly.Release();
        Assert.False(eye._RedEye!.ActiveSelf);

        // The ship is held over the eye: the eye turns red and follows it.
        int frames = 0;
        while (frames++ < 30 * 6 && !EngineObject.Exists(eye.m_SpawnedEnemy))
        {
            ship.Transform.Position = new Vector3(eye.Transform.Position.X, ship.Position.Y, eye.Transform.Position.Z);
            w.T.Step();
            if (frames == 10)
            {
                Assert.True(eye._RedEye.ActiveSelf);
                Assert.True(eye._PlayerLooker!.Enabled);
                Assert.False(eye._StaticRotator!.Enabled);
            }
        }
        Assert.Equal(releases, EngineObject.Exists(eye.m_SpawnedEnemy));
        if (!releases) return;

        var turret = eye.m_SpawnedEnemy!;
        Assert.False(eye._EyeRoot!.ActiveSelf);
        Assert.False(eye._Collider!.Enabled);
        w.T.StepSeconds(1f);
        Assert.False(eye._EyeRoot.ActiveSelf);
        Kill(turret);
        w.T.Step(3);
        Assert.True(eye._EyeRoot.ActiveSelf);
        Assert.True(eye._BlueEye!.ActiveSelf);
        Assert.True(eye._Collider.Enabled);
    }

    [Fact]
    public void TheWalkersLaserBurnsAndGoesOutOverAndOverUntilTheGameIsOver()
    {
        using var w = Load("Stage_3");
        var ship = new ScriptedShip(w.T) { Invincible = true };
        Noctaris.Players.Player.singleton!._BezStrzelania = true;
        ship.FlyUntil(() => GameObject.FindFirstOfType<ArachnotronLaserStopper>() is not null, StagePlayThrough.MaxFrames);
        var stopper = GameObject.FindFirstOfType<ArachnotronLaserStopper>()!;
        var beam = stopper._LaserSequence!._Actions[0]._TargetObject!;
        Assert.NotNull(beam.GetComponent<Noctaris.Enemies.Hazards.ConstantLaserDamage>());

        int Flashes(float seconds)
        {
            int on = 0;
            bool was = beam.ActiveSelf;
            for (int i = 0; i < seconds * 30; i++)
            {
                ship.Frame();
                w.T.Step();
                if (beam.ActiveSelf && !was) on++;
                was = beam.ActiveSelf;
            }
            return on;
        }

        // 2 s dark and 1.2 s burning a round: three rounds in ten seconds.
        Assert.InRange(Flashes(10f), 3, 4);
        Stage.RaiseGameOver();
        // The round under way runs to its end, and no other starts.
        Assert.True(stopper.m_GameOver);
        Assert.InRange(Flashes(8f), 0, 1);
        Assert.False(stopper._LaserSequence.Enabled && stopper._LaserSequence.m_nActionIndex == 0);
        ship.Release();
    }
}

