using Noctaris.Engine.Collision;

namespace Noctaris.Weapons;

using Noctaris.Enemies;
using Noctaris.Players;
using Noctaris.Stages;

/// <summary>
/// The plain bullet: flies straight at its velocity in the physics step (drifting with the map when it
/// inherits the scroll speed), ends at its first hit and keeps flying after game over. A player's bullet
/// damages the enemy whose body it touches; an enemy's bullet queues a hit on the ship it touches.
/// </summary>
public class BulletSimple : Bullet
{
    /// <summary>Seconds an enemy's bullet without a time limit may spend outside the camera box.</summary>
    [Setting] public float _OffscreenTtl = 1f;

    public override void Init()
    {
        base.Init();
        m_fOffscreenTtl = projectedByPlayer ? 0.15f : _OffscreenTtl;
    }

    /// <summary>Simple bullets fly on after game over.</summary>
    protected override void EvGameOver()
    {
    }

    public override void OnHit(Collider? collider, Player? player)
    {
        if (HasEnded) return;
        float remaining;
        if (projectedByPlayer)
        {
            var body = collider?.AttachedBody;
            if (body is null)
            {
                DestroyBullet(true);
                return;
            }
            remaining = 1f;
            var enemy = body.GameObject.GetComponent<Enemy>();
            if (enemy is not null)
            {
                enemy.TakeDamage(m_fDamage, Position);
                remaining = enemy.health;
            }
        }
        else
        {
            var ship = player ?? collider?.GameObject.GetComponent<Player>();
            if (ship is null)
            {
                DestroyBullet(true);
                return;
            }
            remaining = ship.m_fCurrentShield;
            ship.TakeBulletDamage(this);
        }
        if (remaining > 0f) PlayHitFx();
        DestroyBullet(true);
    }

    protected override void OnFixedUpdate() => Move(Clock.FixedDeltaTime);

    protected override void OnTriggerBegin(Collider other) => OnHit(other, null);

    /// <summary>One step of straight flight, with the map's drift.</summary>
    protected void Move(float dt) =>
        // The player's bullets take no drift (modifier 0): they skip the look-up of the map's velocity.
        Position += (scrollSpeedModifier == 0f ? m_vSpeed : m_vSpeed + GameCamera.ScrollSpeed * scrollSpeedModifier) * dt;
}
