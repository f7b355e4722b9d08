using Noctaris.Cards;
using Noctaris.Core;
using Noctaris.Effects;
using Noctaris.Effects.Destruction;
using Noctaris.Effects.Wind;
using Noctaris.Effects.Lightning;
using Noctaris.Enemies;
using Noctaris.Enemies.Hazards;
using Noctaris.Engine;
using Noctaris.Engine.Rendering;
using Noctaris.Game.Tests.Stages.End;
using Noctaris.Stages;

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
}
