using Noctaris.Engine.Animation;

namespace Noctaris.UI;

/// <summary>
/// Slides its object from one position to another along an easing curve in unscaled time and reports the
/// end. Positions are local to the parent or in the world. A new move during a move restarts from its own start.
/// </summary>
public class TotalPointsMover : Behaviour
{
    public enum EType
    {
        LOCAL = 0,
        GLOBAL = 1,
    }

    /// <summary>A move has ended.</summary>
    public event Action? EventEndMoving;

    /// <summary>Easing over normalised time; linear when empty. The blend is clamped, so an overshooting curve stops at the ends.</summary>
    [Setting] public AnimationCurve? _AnimMover;

    public float m_fTimer;
    public Vector3 m_vMoveFrom;
    public Vector3 m_vMoveTo;
    public float m_fMoveTime = 1f;
    public EType m_eType;

    /// <summary>True while moving.</summary>
    public bool IsMoving => Enabled;

    protected override void OnCreate() => Enabled = false;

    /// <summary>Puts the object at <paramref name="vFrom"/> and moves it to <paramref name="vTo"/> over <paramref name="fTime"/> seconds.</summary>
    public void MoveFromTo(Vector3 vFrom, Vector3 vTo, float fTime, EType eType)
    {
        m_fTimer = 0f;
        m_vMoveFrom = vFrom;
        m_vMoveTo = vTo;
        m_fMoveTime = fTime;
        m_eType = eType;
        Place(vFrom);
        Enabled = true;
    }

    protected override void OnUpdate()
    {
        m_fTimer += EngineTime.UnscaledDeltaTime;
        if (m_fTimer < m_fMoveTime)
        {
            float t = m_fTimer / m_fMoveTime;
            float k = Math.Clamp(_AnimMover is { Length: > 0 } ? _AnimMover.Evaluate(t) : t, 0f, 1f);
            Place(Vector3.Lerp(m_vMoveFrom, m_vMoveTo, k));
            return;
        }
        Place(m_vMoveTo);
        Enabled = false;
        EventEndMoving?.Invoke();
    }

    private void Place(Vector3 p)
    {
        if (m_eType == EType.GLOBAL) Transform.Position = p;
        else Transform.LocalPosition = p;
    }
}
