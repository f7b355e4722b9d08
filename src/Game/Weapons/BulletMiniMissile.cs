namespace Noctaris.Weapons;

using Noctaris.Stages;

/// <summary>
/// The small missile of a cluster's burst. It registers the damage it carries on its target, so that a
/// swarm spreads: among enemies of equal rank it prefers the one whose health is least once the missiles
/// already homing on it are counted, and it leaves a target whose incoming damage already covers its
/// health. It never gives up: without a target it searches again every 0.25 s. Its registration ends with
/// each flight, whatever ends it.
/// </summary>
public class BulletMiniMissile : BulletMissile
{
    protected override bool GivesUp => false;

    protected override bool RestsWhenPaused => false;

    /// <summary>The turn rates are scattered too.</summary>
    protected override void Scatter()
    {
        base.Scatter();
        angularSpeed *= ScatterFactor();
        m_fTurnFactor = ScatterFactor();
    }

    /// <summary>
    /// The search: its old registration is withdrawn; the highest priority wins, then the greatest
    /// durability, then the least health after the incoming damage; a target whose incoming damage covers
    /// its health gives way to the next candidate whatever that one's rank. The choice is registered.
    /// </summary>
    public override void FindTarget()
    {
        if (!projectedByPlayer || !Exists(Stage.singleton)) return;
        if (Exists(targetEnemy)) targetEnemy.RemoveTrackingMissile(this);
        float bestDurability = 0f;
        float bestHealth = float.MaxValue;
        var list = Stage.singleton._hostile_list;
        for (int i = 0; i < list.Count; i++)
        {
            var e = list[i];
            if (!IsCandidate(e, NeedsActiveCollider)) continue;
            float durability = e.GetDurabilityForMissiles();
            float h = e.HealthForMissileTargeting;
            bool take;
            if (!Exists(targetEnemy) || bestHealth <= 0f) take = true;
            else if (e._LockByMissilesPriority > targetEnemy._LockByMissilesPriority) take = true;
            else take = e._LockByMissilesPriority == targetEnemy._LockByMissilesPriority
                && (durability > bestDurability || (durability == bestDurability && h < bestHealth));
            if (!take) continue;
            target = e.Transform;
            targetEnemy = e;
            bestDurability = durability;
            bestHealth = h;
        }
        if (Exists(targetEnemy)) targetEnemy.AddTrackingMissile(this);
    }

    /// <summary>The flight ends: its registration on its target goes with it.</summary>
    public override void DestroyBullet(bool hit)
    {
        if (!HasEnded && Exists(targetEnemy)) targetEnemy.RemoveTrackingMissile(this);
        base.DestroyBullet(hit);
    }
}
