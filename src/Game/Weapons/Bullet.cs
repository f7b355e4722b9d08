using Noctaris.Engine;

namespace Noctaris.Weapons;

using Noctaris.Stage;

/// <summary>
/// The pooled projectile base, the player's or an enemy's. So far it knows its pool, announces its end and
/// goes back to its pool; flight, hit tests and effects come with the weapons issue.
/// </summary>
public class Bullet : Behaviour
{
    /// <summary>Global speed factor of bullets; the stage sets it at its first frame.</summary>
    public static float speedMultiplier = 1f;

    /// <summary>The template's pool node (may be none).</summary>
    [Setting] public PoolNode? _PoolNode;

    /// <summary>This bullet ended: the bullet and whether it hit something.</summary>
    public event Action<Bullet, bool>? EventDestroyed;

    /// <summary>Ends the bullet: raises <see cref="EventDestroyed"/> and hands it back to its pool.</summary>
    public virtual void DestroyBullet(bool hit)
    {
        EventDestroyed?.Invoke(this, hit);
        PoolManager.Remove(this, 0f);
    }

    /// <summary>The stage was lost while the bullet flies.</summary>
    public void GameOver() => EvGameOver();

    /// <summary>What a bullet does when the stage is lost; the flight rules of each kind decide.</summary>
    protected virtual void EvGameOver()
    {
    }
}
