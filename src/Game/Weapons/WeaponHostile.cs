using Noctaris.Engine.Animation;
using Noctaris.Engine.Particles;

namespace Noctaris.Weapons;

using Noctaris.Enemies;
using Noctaris.Play;
using Noctaris.Stages;
using Noctaris.TextAudio;

/// <summary>
/// Base of the enemies' guns. Its enemy creates it on a weapon slot's pivot and hands it the interval, a
/// first delay, the fire pivots, the clip and the damage multiplier of the difficulty. In its late step it
/// fires at its interval while it is inside the stage camera's view (or within its activation offset above
/// it), from the next pivot in turn or from all pivots in one volley, optionally by restarting a firing
/// sequence that fires it instead. It falls silent for good when its enemy is destroyed, and at the end of
/// the stage.
/// </summary>
public class WeaponHostile : Weapon
{
    /// <summary>How the muzzle particles follow the firing.</summary>
    public enum EParticleFXAction
    {
        EMIT = 0,
        PLAY = 1,
    }

    /// <summary>The gun's bullet template.</summary>
    [Setting] public Bullet? _BulletPrefab;

    /// <summary>Launch speed in units per second; multiplied once by the stage's bullet-speed factor before the first frame.</summary>
    [Setting] public float _BulletSpeed;

    /// <summary>Damage of one bullet before the multiplier.</summary>
    [Setting] public float _BulletDamage;

    /// <summary>Fire sound template played through the sound manager.</summary>
    [Setting] public GameObject? _SfxFire;

    /// <summary>The gun always counts as visible.</summary>
    [Setting] public bool _VisibilityOverride;

    /// <summary>Muzzle particles.</summary>
    [Setting] public ParticleSystem? _OnFireParticleFX;

    [Setting] public EParticleFXAction _ParticleFxAction = EParticleFXAction.EMIT;

    /// <summary>The object whose animation plays at each shot of the firing cycle.</summary>
    [Setting] public GameObject? animOnFire;

    /// <summary>When set, the firing cycle restarts this sequence, which fires the gun, instead of firing.</summary>
    [Setting] public KVT_FxSequencer? _FireFxSequence;

    /// <summary>Muzzle points; at least one.</summary>
    [Setting] public List<Transform> _FirePivots = new();

    protected float m_fDefaultSpeed = 1f;
    protected int m_nActivePivot;
    protected readonly List<KVT_FxSequencer> m_FireSequencers = new();
    protected Vector3 m_vPosition;
    protected Quaternion m_qRotation = Quaternion.Identity;

    /// <summary>The firing cycle may fire; false until the start-up ends and while a firing sequence runs.</summary>
    protected bool m_bEnabled;

    protected bool m_bSharedSequencer;
    protected Enemy? m_coEnemyOwner;
    protected bool m_bFireSimultaneously;
    protected bool m_bUsePivotOrientation;
    protected bool m_bDetached;

    // ---- Properties ----

    /// <summary>The bullet speed after the stage's factor (enemies that lead their aim read it).</summary>
    public float DefaultSpeed => m_fDefaultSpeed;

    public bool SharedSequencer
    {
        set => m_bSharedSequencer = value;
    }

    /// <summary>A detached gun never counts as visible.</summary>
    public bool Detached
    {
        get => m_bDetached;
        set => m_bDetached = value;
    }

    /// <summary>True only when the flag is set and there are at least two pivots.</summary>
    public bool FireSimultaneously
    {
        get => m_bFireSimultaneously && _FirePivots.Count >= 2;
        set => m_bFireSimultaneously = value;
    }

    public bool UsePivotOrientation
    {
        get => m_bUsePivotOrientation;
        set => m_bUsePivotOrientation = value;
    }

    public int ActivePivot => m_nActivePivot;

    public Enemy? EnemyOwner => m_coEnemyOwner;

    public override float BulletDamage => _BulletDamage * m_fDamageMultipier;

    // ---- Owner ----

    /// <summary>Remembers the enemy that carries the gun; its destruction detonates the gun.</summary>
    public void RegisterEnemyEvents(Enemy? enemy)
    {
        if (!Exists(enemy)) return;
        if (Exists(m_coEnemyOwner)) m_coEnemyOwner.EventEnemyDestroyed -= EvEnemyDestroyed;
        m_coEnemyOwner = enemy;
        enemy.EventEnemyDestroyed += EvEnemyDestroyed;
    }

    /// <summary>The owner was destroyed: the gun detonates and stops following it.</summary>
    public void EvEnemyDestroyed(Enemy enemy)
    {
        Detonate();
        enemy.EventEnemyDestroyed -= EvEnemyDestroyed;
    }

    /// <summary>A firing sequence ended: the cycle may fire again, unless the gun is dead.</summary>
    public void EvSequenceFinished() => m_bEnabled = !m_bDetonated;

    // ---- Firing ----

    /// <summary>Launches the bullet and hands it the scalar speed too.</summary>
    public override Bullet? CreateBullet(Vector3 position, Vector3 direction, float speed)
    {
        if (m_coBulletPrefab is null) return null;
        var bullet = CreateBullet(position, direction * speed, m_coBulletPrefab, m_strBulletPrefabGuid, BulletDamage);
        bullet?.SetSpeed(speed);
        return bullet;
    }

    /// <summary>
    /// The base part of a hostile shot: moves to the next pivot and, unless a volley is under way, plays the
    /// fire sound and takes a shot from the clip. The kind's override then launches from the new pivot.
    /// </summary>
    public override void Fire()
    {
        base.Fire();
        if (m_bDetonated) return;
        SetFirePivot(m_nActivePivot + 1);
        if (!FireSimultaneously)
        {
            FireSfx();
            UpdateClip();
        }
    }

    /// <summary>Plays the animation of <see cref="animOnFire"/> (its default clip, or the animator state "Fire").</summary>
    public override void OnFire()
    {
        if (!Exists(animOnFire)) return;
        var clips = animOnFire.GetComponent<ClipPlayer>();
        if (clips is not null)
        {
            clips.Play();
            return;
        }
        animOnFire.GetComponent<Animator>()?.Play("Fire");
    }

    /// <summary>Parents the gun to pivot <paramref name="index"/> (0 past the end); nothing with fewer than two pivots.</summary>
    public void SetFirePivot(int index)
    {
        int n = _FirePivots.Count;
        if (n < 2) return;
        if (index >= n) index = 0;
        m_nActivePivot = index;
        var t = m_COTransform ?? Transform;
        t.SetParent(_FirePivots[index], keepWorldPose: false);
        t.LocalPosition = Vector3.Zero;
        if (m_bUsePivotOrientation) t.LocalRotation = Quaternion.Identity;
    }

    /// <summary>
    /// Whether the gun may fire: inside the camera's view, or within the activation offset above it. Once
    /// the gun has been seen inside (or has no offset), its offset is gone for good.
    /// </summary>
    public bool IsVisible(bool bWideFrustrum)
    {
        if (m_bDetached) return false;
        if (_VisibilityOverride) return true;
        if (!GameCamera.IsSingletonCreated) return true;
        var camera = GameCamera.singleton;
        var p = (m_COTransform ?? Transform).Position;
        bool inside = camera.IsInsideFrustrum(p, 0f, bWideFrustrum);
        if (!inside && m_fActivationOffset > 0.01f)
            return camera.IsInsideFrustrum(new Vector3(p.X, p.Y, p.Z - m_fActivationOffset), 0f, bWideFrustrum);
        m_fActivationOffset = 0f;
        return inside;
    }

    /// <summary>
    /// True while the clip has a shot (or there is no clip). An empty clip counts the reload time and answers
    /// true again, refilled, once it has passed.
    /// </summary>
    public bool ClipActive()
    {
        if (m_nMaxClipSize <= 0 || m_nCurrentClipSize > 0) return true;
        m_fReloadTimer += EngineTime.DeltaTime;
        if (m_fReloadTimer < m_fClipReloadTime) return false;
        m_fReloadTimer = 0f;
        m_nCurrentClipSize = m_nMaxClipSize;
        return true;
    }

    /// <summary>Takes a shot from the clip; the shot that empties it restarts the reload sequence.</summary>
    public virtual void UpdateClip()
    {
        if (m_nMaxClipSize < 1) return;
        bool last = m_nCurrentClipSize == 1;
        m_nCurrentClipSize--;
        if (last && Exists(m_coReloadSequence)) m_coReloadSequence.ResetSequence();
    }

    /// <summary>The fire sound template through the sound manager, with a volume and pitch drawn from the gun's ranges.</summary>
    public void FireSfx()
    {
        if (!Exists(_SfxFire)) return;
        SfxManager.singleton.Play(_SfxFire, RandomIn(m_vSfxVolumeMinMax), RandomIn(m_vSfxPitchMinMax));
    }

    /// <summary>Switches the muzzle particles' emission (<see cref="EParticleFXAction.EMIT"/>) or starts them (<see cref="EParticleFXAction.PLAY"/>).</summary>
    public void EnableParticleFX(bool enable)
    {
        var fx = _OnFireParticleFX;
        if (!Exists(fx)) return;
        if (_ParticleFxAction == EParticleFXAction.EMIT) fx.Emission.Enabled = enable;
        else if (enable && !fx.IsPlaying) fx.Play();
    }

    // ---- Engine hooks ----

    protected override void OnCreate()
    {
        base.OnCreate();
        if (!Exists(_BulletPrefab)) return;
        // Copies made from an inactive template start inactive, so the launch sets them up before they run.
        _BulletPrefab.GameObject.SetActive(false);
        m_coBulletPrefab = _BulletPrefab;
        m_strBulletPrefabGuid = ResolveBulletPool(_BulletPrefab);
    }

    protected override void OnStart()
    {
        float factor = StageParams.IsSingletonCreated ? StageParams.singleton.BulletsSpeedMultipier : RunRecord.BulletSpeedMultiplier;
        _BulletSpeed *= factor;
        m_fDefaultSpeed = _BulletSpeed;
        if (_FirePivots.Count < 2) m_bSharedSequencer = true;
        var sequence = _FireFxSequence;
        if (Exists(sequence))
        {
            if (m_bSharedSequencer)
            {
                sequence.OnEventSequenceFinished(this, EvSequenceFinished);
                sequence.Enabled = false;
            }
            else
            {
                for (int i = 0; i < _FirePivots.Count; i++)
                {
                    var copy = Instantiate(sequence.GameObject, _FirePivots[i]);
                    copy.Transform.LocalPosition = Vector3.Zero;
                    copy.Transform.LocalRotation = Quaternion.Identity;
                    copy.SetActive(true);
                    var s = copy.GetComponent<KVT_FxSequencer>()!;
                    s.OnEventSequenceFinished(this, EvSequenceFinished);
                    m_FireSequencers.Add(s);
                }
                sequence.GameObject.SetActive(false);
            }
        }
        SetFirePivot(0);
        m_bEnabled = true;
    }

    /// <summary>The hostile firing cycle (see the class summary); the reload timer runs even while the gun waits.</summary>
    protected override void OnLateUpdate()
    {
        var t = m_COTransform ?? Transform;
        m_vPosition = t.Position;
        m_qRotation = t.Rotation;
        m_fFireTime += EngineTime.DeltaTime;
        if (!ClipActive()) return;
        if (!m_bEnabled || m_fFireTime < m_fFireRate) return;
        m_fFireTime = 0f;
        if (!IsPlayerWeapon && !IsVisible(false)) return;

        if (Exists(_FireFxSequence))
        {
            if (m_FireSequencers.Count > 0)
            {
                var s = m_FireSequencers[Math.Min(m_nActivePivot, m_FireSequencers.Count - 1)];
                if (Exists(s)) s.ResetSequence();
            }
            else
            {
                _FireFxSequence.ResetSequence();
            }
            m_bEnabled = false;
            return;
        }

        FireVolley();
    }

    /// <summary>One volley: every pivot at once with one sound and one clip step, or the next pivot; then the fire hook.</summary>
    protected void FireVolley()
    {
        if (FireSimultaneously)
        {
            for (int i = 0; i < _FirePivots.Count; i++) Fire();
            FireSfx();
            UpdateClip();
        }
        else
        {
            Fire();
        }
        OnFire();
    }

    /// <summary>Sequences and animation events fire the gun by the message "Fire".</summary>
    protected override void DeclareMembers(Noctaris.Engine.Members.MemberTable.Builder b)
    {
        base.DeclareMembers(b);
        b.For<WeaponHostile>().Action("Fire", w => w.Fire());
    }

    protected override void OnDisabled() => OnHostileDisabled();

    protected override void OnEnabled() => OnHostileEnabled();

    /// <summary>Hook when the component is switched off (nothing in the base).</summary>
    protected virtual void OnHostileDisabled()
    {
    }

    /// <summary>Hook when the component is switched on (nothing in the base).</summary>
    protected virtual void OnHostileEnabled()
    {
    }

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        if (Exists(m_coEnemyOwner)) m_coEnemyOwner.EventEnemyDestroyed -= EvEnemyDestroyed;
    }
}
