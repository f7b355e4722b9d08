using System.Collections;
using Noctaris.Engine.Animation;
using Noctaris.Engine.Routines;

namespace Noctaris.Weapons;

/// <summary>
/// A squirter whose pivots have animators of their own: each shot plays "Warmup" on its pivot's animator
/// and the bullet leaves 0.5 s later with "Fire". The pivot order is shuffled when the gun starts and after
/// every burst. A shot whose gun goes before its wait ends is never fired.
/// </summary>
public class Weapon_HostileSikaczAutoAnim : WeaponHostileBurst
{
    /// <summary>Seconds from the warm-up to the bullet.</summary>
    public const float WarmupTime = 0.5f;

    /// <summary>Full width in degrees of the random spread of each shot.</summary>
    [Setting] public float _Spread;

    /// <summary>One animator per fire pivot, in the current pivot order (empty with fewer than two pivots).</summary>
    protected readonly List<Animator?> m_PivotAnimations = new();

    /// <summary>A uniform shuffle of the fire pivots, then their animators again (each the first on the pivot or its parents).</summary>
    public void ReorderPivots()
    {
        int n = _FirePivots.Count;
        if (n < 2) return;
        for (int i = n - 1; i > 0; i--)
        {
            int j = GameRandom.Range(0, i + 1);
            (_FirePivots[i], _FirePivots[j]) = (_FirePivots[j], _FirePivots[i]);
        }
        m_PivotAnimations.Clear();
        for (int i = 0; i < n; i++)
        {
            var p = _FirePivots[i];
            m_PivotAnimations.Add(p is null ? null : p.GetComponentInParent<Animator>());
        }
    }

    public override void FireBullet()
    {
        EnableParticleFX(true);
        var pivot = ShotPivot(out int index);
        int recorded = 0;
        if (index < m_PivotAnimations.Count && m_PivotAnimations[index] is { } animator && Exists(animator))
        {
            animator.Play("Warmup");
            recorded = index;
        }
        var rotation = ShotRotation(pivot, _Spread);
        StartRoutine(FireBulletDelayed(pivot, rotation, recorded));
    }

    /// <summary>After the warm-up: the sound, "Fire" on the animator now at that index, and the bullet from the pivot where it is now.</summary>
    public IEnumerator FireBulletDelayed(Transform pivot, Quaternion rotation, int index)
    {
        yield return new WaitSeconds(WarmupTime);
        FireSfx();
        if (index < m_PivotAnimations.Count && m_PivotAnimations[index] is { } animator && Exists(animator)) animator.Play("Fire");
        if (!Exists(pivot)) yield break;
        CreateBullet(pivot.Position, Vector3.Transform(Vector3.UnitZ, rotation), _BulletSpeed);
    }

    protected override void OnBurstEnded() => ReorderPivots();

    protected override void OnStart()
    {
        base.OnStart();
        ReorderPivots();
    }
}
