namespace Noctaris.Effects.Destruction;

using Noctaris.Enemies;

/// <summary>Damages each listed enemy once, when the component first runs.</summary>
public class DealDamageToEnemies : Behaviour
{
    /// <summary>The enemies to damage.</summary>
    [Setting] public Enemy[] _Enemies = Array.Empty<Enemy>();

    /// <summary>Damage each one takes.</summary>
    [Setting] public float _AmountOfDamage;

    protected override void OnStart()
    {
        foreach (var enemy in _Enemies)
            if (enemy is not null && enemy.IsAlive) enemy.TakeDamage(_AmountOfDamage);
    }
}
