using Noctaris.Core;

namespace Noctaris.Players;

using Noctaris.Enemies;
using Noctaris.Play;
using Noctaris.Stages;
using Noctaris.Weapons;

// The copilot's timed actions while the ship flies: the panic copilot's checks of the danger around the
// ship (a free energy shield, a free mega bomb or the laser on its own) and the decoy copilot's rhythm.
public partial class Player
{
    /// <summary>Checks in a row the ship sat under a boss cannon before the panic laser may draw; counts down from 4.</summary>
    public int m_fPanicTargetTimer = 4;

    /// <summary>The panic copilot's free laser shot has been used (once per ship).</summary>
    protected bool m_bPanicLaserFired;

    /// <summary>The panic copilot's free mega bomb has been used (once per ship).</summary>
    protected bool m_bPanicMegabombFired;

    /// <summary>The death-spot mega bomb has been tried (once per ship).</summary>
    protected bool m_bMegabombDistanceChecked;

    /// <summary>The death-spot warning sound has been played (once per ship).</summary>
    protected bool m_bMegabombDistanceSoundChecked;

    /// <summary>Seconds to the next copilot action.</summary>
    public float CopilotTimer
    {
        get => m_fCopilotTimer;
        set => m_fCopilotTimer = value;
    }

    public bool PanicShieldFired => m_bPanicShieldFired;

    public bool PanicMegabombFired => m_bPanicMegabombFired;

    public bool PanicLaserFired => m_bPanicLaserFired;

    /// <summary>The death spot assumed when none is recorded for the stage and difficulty.</summary>
    public const float NoDeathSpot = -20f;

    /// <summary>
    /// The copilot timer, at the end of every frame in which the ship is not down: only while flying (not in
    /// fury). When it runs out, the panic copilot checks again in 0.1 to 0.3 s (a failed chance waits its
    /// own time instead), and the decoy copilot sends the decoy and waits 2 to 3 times its strength.
    /// </summary>
    protected virtual void UpdateCopilot()
    {
        if (m_eState != EState.FLYING) return;
        m_fCopilotTimer -= EngineTime.DeltaTime;
        if (m_fCopilotTimer >= 0f) return;
        var copilot = RunRecord.Copilot;
        if (copilot is null) return;
        if (copilot.PanicButton)
        {
            m_fCopilotTimer = GameRandom.Range(0.1f, 0.3f);
            PanicButtonLogic();
        }
        else if (copilot.DummySpawner)
        {
            StartRoutine(SpawnDummy());
            m_fCopilotTimer = GameRandom.Range(2f * copilot.ModifierValue, 3f * copilot.ModifierValue);
        }
    }

    /// <summary>A copilot was selected: an unlocked one puts the guns, speed and regeneration in place again.</summary>
    public virtual void EvCopilotSelected(int copilotID, bool unlocked)
    {
        if (unlocked) ResetSkin();
    }

    private void OnCopilotSelected(int copilotID, bool unlocked) => EvCopilotSelected(copilotID, unlocked);

    // A chance is met when the draw is below it; a miss makes the copilot wait its failure time.
    private bool PanicChance(IPanicCopilot panic, float chance)
    {
        if (GameRandom.Value < chance) return true;
        m_fCopilotTimer = panic.FailedProbabilityCheckTimer;
        return false;
    }

    private void PlayPanicSound()
    {
        if (Exists(_PanicSFX)) Destroy(Instantiate(_PanicSFX!, Transform.Position, Quaternion.Identity), PanicSoundSeconds);
    }

    private bool EnergyShieldUp => Exists(m_COEnergyShield) && m_COEnergyShield.IsActive;

    private void FreeEnergyShield()
    {
        if (!Exists(m_COEnergyShield)) return;
        m_COEnergyShield.ActivateOnce(true);
        m_COEnergyShield.CurrentActiveTime = LuckyEShieldActiveTime;
    }

    private void FirePanicMegaBomb(Weapon_MegaBomb bomb)
    {
        if (!bomb.GameObject.ActiveSelf) InitWeapon(eWeaponType.MegaBomb, true, 1, "", true);
        bomb.FireFreeMegaBomb(this);
        m_bPanicMegabombFired = true;
    }

    private static float AtDifficulty(float[] table, int d) => table is { Length: > 0 } ? table[Math.Clamp(d, 0, table.Length - 1)] : 0f;

    /// <summary>One panic check: the danger part (shield and mega bomb), then the laser part.</summary>
    public void PanicButtonLogic()
    {
        if (RunRecord.Copilot is not IPanicCopilot panic) return;
        var pos = Transform.Position;
        float z0 = pos.Z, x0 = MathF.Abs(pos.X);
        if (!EnergyShieldUp && !(m_bPanicShieldFired && m_bPanicMegabombFired) && PanicDanger(panic, z0, x0)) return;
        if (!m_bPanicLaserFired) PanicLaser(panic);
    }

    // True when the check ends here (the death-spot draw, or the panic shield fired), without the laser part.
    private bool PanicDanger(IPanicCopilot panic, float z0, float x0)
    {
        int d = (int)GameSettings.SelectedDifficulty;
        var bomb = EnsureMegaBombGun();
        EnsureEnergyShield();

        float nearDist = AtDifficulty(panic.NearDistance, d), veryNearDist = AtDifficulty(panic.VeryNearDistance, d);
        var c = m_vColliderPosition;
        float r = m_fColliderRadius;
        float near = 0f, veryNear = 0f;
        int count = 0;
        bool kamikaze = false;
        if (PoolManager.activeBulletsList is { } bullets)
        {
            for (int i = 0; i < bullets.Count; i++)
            {
                var b = bullets[i];
                if (!Exists(b) || b.projectedByPlayer || !b.IsOnScreen()) continue;
                float dist = Vector3.Distance(c, b.RealPosition) - r;
                count++;
                if (dist < nearDist) near += b.Damage;
                if (dist < veryNearDist) veryNear += b.Damage;
            }
        }
        var stage = Stage.singleton;
        if (Exists(stage))
        {
            var hostiles = stage._hostile_list;
            for (int i = 0; i < hostiles.Count; i++)
            {
                var e = hostiles[i];
                if (!Exists(e) || !e.GameObject.ActiveInHierarchy || e.GameObject.Layer != enemy_layer) continue;
                var real = e.getRealPos();
                float dist = Vector3.Distance(c, real) - r;
                count++;
                if (dist < nearDist) near += 5f * e.damage;
                if (dist < veryNearDist)
                {
                    veryNear += 5f * e.damage;
                    if (MathF.Abs(c.X - real.X) < 0.2f) kamikaze = true;
                }
            }
        }

        // The spot where the ship last died on this stage and difficulty.
        float s = PlayerPrefsWrapper.GetFloat(DeathDistanceKey(GameSettings.SelectedStage, GameSettings.SelectedDifficulty), NoDeathSpot);
        float camZ = GameCamera.IsSingletonCreated ? GameCamera.singleton.Position.Z : 0f;
        float g = MathF.Abs(s - camZ);
        if (g < 2f && !m_bPanicMegabombFired && !m_bMegabombDistanceSoundChecked)
        {
            m_bMegabombDistanceSoundChecked = true;
            PlayPanicSound();
        }
        if (g < 0.3f && !m_bPanicMegabombFired && !m_bMegabombDistanceChecked)
        {
            m_bMegabombDistanceChecked = true;
            if (PanicChance(panic, panic.DeathSpotMegabombProbability) && bomb is not null) FirePanicMegaBomb(bomb);
            return true;
        }

        if (z0 < -3f && kamikaze && !m_bPanicShieldFired)
        {
            PlayPanicSound();
            if (PanicChance(panic, panic.KamikazeShieldProbability)) FreeEnergyShield();
        }

        if (z0 < -3f)
        {
            count = (int)(count * 1.3f);
            near *= 1.3f;
            veryNear *= 1.3f;
        }
        if (x0 > 2.2f)
        {
            count = (int)(count * 1.3f);
            near *= 1.3f;
            veryNear *= 1.3f;
        }

        if (!PanicChance(panic, 0.25f / (g + 0.1f) + panic.ModifierValue)) return false;
        float trigger = AtDifficulty(panic.ShieldDmgTrigger, d);
        if (veryNear > trigger)
        {
            if (!m_bPanicShieldFired)
            {
                FreeEnergyShield();
                PlayPanicSound();
                m_bPanicShieldFired = true;
                return true;
            }
        }
        if (EnergyShieldUp) return false;
        if (!m_bPanicMegabombFired && near > 2f * trigger && count > AtDifficulty(panic.MegabombCountTrigger, d)
            && m_bPanicShieldFired && bomb is not null)
        {
            FirePanicMegaBomb(bomb);
            PlayPanicSound();
        }
        return false;
    }

    private void PanicLaser(IPanicCopilot panic)
    {
        bool aligned = false;
        var c = m_vColliderPosition;
        var stage = Stage.singleton;
        if (Exists(stage))
        {
            var hostiles = stage._hostile_list;
            for (int i = 0; i < hostiles.Count && !aligned; i++)
            {
                var e = hostiles[i];
                if (!Exists(e) || e.GetType() != typeof(Boss) || !e.GameObject.ActiveInHierarchy) continue;
                foreach (var cannon in e.GetComponentsInChildren<EnemyCannon>())
                {
                    if (!cannon.Enabled || cannon.health <= 0f) continue;
                    if (MathF.Abs(c.X - cannon.getRealPos().X) < 0.2f)
                    {
                        aligned = true;
                        break;
                    }
                }
            }
        }
        if (!aligned)
        {
            m_fPanicTargetTimer = 4;
            return;
        }
        m_fPanicTargetTimer -= 1;
        if (m_fPanicTargetTimer >= 0) return;
        if (!PanicChance(panic, panic.LaserProbability)) return;
        if (Exists(weapon_laser)) weapon_laser.FireOnce();
        m_bPanicLaserFired = true;
        PlayPanicSound();
    }

    // The panic copilot's mega bomb needs a gun even on a ship that does not carry one: it is made from the
    // ship's mega-bomb slot, filed under its kind (not in the firing list) and left off.
    private Weapon_MegaBomb? EnsureMegaBombGun()
    {
        if (!weapons_dictionary.ContainsKey(eWeaponType.MegaBomb))
        {
            foreach (var slot in WeaponSlots)
            {
                if (slot is null || !Exists(slot._WeaponPrefab) || slot._WeaponPrefab.type != eWeaponType.MegaBomb) continue;
                var pivot = Exists(slot._Pivot) ? slot._Pivot : Transform;
                var gun = Instantiate(slot._WeaponPrefab, pivot.Position, pivot.Rotation, pivot);
                gun._Player = this;
                gun.GameObject.SetActive(false);
                gun.Active = false;
                weapons_dictionary[eWeaponType.MegaBomb] = gun;
                InitWeapon(eWeaponType.MegaBomb, true, 1, "", true);
                break;
            }
        }
        return GetWeaponOfType(eWeaponType.MegaBomb) as Weapon_MegaBomb;
    }

    private void EnsureEnergyShield()
    {
        if (Exists(m_COEnergyShield) || !Exists(_EnergyShieldPrefab)) return;
        var go = Instantiate(_EnergyShieldPrefab, Transform.Position, Transform.Rotation, Transform);
        go.Transform.LocalPosition = Vector3.Zero;
        var shield = go.GetComponent<ShipEquipment_EnergyShield>();
        if (shield is null)
        {
            Destroy(go);
            return;
        }
        if (_ShipCollider is not null) m_fInitSphereColliderRadius = _ShipCollider.Radius;
        shield._Player = this;
        shield.SetUpgradeLvl(Math.Max(m_nEnergyShiedUpgradeLvl, 0), SaveGame.CollectedNumEnergyShield);
        m_COEnergyShield = shield;
    }
}
