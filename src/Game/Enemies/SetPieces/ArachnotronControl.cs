using Noctaris.Engine.Inputs;

namespace Noctaris.Enemies;

/// <summary>
/// The body of the many-legged walker. The stage moves the body; this keeps the feet's resting points a
/// little ahead of it and tests one foot every <see cref="_EffectorJumpInterval"/> seconds, in turn, so the
/// legs step one after another. In the test mode the input axes walk and turn it and a camera follows.
/// </summary>
public class ArachnotronControl : Behaviour
{
    [Setting] public Transform? _Camera;
    [Setting] public float _CameraTime = 0.5f;
    /// <summary>Root of the feet's resting points; it follows the body with a lead.</summary>
    [Setting] public Transform? _Targets;
    /// <summary>How many frames of the body's movement the resting points lead it by.</summary>
    [Setting] public float _ShiftFactor = 10f;
    [Setting] public float _MoveSpeed = 2f;
    [Setting] public float _TurnSpeed = 45f;
    [Setting] public IKTargetJump[] _LimbEffectors = Array.Empty<IKTargetJump>();
    [Setting] public float _EffectorJumpInterval = 0.25f;
    [Setting] public float _EffectorJumpSpeed = 3f;
    [Setting] public bool _EnablePlayerInput;

    public Vector3 m_vLastPosition;
    public Vector3 m_vCameraOffset;
    public Vector3 m_vRefCamPos;
    public Vector3 m_vRefTargetPos;
    public float m_fEffectorPhase;
    public int m_nCurrentEffector;

    protected override void OnCreate()
    {
        foreach (var foot in _LimbEffectors)
            if (foot is not null) foot._Speed = _EffectorJumpSpeed;
    }

    protected override void OnStart()
    {
        if (_Camera is not null) m_vCameraOffset = _Camera.Position - Transform.Position;
        m_vLastPosition = Transform.Position;
    }

    protected override void OnUpdate()
    {
        float dt = EngineTime.DeltaTime;
        if (_EnablePlayerInput)
        {
            Transform.Position += (Transform.Forward * Input.GetAxis("Vertical") + Transform.Right * Input.GetAxis("Horizontal")) * dt * _MoveSpeed;
            var euler = Transform.LocalEulerAngles;
            euler.Y += Input.GetAxis("LookHorizontal") * dt * _TurnSpeed;
            Transform.LocalEulerAngles = euler;
            if (_Camera is not null && _Targets is not null)
                _Camera.Position = Maths.SmoothDamp(_Camera.Position, _Targets.Position + m_vCameraOffset, ref m_vRefCamPos, _CameraTime, dt);
        }

        var body = Transform.Position;
        if (_Targets is not null)
            _Targets.Position = Maths.SmoothDamp(_Targets.Position, body + (body - m_vLastPosition) * _ShiftFactor, ref m_vRefTargetPos, 0.25f, dt);
        m_vLastPosition = body;

        if (_LimbEffectors.Length == 0 || _EffectorJumpInterval <= 0f) return;
        m_fEffectorPhase += dt / _EffectorJumpInterval;
        if (m_fEffectorPhase < 1f) return;
        m_fEffectorPhase = 0f;
        m_nCurrentEffector = (m_nCurrentEffector + 1) % _LimbEffectors.Length;
        _LimbEffectors[m_nCurrentEffector]?.TestPosition();
    }

    protected override void OnDestroyed()
    {
        foreach (var foot in _LimbEffectors)
            if (foot is not null && foot.IsAlive) foot.Enabled = false;
    }
}
