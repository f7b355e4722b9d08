using Noctaris.Engine.Animation;
using Noctaris.Engine.Rendering;
using Noctaris.UI;

namespace Noctaris.Effects.ShowHide;

/// <summary>
/// Fades the alpha of a fixed set of mesh renderers, text meshes and sprites in and out over
/// <see cref="_FadeInOutTime"/> seconds of unscaled time, through the curve <see cref="_Animation"/>. A fade
/// reversed half-way runs back from where it stands; only a completed fade raises its end callback. At
/// the hidden end it deactivates its object (unless told not to) and switches its own per-frame step
/// off, so hidden components cost nothing.
/// <para>Writing <see cref="FadeTime"/> scrubs the fade: the caller drives it until <see cref="Visible"/>
/// is written again. Texts fade like the other targets (up to full opacity).</para>
/// </summary>
public class ObjectFadeInOut : ObjectInOut, IFadeControls
{
    public enum EState
    {
        HIDE_GLOW = 0,
        FADE_IN_GLOW = 1,
        ACTIVE_GLOW = 2,
        FADE_OUT_GLOW = 3,
    }

    [Setting] public float _FadeInOutTime = 0.5f;
    [Setting] public string _ColorID = "_Color";
    [Setting] public bool _DeactivateGameObjectOnHide = true;

    /// <summary>Maps the fade position 0..1 to an alpha factor; a straight line when none is given.</summary>
    [Setting] public AnimationCurve? _Animation;

    [Setting] public List<MeshRenderer?> _Renderers = new();
    [Setting] public List<TextMesh?> _TextRenderers = new();
    [Setting] public List<SpriteRenderer?> _SpriteRenderers = new();

    private readonly FadeProgress m_Progress = new();
    private readonly FadeTargets<FadeColorData> m_Targets = new();

    IFadeTargetList IFadeControls.FadeTargets => m_Targets;

    string IFadeControls.FadeColorId => _ColorID;

    public EState State => (EState)m_Progress.Phase;

    /// <summary>One entry per target: renderers, texts, sprites in list order, then added ones.</summary>
    public IReadOnlyList<FadeColorData> Entries => m_Targets.Items;

    /// <summary>The fade position 0..1.</summary>
    public float CurrentTime => _FadeInOutTime > 0f ? m_Progress.Timer / _FadeInOutTime : (State == EState.HIDE_GLOW ? 0f : 1f);

    /// <summary>The curve's alpha factor at the current position.</summary>
    public float Alpha => Evaluate(CurrentTime);

    public override float FadeTime
    {
        get => CurrentTime;
        set
        {
            float v = Math.Clamp(value, 0f, 1f);
            m_Progress.Phase = v == 0f ? FadePhase.Hidden : v == 1f ? FadePhase.Shown : FadePhase.FadingIn;
            m_Progress.Timer = v * _FadeInOutTime;
            Enabled = false;
            SetBlend(v);
        }
    }

    public override bool Visible
    {
        get => State != EState.HIDE_GLOW && GameObject.ActiveSelf;
        set
        {
            if (value)
            {
                if (!GameObject.ActiveSelf) GameObject.SetActive(true);
                m_Progress.Show();
            }
            else
            {
                m_Progress.Hide();
            }
            Enabled = true;
        }
    }

    public override bool IsActive => State == EState.ACTIVE_GLOW;

    protected override void OnCreate()
    {
        m_Targets.Items.Clear();
        m_Targets.AddListed(_ColorID, _Renderers, _TextRenderers, _SpriteRenderers);
        m_Progress.Timer = _FadeInOutTime;
        base.OnCreate();
    }

    public override void SetVisible(bool bVisible)
    {
        SetBlend(bVisible ? Evaluate(1f) : 0f);
        m_Progress.Jump(bVisible, _FadeInOutTime);
        if (bVisible && !GameObject.ActiveSelf) GameObject.SetActive(true);
        else if (!bVisible && _DeactivateGameObjectOnHide && GameObject.ActiveSelf) GameObject.SetActive(false);
    }

    public override void ResetComponent() => SetVisible(false);

    /// <summary>Completes a running fade in this call, with its end callback; nothing while shown or hidden.</summary>
    public override void FastForward() => Apply(m_Progress.Finish(_FadeInOutTime, out float blend), blend);

    /// <summary>The curve's value at <paramref name="t"/>.</summary>
    public float Evaluate(float t) => _Animation is null ? t : _Animation.Evaluate(t);

    /// <summary>Called each frame while fully shown; nothing here.</summary>
    public virtual void UpdateActive()
    {
    }

    protected override void OnUpdate()
    {
        switch (State)
        {
            case EState.HIDE_GLOW: Enabled = false; break;
            case EState.ACTIVE_GLOW: UpdateActive(); break;
            default: Apply(m_Progress.Step(EngineTime.UnscaledDeltaTime, _FadeInOutTime, out float blend), blend); break;
        }
    }

    private void Apply(FadeStep step, float blend)
    {
        if (step == FadeStep.Idle) return;
        SetBlend(blend);
        if (step == FadeStep.ReachedShown)
        {
            RaiseEndShowing();
        }
        else if (step == FadeStep.ReachedHidden)
        {
            if (_DeactivateGameObjectOnHide && GameObject.ActiveSelf) GameObject.SetActive(false);
            RaiseEndHiding();
        }
    }

    /// <summary>Every entry's alpha becomes the curve's value at <paramref name="f"/> times its ceiling, written to its target.</summary>
    public virtual void SetBlend(float f) => m_Targets.Blend(Evaluate(f), _ColorID);

    // ---- Per-target control ----

    /// <summary>Adds the renderers, texts and sprites under <paramref name="go"/> and gives them the current alpha at once.</summary>
    public void AddGameObject(GameObject go)
    {
        m_Targets.AddUnder(go, _ColorID, log: true);
        SetBlend(CurrentTime);
    }

    /// <summary>Removes the targets under <paramref name="go"/>; they keep their last colour.</summary>
    public void RemoveGameObject(GameObject go) => m_Targets.RemoveUnder(go, _ColorID, log: true);
}
