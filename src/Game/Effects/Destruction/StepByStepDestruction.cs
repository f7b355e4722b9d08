namespace Noctaris.Effects.Destruction;

using Noctaris.Enemies;

/// <summary>
/// Shows an enemy's damage in steps: each step switches objects on or off and may emit an effect once the
/// enemy's health falls below that step's share of its maximum. A single health change performs at most
/// one step, however far the health fell; the destruction performs every step still left.
/// </summary>
public class StepByStepDestruction : Behaviour
{
    /// <summary>One stage of the damage.</summary>
    [Serializable]
    public sealed class DestructionStep
    {
        /// <summary>Switched on by the step.</summary>
        public GameObject? _Activate;

        /// <summary>Switched off by the step.</summary>
        public GameObject? _Deactivate;

        /// <summary>Share of the maximum health the health must fall below (strictly).</summary>
        public float _HealthThreshold;

        /// <summary>Effect emitted by the step, or none.</summary>
        public GameObject? _ParticleFXPrefab;

        /// <summary>Where the effect is emitted.</summary>
        public Transform? _ParticleSpawnPlace;
    }

    /// <summary>The enemy that is watched.</summary>
    [Setting] public Enemy? _Enemy;

    /// <summary>The steps, in order.</summary>
    [Setting] public DestructionStep[] _Steps = Array.Empty<DestructionStep>();

    /// <summary>The next step to perform.</summary>
    public int m_nCurrentStep;

    protected override void OnStart() => RegisterEvents();

    /// <summary>Follows the enemy's health and destruction; nothing without an enemy.</summary>
    public void RegisterEvents()
    {
        var enemy = _Enemy;
        if (enemy is null) return;
        enemy.OnEventEnemyHealthChanged(this, EvHealthChanged);
        enemy.OnEventEnemyDestroyed(this, EvEnemyDestroyed);
    }

    /// <summary>Stops following the enemy.</summary>
    public void UnregisterEvents()
    {
        if (_Enemy is null) return;
        Unsubscribe((Action<float, float>)EvHealthChanged);
        Unsubscribe((Action<Enemy>)EvEnemyDestroyed);
    }

    /// <summary>Performs the current step and moves on to the next.</summary>
    public void NextStep()
    {
        if (m_nCurrentStep >= _Steps.Length) return;
        var step = _Steps[m_nCurrentStep];
        if (step is not null)
        {
            if (step._Activate is not null && step._Activate.IsAlive) step._Activate.SetActive(true);
            if (step._Deactivate is not null && step._Deactivate.IsAlive) step._Deactivate.SetActive(false);
            if (step._ParticleFXPrefab is not null && FXManager.IsSingletonCreated)
            {
                var place = step._ParticleSpawnPlace is not null && step._ParticleSpawnPlace.IsAlive ? step._ParticleSpawnPlace : Transform;
                FXManager.singleton.EmitFX(step._ParticleFXPrefab, place.Position);
            }
        }
        m_nCurrentStep++;
    }

    private void EvHealthChanged(float health, float maxHealth)
    {
        if (m_nCurrentStep >= _Steps.Length) return;
        var step = _Steps[m_nCurrentStep];
        float threshold = step is null ? float.PositiveInfinity : step._HealthThreshold * maxHealth;
        if (health < threshold) NextStep();
        if (m_nCurrentStep >= _Steps.Length) UnregisterEvents();
    }

    private void EvEnemyDestroyed(Enemy enemy)
    {
        while (m_nCurrentStep < _Steps.Length) NextStep();
        UnregisterEvents();
    }
}
