/*
 * Checks the life of a single pick-up: being collected by a ship, waiting while unpickable,
 * drifting, falling on Nightmare and going back to its pool. Each test places pick-ups and ships
 * through PickupWorld, runs frames with Step and then reads the pick-up's state or the events it
 * raised. Seven frames make 0.14 s, as one step is 0.02 s, and the expected values rest on that
 * step. A collected, lost or returned pick-up shows as an inactive object.
 */
using System.Numerics;
using Noctaris.Core;
using Noctaris.Engine;

namespace Noctaris.Game.Tests.Players.Pickups;

using Noctaris.Players;

public sealed class BonusTests : IDisposable
{
    private readonly PickupWorld _w = new();

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// Both ships stand on the star, so both could take it in the same frame. One event of each
    /// sort shows that the star is collected once and the second ship gets nothing.
    /// </summary>
    [Fact]
    public void OnlyTheFirstShipOfTheListCollectsAPickUpBothReach()
    {
        var first = _w.Ship("First", new Vector3(1f, 0f, 1f));
        var second = _w.Ship("Second", new Vector3(1f, 0f, 1f));
        var star = _w.Drop<BonusStar>(_w.Template<BonusStar>("Star", eBonusType.Star), new Vector3(1f, 0f, 1f));
        var collected = new List<Bonus>();
        var starCollected = 0;
        Bonus.EventCollected += collected.Add;
        BonusStar.EventStarCollected += _ => starCollected++;

        _w.T.Step();

        Assert.Equal(new Bonus[] { star }, collected);
        Assert.Equal(1, starCollected);
        Assert.False(star.GameObject.ActiveSelf); // back in its pool
        Assert.True(star.m_bIsCollected);
        Assert.Same(first, Noctaris.Players.Player._Players[0]);
        Assert.Same(second, Noctaris.Players.Player._Players[1]);
    }

    [Fact]
    public void ADestroyedShipIsSkippedAndAFarPickUpStays()
    {
        var ship = _w.Ship("Ship", Vector3.Zero);
        ship.FlyingState = Noctaris.Players.Player.EState.DESTROYED;
        var near = _w.Drop<BonusStar>(_w.Template<BonusStar>("Star", eBonusType.Star), Vector3.Zero);
        // The star lies exactly on the ship for three frames, so only the DESTROYED state keeps it
        // from being collected; once the ship flies again, one frame is enough.
        _w.T.Step(3);
        Assert.True(near.GameObject.ActiveSelf);

        ship.FlyingState = Noctaris.Players.Player.EState.FLYING;
        var far = _w.Drop<BonusStar>(_w.Template<BonusStar>("Far", eBonusType.Star), new Vector3(5f, 0f, 0f));
        _w.T.Step();
        Assert.False(near.GameObject.ActiveSelf);
        Assert.True(far.GameObject.ActiveSelf);
    }

    [Fact]
    public void ATemporarilyUnpickablePickUpWaitsATenthOfASecondEvenOnTheShip()
    {
        _w.Ship("Ship", Vector3.Zero);
        var template = _w.Template<BonusLaser>("Laser", eBonusType.WeaponLaser);
        var shy = _w.Drop<BonusLaser>(template, Vector3.Zero);
        shy.DisableColliderTemporarily();

        _w.T.Step(4); // 0.08 s
        Assert.True(shy.GameObject.ActiveSelf);
        Assert.False(shy.CollisionEnabled);

        // Three more steps bring the total to 0.14 s, past the tenth of a second, and the waiting
        // pick-up is collected without having moved.
        _w.T.Step(3);
        Assert.False(shy.GameObject.ActiveSelf);

        // A fresh drop without the call is collected on its first frame.
        var eager = _w.Drop<BonusLaser>(template, Vector3.Zero);
        _w.T.Step();
        Assert.False(eager.GameObject.ActiveSelf);
    }

    /// <summary>
    /// The pool holds one object, so the second drop has to reuse the first. It was returned while
    /// its collision was still off, and that state must not carry over, or the ship could not
    /// collect it.
    /// </summary>
    [Fact]
    public void APooledPickUpReturnedWhileUnpickableIsPickableInItsNextLife()
    {
        var template = _w.Template<BonusLaser>("Laser", eBonusType.WeaponLaser, poolSize: 1);
        var b = _w.Drop<BonusLaser>(template, new Vector3(3f, 0f, 0f));
        b.DisableColliderTemporarily();
        b.DestroyBonus(); // back before its EnableCollider ran
        // Ten steps are 0.2 s, so the delay of the earlier life runs out while the object lies in
        // the pool.
        _w.T.Step(10);

        _w.Ship("Ship", Vector3.Zero);
        var again = _w.Drop<BonusLaser>(template, Vector3.Zero);
        Assert.Same(b, again);
        _w.T.Step();
        Assert.False(again.GameObject.ActiveSelf);
    }

    [Fact]
    public void DriftDecaysAndStopsBelowATenthOfAUnitPerSecond()
    {
        var b = _w.Drop<BonusStar>(_w.Template<BonusStar>("Star", eBonusType.Star), Vector3.Zero);
        b.WygaszaniePredkosci = 1f;
        b.Velocity = new Vector3(2f, 0f, 0f);
        _w.T.Step();
        float speed = b.Velocity.X;
        // With rate 1 and a step of 0.02 s, a speed of 2 becomes 2 × (1 - 0.02) = 1.96, and one
        // step at about that speed moves the star 0.039 units.
        Assert.InRange(speed, 1.95f, 1.97f); // lerp towards zero by rate × dt
        Assert.InRange(b.Position.X, 0.038f, 0.04f);

        // Just under the limit of 0.1 the pick-up stands still, yet its velocity is kept at 0.099
        // and not set to zero.
        b.Velocity = new Vector3(0.099f, 0f, 0f);
        var at = b.Position;
        _w.T.Step(20);
        Assert.Equal(at, b.Position);
        Assert.Equal(0.099f, b.Velocity.X);
    }

    [Fact]
    public void PickUpsStayOnTheMainPlane()
    {
        // Created three units above the plane, the star is put back to height 0 by its first
        // frame.
        var b = _w.Drop<BonusStar>(_w.Template<BonusStar>("Star", eBonusType.Star), new Vector3(0f, 3f, 0f));
        _w.T.Step();
        Assert.Equal(0f, b.Position.Y);
    }

    /// <summary>
    /// The fall depends on the difficulty and on the Type value, not on the component class: the
    /// same BonusStar component marked as WeaponLaser gets no fall speed. Start values are random,
    /// so twenty drops are checked against the range.
    /// </summary>
    [Theory]
    [InlineData(EGameDifficulty.Nightmare, eBonusType.Star, true)]
    [InlineData(EGameDifficulty.Nightmare, eBonusType.Star2x, true)]
    [InlineData(EGameDifficulty.Nightmare, eBonusType.WeaponLaser, false)]
    [InlineData(EGameDifficulty.Insane, eBonusType.Star, false)]
    public void OnNightmareStarsShootUpAndThenFall(EGameDifficulty difficulty, eBonusType type, bool falls)
    {
        GameSettings.SelectedDifficulty = difficulty;
        var template = _w.Template<BonusStar>("Star", type);
        for (int i = 0; i < 20; i++)
        {
            var go = Noctaris.Stages.PoolManager.Create(template, Vector3.Zero, Quaternion.Identity)!;
            var b = go.GetComponent<BonusStar>()!;
            if (falls)
            {
                // The upward launch is 2.5 to 5 and the random start adds up to 1 either way, so Z
                // lies between 1.5 and 6. No frame runs before the reading, so no fall has been
                // applied yet.
                Assert.InRange(b.m_vVelocity.Z, 2.5f - 1f, 5f + 1f); // plus the unit random start
                Assert.InRange(-b.m_vFallSpeed.Z, 0.6f - 1e-5f, 1.05f + 1e-5f);
            }
            else
            {
                Assert.Equal(Vector3.Zero, b.m_vFallSpeed);
            }
            b.DestroyBonus();
        }
    }

    [Fact]
    public void ALostPickUpRaisesItsEventAndGoesBack()
    {
        var b = _w.Drop<BonusStar>(_w.Template<BonusStar>("Star", eBonusType.Star), Vector3.Zero);
        var lost = 0;
        var starLost = 0;
        var gone = 0;
        Bonus.EventNotCollected += _ => lost++;
        BonusStar.EventStarNotCollected += _ => starLost++;
        Bonus.EventDestroyed += _ => gone++;

        // One call raises the general event, the star's own event and the destroyed event once
        // each, and also deactivates the object.
        b.EvNotCollected();

        Assert.Equal((1, 1, 1), (lost, starLost, gone));
        Assert.False(b.GameObject.ActiveSelf);
    }

    [Fact]
    public void OnlyTheSingleShotKindIsAPrimaryWeapon()
    {
        Assert.True(new GameObject("s").AddComponent<BonusSingleShot>().isPrimaryWeapon());
        Assert.False(new GameObject("m").AddComponent<BonusMissile>().isPrimaryWeapon());
        // A plain Bonus is judged by its Type, and WeaponDoubleShoot counts as primary there too.
        var plain = new GameObject("p").AddComponent<Bonus>();
        plain.Type = eBonusType.WeaponDoubleShoot;
        Assert.True(plain.isPrimaryWeapon());
    }
}
