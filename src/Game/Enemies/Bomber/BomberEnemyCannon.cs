namespace Noctaris.Enemies;

/// <summary>
/// A ground unit's cannon: within its attack range ahead of the camera root it fires bullets that only show
/// the attack; the damage comes once, when it gets closer than <see cref="_AttackRangeMin"/>.
/// </summary>
public class BomberEnemyCannon : Behaviour
{
    [Setting] public GameObject? _BulletPrefab;
    [Setting] public float _AttackRangeMin = 5f;
    [Setting] public float _AttackRangeMax = 11f;
    /// <summary>Seconds between shots.</summary>
    [Setting] public float _ShootSpeed = 2f;

    public float m_ShootTimer = -1f;
    public bool m_DamageApplied;

    protected override void OnUpdate()
    {
        var game = BomberGame.singleton;
        var root = game?._CameraRoot;
        if (game is null || root is null) return;
        float a = Transform.Position.Z - root.Position.Z;
        if (_AttackRangeMin < a && a < _AttackRangeMax)
        {
            m_ShootTimer -= EngineTime.DeltaTime;
            if (m_ShootTimer <= 0f)
            {
                m_ShootTimer = _ShootSpeed;
                if (_BulletPrefab is not null) Instantiate(_BulletPrefab, Transform.Position, Transform.Rotation);
            }
        }
        if (!m_DamageApplied && a < _AttackRangeMin)
        {
            m_DamageApplied = true;
            game.ApplyDamage(0.1f);
        }
    }
}
