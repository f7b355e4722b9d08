using System.Collections;
using Noctaris.Core;
using Noctaris.Engine.Routines;

namespace Noctaris.Enemies;

using Noctaris.Effects;
using Noctaris.Play;
using Noctaris.Players;
using Noctaris.Stages;

/// <summary>
/// Damage, the death routine and the two ways a unit escapes. Everything that hurts a unit goes through
/// <see cref="TakeDamage(float)"/> or <see cref="TakeDamage(float, Vector3)"/>. A kill runs in four steps:
/// inside the killing call the drop, the explosion (or the wreck effect) and the shake; at the end of that
/// frame the kill events and the wave's report; a frame later the wreck; a frame after that the removal.
/// </summary>
public partial class Enemy
{
    /// <summary>Damage without a position (waves, beams, ramming, detonators); a kill reports a player hit.</summary>
    public virtual void TakeDamage(float damage)
    {
        if (m_bDestroyed) return;
        ApplyDamage(damage);
        if (health <= Maths.Epsilon)
        {
            m_bDestroyed = true;
            var at = parent_wave is not null ? ProjectOnMainPlane(getRealPos()) : (colliderTransform ?? Root).Position;
            onDestroyed(at, true);
        }
        else if (flash is not null && flash.IsAlive)
        {
            flash.FlashOnce(0f);
        }
    }

    /// <summary>Damage at a hit point (bullets, missiles); with <see cref="destroyFxWhereHit"/> the explosion goes there.</summary>
    public virtual void TakeDamage(float damage, Vector3 position)
    {
        if (m_bDestroyed) return;
        ApplyDamage(damage);
        if (health <= Maths.Epsilon)
        {
            m_bDestroyed = true;
            Vector3 at;
            if (destroyFxWhereHit) at = position;
            else if (parent_wave is not null) at = ProjectOnMainPlane(getRealPos());
            else at = (colliderTransform ?? Root).Position;
            onDestroyed(at, false);
        }
        else if (flash is not null && flash.IsAlive)
        {
            flash.FlashOnce(0f);
        }
    }

    /// <summary>Starts the destruction at <paramref name="fxPos"/>: the flash goes and the death routine begins.</summary>
    public virtual void onDestroyed(Vector3 fxPos, bool playerHit)
    {
        _fxPos = fxPos;
        _playerHit = playerHit;
        if (flash is not null && flash.IsAlive) Destroy(flash);
        StartRoutine(_onDestroyed());
    }

    public void onDestroyed(Vector3 fxPos) => onDestroyed(fxPos, false);

    /// <summary>The escape check when the object goes: a unit neither killed nor escaped counts as escaped.</summary>
    public void EnemyEscaped()
    {
        if (m_bDestroyed || m_bEscaped) return;
        m_bEscaped = true;
        EventEnemyEscaped?.Invoke(this);
        if (parent_wave is not null && parent_wave.IsAlive) parent_wave.onUnitEscaped();
        else if (parent_wave is null && !ignoreStats) S.EventEnemyChainLost?.Invoke(this);
        PoolManager.Remove(this);
    }

    /// <summary>The escape at the end of the path; a unit already dying or gone is left alone.</summary>
    public void FireEventEnemyEscaped()
    {
        if (m_bDestroyed || m_bEscaped) return;
        m_bEscaped = true;
        EventEnemyEscaped?.Invoke(this);
        if (zostawiaBonus) S.EventBonusUnregistered?.Invoke(bonusType);
        if (!ignoreStats)
        {
            if (parent_wave is not null) { if (parent_wave.IsAlive) parent_wave.onUnitEscaped(); }
            else S.EventEnemyChainLost?.Invoke(this);
        }
        PoolManager.Remove(this);
    }

    private void ApplyDamage(float damage)
    {
        if (invincible) return;
        Health = health - damage;
        if (m_bLuckyShot) Health = 0f;
    }

    /// <summary>
    /// The lucky-shot rule, decided when the unit wakes: a unit that may leave a wreck either becomes lucky
    /// (it dies at the first damage and leaves its wreck) or loses its wreck for good.
    /// </summary>
    private void DecideLuckyShot()
    {
        if (!allowLuckyShot || wreckObject is null || wrecked is null) return;
        var option = QualityManager._Selected;
        bool enabled = option is null || option._EnableLuckyShot;
        float p = WreckObjectProbability;
        if (p > Maths.Epsilon) p += RunRecord.Copilot?.LuckModifier ?? 0f;
        if (enabled && GameRandom.Value < p)
        {
            m_bLuckyShot = true;
            return;
        }
        onWreckedFx = null;
        wreckObject = null;
    }

    /// <summary>The death routine; it runs on the dying unit and ends by removing it.</summary>
    private IEnumerator _onDestroyed()
    {
        // 1. Drop and explosion, inside the killing call.
        if (zostawiaBonus && MayDrop(bonusType) && BonusManager.singleton is { } bonuses && bonuses.IsAlive)
            bonuses.putBonus(bonusType, _fxPos, false, 1f, m_bBonusForced, false);
        if (destryoFxSpawnPoint is not null && destryoFxSpawnPoint.IsAlive) _fxPos = destryoFxSpawnPoint.Position;
        if (onWreckedFx is not null && !ReferenceEquals(onWreckedFx, onDestroyFx))
        {
            PoolManager.Create(onWreckedFx, _fxPos, Root.Rotation, PoolManager.ePoolObjectType.Default);
        }
        else if (onDestroyFx is not null && QualityManager._EnableExplosions)
        {
            CameraFX.Shake(cameraShakeType, _fxPos);
            var rotation = _InheritRotationByExplosion && Model is not null && Model.IsAlive
                ? Model.Rotation
                : onDestroyFx.Transform.Rotation;
            var fx = FXManager.singleton;
            if (fx is not null) fx.ExplosionFx(onDestroyFx, _fxPos, rotation);
        }
        yield return WaitEndOfFrame.Instance;

        // 2. The kill report, at the end of the frame of the kill.
        S.onKilledEvent?.Invoke(this);
        EventEnemyDestroyed?.Invoke(this);
        if (parent_wave is not null && parent_wave.IsAlive) parent_wave.onUnitDestroyedByPlayer(this, ProjectOnMainPlane(getRealPos()));
        yield return WaitEndOfFrame.Instance;

        // 3. The wreck, when the unit has one in the scene.
        var wreck = wreckObject;
        if (wreck is not null && wreck.IsAlive && !string.IsNullOrEmpty(wreck.Scene?.Name))
        {
            if (parent_wave is not null && Model is not null && Model.IsAlive)
            {
                wreck.Transform.Position = getRealPos();
                if (use_scale_modifier) wreck.Transform.LocalScale = Model.LocalScale;
            }
            wreck.Transform.SetParent(Root.Parent, keepWorldPose: true);
            wreck.SetActive(true);
            var coasting = wreck.GetComponentInChildren<DeathRotation>(includeInactive: true);
            if (coasting is not null) coasting.real_velocity = real_velocity;
            if (wrecked is not null && wrecked.IsAlive)
            {
                wrecked.speed = velocity.Length() * 0.8f;
                if (use_scale_modifier) wrecked.scaleAltitudeModifier = ScaleAltitudeModifier;
            }
            yield return WaitEndOfFrame.Instance;
        }

        // 4. Objects that ride on the wreck, then the unit goes.
        if (wreck is not null && wreck.IsAlive)
        {
            for (int i = 0; i < parentToWreck.Length; i++)
            {
                var entry = parentToWreck[i];
                if (entry?.objectToMove is null || !entry.objectToMove.IsAlive) continue;
                entry.objectToMove.SetParent(entry.targetParent ?? wreck.Transform, keepWorldPose: true);
            }
        }
        PoolManager.Remove(this);
    }

    /// <summary>Laser and missile pick-ups drop only for a ship that carries that weapon.</summary>
    private static bool MayDrop(eBonusType type)
    {
        var ship = Noctaris.Players.Player.singleton;
        return type switch
        {
            eBonusType.WeaponLaser or eBonusType.WeaponLaserForced => ship is not null && ship.IsAlive && ship.EquippedLaser(),
            eBonusType.WeaponMissile => ship is not null && ship.IsAlive && ship.EquippedMissile(),
            _ => true,
        };
    }

    /// <summary>Where the line of sight through <paramref name="p"/> meets the play plane; the point itself flattened when there is no camera above it.</summary>
    private static Vector3 ProjectOnMainPlane(Vector3 p)
    {
        float dy = GameCamera.CameraPosition.Y - p.Y;
        if (MathF.Abs(dy) < 1e-4f) return new Vector3(p.X, 0f, p.Z);
        return GameCamera.GetMainPlanePosition(p);
    }
}
