namespace Noctaris.Weapons;

using Noctaris.Enemies;
using Noctaris.Players;

/// <summary>
/// The double-shot bullet: flies straight like the simple bullet, but a player's bullet flies on through an
/// enemy its damage destroys (or overkills), keeping its full damage; it ends only on a unit that survives
/// the hit or on another body. An enemy's double-shot bullet ends on a ship and ignores anything else.
/// </summary>
public class BulletDoubleshot : Bullet
{
    public override void OnHit(Collider? collider, Player? player)
    {
        if (HasEnded) return;
        float remaining;
        bool ends;
        if (projectedByPlayer)
        {
            var body = collider?.AttachedBody;
            if (body is null) return;
            var enemy = body.GameObject.GetComponent<Enemy>();
            if (enemy is not null)
            {
                float before = enemy.health;
                enemy.TakeDamage(m_fDamage, Position);
                float overkill = m_fDamage - before;
                ends = overkill <= 0f && !enemy.m_bDestroyed;
                remaining = enemy.health;
            }
            else
            {
                ends = true;
                remaining = 1f;
            }
        }
        else
        {
            var ship = player ?? collider?.GameObject.GetComponent<Player>();
            if (ship is null) return;
            remaining = ship.m_fCurrentShield;
            ship.TakeBulletDamage(this);
            ends = true;
        }
        if (remaining > 0f) PlayHitFx();
        if (ends) DestroyBullet(true);
    }

    protected override void OnFixedUpdate() =>
        Position += (m_vSpeed + Noctaris.Stages.GameCamera.ScrollSpeed * scrollSpeedModifier) * EngineTime.FixedDeltaTime;

    protected override void OnTriggerBegin(Collider other) => OnHit(other, null);
}
