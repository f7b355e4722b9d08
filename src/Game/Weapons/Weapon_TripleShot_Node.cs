namespace Noctaris.Weapons;

/// <summary>
/// One muzzle of a <see cref="Weapon_TripleShot"/>, on the muzzle's pivot object: its own fire clock,
/// bullet template, damage, interval, size and launch speed, all set by the gun at each level change. It
/// fires along the pivot's forward axis (taken when the speed is written) through the gun's launch routine.
/// </summary>
public class Weapon_TripleShot_Node : TMuzzle
{
    /// <summary>Raised after every shot of this muzzle with the bullet launched (null when the pool gave none).</summary>
    public event Action<Bullet?>? EventOnFire;

    protected Vector3 m_vSpeed;

    /// <summary>Launch speed; writing it takes the pivot's current forward axis as the direction.</summary>
    public float Speed
    {
        get => m_fSpeed;
        set
        {
            m_fSpeed = value;
            m_vSpeed = CoTransform.Forward * value;
        }
    }

    /// <summary>The launch velocity.</summary>
    public Vector3 Velocity => m_vSpeed;

    /// <summary>One shot: counted in the stage's statistics, launched through the gun, sized, announced.</summary>
    public override void Fire()
    {
        CountShot();
        Bullet? bullet = null;
        if (Exists(_BaseWeapon) && m_Prefab is not null)
            bullet = _BaseWeapon.CreateBullet(CoTransform.Position, m_vSpeed, m_Prefab, m_PrefabGuid, m_fDamage);
        if (bullet?.CoBulletScaleAnimation is { } scale) scale.Scale = m_fScale;
        EventOnFire?.Invoke(bullet);
    }
}
