using System.Numerics;
using Noctaris.Core;
using Noctaris.Engine;

namespace Noctaris.Player;

using Noctaris.Stage;
using Noctaris.Weapons;

// The bullet-hit queue and the damage rule as far as flying needs them: health lost to hits in the states
// that can be hurt, and death. The energy shield, the copilot's rescues and record-keeping, ramming, the
// death's re-drop and its record come with the damage issue and complete these operations.
public partial class Player
{
    /// <summary>Queues a hostile bullet's hit; the ship applies it at the start of its next frame.</summary>
    public void TakeBulletDamage(Bullet? bullet)
    {
        if (bullet is null) return;
        m_vBulletHits.Add(new BulletHit(bullet.Damage, bullet.RealPosition, bullet._EnergyShieldBreaker));
    }

    /// <summary>The hits waiting for the next frame.</summary>
    public int QueuedBulletHits => m_vBulletHits.Count;

    /// <summary>Applies the queued hits in order; hits behind a lethal one, and hits while the ship is down, are dropped.</summary>
    protected void ApplyQueuedBulletHits()
    {
        if (m_vBulletHits.Count == 0) return;
        (m_vBulletHits, m_vBulletHitsDraining) = (m_vBulletHitsDraining, m_vBulletHits);
        var hits = m_vBulletHitsDraining;
        for (int i = 0; i < hits.Count; i++)
        {
            if (IsDestroyed) continue;
            var hit = hits[i];
            TakeDamage(hit.Damage, hit.RealPosition, 0f, hit.EnergyShieldBreaker, true);
        }
        hits.Clear();
    }

    /// <summary>
    /// The one damage rule every source goes through. Damage of 0 or less does nothing; an invincible ship,
    /// and a ship in a state other than flying, fury, wingman flight or demo flight, takes none. A hit that
    /// leaves health lowers it (and, for the main ship, vibrates at its first hit and announces the damage);
    /// a hit that leaves none (exactly 0 included) destroys the ship and deactivates its object.
    /// </summary>
    public virtual void TakeDamage(float dmg, Vector3 vDamagePos, float fEnergyShieldPenetration, bool energyShieldBreaking, bool isBulletDamage)
    {
        if (dmg <= 0f) return;
        if (god_mode || invincibility) return;
        if (m_eState is not (EState.FLYING or EState.FURY or EState.WINGMAN_FLYING or EState.DEMO_FLIGHT)) return;

        float left = m_fCurrentShield - dmg;
        bool main = ReferenceEquals(this, singleton);
        if (left > 0f)
        {
            Shield = left;
            if (!main) return;
            if (!m_bFirstHit)
            {
                m_bFirstHit = true;
                if (GameSettings.SelectedStage != 0) Vibration.Vibrate(0.1f);
            }
            if (m_eState is EState.FLYING or EState.FURY or EState.DEMO_FLIGHT) EventShipTookDamage?.Invoke(this, false);
            return;
        }

        if (main && !m_bFirstHit)
        {
            m_bFirstHit = true;
            Vibration.Vibrate(0.1f);
        }
        Shield = left;
        if (m_fCurrentShield <= 0f)
        {
            EvShipDestroyed();
            GameObject.SetActive(false);
        }
    }

    /// <summary>
    /// The death sequence: the stage notes the damage, the ship is destroyed, hides its model and hit
    /// sphere, explodes, is announced and leaves the ship list.
    /// </summary>
    public virtual void EvShipDestroyed()
    {
        var stage = Stage.singleton;
        if (Exists(stage)) stage._Stats_ShipTookDamage = true;
        FlyingState = EState.DESTROYED;
        if (ShipModel is not null) ShipModel.GameObject.SetActive(false);
        if (_ShipCollider is not null) _ShipCollider.Enabled = false;
        if (Exists(KillPrefab)) Instantiate(KillPrefab, Transform.Position, Quaternion.Identity);
        EventPlayerDestroyed?.Invoke(this);
        if (GetWeaponOfType(eWeaponType.DoubleShot) is { } dbl) dbl.GameObject.SetActive(false);
        if (GetWeaponOfType(eWeaponType.SingleShot) is { } single) single.GameObject.SetActive(false);
        _Players.Remove(this);
    }

    /// <summary>One frame of ramming the enemies that touch the ship (the damage issue fills it in).</summary>
    public virtual void RamEnemies()
    {
    }

    /// <summary>
    /// The damage look: material round(phase x (n - 1)) of <see cref="_DamageMaterials"/> (halves to the even
    /// one) on every material slot of every damage renderer; full health shows the first.
    /// </summary>
    public virtual void SetDamageMaterial(float phase)
    {
        int n = _DamageMaterials.Length;
        if (n == 0) return;
        int i = (int)MathF.Round(Maths.Clamp01(phase) * (n - 1), MidpointRounding.ToEven);
        var material = _DamageMaterials[i];
        if (material is null) return;
        var renderers = _DamageRenderers;
        for (int r = 0; r < renderers.Length; r++)
        {
            var renderer = renderers[r];
            if (!Exists(renderer)) continue;
            for (int slot = 0; slot < renderer.MaterialCount; slot++) renderer.SetSharedMaterial(slot, material);
        }
    }
}
