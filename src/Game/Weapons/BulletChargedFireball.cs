using Noctaris.Engine.Collision;
using Noctaris.Engine.Particles;

namespace Noctaris.Weapons;

using Noctaris.Enemies;
using Noctaris.Players;

/// <summary>
/// The charged fireball: a player's bullet that burns every enemy inside its trigger for its damage per
/// second, in every physics step of the contact (the step it enters included), and is never ended by a hit (only by its time to live or by
/// leaving the box).
/// </summary>
public class BulletChargedFireball : Bullet
{
    /// <summary>The fireball's particles (editor data; the bullet does not drive them).</summary>
    [Setting] public ParticleSystem? trailParticles;

    public override void OnHit(Collider? collider, Player? player)
    {
        if (HasEnded || !projectedByPlayer) return;
        var body = collider?.AttachedBody;
        if (body is null) return;
        var enemy = body.GameObject.GetComponent<Enemy>();
        if (enemy is null) return;
        enemy.TakeDamage(m_fDamage * EngineTime.FixedDeltaTime, Position);
        if (enemy.health > 0f) PlayHitFx();
    }

    protected override void OnFixedUpdate() =>
        Position += (m_vSpeed + Noctaris.Stages.GameCamera.ScrollSpeed * scrollSpeedModifier) * EngineTime.FixedDeltaTime;

    // Every physics step of the contact burns, the first one included.
    protected override void OnTriggerBegin(Collider other) => OnHit(other, null);

    protected override void OnTriggerStay(Collider other) => OnHit(other, null);
}
