using Noctaris.Engine.Animation;
using Noctaris.Engine.Members;

namespace Noctaris.Effects.Motion;

/// <summary>
/// Shakes its object around its parent's origin: a new random goal after each random period, the size
/// following a curve over time, reached by damped smoothing. The shake never ends by itself.
/// </summary>
public class ShakeYaTransform : Behaviour
{
    [Setting] public AnimationCurve? _ShakeAmplitude;
    [Setting] public float _Duration;
    [Setting] public float _MinPeriod;
    [Setting] public float _MaxPeriod;
    [Setting] public float _SmoothTime;

    public Vector3 m_vNewPosition;
    public Vector3 m_vRef;
    public float m_fCurvePhase;

    protected override void OnStart() => CalculateNewPos();

    /// <summary>Picks the next goal and schedules the one after.</summary>
    public void CalculateNewPos()
    {
        float amplitude = _ShakeAmplitude is { Length: > 0 } ? _ShakeAmplitude.Evaluate(m_fCurvePhase) : 0f;
        m_vNewPosition = GameRandom.OnUnitSphere * amplitude;
        Schedule("CalculateNewPos", GameRandom.Range(_MinPeriod, _MaxPeriod));
    }

    protected override void OnUpdate()
    {
        float dt = EngineTime.DeltaTime;
        if (_Duration > 0f) m_fCurvePhase += dt / _Duration;
        Transform.LocalPosition = Maths.SmoothDamp(Transform.LocalPosition, m_vNewPosition, ref m_vRef, _SmoothTime, dt);
    }

    protected override void DeclareMembers(MemberTable.Builder b)
    {
        base.DeclareMembers(b);
        b.For<ShakeYaTransform>().Action("CalculateNewPos", c => c.CalculateNewPos());
    }
}
