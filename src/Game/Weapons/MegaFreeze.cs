namespace Noctaris.Weapons;

using Noctaris.Players;

/// <summary>
/// The freezing wave: an enemy its damage would kill is frozen at 1 health instead (guns off, flight
/// stopped, animations stopped, the frozen look), others take the damage (every collider that enters deals
/// it), and every enemy bullet the wave wipes out turns into stars. A frozen enemy stays frozen; other
/// weapons can still destroy it.
/// </summary>
public class MegaFreeze : MegaWave<MegaFreeze>
{
    /// <summary>Spread of the stars released for each wiped-out bullet.</summary>
    [Setting] public float _BonusStarsSpread = 1f;

    /// <summary>Stars released for each wiped-out bullet.</summary>
    [Setting] public int _BonusStarsNo = 1;

    /// <summary>The frozen look, put on renderers whose shader is a "BRDF" one.</summary>
    [Setting] public Material? _FreezeMaterial;

    /// <summary>A bullet this wave wiped out turns into stars where it was.</summary>
    public void EvDestroyedByMegabomb(Bullet coBullet, BulletWave coMegaBomb)
    {
        if (!ReferenceEquals(coMegaBomb, this) || BonusManager.singleton is not { } bonuses || !Exists(bonuses)) return;
        bonuses.EmitStars(coBullet.RealPosition, _BonusStarsNo, _BonusStarsSpread, true);
    }

    protected override void OnTriggerBegin(Collider other)
    {
        if (m_fDamage <= 0f) return;
        var enemy = EnemyOf(other);
        if (enemy is null || !enemy.isVisible || enemy.m_bDestroyed) return;
        if (enemy.health - m_fDamage > float.Epsilon)
        {
            enemy.TakeDamage(m_fDamage);
            return;
        }
        enemy.Health = 1f;
        enemy.EnableWeapons(false);
        enemy.Speed = 0f;
        enemy.DisableTrajectory();
        foreach (var animator in enemy.GetComponentsInChildren<Animator>(true)) animator.Enabled = false;
        if (_FreezeMaterial is null) return;
        foreach (var renderer in enemy.GetComponentsInChildren<MeshRenderer>(true))
            if (renderer.SharedMaterial?.Shader.Name.Contains("BRDF", StringComparison.Ordinal) == true) renderer.SharedMaterial = _FreezeMaterial;
    }

    protected override void OnCreate()
    {
        base.OnCreate();
        MegaFreeze.OnEventDestroyedByMegabomb(this, EvDestroyedByMegabomb);
    }
}
