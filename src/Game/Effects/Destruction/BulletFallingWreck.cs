using Noctaris.Engine;
using Noctaris.Engine.Collision;

namespace Noctaris.Effects.Destruction;

using Noctaris.Enemies;

/// <summary>
/// The trigger of a falling wreck that crushes the destructible scenery it passes through: scenery tagged
/// <see cref="EnvObjTag"/> or <see cref="LanternTag"/> whose body carries a living enemy takes
/// <see cref="CrushDamage"/> at its own position.
/// </summary>
public class BulletFallingWreck : Behaviour
{
    /// <summary>Tag of destructible scenery.</summary>
    public const string EnvObjTag = "EnvObj";

    /// <summary>Tag of lanterns.</summary>
    public const string LanternTag = "Lantern";

    /// <summary>Damage that destroys any unit at once.</summary>
    public const float CrushDamage = 1000f;

    private sealed class Statics
    {
        public Action<Enemy>? EventDestroyedEnvObj;
    }

    private static Statics S => World.Current.Local<Statics>();

    /// <summary>A falling wreck destroyed a piece of scenery (the scenery's enemy).</summary>
    public static event Action<Enemy>? EventDestroyedEnvObj { add => S.EventDestroyedEnvObj += value; remove => S.EventDestroyedEnvObj -= value; }

    protected override void OnTriggerBegin(Collider other)
    {
        if (!other.CompareTag(EnvObjTag) && !other.CompareTag(LanternTag)) return;
        var enemy = other.AttachedBody?.GetComponent<Enemy>();
        if (enemy is null || !enemy.IsAlive || enemy.IsDestroyed) return;
        enemy.TakeDamage(CrushDamage, enemy.Transform.Position);
        S.EventDestroyedEnvObj?.Invoke(enemy);
    }
}
