using Noctaris.Engine.Animation;

namespace Noctaris.Effects.ShowHide;

/// <summary>
/// Slides its object between a hidden position <see cref="_PositionFrom"/> and a shown position
/// <see cref="_PositionTo"/> over <see cref="_MoveTime"/> seconds of unscaled time, through the curve
/// <see cref="_Anim"/>. A reversed slide runs back from where it stands; only a completed slide raises its
/// end callback. A component nobody has shown counts as hidden, although its object stays where the
/// editor placed it.
/// </summary>
public class ObjectMoveFromTo : ObjectInOut
{
    public enum EState
    {
        HIDE = 0,
        MOVE_IN = 1,
        ACTIVE = 2,
        MOVE_OUT = 3,
    }

    [Setting] public float _MoveTime = 0.5f;
    [Setting] public Vector3 _PositionFrom;
    [Setting] public Vector3 _PositionTo;

    /// <summary>Maps the slide position 0..1 to the fraction of the way; a straight line when none is given.</summary>
    [Setting] public AnimationCurve? _Anim;

    [Setting] public bool _DeactivateObjectOnHide;
    [Setting] public bool _LocalCoordinateSystem = true;

    protected EState m_eState = EState.HIDE;
    protected float m_fTimer;
    protected Transform? m_COTransform;
    protected Vector3 m_vDir;

    public EState State => m_eState;

    public override bool Visible
    {
        get => m_eState != EState.HIDE;
        set
        {
            if (value)
            {
                if (!GameObject.ActiveSelf) GameObject.SetActive(true);
                if (m_eState is EState.HIDE or EState.MOVE_OUT) m_eState = EState.MOVE_IN;
            }
            else if (m_eState is EState.MOVE_IN or EState.ACTIVE)
            {
                m_eState = EState.MOVE_OUT;
            }
            Enabled = true;
        }
    }

    public override bool IsActive => m_eState == EState.ACTIVE;

    public override float FadeTime
    {
        get => _MoveTime > 0f ? m_fTimer / _MoveTime : (m_eState == EState.HIDE ? 0f : 1f);
        set
        {
            float v = Math.Clamp(value, 0f, 1f);
            m_eState = v == 0f ? EState.HIDE : v == 1f ? EState.ACTIVE : EState.MOVE_IN;
            m_fTimer = v * _MoveTime;
            Enabled = false;
            SetPos(v);
        }
    }

    protected override void OnCreate()
    {
        m_COTransform = Transform;
        m_vDir = _PositionTo - _PositionFrom;
        base.OnCreate();
    }

    public override void SetVisible(bool bVisible)
    {
        if (bVisible)
        {
            SetPos(1f);
            m_eState = EState.ACTIVE;
            if (!GameObject.ActiveSelf) GameObject.SetActive(true);
            m_fTimer = _MoveTime;
        }
        else
        {
            SetPos(0f);
            m_eState = EState.HIDE;
            GameObject.SetActive(!_DeactivateObjectOnHide);
            m_fTimer = 0f;
        }
    }

    public override void ResetComponent() => SetVisible(false);

    /// <summary>Places the object at the curve's fraction of the way for the slide position <paramref name="f"/>.</summary>
    public virtual void SetPos(float f) => Place(_PositionFrom + m_vDir * (_Anim is null ? f : _Anim.Evaluate(f)));

    /// <summary>Places the object on the straight line at <paramref name="f"/> (clamped to 0..1), without the curve.</summary>
    public virtual void SetPosNow(float f) => Place(Vector3.Lerp(_PositionFrom, _PositionTo, Math.Clamp(f, 0f, 1f)));

    /// <summary>New hidden and shown positions; the object moves at the next placement.</summary>
    public void SetFromTo(Vector3 from, Vector3 to)
    {
        _PositionFrom = from;
        _PositionTo = to;
        m_vDir = to - from;
    }

    private void Place(Vector3 p)
    {
        var t = m_COTransform ?? Transform;
        if (_LocalCoordinateSystem) t.LocalPosition = p;
        else t.Position = p;
    }

    protected override void OnUpdate()
    {
        switch (m_eState)
        {
            case EState.HIDE:
            case EState.ACTIVE:
                Enabled = false;
                break;
            case EState.MOVE_IN:
                m_fTimer += EngineTime.UnscaledDeltaTime;
                if (m_fTimer < _MoveTime)
                {
                    SetPos(m_fTimer / _MoveTime);
                    break;
                }
                m_fTimer = _MoveTime;
                SetPos(1f);
                m_eState = EState.ACTIVE;
                RaiseEndShowing();
                break;
            case EState.MOVE_OUT:
                m_fTimer -= EngineTime.UnscaledDeltaTime;
                if (m_fTimer > 0f)
                {
                    SetPos(m_fTimer / _MoveTime);
                    break;
                }
                m_fTimer = 0f;
                SetPos(0f);
                m_eState = EState.HIDE;
                GameObject.SetActive(!_DeactivateObjectOnHide);
                RaiseEndHiding();
                break;
        }
    }
}
