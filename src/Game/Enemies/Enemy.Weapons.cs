using Noctaris.Core;

namespace Noctaris.Enemies;

using Noctaris.Stages;
using Noctaris.Weapons;

/// <summary>Difficulty scaling and the guns made from the weapon slots.</summary>
public partial class Enemy
{
    /// <summary>
    /// Scales the unit for <paramref name="mode"/>, once per life: health by the mode's modifier record and
    /// by the stage's durability multiplier, the guns made from the slots at the mode's fire rate (60 / shots
    /// per minute seconds apart), and the path speed by the scroll multiplier unless the wave is glued to the
    /// screen without correcting path speed.
    /// </summary>
    public virtual void SetDifficulty(EGameDifficulty mode)
    {
        var modifiers = DifficultyModifiersFor(mode);
        if (modifiers is not null) m_fMaxHealth = health = health * modifiers._HealthMultiplier;

        difficulty_selected = true;
        var data = GlobalGameData.singleton;
        var level = data?.GetDifficultyLevel(mode) ?? new DifficultyLevel();

        var table = StageParams.IsSingletonCreated ? StageParams.singleton : null;
        float durability = table is null ? 1f : table.DurabilityMultiplier;
        m_fMaxHealth = health = m_fMaxHealth * durability;

        float rate = CurrentFireRate(mode);
        CreateWeapons(rate, level.damageMultiplier);

        var wave = parent_wave;
        if (wave is not null && wave.IsAlive && (!wave.PrzyklejonaDoEkranu || wave.KorektaPredkosciTrajektori))
            Speed *= level.scrollMultiplier;
    }

    /// <summary>The unit's own health record for <paramref name="mode"/> (Nightmare reads the "Hardcore" one); none when not set.</summary>
    public DifficultyModifiers? DifficultyModifiersFor(EGameDifficulty mode) => mode switch
    {
        EGameDifficulty.Hard => _DifficultyModifiersHard,
        EGameDifficulty.Insane => _DifficultyModifiersInsane,
        EGameDifficulty.Nightmare => _DifficultyModifiersHardcore,
        _ => _DifficultyModifiersNormal,
    };

    /// <summary>Shots per minute for <paramref name="mode"/>: the lap blend on tournament stages, else the mode's rate.</summary>
    public float CurrentFireRate(EGameDifficulty mode)
    {
        if (GameSettings.IsSelectedTournamentStage) return Maths.Lerp(fireRate, fireRateInsane, WaveLooper._FireRateLerp);
        return mode switch
        {
            EGameDifficulty.Insane or EGameDifficulty.Nightmare => fireRateInsane,
            EGameDifficulty.Hard => fireRateHard,
            _ => fireRate,
        };
    }

    /// <summary>A tournament lap changed the fire-rate blend: every gun takes the new interval.</summary>
    public void EvFireRateChanged(float lerp)
    {
        float interval = 60f / Maths.Lerp(fireRate, fireRateInsane, lerp);
        for (int i = 0; i < m_Weapons.Length; i++)
            if (m_Weapons[i] is { } gun && gun.IsAlive) gun.SetFireRate(interval);
    }

    /// <summary>Play begins: the difficulty applies unless it already did, and the guns go off their mounts until the unit is enabled again.</summary>
    public void EvStartGame()
    {
        if (!difficulty_selected) SetDifficulty(GameSettings.m_eSelectedDifficulty);
        var root = PoolManager.m_CoTransform;
        for (int i = 0; i < weaponSlots.Length; i++)
        {
            var gun = weaponSlots[i]?.m_coWeapon;
            if (gun is null || !gun.IsAlive) continue;
            gun.Detached = true;
            gun.Transform.SetParent(root is not null && root.IsAlive ? root : null, keepWorldPose: true);
        }
    }

    /// <summary>One gun per slot that has a mount and a template; the entry stays empty otherwise.</summary>
    private void CreateWeapons(float shotsPerMinute, float damageMultiplier)
    {
        var slots = weaponSlots ?? Array.Empty<WeaponSlot>();
        m_Weapons = new WeaponHostile?[slots.Length];
        for (int i = 0; i < slots.Length; i++)
        {
            var slot = slots[i];
            if (slot is null || slot.pivot is null || !slot.pivot.IsAlive || slot.weaponPrefab is null) continue;
            if (slot.firePivots is null || slot.firePivots.Length == 0) slot.firePivots = new[] { slot.pivot };

            float delay = GameRandom.Range(slot._MinMaxFireDelay.X, slot._MinMaxFireDelay.Y);
            var muzzle = slot.firePivots[0];
            var copy = Instantiate(slot.weaponPrefab, muzzle.Position, muzzle.Rotation, muzzle);
            var gun = copy.GetComponent<WeaponHostile>();
            m_Weapons[i] = gun;
            if (gun is null) continue;

            gun.SetFireRate(60f / shotsPerMinute);
            gun.animOnFire = slot.animOnFire;
            gun._FireFxSequence = slot._FireFxSequence;
            gun.SharedSequencer = slot._SharedSequencer;
            gun.RegisterEnemyEvents(this);
            slot.m_coWeapon = gun;
            gun.InheritScrollSpeed = slot.inheritScrollSpeed;
            gun.InheritRotation = slot.inheritRotation;
            gun.ActivationOffset = slot._ActivationOffset;
            gun.SetDelay(delay);
            gun._FirePivots = new List<Transform>(slot.firePivots);
            gun.FireSimultaneously = slot._FireSimultaneously;
            gun.UsePivotOrientation = slot._UsePivotOrientation;
            gun.DamageMultiplier = damageMultiplier;
            gun.SetClip(slot.clipSize, slot.clipReloadTime);
            if (slot.reloadSequence is not null) gun.ReloadSequence = slot.reloadSequence;
        }
    }

    /// <summary>The unit is enabled again: its guns go back on their mounts.</summary>
    private void AttachWeapons()
    {
        var slots = weaponSlots;
        for (int i = 0; i < slots.Length; i++)
        {
            var slot = slots[i];
            var gun = slot?.m_coWeapon;
            if (gun is null || !gun.IsAlive || slot!.pivot is null || !slot.pivot.IsAlive) continue;
            gun.Transform.SetParent(slot.pivot, keepWorldPose: false);
            gun.Transform.LocalPosition = System.Numerics.Vector3.Zero;
            gun.Detached = false;
        }
    }
}
