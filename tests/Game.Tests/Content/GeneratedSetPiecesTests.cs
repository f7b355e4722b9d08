using Noctaris.Cards;
using Noctaris.Core;
using Noctaris.Effects.Destruction;
using Noctaris.Effects.Lightning;
using Noctaris.Enemies;
using Noctaris.Enemies.Hazards;
using Noctaris.Engine;
using Noctaris.Game.Tests.Stages.End;
using Noctaris.Stages;
using Noctaris.Weapons;

namespace Noctaris.Game.Tests.Content;

/// <summary>The set pieces the stage generator adds to the later stages, played in their shipped scenes.</summary>
[Collection(StagePlayThrough.Collection)]
public sealed class GeneratedSetPiecesTests
{
    private static ContentStageWorld Load(string scene, bool empCard = false)
    {
        var w = new ContentStageWorld(StagePlayThrough.FrameTime);
        Assert.True(Stage.TryParseStageScene(scene, out var type, out int number));
        GameSettings.SelectedStageType = type;
        GameSettings.SelectedStage = number;
        if (empCard) CardsManager.singleton.MarkCollected("CCard11", 0f);
        Assert.True(w.T.World.LoadSceneNow(scene), string.Join("\n", w.T.LogSink.Lines));
        return w;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheEmpGunshipGivesWayToAPlainOneOnlyWithTheCard(bool card)
    {
        using var w = Load("Stage_3", card);
        var field = GameObject.FindFirstOfType<StageEmpField>()!;
        var emp = field._EMPField!;
        var plain = field._WaveEMP!;
        Assert.Equal("Enemies/GunshipEmp", emp.GetComponent<Wave>()!._EnemyPrefabPath);
        Assert.Equal("Enemies/Gunship", plain.GetComponent<Wave>()!._EnemyPrefabPath);
        w.T.Step(3);

        Assert.Equal(card, plain.ActiveSelf);
        Assert.Equal(!card, emp.IsAlive && emp.ActiveSelf);
    }

    [Fact]
    public void AFuelTankLeftAloneBlowsUpByItselfAndPaysNothing()
    {
        using var w = Load("Stage_4");
        var ship = new ScriptedShip(w.T) { Invincible = true };
        var fuses = GameObject.FindAllOfType<Detonator>();
        Assert.Equal(4, fuses.Length);
        var tanks = fuses.Select(f => f._DetonateEnemy!).ToList();
        Noctaris.Players.Player.singleton!._BezStrzelania = true;

        // The ship holds its fire past the first depot: its two tanks go off on their own.
        float depotZ = tanks.Min(t => t.Transform.Position.Z);
        ship.FlyUntil(() => GameCamera.singleton.PivotPosition.Z > depotZ + 4f, StagePlayThrough.MaxFrames);
        ship.Release();

        var first = tanks.Where(t => t.Transform.Position.Z < depotZ + 2f).ToList();
        Assert.Equal(2, first.Count);
        Assert.All(first, t => Assert.True(!t.IsAlive || t.IsDestroyed));
        Assert.All(first, t => Assert.Equal(0, t.points));
    }

    [Fact]
    public void FlyingThroughTheSecretRingSetsOffItsHiddenStars()
    {
        using var w = Load("Stage_3");
        var ring = GameObject.FindFirstOfType<PlayerTrigger>()!;
        var ringObject = ring.GameObject;
        float x = ringObject.Transform.Position.X, z = ringObject.Transform.Position.Z;
        var hidden = ring._ActivateOnEnter.Single()!;
        Assert.False(hidden.ActiveSelf);

        // The ship lines up with the ring as it comes, and stays in its lane until the ring is behind.
        for (int frame = 0; frame < StagePlayThrough.MaxFrames && GameCamera.singleton.PivotPosition.Z < z + 2f; frame++)
        {
            var ship = Noctaris.Players.Player.singleton!;
            ship.EnableInvincibilty();
            ship.m_vMoveTarget = new System.Numerics.Vector3(x - GameCamera.singleton.PivotPosition.X, 0f, ship.m_vMoveTarget.Z);
            w.T.Step();
        }

        // The trigger fired once and went; the stars it woke burst and took their generator with them.
        Assert.Null(ringObject.GetComponent<PlayerTrigger>());
        Assert.False(hidden.IsAlive);
    }

    [Fact]
    public void TheWarTowersShockAShipBetweenThemAndStopWhenItLeaves()
    {
        using var w = Load("Stage_6");
        var towers = GameObject.FindFirstOfType<ShockingWarTowers>()!;
        float z = towers.Transform.Position.Z;
        bool shocked = false;

        // The ship keeps to the middle lane, right between the towers, until they are behind it, then moves aside.
        for (int frame = 0; frame < StagePlayThrough.MaxFrames && GameCamera.singleton.PivotPosition.Z < z + 8f; frame++)
        {
            var ship = Noctaris.Players.Player.singleton!;
            ship.EnableInvincibilty();
            ship.m_vMoveTarget = new System.Numerics.Vector3(towers.Transform.Position.X - GameCamera.singleton.PivotPosition.X, 0f, ship.m_vMoveTarget.Z);
            w.T.Step();
            shocked |= GameObject.FindAllOfType<ShockLightning>().Count(b => b.Enabled) == 4;
        }
        Assert.True(shocked);
        w.T.Step(30);
        Assert.DoesNotContain(GameObject.FindAllOfType<ShockLightning>(), b => b.Enabled);
    }

    [Fact]
    public void ShotsBreakTheMastApartLeavingDustThatGoesAndWreckageThatLiesAWhile()
    {
        using var w = Load("Stage_5");
        var mast = GameObject.FindAllOfType<BigRedDestruction>().OrderBy(m => m.Transform.Position.Z).First();
        var sections = mast._Elements.Select(e => e._Collider!.GameObject).ToList();
        var dust = mast._Elements.Select(e => e._ThingsToEnable[0]).ToList();
        var fallen = mast._Elements.Select(e => e._ThingsToEnable[1]).ToList();
        Assert.All(dust, d => Assert.False(d.ActiveSelf));
        float z = mast.Transform.Position.Z;

        // The ship keeps to the mast's lane, firing, until the mast is behind it.
        for (int frame = 0; frame < StagePlayThrough.MaxFrames && GameCamera.singleton.PivotPosition.Z < z + 2f; frame++)
        {
            var ship = Noctaris.Players.Player.singleton!;
            ship.EnableInvincibilty();
            ship.m_vMoveTarget = new System.Numerics.Vector3(mast.Transform.Position.X - GameCamera.singleton.PivotPosition.X, 0f, ship.m_vMoveTarget.Z);
            w.T.Step();
        }

        int broken = Enumerable.Range(0, sections.Count).Where(i => !sections[i].IsAlive).Count();
        Assert.True(broken > 0, "no section broke off");
        for (int i = 0; i < sections.Count; i++)
        {
            if (sections[i].IsAlive) continue;
            Assert.DoesNotContain(mast.m_TempElements, e => ReferenceEquals(e._Collider!.GameObject, sections[i]));
        }

        // The dust goes once its particles are spent; the fallen sections lie a few seconds, then go.
        w.T.Step((int)(7f / StagePlayThrough.FrameTime));
        for (int i = 0; i < sections.Count; i++)
        {
            if (sections[i].IsAlive) continue;
            Assert.False(dust[i].IsAlive);
            Assert.True(fallen[i].IsAlive);
            Assert.False(fallen[i].ActiveSelf);
        }
    }

    [Fact]
    public void TheGunNestFiresOnlyWhileTheShipIsOverItsLane()
    {
        using var w = Load("Stage_7");
        var lanes = GameObject.FindAllOfType<Noctaris.Enemies.Reactions.DoSomethingWhenPlayerEnters>();
        Assert.Equal(2, lanes.Length);
        var guns = lanes.Select(l => l._Proxy!.CoWeapon!).ToList();
        var nest = lanes[0].Transform.Position;
        // A nest round is one that shows up at a gun's muzzle.
        var seen = new HashSet<BulletSimple>();
        int NestShots()
        {
            var now = GameObject.FindAllOfType<BulletSimple>().Where(b => b.IsAlive && b.GameObject.ActiveInHierarchy && !b.projectedByPlayer).ToHashSet();
            int fresh = now.Count(b => !seen.Contains(b)
                && guns.Any(g => System.Numerics.Vector3.Distance(b.Transform.Position, g.Transform.Position) < 0.6f));
            seen = now;
            return fresh;
        }

        // Out of the lane, the nest stays quiet as the camera passes it.
        int quiet, loud;
        var run = (bool inLane, float untilZ) =>
        {
            int shots = 0;
            for (int frame = 0; frame < StagePlayThrough.MaxFrames && GameCamera.singleton.PivotPosition.Z < untilZ; frame++)
            {
                var ship = Noctaris.Players.Player.singleton!;
                ship.EnableInvincibilty();
                ship._BezStrzelania = true;
                float x = inLane ? nest.X : (nest.X < 0 ? 3.5f : -3.5f);
                ship.m_vMoveTarget = new System.Numerics.Vector3(x - GameCamera.singleton.PivotPosition.X, 0f, ship.m_vMoveTarget.Z);
                w.T.Step();
                shots += NestShots();
            }
            return shots;
        };
        quiet = run(false, nest.Z - 12f);
        loud = run(true, nest.Z + 6f);
        Assert.Equal(0, quiet);
        Assert.True(loud >= 2, $"the nest fired {loud} rounds");
        Assert.All(guns, g => Assert.False(g.Enabled));
    }
}
