using Noctaris.Engine.Collision;

namespace Noctaris.Enemies;

/// <summary>The bomber's cannon shell: it flies straight to a scattered point ahead and explodes on contact.</summary>
public class BomberShell : Behaviour
{
    [Setting] public GameObject? _ExplosionFX;
    /// <summary>Flight progress per second.</summary>
    [Setting] public float _Speed = 1f;
    /// <summary>Where it flies, relative to its parent.</summary>
    [Setting] public Vector3 _TargetPosition;
    [Setting] public float _HitPower = 3f;

    public float m_FlightTimer;

    protected override void OnStart() => _TargetPosition += GameRandom.InsideUnitSphere * 1.5f;

    protected override void OnUpdate()
    {
        m_FlightTimer = Math.Clamp(m_FlightTimer + EngineTime.DeltaTime * _Speed, 0f, 1f);
        Transform.LocalPosition = Vector3.Lerp(Vector3.Zero, _TargetPosition, m_FlightTimer);
    }

    protected override void OnTriggerBegin(Collider other)
    {
        if (_ExplosionFX is not null) Instantiate(_ExplosionFX, Transform.Position + Vector3.UnitY * 0.2f, Quaternion.Identity);
        other.GameObject.GetComponent<BomberEnemy>()?.Hit(_HitPower);
        Destroy(GameObject);
    }
}
