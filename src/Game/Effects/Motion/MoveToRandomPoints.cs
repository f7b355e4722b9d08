using Noctaris.Engine.Animation;

namespace Noctaris.Effects.Motion;

/// <summary>
/// Moves its object from point to point of a list in random order, waiting a random time at each. A leg's
/// speed is scaled by its length over the average leg of the loop through the points, so every leg takes
/// about the same time. A leg of no length (or a loop of no length) ends at once instead of never.
/// </summary>
public class MoveToRandomPoints : Behaviour
{
    [Setting] public float _Speed;
    [Setting] public AnimationCurve? _Curve;

    /// <summary>Shortest (x) and longest (y) wait, seconds.</summary>
    [Setting] public Vector2 _WaitTime;

    [Setting] public Transform[] _Points = Array.Empty<Transform>();

    public float m_fWaitTimer;
    public float m_fMovePhase;
    public float m_fSpeedModifier;
    public Vector3 m_vOldPosition;
    public Vector3 m_vNewPosition;

    /// <summary>True while a leg is being travelled.</summary>
    public bool IsMoving => m_fWaitTimer <= 0f && m_fMovePhase < 1f;

    protected override void OnStart()
    {
        m_vOldPosition = Transform.LocalPosition;
        if (_Points.Length == 0)
        {
            Enabled = false;
            return;
        }
        m_vNewPosition = _Points[GameRandom.Range(0, _Points.Length)].LocalPosition;
        m_fWaitTimer = 0f;
        m_fMovePhase = 0f;
        m_fSpeedModifier = SpeedModifier();
    }

    /// <summary>The current leg's length over the average leg of the closed loop through the points.</summary>
    private float SpeedModifier()
    {
        float loop = 0f;
        for (int i = 0; i < _Points.Length; i++)
            loop += Vector3.Distance(_Points[i].LocalPosition, _Points[(i + 1) % _Points.Length].LocalPosition);
        float average = loop / _Points.Length;
        return average > 0f ? Vector3.Distance(m_vOldPosition, m_vNewPosition) / average : 0f;
    }

    protected override void OnLateUpdate()
    {
        float dt = EngineTime.DeltaTime;
        if (m_fWaitTimer > 0f)
        {
            m_fWaitTimer -= dt;
            if (m_fWaitTimer > 0f) return;
            m_vOldPosition = m_vNewPosition;
            int index = GameRandom.Range(0, _Points.Length);
            if (_Points[index].LocalPosition == m_vOldPosition) index = (index + 1) % _Points.Length;
            m_vNewPosition = _Points[index].LocalPosition;
            m_fSpeedModifier = SpeedModifier();
            m_fMovePhase = 0f;
            return;
        }

        // A leg of no length has nothing to travel: it is done at once.
        m_fMovePhase = m_fSpeedModifier > 0f ? m_fMovePhase + dt * _Speed * m_fSpeedModifier : 1f;
        float w = _Curve is { Length: > 0 } ? _Curve.Evaluate(m_fMovePhase) : m_fMovePhase;
        Transform.LocalPosition = Vector3.Lerp(m_vOldPosition, m_vNewPosition, Maths.Clamp01(w));
        if (m_fMovePhase >= 1f)
        {
            m_fWaitTimer = GameRandom.Range(_WaitTime.X, _WaitTime.Y);
            m_fMovePhase = 0f;
            if (m_fWaitTimer <= 0f) m_fWaitTimer = float.Epsilon;
        }
    }
}
