using System.Numerics;
using Noctaris.Cards;
using Noctaris.Core;
using Noctaris.Effects;
using Noctaris.Effects.Destruction;
using Noctaris.Effects.Lightning;
using Noctaris.Effects.Wind;
using Noctaris.Enemies;
using Noctaris.Enemies.Hazards;
using Noctaris.Engine;
using Noctaris.Engine.Collision;
using Noctaris.Engine.Rendering;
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
    public void GustsBendTheWoodsOnTheWayAndTheFogDarkensAsTheBossNears()
    {
        using var w = Load("Stage_5");
        var ship = new ScriptedShip(w.T) { Invincible = true };
        var startFog = RenderSettings.FogColor;
        var pushed = new HashSet<WindNode>();

        // Every tree a gust reaches takes a push; the pushes fade, so they are gathered as the camera flies.
        ship.FlyUntil(() =>
        {
            foreach (var node in WindManager.singleton.m_WindNodes)
                if (node.m_Springs.Count > 0) pushed.Add(node);
            return GameCamera.singleton.PivotPosition.Z > 168f;
        }, StagePlayThrough.MaxFrames);

        var zones = GameObject.FindAllOfType<WindAnimZone>();
        Assert.Equal(3, zones.Length);
        Assert.All(zones, z => Assert.Contains(pushed, n => System.Numerics.Vector2.Distance(
            new(n.Transform.Position.X, n.Transform.Position.Z), new(z.Transform.Position.X, z.Transform.Position.Z)) < z._Radius));

        // The fog turn has had its six seconds: fog and sky now wear its darker shade.
        var fog = GameObject.FindFirstOfType<AnimateLinearFog>()!;
        Assert.NotEqual(startFog, RenderSettings.FogColor);
        Assert.Equal(fog._FogColor, RenderSettings.FogColor);
        Assert.Equal(fog._FogColor, Camera.Main!.BackgroundColor);
        ship.Release();
    }
    [Fact]
    public void AFuelTankSwellsAsItsHealthFallsAndSettlesBackInPlaceAfterEachJolt()
    {
        using var w = Load("Stage_4");
        var tank = GameObject.FindAllOfType<Detonator>()[0]._DetonateEnemy!;
        var model = tank.Model!;
        var home = model.Position;
        w.T.Step();

        tank.TakeDamage(tank.health * 0.5f);
        w.T.Step(3);
        Assert.NotEqual(home, model.Position); // the jolt
        w.T.Step(90);

        // Half the health gone: half way to the swollen scale, the jolt spent.
        Assert.Equal(1.2f, model.LocalScale.Y, 1);
        Assert.Equal(1.125f, model.LocalScale.X, 1);
        Assert.True(System.Numerics.Vector3.Distance(home, model.Position) < 0.01f);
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

    [Fact]
    public void TheDockCraneDragsItsSpinningBarrelWhileItsArmHalvesFaceEachOther()
    {
        using var w = Load("Stage_3");
        var ship = new ScriptedShip(w.T) { Invincible = true };
        var crane = GameObject.FindFirstOfType<DraggedBarrel>()!;
        var piston = GameObject.FindFirstOfType<Piston>()!;
        ship.FlyUntil(() => crane.m_Barrel is not null, StagePlayThrough.MaxFrames);

        var barrel = crane.m_Barrel!;
        var body = barrel.GetComponent<Rigidbody>()!;
        Assert.Same(body, crane.spring!.ConnectedBody);
        var start = barrel.Transform.Position;
        var charge = GameObject.FindAllOfType<ScrollTrigger>().SelectMany(t => t.activateOnEnter).Single(o => o?.Name == "DemolitionCharge")!;
        ship.FlyUntil(() => charge.ActiveSelf, StagePlayThrough.MaxFrames);
        float longest = 0f, kick = 0f;
        for (int i = 0; i < 400; i++)
        {
            var v = body.Velocity;
            w.T.Step();
            longest = MathF.Max(longest, crane.spring.CurrentDistance);
            if (i < 10) kick = MathF.Max(kick, Vector3.Distance(v, body.Velocity));
        }
        ship.Release();

        // The head has wandered between its stops and pulled the barrel after it, never far beyond the slack.
        Assert.True(Vector3.Distance(start, barrel.Transform.Position) > 0.3f, $"{start} -> {barrel.Transform.Position}");
        // The demolition charge by the quay knocked it about, and the spring still held it.
        Assert.True(kick > 2.5f, $"{kick}");
        Assert.InRange(longest, 0f, crane.spring.MaxDistance + 3f);
        Assert.True(body.AngularVelocity.Length() > 0.5f, $"{body.AngularVelocity}");
        var bottom = piston._Bottom!;
        var top = piston._Top!;
        Assert.True(Vector3.Dot(bottom.Forward, Vector3.Normalize(top.Position - bottom.Position)) > 0.99f);
        Assert.True(Vector3.Dot(top.Forward, Vector3.Normalize(bottom.Position - top.Position)) > 0.99f);
    }

    [Fact]
    public void ASiegeNestLobsItsStonesAsTheCameraComesAndItsFlakFiresOnlyOverItsPatch()
    {
        using var w = Load("Stage_5");
        // The stage's gun nest has lanes of the same kind; only the nests' flak patches count here.
        var patches = GameObject.FindAllOfType<Noctaris.Enemies.Reactions.DoSomethingWhenPlayerEnters>()
            .Where(p => p.GameObject.Name == "FlakPatch").OrderBy(p => p.Transform.Position.Z).ToList();
        Assert.Equal(2, patches.Count);
        var stones = GameObject.FindAllOfType<ScrollTrigger>().SelectMany(t => t.activateOnEnter).Where(o => o?.Name == "Volley")
            .SelectMany(v => v!.GetComponent<KVT_FxSequencer>()!._Actions.Select(a => a._TargetObject!.GetComponent<Catapult>()!)).ToList();
        Assert.Equal(6, stones.Count);
        Assert.All(stones, s => Assert.False(s.GameObject.ActiveSelf));
        var patch = patches[0].Transform.Position;
        int shotsOver = 0, shotsAside = 0;

        // The ship flies right over the first patch, then keeps to the far lane past the second.
        for (int frame = 0; frame < StagePlayThrough.MaxFrames && GameCamera.singleton.PivotPosition.Z < patches[1].Transform.Position.Z + 6f; frame++)
        {
            var ship = Noctaris.Players.Player.singleton!;
            ship.EnableInvincibilty();
            bool first = GameCamera.singleton.PivotPosition.Z < patch.Z + 6f;
            float lane = first ? patch.X : -patches[1].Transform.Position.X;
            ship.m_vMoveTarget = new Vector3(lane - GameCamera.singleton.PivotPosition.X, 0f, ship.m_vMoveTarget.Z);
            float[] timers = patches.Select(p => p.m_fTimer).ToArray();
            w.T.Step();
            // A patch's timer winds up again each time its gun fires.
            if (patches[0].m_fTimer > timers[0])
            {
                shotsOver++;
                // The shot starts at the muzzle, seen on the bullets' plane.
                var muzzle = GameCamera.GetMainPlanePosition(patches[0]._Proxy!.Transform.Position);
                Assert.Contains(GameObject.FindAllOfType<Bullet>(), b => Vector3.Distance(b.Transform.Position, muzzle) < 0.3f);
            }
            if (patches[1].m_fTimer > timers[1]) shotsAside++;
        }

        Assert.True(shotsOver > 0, "the flak never fired at the ship over its patch");
        Assert.Equal(0, shotsAside);
        // Every stone of both volleys was thrown and burst on its way down.
        Assert.All(stones, s => Assert.True(!s.IsAlive || s.GameObject.IsPendingDestroy));
    }
}
