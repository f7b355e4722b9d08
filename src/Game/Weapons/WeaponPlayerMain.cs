using Noctaris.Engine.Animation;

namespace Noctaris.Weapons;

/// <summary>
/// The ship's primary gun: a player gun that also keeps the fury time a fury release gives it. The kinds that
/// spend it (their faster interval along the intensity curve while the time runs) come with their own issues.
/// </summary>
public class WeaponPlayerMain : WeaponPlayer
{
    /// <summary>Fury strength over the fury time (read by the kinds).</summary>
    [Setting] public AnimationCurve? _FuryIntensity;

    /// <summary>Factor on the interval at full fury.</summary>
    [Setting] public float _FuryFireRateModifier = 0.1f;

    /// <summary>Fury seconds a full charge gives.</summary>
    [Setting] public float _FuryMaxTime = 3f;

    /// <summary>Seconds of charging that make a full charge.</summary>
    [Setting] public float _FuryLoadingMaxTime = 5f;

    protected float m_fFireRateMultiplier = 1f;
    protected float m_fFuryTimer;

    /// <summary>Fury seconds left.</summary>
    public float FuryTimer => m_fFuryTimer;

    /// <summary>Adds fury time: the full time times the charge's share of a full charge; fury time adds up.</summary>
    public virtual void SetFuryMode(float charge) =>
        m_fFuryTimer = MathF.Max(0f, m_fFuryTimer) + _FuryMaxTime * Maths.Clamp01(charge / _FuryLoadingMaxTime);
}
