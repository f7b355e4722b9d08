using Noctaris.Enemies;
using Noctaris.Engine.Rendering;

namespace Noctaris.Effects;

/// <summary>
/// Dissolves a surface as an enemy loses health: "_DissolveAmount" on the renderer's SHARED material is
/// (1 − health / starting health) × <see cref="_Scale"/>, so every object drawn with that material
/// dissolves together. The starting health is the enemy's health when this component first runs.
/// </summary>
public class DissolveMaterialByHealth : Behaviour
{
    [Setting] public Enemy? _Enemy;
    [Setting] public Renderer? _Renderer;

    /// <summary>Dissolve amount at zero health; 0 dissolves nothing.</summary>
    [Setting] public float _Scale;

    public float m_fMaxHealth;

    private Material? Shared => _Renderer is { } r && r.IsAlive ? r.SharedMaterial : null;

    protected override void OnStart()
    {
        if (_Enemy is { } enemy && enemy.IsAlive) m_fMaxHealth = enemy.health;
        Shared?.SetFloat("_DissolveAmount", 0f);
    }

    protected override void OnUpdate()
    {
        var material = Shared;
        if (material is null || _Enemy is not { } enemy || !enemy.IsAlive) return;
        float amount = (1f - Maths.InverseLerp(0f, m_fMaxHealth, enemy.health)) * _Scale;
        material.SetFloat("_DissolveAmount", amount);
    }
}
