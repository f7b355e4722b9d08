using Noctaris.Engine.Animation;

namespace Noctaris.Weapons;

/// <summary>
/// A ring gun whose turn follows a curve over the burst: shot k of a burst of n samples
/// <see cref="_Shape"/> at k / n and turns the ring by that value times <see cref="_SpreadAngle"/>.
/// Every burst the timer starts takes one from the clip.
/// </summary>
public class Weapon_HostilePrysznic2 : WeaponHostileBurst
{
    /// <summary>Bullets per ring.</summary>
    [Setting] public int _Bullets;

    /// <summary>Distance from the gun at which the bullets appear.</summary>
    [Setting] public float _Offset;

    /// <summary>Turn of the ring in degrees at the curve's value 1.</summary>
    [Setting] public float _SpreadAngle = 20f;

    /// <summary>Turn of the ring over the burst (time 0..1); no turn without one.</summary>
    [Setting] public AnimationCurve? _Shape;

    /// <summary>Seconds into the curve.</summary>
    protected float m_fAnimTimer;

    /// <summary>The burst's length on the curve: <see cref="WeaponHostileBurst._FireDeltaTime"/> × <see cref="WeaponHostileBurst._Rounds"/>.</summary>
    protected float m_fAnimTimeTotal;

    /// <summary>The curve time the last ring sampled.</summary>
    public float LastCurveTime { get; private set; }

    protected override bool CarryShotTime => false;

    protected override bool CarryBurstTime => false;

    protected override bool ClipOnCancelledBurst => false;

    protected override bool ClipOnFinishedBurst => false;

    /// <summary>One ring at the curve's present time; an unlimited burst (no length on the curve) stays at time 0.</summary>
    public override void FireBullet()
    {
        FireSfx();
        EnableParticleFX(true);
        var t = m_COTransform ?? Transform;
        var r = m_bInheritRotation ? t.Rotation : DownTheScreen;
        float time = m_fAnimTimeTotal > 0f ? Maths.Clamp01(m_fAnimTimer / m_fAnimTimeTotal) : 0f;
        LastCurveTime = time;
        m_fAnimTimer += _FireDeltaTime;
        float c = _Shape is { } shape ? shape.Evaluate(time) : 0f;
        int n = _Bullets;
        for (int i = 0; i < n; i++)
        {
            var q = Rotations.AngleAxis(c * _SpreadAngle + 90f + 360f / n * i, Vector3.UnitY) * r;
            var position = t.Position + Vector3.Transform(new Vector3(0f, 0f, _Offset), q);
            CreateBullet(position, Vector3.Transform(Vector3.UnitZ, q), _BulletSpeed);
        }
    }

    protected override void OnBurstArmed() => m_fAnimTimer = 0f;

    protected override void OnTimerBurst()
    {
        if (m_nMaxClipSize > 0) m_nCurrentClipSize--;
    }

    protected override void OnCreate()
    {
        base.OnCreate();
        m_fAnimTimeTotal = _FireDeltaTime * _Rounds;
        EnableParticleFX(false);
    }
}
