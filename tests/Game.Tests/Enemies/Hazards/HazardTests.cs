/*
 * Runs stage hazards against a real flying ship and measures the shield it loses. The constructor
 * makes the ship vulnerable with a full shield, and the Hazard helper puts a trigger sphere over
 * it that follows the ship by way of OverShip. Tests enter and leave a hazard by flipping that
 * follower's flag, then step the world so the trigger reports arrive before a baseline is read.
 * Expected losses are damage per second times the time simulated, or a single hit for the
 * catapult.
 */
using System.Numerics;
using Noctaris.Engine;
using Noctaris.Engine.Collision;
using Noctaris.Engine.Diagnostics;
using Noctaris.Engine.Rendering;

namespace Noctaris.Game.Tests.Enemies.Hazards;

using Noctaris.Effects;
using Noctaris.Effects.Lightning;
using Noctaris.Enemies.Hazards;
using Noctaris.Game.Tests.Players.Ship;
using Noctaris.Stages;
using Ship = Noctaris.Players.Player;

/// <summary>The hazards against the real ship of a loaded test stage, flying.</summary>
public sealed class HazardTests : IDisposable
{
    private readonly ShipScene _scene = new();

    public HazardTests()
    {
        // Flying comes first, then invincibility is cleared, as otherwise no hazard could lower
        // the shield. A shield of 100 leaves ample room for the losses of 5 and 10 measured here.
        _scene.Fly();
        _scene.Ship.invincibility = false;
        _scene.Ship.Shield = 100f;
    }

    public void Dispose() => _scene.Dispose();

    private Ship Ship => _scene.Ship;

    /// <summary>A trigger sphere over the ship carrying <typeparamref name="T"/>, switched off until set up.</summary>
    private T Hazard<T>(Action<T>? setup = null) where T : Behaviour, new()
    {
        var go = new GameObject(typeof(T).Name);
        go.SetActive(false);
        go.Transform.Position = Ship.Position;
        var c = go.AddComponent<SphereCollider>();
        c.IsTrigger = true;
        c.Radius = 3f;
        go.AddComponent<OverShip>();
        var hazard = go.AddComponent<T>();
        setup?.Invoke(hazard);
        go.SetActive(true);
        return hazard;
    }

    /// <summary>Keeps its object over the ship, which scrolls on with the camera, until told to stay away.</summary>
    private sealed class OverShip : Behaviour
    {
        /// <summary>
        /// Moves the object 500 units aside, far outside the trigger radius of 3.
        /// </summary>
        public bool Away;
        /// <summary>
        /// Keeps the object's own height while x and z follow the ship, so that a stone can rise
        /// and fall by its own motion.
        /// </summary>
        public bool KeepHeight;

        /// <summary>
        /// Following in both the fixed and the frame update keeps the two together whichever of
        /// them has just moved the ship.
        /// </summary>
        protected override void OnFixedUpdate() => Follow();

        protected override void OnUpdate() => Follow();

        private void Follow()
        {
            var ship = Ship.singleton;
            // Without a ship the object stays where it is.
            if (ship is null) return;
            var p = ship.Position + (Away ? new Vector3(500f, 0f, 0f) : Vector3.Zero);
            if (KeepHeight) p.Y = Transform.Position.Y;
            Transform.Position = p;
        }
    }

    private static void MoveAway(Component hazard) => hazard.GetComponent<OverShip>()!.Away = true;

    private static void MoveBack(Component hazard) => hazard.GetComponent<OverShip>()!.Away = false;

    [Fact]
    public void TheLaserBurnsItsDamagePerSecondSpentInsideAndNothingOutside()
    {
        var laser = Hazard<ConstantLaserDamage>(l => l._Damage = 10f);
        _scene.T.Step(); // the entry; the stay reports follow
        float before = Ship.m_fCurrentShield;
        _scene.T.StepSeconds(1f);
        Assert.Equal(before - 10f, Ship.m_fCurrentShield, 1);

        MoveAway(laser);
        // Two steps let the exit be reported before the baseline is taken. From then on the shield
        // must not change at all, hence the exact comparison.
        _scene.T.Step(2);
        float outside = Ship.m_fCurrentShield;
        _scene.T.StepSeconds(0.5f);
        Assert.Equal(outside, Ship.m_fCurrentShield);
    }

    [Fact]
    public void TheGeneratorStrikesWhileTheShipIsInRangeAndStopsWhenItLeavesAndForGood()
    {
        var bolt = new GameObject("Bolt");
        // The bolt starts inactive, so finding it active later proves that the generator switched
        // it on.
        bolt.SetActive(false);
        bolt.AddComponent<PiorunProcedural>();
        var generator = Hazard<ShockingPiorunsV2>(g =>
        {
            g._Piorun = bolt;
            g._PlayerDamage = 20f;
        });
        _scene.T.Step(2);
        Assert.Contains(Ship, generator.m_PlayersInRange);
        Assert.True(bolt.ActiveSelf);
        Assert.Same(Ship.Transform, generator.m_ProcPiorun!.Target);
        float before = Ship.m_fCurrentShield;
        _scene.T.StepSeconds(0.5f);
        // 20 damage per second over half a second is 10.
        Assert.Equal(before - 10f, Ship.m_fCurrentShield, 1);

        // Out and back in: it strikes again, until it is killed for good.
        MoveAway(generator);
        _scene.T.Step(2);
        Assert.Empty(generator.m_PlayersInRange);
        // An empty range disables the generator, and a ship coming back enables it again.
        Assert.False(generator.Enabled);
        MoveBack(generator);
        _scene.T.Step(2);
        Assert.True(generator.Enabled);
        // Killed while the ship is inside, then taken out and back in: the return that revived it
        // before must now have no effect.
        generator.Killforever();
        MoveAway(generator);
        _scene.T.Step(2);
        MoveBack(generator);
        _scene.T.Step(2);
        Assert.False(generator.Enabled);
        Assert.False(bolt.ActiveSelf);
    }

    [Fact]
    public void AGameOverSwitchesAStrikingGeneratorOff()
    {
        var bolt = new GameObject("Bolt");
        bolt.SetActive(false);
        bolt.AddComponent<PiorunProcedural>();
        var generator = Hazard<ShockingPiorunsV2>(g =>
        {
            g._Piorun = bolt;
            g._PlayerDamage = 20f;
        });
        _scene.T.Step(2);
        Assert.True(generator.Enabled);
        Stage.RaiseGameOver();
        // No step in between: the bolt goes off inside the event itself. The ship remains in range
        // for the next half second, so only the game over can explain the unchanged shield.
        Assert.False(bolt.ActiveSelf);
        float afterGameOver = Ship.m_fCurrentShield;
        _scene.T.StepSeconds(0.5f);
        Assert.Equal(afterGameOver, Ship.m_fCurrentShield);
        Assert.False(generator.Enabled);
    }

    /// <summary>
    /// Made as a template object, because the towers clone their bolts from it.
    /// </summary>
    private ShockLightning BoltTemplate()
    {
        var template = _scene.T.World.CreateTemplateObject("Bolt");
        template.AddComponent<LineRenderer>();
        var bolt = template.AddComponent<ShockLightning>();
        bolt._Line = template.GetComponent<LineRenderer>();
        bolt._FrameTime = 0.05f;
        return bolt;
    }

    [Fact]
    public void TheTowersFanTheirBoltsFromBothNodesAndHurtTheShipUntilTheStageEnds()
    {
        var nodes = new[] { new GameObject("Node0").Transform, new GameObject("Node1").Transform };
        var towers = Hazard<ShockingWarTowers>(w =>
        {
            w._LightningNodes = nodes;
            w._LightningPrefab = BoltTemplate();
            w._MaxPioruns = 5;
            w._PlayerDamage = 10f;
        });
        _scene.T.Step(2);
        Assert.Equal(5, towers.m_Lightnings.Length);
        // Five bolts over two nodes: the first gets 5 / 2 = 2, rounded down, and the second takes
        // the remaining 3.
        Assert.Equal(new[] { nodes[0], nodes[0], nodes[1], nodes[1], nodes[1] }, towers.m_Lightnings.Select(b => b.m_Anchors[0]));
        Assert.All(towers.m_Lightnings, b => Assert.Same(Ship.Transform, b.m_Anchors[1]));
        Assert.All(towers.m_Lightnings, b => Assert.True(b.Enabled));

        float before = Ship.m_fCurrentShield;
        _scene.T.StepSeconds(1f);
        // The damage belongs to the towers as a whole: five bolts cost 10 in a second, not 50.
        Assert.Equal(before - 10f, Ship.m_fCurrentShield, 1);

        Stage.RaiseStageCompleted();
        _scene.T.StepSeconds(0.2f);
        Assert.All(towers.m_Lightnings, b => Assert.False(b.Enabled)); // 0.1 s after the switch-off
        // The baseline is read after the bolts have faded.
        float after = Ship.m_fCurrentShield;
        _scene.T.StepSeconds(0.5f);
        Assert.Equal(after, Ship.m_fCurrentShield);
    }

    /// <summary>
    /// One bolt cannot serve both nodes. The ship stays in range for half a second, then the
    /// switch-off and the game over run with an empty bolt array. Neither may throw or log the
    /// error a second time.
    /// </summary>
    [Fact]
    public void TowersWithFewerThanTwoBoltsLogOnceAndStayInert()
    {
        var towers = Hazard<ShockingWarTowers>(w =>
        {
            w._LightningPrefab = BoltTemplate();
            w._MaxPioruns = 1;
            w._PlayerDamage = 10f;
        });
        float before = Ship.m_fCurrentShield;
        _scene.T.StepSeconds(0.5f);
        towers.DeactivateElectroShock();
        Stage.RaiseGameOver();
        Assert.True(towers.m_TowersAreDead);
        Assert.Empty(towers.m_Lightnings);
        Assert.Equal(before, Ship.m_fCurrentShield);
        Assert.Equal(1, _scene.T.LogSink.Lines.Count(l => l.Level == LogLevel.Error && l.Message.Contains(ShockingWarTowers.NotEnoughBoltsError)));
    }

    [Fact]
    public void ACatapultLaunchedStraightUpClimbsAtSixAndExplodesAboutPointEightTwoSecondsLaterHurtingTheShipBelow()
    {
        var go = new GameObject("Stone");
        go.SetActive(false);
        go.Transform.Position = Ship.Position + new Vector3(0f, 5f, 0f);
        var stone = go.AddComponent<Catapult>();
        // Holds the stone above the moving ship without touching its height, so the hit is
        // directly below when it explodes.
        go.AddComponent<OverShip>().KeepHeight = true;
        go.SetActive(true);
        _scene.T.Step();
        // One frame of gravity has already acted, so it is added back to recover the launch speed
        // of 6.
        Assert.Equal(6f, stone.m_vVelocity.Y + 9.81f * _scene.T.FrameTime, 3);

        float before = Ship.m_fCurrentShield;
        int frames = _scene.T.StepUntil(() => !go.IsAlive || go.IsPendingDestroy, 200);
        // The extra frame is the step made before counting. The rise ends after 6 / 9.81, about
        // 0.61 s, so the stone explodes on its way down.
        Assert.InRange((frames + 1) * _scene.T.FrameTime, 0.78f, 0.86f);
        Assert.Equal(before - 5f, Ship.m_fCurrentShield, 3); // directly below: the full damage
    }

    /// <summary>
    /// The rows fit 5 * (1 - distance / 3): at 1.5 that is 2.5. At 7 the formula would turn
    /// negative, so the result is held at 0. The stone's height of 40 plays no part.
    /// </summary>
    [Theory]
    [InlineData(0f, 5f)]      // directly below, whatever the height
    [InlineData(1.5f, 2.5f)]
    [InlineData(3f, 0f)]      // exactly the radius: nothing
    [InlineData(7f, 0f)]
    public void TheCatapultsDamageFallsWithHorizontalDistance(float distance, float damage)
    {
        Assert.Equal(damage, Catapult.DamageAt(new Vector3(0f, 40f, 0f), new Vector3(distance, 0f, 0f), 3f, 5f), 4);
    }
}
