/*
 * Tests the ship's shield limits, its place in the static ship list, its decoy point and how it
 * copes with faulty gun or bullet templates. Most cases use a ShipScene; those with faulty content
 * change the loaded templates in its callback, before the stage makes its ship from them, and then
 * look for the error in the log and check that play goes on. The world test nests two PickupWorlds
 * instead, to show that the static ship state follows the current world.
 */
using System.Numerics;
using Noctaris.Engine;
using Noctaris.Engine.Assets;
using Noctaris.Engine.Diagnostics;

namespace Noctaris.Game.Tests.Players.Ship;

using Noctaris.Game.Tests.Players.Pickups;
using Noctaris.Weapons;
using Ship = Noctaris.Players.Player;

public sealed class LifeCycleTests : IDisposable
{
    private ShipScene? _scene;

    private ShipScene S => _scene ??= new ShipScene();

    public void Dispose() => _scene?.Dispose();

    [Fact]
    public void TheShieldSetterClampsToTheMaximumPlusTheExtraAndReportsTheClampedFraction()
    {
        var ship = S.Ship;
        ship.m_fCurrentMaxShield = 100f;
        ship.m_fMaxExtraShield = 20f;
        var fractions = new List<float>();
        Ship.EventHealthChanged += (f, _) => fractions.Add(f);

        // The ceiling is 100 + 20, so 500 becomes 120. The event gives the fraction of the normal
        // maximum, not of the ceiling: 1.2 here, then 1 and 0.
        ship.Shield = 500f;
        Assert.Equal(120f, ship.Shield);
        ship.Shield = 100f;
        Assert.False(ship.IsMaxShield); // the extra health is still to be had
        ship.Shield = -3f;
        Assert.Equal(0f, ship.Shield);
        Assert.Equal(new[] { 1.2f, 1f, 0f }, fractions);
    }

    [Fact]
    public void AShipAlreadyInTheListIsNotAddedTwice()
    {
        var scene = S;
        var go = new GameObject("Second");
        // Inactive while it is put in the list by hand, so activation finds the ship already there
        // and must not add it again.
        go.SetActive(false);
        var second = go.AddComponent<Noctaris.Players.PlayerCoop>();
        Ship._Players.Add(second);
        go.SetActive(true);
        Assert.Equal(1, Ship._Players.Count(p => ReferenceEquals(p, second)));
        Assert.Contains(scene.Ship, Ship._Players);
    }

    [Fact]
    public void TheShipListAndTheMainShipBelongToTheWorldThatMadeThem()
    {
        using var first = new PickupWorld();
        var ship = first.Ship("First", Vector3.Zero);
        Assert.Contains(ship, Ship._Players);
        // The inner world starts with an empty list and no main ship; disposing it must bring back
        // those of the outer world.
        using (new PickupWorld())
        {
            Assert.Empty(Ship._Players);
            Assert.Null(Ship.singleton);
        }
        Assert.Same(ship, Ship.singleton);
        Assert.Contains(ship, Ship._Players);
    }

    /// <summary>
    /// A ship at exactly 0 counts as being on the right, so its decoy goes left; just below 0 it
    /// goes right.
    /// </summary>
    [Theory]
    [InlineData(0f, -1f)]
    [InlineData(-0.01f, 1f)]
    public void TheDecoyGoesAheadToTheOtherHalfOfTheScreen(float shipX, float side)
    {
        var ship = S.Ship;
        ship.Transform.Position = ship.Transform.Position with { X = shipX };
        var target = ship.DummyTarget(Vector3.Zero);
        Assert.Equal(side, MathF.Sign(target.X));
        Assert.True(target.Z > 0f);
    }

    [Fact]
    public void ASlotWithoutAGunIsReportedByTemplateAndFieldAndTheStageStillPlays()
    {
        _scene = new ShipScene(s =>
        {
            var template = Resources.Load<GameObject>("PlayerShips/PlayerShip1")!;
            var player = template.GetComponent<Ship>()!;
            // The slot keeps its pivot and lacks only the gun, so the report has to name that one
            // field.
            player.WeaponSlots = new[] { new Ship.PlayerWeaponSlot { _Pivot = player.WeaponSlots[0]._Pivot } };
        });
        Assert.False(S.Scene.Stage.CannotRun);
        Assert.Contains(S.T.LogSink.Lines, l => l.Level == LogLevel.Error
            && l.Message.Contains("\"PlayerShip1\"") && l.Message.Contains("WeaponSlots[0]._WeaponPrefab"));
        S.Fly();
        Assert.True(S.Ship.IsFlying);
        Assert.Null(S.Ship.GetWeaponOfType(eWeaponType.SingleShot));
    }

    [Fact]
    public void ASecondGunOfAKindIsReportedAndOnlyTheFirstIsUsed()
    {
        _scene = new ShipScene(s =>
        {
            var player = Resources.Load<GameObject>("PlayerShips/PlayerShip1")!.GetComponent<Ship>()!;
            var main = player.WeaponSlots[0];
            // Both slots hold the same gun prefab, which makes the second a duplicate of its kind.
            player.WeaponSlots = new[] { main, new Ship.PlayerWeaponSlot { _WeaponPrefab = main._WeaponPrefab, _Pivot = main._Pivot } };
        });
        Assert.Contains(S.T.LogSink.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("second SingleShot gun in WeaponSlots[1]"));
        Assert.Single(S.Ship.weapons_list);
    }

    [Fact]
    public void ABulletTemplateWithoutAPoolIdIsReportedOnceAndItsGunStillFires()
    {
        _scene = new ShipScene(s =>
        {
            var bullet = Resources.Load<GameObject>("Bullets/PlayerBullet")!.GetComponent<Bullet>()!;
            // Changed on the shared template, so each bullet the gun fires meets the missing node.
            bullet._PoolNode = null;
        });
        S.Fly();
        S.T.StepSeconds(1f);

        var reports = S.T.LogSink.Lines.Where(l => l.Level == LogLevel.Error && l.Message.Contains("\"PlayerBullet\"")).ToList();
        // The gun fires several times in this second, so a single report shows that the error is
        // not repeated per shot.
        Assert.Single(reports);
        Assert.Contains("_PoolNode", reports[0].Message);
        Assert.NotEmpty(GameObject.FindAllOfType<BulletSimple>());
        Assert.True(S.Scene.Stage._Stats_ShotsFired > 2);
    }
}
