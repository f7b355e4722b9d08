namespace Noctaris.Weapons;

/// <summary>
/// The enemy guns that fire in bursts. The owner's interval is the time between bursts; within a burst
/// the shots are <see cref="_FireDeltaTime"/> apart, <see cref="_Rounds"/> of them (below 1: no end). A
/// burst comes due on its timer and is armed only while the gun is on screen; a shot due off screen
/// cancels the rest of the burst. With an <see cref="WeaponHostile.animOnFire"/> object every burst the
/// timer starts begins with the fire animation and the first delay again, as a lead before its first shot.
/// With a firing sequence the timer restarts the sequence instead, whose "Fire" arms the burst. The members
/// differ in what a shot is and in a few timer and clip details (the hooks below).
/// </summary>
public abstract class WeaponHostileBurst : WeaponHostile
{
    /// <summary>Pointing down the screen, toward the player.</summary>
    protected static readonly Quaternion DownTheScreen = Rotations.Euler(0f, 180f, 0f);

    /// <summary>Shots per burst; below 1 the burst never ends.</summary>
    [Setting] public int _Rounds = 1;

    /// <summary>Seconds between the shots of a burst.</summary>
    [Setting] public float _FireDeltaTime = 0.1f;

    /// <summary>Seconds between bursts (the owner's interval).</summary>
    protected float m_fRoundTime = float.PositiveInfinity;

    /// <summary>The burst timer, counting down.</summary>
    protected float m_fTimer = float.PositiveInfinity;

    /// <summary>Shots left in the current burst.</summary>
    protected int m_nRound;

    /// <summary>The last first delay given.</summary>
    protected float m_fFireDelay;

    protected WeaponHostileBurst() => m_fDefaultSpeed = 1f;

    /// <summary>Shots left in the current burst.</summary>
    public int RoundsLeft => m_nRound;

    // ---- What a member changes ----

    /// <summary>One shot of the burst.</summary>
    public abstract void FireBullet();

    /// <summary>After a shot the shot timer keeps its overrun (squirters) or starts again (rings).</summary>
    protected virtual bool CarryShotTime => true;

    /// <summary>At expiry the burst timer keeps its overrun (squirters) or starts again (rings).</summary>
    protected virtual bool CarryBurstTime => true;

    /// <summary>A burst cancelled off screen still takes one from the clip (squirters).</summary>
    protected virtual bool ClipOnCancelledBurst => true;

    /// <summary>The last shot of a burst takes one from the clip (all but the curved ring).</summary>
    protected virtual bool ClipOnFinishedBurst => true;

    /// <summary>A burst ended, fired out or cancelled, before one is taken from the clip.</summary>
    protected virtual void OnBurstEnded()
    {
    }

    /// <summary>A burst was armed, by the timer or by <see cref="Fire"/>.</summary>
    protected virtual void OnBurstArmed()
    {
    }

    /// <summary>The timer armed a burst (before <see cref="OnBurstArmed"/>).</summary>
    protected virtual void OnTimerBurst()
    {
    }

    // ---- Owner's settings ----

    public override void SetDelay(float delay)
    {
        m_fTimer = delay;
        m_fFireTime = -delay;
        m_fFireDelay = delay;
    }

    public override void SetFireRate(float interval)
    {
        m_fRoundTime = interval;
        m_fTimer = interval;
    }

    /// <summary>Fired from outside (a sequence, an animation event): the base shot, then a fresh burst unless the gun is dead.</summary>
    public override void Fire()
    {
        base.Fire();
        if (m_bDetonated) return;
        m_fFireTime = 0f;
        m_bEnabled = true;
        m_fTimer = m_fRoundTime;
        m_nRound = _Rounds;
        OnBurstArmed();
    }

    /// <summary>A fresh burst from the first shot on (for animation events).</summary>
    public virtual void ResetRounds()
    {
        m_fFireTime = 0f;
        m_nRound = _Rounds;
        OnBurstArmed();
    }

    public override void EvGameOver()
    {
        base.EvGameOver();
        EnableParticleFX(false);
    }

    /// <summary>The fire pivot for the shot now due: the shots left modulo the pivots (never negative).</summary>
    protected Transform ShotPivot(out int index)
    {
        int n = _FirePivots.Count;
        if (n == 0)
        {
            index = 0;
            return m_COTransform ?? Transform;
        }
        index = ((m_nRound % n) + n) % n;
        return _FirePivots[index] ?? m_COTransform ?? Transform;
    }

    /// <summary>The pivot's rotation, or down the screen for a gun that does not inherit it, turned by a random spread.</summary>
    protected Quaternion ShotRotation(Transform pivot, float spread)
    {
        var r = m_bInheritRotation ? pivot.Rotation : DownTheScreen;
        if (spread > 0f) r = Rotations.AngleAxis(GameRandom.Range(-spread * 0.5f, spread * 0.5f), Vector3.UnitY) * r;
        return r;
    }

    // ---- Engine hooks ----

    protected override void OnStart()
    {
        base.OnStart();
        m_nRound = _Rounds;
        m_fFireRate = _FireDeltaTime;
        m_bEnabled = !Exists(_FireFxSequence);
    }

    /// <summary>The burst cycle (see the class summary); an empty clip stops everything, the burst timer too, until it is reloaded.</summary>
    protected override void OnLateUpdate()
    {
        var t = m_COTransform ?? Transform;
        m_vPosition = t.Position;
        m_qRotation = t.Rotation;
        float dt = EngineTime.DeltaTime;
        m_fFireTime += dt;
        if (!ClipActive()) return;

        if (m_bEnabled && m_fFireTime >= m_fFireRate && (m_nRound > 0 || _Rounds < 1))
        {
            m_nRound--;
            if (CarryShotTime) m_fFireTime -= m_fFireRate;
            else m_fFireTime = 0f;
            if (IsVisible(false))
            {
                FireBullet();
                if (m_nRound <= 0)
                {
                    OnBurstEnded();
                    if (ClipOnFinishedBurst) UpdateClip();
                }
            }
            else
            {
                m_nRound = 0;
                OnBurstEnded();
                if (ClipOnCancelledBurst) UpdateClip();
            }
        }

        if (m_nRound < 1 && _Rounds >= 1) EnableParticleFX(false);

        m_fTimer -= dt;
        if (m_fTimer > 0f) return;
        if (CarryBurstTime) m_fTimer += m_fRoundTime;
        else m_fTimer = m_fRoundTime;
        if (!IsVisible(false)) return;

        OnTimerBurst();
        if (Exists(_FireFxSequence))
        {
            _FireFxSequence.ResetSequence();
            m_fTimer = float.PositiveInfinity;
            m_bEnabled = false;
            return;
        }
        m_fFireTime = 0f;
        m_nRound = _Rounds;
        OnBurstArmed();
        if (Exists(animOnFire))
        {
            OnFire();
            SetDelay(m_fFireDelay);
            m_fTimer = m_fRoundTime + m_fFireDelay;
        }
    }
}
