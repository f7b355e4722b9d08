using Noctaris.UI;

namespace Noctaris.Effects.ShowHide;

/// <summary>
/// Hands showing and hiding to an animator state machine on the same object: it sets the triggers
/// "Show", "Hide", "ShowNow" and "HideNow", and learns from the state behaviours
/// <see cref="AnimShowHideStateVisible"/> and <see cref="AnimShowHideStateNotVisible"/> when the animator
/// has reached its shown or hidden state; the animator decides how long a transition takes. A show asked
/// during a hide (or a hide during a show) is ignored; a caller that needs the other end uses
/// <see cref="SetVisible"/>. As a <see cref="DialogInOut"/> it stands wherever dialogs take a transition.
/// </summary>
public class ObjectAnimatorInOut : DialogInOut
{
    public enum EState
    {
        HIDE = 0,
        MOVE_IN = 1,
        ACTIVE = 2,
        MOVE_OUT = 3,
    }

    [Setting] public Animator? _Animator;

    /// <summary>Raised whenever the animator enters its shown state.</summary>
    public event Action? EventEnteredStateActive;

    /// <summary>Raised whenever the animator enters its hidden state.</summary>
    public event Action? EventEnteredStateHide;

    protected EState m_eState = EState.HIDE;

    public EState State => m_eState;

    public override bool Visible
    {
        get => m_eState != EState.HIDE;
        set
        {
            if (value)
            {
                if (!GameObject.ActiveSelf) GameObject.SetActive(true);
                if (m_eState != EState.HIDE) return;
                m_eState = EState.MOVE_IN;
                Reset("Hide");
                Set("Show");
            }
            else if (m_eState == EState.ACTIVE)
            {
                m_eState = EState.MOVE_OUT;
                Set("Hide");
                Reset("Show");
            }
        }
    }

    public override bool IsActive => m_eState == EState.ACTIVE;

    public override void SetVisible(bool bVisible)
    {
        if (bVisible)
        {
            if (m_eState == EState.ACTIVE) return;
            m_eState = EState.ACTIVE;
            if (!GameObject.ActiveSelf) GameObject.SetActive(true);
            Set("ShowNow");
            Reset("Show");
            Reset("Hide");
            Reset("HideNow");
            RaiseEndShowing();
        }
        else
        {
            if (m_eState != EState.HIDE)
            {
                m_eState = EState.HIDE;
                Set("HideNow");
                Reset("Show");
                Reset("Hide");
                Reset("ShowNow");
                RaiseEndHiding();
            }
            GameObject.SetActive(false);
        }
    }

    public override void ResetComponent() => SetVisible(false);

    /// <summary>The animator reached its shown state: a running show ends; the state event is raised in any case.</summary>
    public void AnimEndShowing()
    {
        if (m_eState == EState.MOVE_IN)
        {
            m_eState = EState.ACTIVE;
            RaiseEndShowing();
        }
        EventEnteredStateActive?.Invoke();
    }

    /// <summary>The animator reached its hidden state: a running hide ends and the object goes; the state event is raised in any case.</summary>
    public void AnimEndHiding()
    {
        if (m_eState == EState.MOVE_OUT)
        {
            m_eState = EState.HIDE;
            RaiseEndHiding();
            GameObject.SetActive(false);
        }
        EventEnteredStateHide?.Invoke();
    }

    private void Set(string trigger)
    {
        if (_Animator is { } a && Exists(a)) a.SetTrigger(trigger);
    }

    private void Reset(string trigger)
    {
        if (_Animator is { } a && Exists(a)) a.ResetTrigger(trigger);
    }
}

/// <summary>Put on the shown state of an <see cref="ObjectAnimatorInOut"/>'s animator: entering it ends a show.</summary>
public sealed class AnimShowHideStateVisible : StateBehaviour
{
    public override void OnStateEnter(Animator animator, StateSnapshot state) =>
        animator.GetComponent<ObjectAnimatorInOut>()?.AnimEndShowing();
}

/// <summary>Put on the hidden state of an <see cref="ObjectAnimatorInOut"/>'s animator: entering it ends a hide.</summary>
public sealed class AnimShowHideStateNotVisible : StateBehaviour
{
    public override void OnStateEnter(Animator animator, StateSnapshot state) =>
        animator.GetComponent<ObjectAnimatorInOut>()?.AnimEndHiding();
}
