namespace Noctaris.Weapons;

using Noctaris.Stages;

/// <summary>
/// The whip: a steady stream of thin-laser links that <see cref="HistileBiczUpdater"/> strings into one
/// ribbon from the muzzle. While the clip reloads it keeps firing harmless blank links and the ribbon
/// leaves the muzzle. Its shot timer advances by the fixed time step once per rendered frame, so the
/// spacing of the links follows the frame rate.
/// </summary>
public class Weapon_HostileBicz : WeaponHostile
{
    /// <summary>Damage of a live link (times the gun's multiplier).</summary>
    [Setting] public float _Damage;

    /// <summary>The chain, on its own object.</summary>
    [Setting] public HistileBiczUpdater? _HistileBiczUpdater;

    /// <summary>The harmless links fired while reloading.</summary>
    [Setting] public Bullet? _BlankBulletPrefab;

    protected bool m_bClipActive = true;
    protected bool wasClipActive;
    protected float m_fScale = 1f;
    private string m_strBlankGuid = string.Empty;

    private static readonly Quaternion DownTheScreen = Rotations.Euler(0f, 180f, 0f);

    public override void SetDelay(float delay)
    {
        m_fFireTime = -delay;
        if (Exists(_HistileBiczUpdater)) _HistileBiczUpdater.Transform.Position = (m_COTransform ?? Transform).Position;
    }

    public override void SetFireRate(float interval) => m_fFireRate = interval;

    /// <summary>One link: live while the clip is usable, else a blank; handed to the chain.</summary>
    public override void Fire()
    {
        base.Fire();
        if (m_bDetonated) return;
        var t = m_COTransform ?? Transform;
        var r = m_bInheritRotation ? t.Rotation : DownTheScreen;
        var velocity = Vector3.Transform(Vector3.UnitZ * _BulletSpeed, r);
        Bullet? link;
        bool first = false;
        if (m_bClipActive)
        {
            if (Exists(_HistileBiczUpdater)) _HistileBiczUpdater.drawStartPoints = true;
            link = Exists(m_coBulletPrefab) ? CreateBullet(t.Position, velocity, m_coBulletPrefab, m_strBulletPrefabGuid, _Damage * m_fDamageMultipier) : null;
            first = !wasClipActive;
            wasClipActive = true;
        }
        else
        {
            if (Exists(_HistileBiczUpdater)) _HistileBiczUpdater.drawStartPoints = false;
            link = Exists(_BlankBulletPrefab) ? CreateBullet(t.Position, velocity, _BlankBulletPrefab, m_strBlankGuid, 0f) : null;
            wasClipActive = false;
        }
        if (link is null) return;
        if (link.CoBulletScaleAnimation is { } scale) scale.Scale = m_fScale;
        if (Exists(_HistileBiczUpdater)) _HistileBiczUpdater.AddBullet(link, first);
    }

    /// <summary>The owner is gone: the whip and its chain outlive it under the pool manager until the last link dies.</summary>
    public override void Detonate()
    {
        if (Exists(_HistileBiczUpdater)) _HistileBiczUpdater.Transform.SetParent(Transform, keepWorldPose: true);
        if (PoolManager.m_CoTransform is { } pool && Exists(pool)) Transform.SetParent(pool, keepWorldPose: true);
        base.Detonate();
    }

    public override void EvGameOver()
    {
        base.EvGameOver();
        EnableParticleFX(false);
    }

    protected override void OnCreate()
    {
        base.OnCreate();
        if (Exists(_BulletPrefab) && Exists(_HistileBiczUpdater))
        {
            if (_BulletPrefab is BulletThinLaser laser) _HistileBiczUpdater.StartingWidth = laser._LaserWidth;
            else EngineLog.Error($"Weapons: the whip \"{GameObject.Name}\" needs a thin-laser bullet in _BulletPrefab; \"{_BulletPrefab.GameObject.Name}\" is not one.");
        }
        if (Exists(_BlankBulletPrefab))
        {
            _BlankBulletPrefab.GameObject.SetActive(false);
            m_strBlankGuid = ResolveBulletPool(_BlankBulletPrefab);
        }
    }

    protected override void OnStart()
    {
        base.OnStart();
        if (!Exists(_HistileBiczUpdater)) return;
        var u = _HistileBiczUpdater.Transform;
        u.SetParent(null, keepWorldPose: true);
        u.Rotation = Quaternion.Identity;
        u.LocalScale = Vector3.One;
        _HistileBiczUpdater._Weapon = this;
    }

    /// <summary>The hostile cycle on the fixed step per frame; an empty clip turns the links into blanks instead of stopping them.</summary>
    protected override void OnLateUpdate()
    {
        var t = m_COTransform ?? Transform;
        m_vPosition = t.Position;
        m_qRotation = t.Rotation;
        m_fFireTime += EngineTime.FixedDeltaTime;
        m_bClipActive = ClipActive();
        if (!m_bEnabled || m_fFireTime < m_fFireRate) return;
        m_fFireTime = 0f;
        if (!IsVisible(false)) return;
        if (Exists(_FireFxSequence))
        {
            _FireFxSequence.ResetSequence();
            m_bEnabled = false;
            return;
        }
        FireVolley();
    }
}
