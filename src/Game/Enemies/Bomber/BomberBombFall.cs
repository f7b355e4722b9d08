namespace Noctaris.Enemies;

/// <summary>
/// The fall of a dropped bomb, for bombs without a falling clip: once the bomb no longer hangs under the
/// bomber it drops with <see cref="_Gravity"/> in its parent's frame (so it keeps the rig's forward speed),
/// and stops when the bomb has exploded.
/// </summary>
public class BomberBombFall : Behaviour
{
    [Setting] public float _Gravity = 9.8f;

    private float _speed;
    private BomberBomb? _bomb;

    protected override void OnStart() => _bomb = GetComponent<BomberBomb>();

    protected override void OnUpdate()
    {
        if (Transform.Parent?.GetComponent<BomberPlayer>() is not null) return;
        if (_bomb is not null && _bomb.m_Exploded) return;
        float dt = EngineTime.DeltaTime;
        _speed += _Gravity * dt;
        Transform.LocalPosition -= Vector3.UnitY * _speed * dt;
    }
}
