namespace Noctaris.Weapons;

/// <summary>
/// The shower: each shot of a burst is a full ring of bullets around the gun, turned by
/// <see cref="_FireDeltaAngle"/> from one shot to the next (shot k of a burst by k times that angle).
/// </summary>
public class Weapon_HostilePrysznic : WeaponHostileBurst
{
    /// <summary>Bullets per ring.</summary>
    [Setting] public int _Bullets;

    /// <summary>Distance from the gun at which the bullets appear.</summary>
    [Setting] public float _Offset;

    /// <summary>Turn of the ring in degrees from one shot to the next.</summary>
    [Setting] public float _FireDeltaAngle;

    /// <summary>The present turn of the ring in degrees.</summary>
    protected float m_fFireAngle;

    public float FireAngle => m_fFireAngle;

    protected override bool CarryShotTime => false;

    protected override bool CarryBurstTime => false;

    protected override bool ClipOnCancelledBurst => false;

    /// <summary>
    /// One ring: bullet i at 360 / N × i + the ring's turn + 90 degrees about the vertical, after the gun's
    /// own rotation (down the screen when it does not inherit one), <see cref="_Offset"/> out from the gun.
    /// </summary>
    public override void FireBullet()
    {
        FireSfx();
        EnableParticleFX(true);
        var t = m_COTransform ?? Transform;
        var r = m_bInheritRotation ? t.Rotation : DownTheScreen;
        var p = t.Position;
        int n = _Bullets;
        if (Exists(m_coBulletPrefab))
        {
            for (int i = 0; i < n; i++)
            {
                var q = Rotations.AngleAxis(360f / n * i + (m_fFireAngle + 90f), Vector3.UnitY) * r;
                var position = p + Vector3.Transform(new Vector3(0f, 0f, _Offset), q);
                var velocity = Vector3.Transform(Vector3.UnitZ, q) * _BulletSpeed;
                CreateBullet(position, velocity, m_coBulletPrefab, m_strBulletPrefabGuid, BulletDamage);
            }
        }
        m_fFireAngle += _FireDeltaAngle;
    }

    protected override void OnBurstArmed() => m_fFireAngle = 0f;

    protected override void OnCreate()
    {
        base.OnCreate();
        EnableParticleFX(false);
    }
}
