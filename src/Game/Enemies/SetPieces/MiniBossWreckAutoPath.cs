using Noctaris.Engine.Animation;

namespace Noctaris.Enemies;

/// <summary>
/// A wreck that coasts down by itself: it sets off along its own facing at <see cref="_StartVelocity"/>, gathers
/// <see cref="_Acceleration"/> (gravity, a drift), and turns over <see cref="_RotationTime"/> seconds, along
/// <see cref="_RotationBlendCurve"/>, from its pose at the start into <see cref="_TargetRotation"/>.
/// </summary>
public class MiniBossWreckAutoPath : Behaviour
{
    [Setting] public float _StartVelocity;
    [Setting] public Vector3 _Acceleration;
    [Setting] public Quaternion _TargetRotation = Quaternion.Identity;
    [Setting] public float _RotationTime = 1f;
    [Setting] public AnimationCurve _RotationBlendCurve = AnimationCurve.DefaultLine();

    public Transform? m_CoTransform;
    public Vector3 m_vGlobalVelocity;
    public Quaternion m_StartRotation = Quaternion.Identity;
    public float m_fTimer;

    protected override void OnStart()
    {
        m_CoTransform = Transform;
        // The facing is taken through the wreck's frame once more, as the wrecks' poses were authored.
        m_vGlobalVelocity = m_CoTransform.TransformDirection(m_CoTransform.Forward) * _StartVelocity;
        m_StartRotation = m_CoTransform.Rotation;
    }

    protected override void OnUpdate()
    {
        if (m_CoTransform is null) return;
        float dt = EngineTime.DeltaTime;
        m_fTimer += _RotationTime > 0f ? dt / _RotationTime : 1f;
        m_vGlobalVelocity += _Acceleration * dt;
        m_CoTransform.Position += m_vGlobalVelocity * dt;
        float blend = Math.Clamp(_RotationBlendCurve.Evaluate(m_fTimer), 0f, 1f);
        m_CoTransform.Rotation = Quaternion.Normalize(Quaternion.Lerp(m_StartRotation, _TargetRotation, blend));
    }

    /// <summary>Posing aid: keeps the wreck's present rotation as the target and puts the wreck back unturned.</summary>
    public void SetTargetRotation()
    {
        _TargetRotation = Transform.Rotation;
        Transform.Rotation = Quaternion.Identity;
    }

    /// <summary>Posing aid: shows the target pose on the wreck.</summary>
    public void GetTargetRotation() => Transform.Rotation = _TargetRotation;
}
