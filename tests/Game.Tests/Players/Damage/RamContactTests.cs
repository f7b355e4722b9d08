/*
 * Checks that a ship listens to the destruction of an enemy it touches and lets go when that enemy
 * dies or the ship itself is destroyed. The subscriptions are counted by reflection on the enemy's
 * event, so the test sees them directly instead of through their effects.
 */
using System.Reflection;
using Noctaris.Engine;

namespace Noctaris.Game.Tests.Players.Damage;

using Noctaris.Enemies;
using Noctaris.Game.Tests.Weapons;
using Ship = Noctaris.Players.Player;

public sealed class RamContactTests : IDisposable
{
    private readonly GunRange _range = new();

    public void Dispose() => _range.Dispose();

    // The handlers an enemy's own destruction event would call now.
    private static int DestructionHandlers(Enemy enemy)
    {
        // A field-like event keeps its handlers in a private field of the same name. The field is
        // null when nobody listens, which is counted as 0.
        var field = typeof(Enemy).GetField(nameof(Enemy.EventEnemyDestroyed), BindingFlags.Instance | BindingFlags.NonPublic)!;
        return (field.GetValue(enemy) as Delegate)?.GetInvocationList().Length ?? 0;
    }

    [Fact]
    public void EachTouchingEnemyIsFollowedUntilItDiesAndADestroyedShipLetsGoOfTheRest()
    {
        var ship = Ship.singleton!;
        var at = ship.ColliderPosition;
        // Both enemies sit on the ship's collider, so contact starts with the next step.
        var dying = _range.Enemy(at, 1000f);
        var touching = _range.Enemy(at, 1000f);
        _range.T.Step();
        Assert.Equal(1, DestructionHandlers(dying));
        Assert.Equal(1, DestructionHandlers(touching));

        dying.onDestroyed(at);
        _range.T.Step(2);
        Assert.Equal(0, DestructionHandlers(dying));
        Assert.Equal(1, DestructionHandlers(touching));

        // The second enemy is still alive here, so its handler can only go away through the ship's
        // own destruction.
        EngineObject.Destroy(ship.GameObject);
        _range.T.Step();
        Assert.False(EngineObject.Exists(ship));
        Assert.Equal(0, DestructionHandlers(touching));
    }
}
