/*
 * Hits the ship of a ShipScene through TakeDamage and checks which states lose health, which
 * amounts count and what a lethal hit sets off. Health and flying state are written directly
 * before the hit, so the outcome depends on those two values and the damage, not on how the ship
 * got there.
 */
using System.Numerics;
using Noctaris.Core;

namespace Noctaris.Game.Tests.Players.Damage;

using Noctaris.Game.Tests.Players.Ship;
using Ship = Noctaris.Players.Player;

public sealed class DamageRuleTests : IDisposable
{
    private readonly ShipScene _scene = new();

    public void Dispose() => _scene.Dispose();

    /// <summary>
    /// From 10 health a hit of 4 leaves 6 in FLYING and FURY and 10 in the other states listed.
    /// Damage of -3 also leaves 10, so a negative amount does not heal.
    /// </summary>
    [Theory]
    [InlineData(Ship.EState.FLYING, 4f, 6f)]
    [InlineData(Ship.EState.FURY, 4f, 6f)]
    [InlineData(Ship.EState.FLYING, 0f, 10f)]
    [InlineData(Ship.EState.FLYING, -3f, 10f)]
    [InlineData(Ship.EState.FLYING_INTO, 4f, 10f)]
    [InlineData(Ship.EState.FLAYING_OUT, 4f, 10f)]
    [InlineData(Ship.EState.FLYING_START, 4f, 10f)]
    [InlineData(Ship.EState.NOT_ACTIVE, 4f, 10f)]
    public void OnlyTheFlyingStatesLoseHealthAndOnlyToPositiveDamage(Ship.EState state, float dmg, float expected)
    {
        var ship = _scene.Ship;
        ship.Shield = 10f;
        ship.FlyingState = state;
        ship.TakeDamage(dmg, Vector3.Zero, 0f, false, true);
        Assert.Equal(expected, ship.m_fCurrentShield, 3);
        Assert.True(ship.GameObject.ActiveSelf);
    }

    [Fact]
    public void AHitThatLeavesExactlyNothingDestroysTheShipAnnouncesItAndRecordsTheDeathSpot()
    {
        // Stage and difficulty go in before the hit because the key of the recorded death distance
        // is built from them: 3 and Nightmare give "LastDeathDistance3-Nightmare".
        GameSettings.m_nSelectedStage = 3;
        GameSettings.m_eSelectedDifficulty = EGameDifficulty.Nightmare;
        var ship = _scene.Ship;
        ship.Shield = 10f;
        ship.FlyingState = Ship.EState.FLYING;
        Ship? destroyed = null;
        Ship.EventPlayerDestroyed += p => destroyed = p;
        bool tookDamage = false;
        Ship.EventShipTookDamage += (_, _) => tookDamage = true;

        // 10 damage against 10 health leaves exactly 0, which counts as death. The destroyed event
        // is then raised in place of the took-damage event.
        ship.TakeDamage(10f, Vector3.Zero, 0f, false, true);

        Assert.Same(ship, destroyed);
        Assert.False(tookDamage);
        Assert.False(ship.GameObject.ActiveSelf);
        Assert.DoesNotContain(ship, Ship._Players);
        Assert.Equal("LastDeathDistance3-Nightmare", Ship.DeathDistanceKey(3, EGameDifficulty.Nightmare));
        Assert.True(PlayerPrefsWrapper.HasKey("LastDeathDistance3-Nightmare"));
    }
}
