using Noctaris.Engine.Audio;

namespace Noctaris.Weapons;

/// <summary>
/// A gun that never fires: when its enemy is destroyed it releases one bullet of its template where it
/// stands, on the player's side and with its plain damage (a blast that hurts the enemies around it). The
/// bullet comes from the template's pool (a damage wave is a plain copy in the stage, activated, that
/// ends by itself), so nothing outlives the stage.
/// </summary>
public class Weapon_HostileWave : WeaponHostile
{
    /// <summary>The bullet released at the owner's destruction, or null before.</summary>
    public Bullet? Released { get; private set; }

    public override void Fire()
    {
    }

    protected override void OnLateUpdate()
    {
    }

    public override void Detonate()
    {
        if (m_bDetonated) return;
        m_bDetonated = true;
        GetComponent<AudioSource>()?.Play();
        if (!Exists(m_coBulletPrefab)) return;
        var position = (m_COTransform ?? Transform).Position;
        Released = Bullet.Launch(position, Vector3.Zero, m_coBulletPrefab, m_strBulletPrefabGuid, _BulletDamage, true, true, 0f);
        if (Released is BulletWave wave)
        {
            // A damage wave starts growing only once activated, which sets its own start damage.
            wave.ActivateBullet();
            wave.Damage = _BulletDamage;
        }
    }
}
