using Noctaris.Engine.Collision;

namespace Noctaris.Effects.Destruction;

using Noctaris.Enemies;

/// <summary>
/// The trigger of a falling wreck that crushes the destructible scenery it passes through: scenery tagged
/// <see cref="EnvObjTag"/> or <see cref="LanternTag"/> whose body carries a living enemy takes
/// <see cref="CrushDamage"/> at its own position.
/// </summary>
public partial class BulletFallingWreck : Behaviour
{
    /// <summary>Tag of destructible scenery.</summary>
    public const string EnvObjTag = "EnvObj";

    /// <summary>Tag of lanterns.</summary>
    public const string LanternTag = "Lantern";

    /// <summary>Damage that destroys any unit at once.</summary>
    public const float CrushDamage = 1000f;

    /// <summary>A falling wreck destroyed a piece of scenery (the scenery's enemy).</summary>
    [WorldLocal] public static partial event Action<Enemy>? EventDestroyedEnvObj;

    protected override void OnTriggerBegin(Collider other)
    {
        if (!other.CompareTag(EnvObjTag) && !other.CompareTag(LanternTag)) return;
        var enemy = other.AttachedBody?.GetComponent<Enemy>();
        if (enemy is null || !enemy.IsAlive || enemy.IsDestroyed) return;
        enemy.TakeDamage(CrushDamage, enemy.Transform.Position);
        S.EventDestroyedEnvObj?.Invoke(enemy);
    }
}
