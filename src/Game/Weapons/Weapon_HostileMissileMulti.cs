namespace Noctaris.Weapons;

/// <summary>
/// A salvo launcher: each shot sends one missile from every fire pivot along the pivot, each a little
/// faster or slower, longer- or shorter-lived and quicker or slower to turn (within ±10 %). Its bullet
/// template must be a homing missile.
/// </summary>
public class Weapon_HostileMissileMulti : Weapon_HostileMissile
{
    public override void Fire()
    {
        WeaponHostileFire();
        if (m_bDetonated) return;
        ShotEffects();
        for (int i = 0; i < _FirePivots.Count; i++)
        {
            var pivot = _FirePivots[i];
            if (!Exists(pivot)) continue;
            var bullet = CreateBullet(pivot.Position, Vector3.Transform(Vector3.UnitZ, pivot.Rotation), _BulletSpeed * GameRandom.Range(0.9f, 1.1f));
            if (bullet is not BulletMissile missile) continue;
            // The jitter is for this flight only: the pooled missile keeps its template's values.
            float ttl = missile.ttl, turn = missile.startDRot;
            missile.ttl *= GameRandom.Range(0.9f, 1.1f);
            missile.startDRot *= GameRandom.Range(0.9f, 1.1f);
            float start = missile.startSpeed;
            missile.Init();
            missile.startSpeed = start;
            missile.ttl = ttl;
            missile.startDRot = turn;
        }
    }
}
