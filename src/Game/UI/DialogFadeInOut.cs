using Noctaris.Engine;
using Noctaris.Engine.Animation;
using EngineTime = Noctaris.Engine.Time;

namespace Noctaris.UI;

/// <summary>
/// The fade transition of dialogs and effects: a blend that runs from 0 (hidden) to 1 (shown) over
/// <see cref="FadeTime"/> seconds of unscaled time, weighted by an optional curve (<see cref="Alpha"/>).
/// Setting <see cref="Visible"/> starts a fade; <see cref="SetVisible"/> jumps to the end at once. A hide
/// that ends deactivates the object and then calls <see cref="_EvEndHiding"/>; a show that ends calls
/// <see cref="_EvEndShowing"/>.
/// </summary>
public class DialogFadeInOut : Behaviour
{
    public enum EFadeState
    {
        Hidden = 0,
        FadingIn = 1,
        Shown = 2,
        FadingOut = 3,
    }

    [Setting] public float _FadeTime = 0.3f;

    /// <summary>Alpha over the normalised fade time; linear when absent.</summary>
    [Setting] public AnimationCurve? _FadeCurve;

    /// <summary>Called when a show ends.</summary>
    public Action? _EvEndShowing;

    /// <summary>Called when a hide ends, at the end of a fade-out or on an immediate hide.</summary>
    public Action? _EvEndHiding;

    private EFadeState m_eState = EFadeState.Shown;
    private float m_fBlend = 1f;

    public EFadeState State => m_eState;

    public virtual float FadeTime
    {
        get => _FadeTime;
        set => _FadeTime = MathF.Max(0f, value);
    }

    /// <summary>The current alpha factor: the fade curve at the normalised fade time.</summary>
    public float Alpha => _FadeCurve is null ? m_fBlend : _FadeCurve.Evaluate(m_fBlend);

    /// <summary>
    /// Read: not hidden and the object active. Write true: activates the object and fades in unless shown or
    /// fading in; write false: fades out when fading in or shown.
    /// </summary>
    public virtual bool Visible
    {
        get => m_eState != EFadeState.Hidden && GameObject.ActiveInHierarchy;
        set
        {
            if (value)
            {
                if (!GameObject.ActiveSelf) GameObject.SetActive(true);
                if (m_eState is EFadeState.Hidden or EFadeState.FadingOut) m_eState = EFadeState.FadingIn;
            }
            else if (m_eState is EFadeState.FadingIn or EFadeState.Shown)
            {
                m_eState = EFadeState.FadingOut;
            }
        }
    }

    /// <summary>Jumps to the shown or hidden end at once and calls the matching callback.</summary>
    public virtual void SetVisible(bool visible)
    {
        if (visible)
        {
            m_fBlend = 1f;
            m_eState = EFadeState.Shown;
            if (!GameObject.ActiveSelf) GameObject.SetActive(true);
            _EvEndShowing?.Invoke();
        }
        else
        {
            EndHiding();
        }
    }

    protected override void OnUpdate()
    {
        float step = _FadeTime > 0f ? EngineTime.UnscaledDeltaTime / _FadeTime : 1f;
        if (m_eState == EFadeState.FadingIn)
        {
            m_fBlend = MathF.Min(1f, m_fBlend + step);
            if (m_fBlend >= 1f)
            {
                m_eState = EFadeState.Shown;
                _EvEndShowing?.Invoke();
            }
        }
        else if (m_eState == EFadeState.FadingOut)
        {
            m_fBlend = MathF.Max(0f, m_fBlend - step);
            if (m_fBlend <= 0f) EndHiding();
        }
    }

    private void EndHiding()
    {
        m_fBlend = 0f;
        m_eState = EFadeState.Hidden;
        if (GameObject.ActiveSelf) GameObject.SetActive(false);
        _EvEndHiding?.Invoke();
    }
}
