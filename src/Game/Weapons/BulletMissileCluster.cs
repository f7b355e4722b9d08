namespace Noctaris.Weapons;

/// <summary>
/// A missile that, after <see cref="explosionDelay"/> seconds of flight, bursts into a fan of
/// <see cref="numClusters"/> mini missiles over <see cref="spreadAngle"/> degrees, each with the cluster's
/// damage times <see cref="clusterDamageMultiplier"/>; a hit before that ends it without a burst. It locks
/// enemies without looking at their hit object and does not follow the decoy. Each launch counts its
/// delay afresh.
/// </summary>
public class BulletMissileCluster : BulletMissile
{
    /// <summary>Seconds to the burst, counted down during the flight.</summary>
    [Setting] public float explosionDelay;

    [Setting] public int numClusters;

    [Setting] public float clusterDamageMultiplier = 1f;

    /// <summary>Width of the burst's fan in degrees.</summary>
    [Setting] public float spreadAngle = 120f;

    /// <summary>The mini missile of the burst.</summary>
    [Setting] public BulletMiniMissile? _ClusterPrefab;

    private float m_fExplosionDelayBase = -1f;

    protected override bool NeedsActiveCollider => false;

    protected override bool RestsWhenPaused => false;

    protected override bool FollowsDecoy => false;

    /// <summary>Seconds left to the burst.</summary>
    public float ExplosionTimer => explosionDelay;

    public override void Init()
    {
        if (m_fExplosionDelayBase < 0f) m_fExplosionDelayBase = explosionDelay;
        explosionDelay = m_fExplosionDelayBase;
        base.Init();
    }

    protected override void UpdateLogic(float dt)
    {
        explosionDelay -= dt;
        base.UpdateLogic(dt);
        if (!HasEnded && explosionDelay < 0f) Explode();
    }

    /// <summary>
    /// The burst: mini missile i of n turned by spread / (n + 1) x (i - n div 2) degrees from the cluster's
    /// flight (an even count leans left), each taking the cluster's side, speeds and turn rates; the cluster
    /// ends as a miss.
    /// </summary>
    public void Explode()
    {
        PlayHitFx();
        var heading = Vectors.SafeNormalize(m_vSpeed);
        if (Exists(_ClusterPrefab))
        {
            for (int i = 0; i < numClusters; i++)
            {
                float angle = spreadAngle / (numClusters + 1) * (i - numClusters / 2);
                var dir = Vector3.Transform(heading, Rotations.AngleAxis(angle, Vector3.UnitY));
                if (CreateBulletFrom(CoTransform.Position, dir, _ClusterPrefab, m_fDamage * clusterDamageMultiplier) is not BulletMiniMissile mini) continue;
                mini.projectedByPlayer = projectedByPlayer;
                mini.startSpeed = startSpeed;
                mini.endSpeed = endSpeed;
                mini.deltaDRot = deltaDRot;
                mini.returnDRot = deltaDRot;
                mini.maxDRot = maxDRot;
            }
        }
        DestroyBullet(false);
    }
}
