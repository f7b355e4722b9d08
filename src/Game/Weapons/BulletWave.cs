using System.Numerics;
using Noctaris.Engine;

namespace Noctaris.Weapons;

/// <summary>
/// The expanding damage wave a mega bomb releases. So far only what the other bullets read of an active wave:
/// its kill point and the squared radius inside which colliderless enemy bullets die. Its growth, damage,
/// freezing and the class-wide list upkeep come with the mega bomb's own issue.
/// </summary>
public class BulletWave : Bullet
{
    /// <summary>A wave is not swept away by waves.</summary>
    public BulletWave()
    {
        m_bDestroyByMegabomb = false;
    }

    /// <summary>Squared radius inside which colliderless enemy bullets are wiped.</summary>
    public float m_fSqrBulletKillRadius;

    /// <summary>The wave's kill point (its position).</summary>
    public virtual Vector3 ColliderPosition => CoTransform.Position;
}
