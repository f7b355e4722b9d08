using Noctaris.Engine.Members;

namespace Noctaris.Effects.Motion;

/// <summary>
/// Turns its object's local angles at a speed, optionally blending the speed from one value to another over a
/// time; or, with <see cref="_OneRandomRotation"/>, gives it one random pose and stops.
/// </summary>
public class RotateLocalEuler : Behaviour
{
    /// <summary>Blend times at or below this set the target speed at once.</summary>
    public const float MinBlendTime = 0.01f;

    /// <summary>Degrees per second about x, y and z.</summary>
    [Setting] public Vector3 _RotationSpeed;

    [Setting] public bool _OneRandomRotation;

    public Vector3 m_vStartSpeed;
    public Vector3 m_vTargetSpeed;
    public float m_fTimer;
    public float m_fLerpTime;

    /// <summary>The speed of this frame.</summary>
    public Vector3 m_vSpeed;

    public bool m_bLerp;

    protected override void OnStart()
    {
        if (!_OneRandomRotation) return;
        Transform.LocalEulerAngles += _RotationSpeed * GameRandom.Range(-1f, 1f);
        Enabled = false;
    }

    /// <summary>Stops any blend and turns at <paramref name="speed"/>.</summary>
    public void SetSpeed(Vector3 speed)
    {
        m_bLerp = false;
        _RotationSpeed = speed;
    }

    /// <summary>The same from three floats.</summary>
    public void SetSpeed(float[] speed)
    {
        if (speed is null || speed.Length < 3) return;
        SetSpeed(new Vector3(speed[0], speed[1], speed[2]));
    }

    /// <summary>Blends the turning speed from <paramref name="start"/> to <paramref name="target"/> over <paramref name="time"/> seconds.</summary>
    public void SetSpeedLerp(Vector3 start, Vector3 target, float time)
    {
        if (time <= MinBlendTime)
        {
            m_bLerp = false;
            _RotationSpeed = target;
            return;
        }
        m_vStartSpeed = start;
        m_vTargetSpeed = target;
        m_fLerpTime = time;
        m_fTimer = 0f;
        m_bLerp = true;
    }

    protected override void OnUpdate()
    {
        float dt = EngineTime.DeltaTime;
        if (m_bLerp)
        {
            m_fTimer += dt;
            m_vSpeed = Vector3.Lerp(m_vStartSpeed, m_vTargetSpeed, Maths.Clamp01(m_fTimer / m_fLerpTime));
        }
        else
        {
            m_vSpeed = _RotationSpeed;
        }
        Transform.LocalEulerAngles += m_vSpeed * dt;
    }

    protected override void DeclareMembers(MemberTable.Builder b)
    {
        base.DeclareMembers(b);
        b.For<RotateLocalEuler>().ActionFloats("SetSpeed", (c, v) => c.SetSpeed(v));
    }
}
