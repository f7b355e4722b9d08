using Noctaris.UI;
using Noctaris.Engine;
using Noctaris.Engine.Animation;
using Noctaris.Engine.Rendering;
using EngineTime = Noctaris.Engine.Time;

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
public class ObjectFadeInOut : ObjectInOut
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

    protected EState m_eState = EState.ACTIVE_GLOW;

    /// <summary>Position in the fade: 0 is the hidden end, <see cref="_FadeInOutTime"/> the shown end.</summary>
    protected float m_fTimer;

    protected readonly List<FadeColorData> m_vColorData = new();

    public EState State => m_eState;

    /// <summary>One entry per target: renderers, texts, sprites in list order, then added ones.</summary>
    public IReadOnlyList<FadeColorData> Entries => m_vColorData;

    /// <summary>The fade position 0..1.</summary>
    public float CurrentTime => _FadeInOutTime > 0f ? m_fTimer / _FadeInOutTime : (m_eState == EState.HIDE_GLOW ? 0f : 1f);

    /// <summary>The curve's alpha factor at the current position.</summary>
    public float Alpha => Evaluate(CurrentTime);

    public override float FadeTime
    {
        get => CurrentTime;
        set
        {
            float v = Math.Clamp(value, 0f, 1f);
            m_eState = v == 0f ? EState.HIDE_GLOW : v == 1f ? EState.ACTIVE_GLOW : EState.FADE_IN_GLOW;
            m_fTimer = v * _FadeInOutTime;
            Enabled = false;
            SetBlend(v);
        }
    }

    public override bool Visible
    {
        get => m_eState != EState.HIDE_GLOW && GameObject.ActiveSelf;
        set
        {
            if (value)
            {
                if (!GameObject.ActiveSelf) GameObject.SetActive(true);
                if (m_eState is EState.HIDE_GLOW or EState.FADE_OUT_GLOW) m_eState = EState.FADE_IN_GLOW;
            }
            else if (m_eState is EState.FADE_IN_GLOW or EState.ACTIVE_GLOW)
            {
                m_eState = EState.FADE_OUT_GLOW;
            }
            Enabled = true;
        }
    }

    public override bool IsActive => m_eState == EState.ACTIVE_GLOW;

    protected override void OnCreate()
    {
        m_vColorData.Clear();
        foreach (var r in _Renderers) if (r is not null) m_vColorData.Add(new FadeColorData(r, _ColorID));
        foreach (var t in _TextRenderers) if (t is not null) m_vColorData.Add(new FadeColorData(t));
        foreach (var s in _SpriteRenderers) if (s is not null) m_vColorData.Add(new FadeColorData(s));
        m_fTimer = _FadeInOutTime;
        base.OnCreate();
    }

    public override void SetVisible(bool bVisible)
    {
        if (bVisible)
        {
            SetBlend(Evaluate(1f));
            m_eState = EState.ACTIVE_GLOW;
            if (!GameObject.ActiveSelf) GameObject.SetActive(true);
            m_fTimer = _FadeInOutTime;
        }
        else
        {
            SetBlend(0f);
            m_eState = EState.HIDE_GLOW;
            if (_DeactivateGameObjectOnHide && GameObject.ActiveSelf) GameObject.SetActive(false);
            m_fTimer = 0f;
        }
    }

    public override void ResetComponent() => SetVisible(false);

    /// <summary>Completes a running fade in this call, with its end callback; nothing while shown or hidden.</summary>
    public override void FastForward()
    {
        if (m_eState == EState.FADE_OUT_GLOW)
        {
            m_fTimer = 0f;
            StepFadeOut(0f);
        }
        else if (m_eState == EState.FADE_IN_GLOW)
        {
            m_fTimer = _FadeInOutTime;
            StepFadeIn(0f);
        }
    }

    /// <summary>The curve's value at <paramref name="t"/>.</summary>
    public float Evaluate(float t) => _Animation is null ? t : _Animation.Evaluate(t);

    /// <summary>Called each frame while fully shown; nothing here.</summary>
    public virtual void UpdateActive()
    {
    }

    protected override void OnUpdate()
    {
        switch (m_eState)
        {
            case EState.HIDE_GLOW: Enabled = false; break;
            case EState.FADE_IN_GLOW: StepFadeIn(EngineTime.UnscaledDeltaTime); break;
            case EState.ACTIVE_GLOW: UpdateActive(); break;
            case EState.FADE_OUT_GLOW: StepFadeOut(EngineTime.UnscaledDeltaTime); break;
        }
    }

    private void StepFadeIn(float dt)
    {
        m_fTimer += dt;
        if (m_fTimer < _FadeInOutTime)
        {
            SetBlend(m_fTimer / _FadeInOutTime);
            return;
        }
        m_fTimer = _FadeInOutTime;
        SetBlend(1f);
        m_eState = EState.ACTIVE_GLOW;
        RaiseEndShowing();
    }

    private void StepFadeOut(float dt)
    {
        m_fTimer -= dt;
        if (m_fTimer > 0f)
        {
            SetBlend(m_fTimer / _FadeInOutTime);
            return;
        }
        m_fTimer = 0f;
        SetBlend(0f);
        m_eState = EState.HIDE_GLOW;
        if (_DeactivateGameObjectOnHide && GameObject.ActiveSelf) GameObject.SetActive(false);
        RaiseEndHiding();
    }

    /// <summary>Every entry's alpha becomes the curve's value at <paramref name="f"/> times its ceiling, written to its target.</summary>
    public virtual void SetBlend(float f)
    {
        float a = Evaluate(f);
        for (int i = 0; i < m_vColorData.Count; i++)
        {
            var e = m_vColorData[i];
            e.Alpha = a;
            e.SetColor(_ColorID, e.Color);
        }
    }

    // ---- Per-target control ----

    private FadeColorData? EntryOf(Component target) => FadeColorData.EntryOf(m_vColorData, target);

    public void SetMaxAlpha(MeshRenderer renderer, float max)
    {
        if (EntryOf(renderer) is { } e) e.MaxAlpha = max;
    }

    public void SetMaxAlpha(TextMesh textMesh, float max)
    {
        if (EntryOf(textMesh) is { } e) e.MaxAlpha = max;
    }

    /// <summary>Sets the ceiling of the entry at <paramref name="index"/>; an index out of range is ignored.</summary>
    public void SetMaxAlpha(int index, float max)
    {
        if (index >= 0 && index < m_vColorData.Count) m_vColorData[index].MaxAlpha = max;
    }

    public void SetColor(MeshRenderer renderer, Color color) => EntryOf(renderer)?.SetColor(_ColorID, color);

    public void SetColor(TextMesh textMesh, Color color) => EntryOf(textMesh)?.SetColor(_ColorID, color);

    public void SetColor(MeshRenderer renderer, Color color, float max)
    {
        if (EntryOf(renderer) is not { } e) return;
        e.MaxAlpha = max;
        e.SetColor(_ColorID, color);
    }

    public void SetColor(TextMesh textMesh, Color color, float max)
    {
        if (EntryOf(textMesh) is not { } e) return;
        e.MaxAlpha = max;
        e.SetColor(_ColorID, color);
    }

    /// <summary>Adds the renderers, texts and sprites under <paramref name="go"/> and gives them the current alpha at once.</summary>
    public void AddGameObject(GameObject go)
    {
        ArgumentNullException.ThrowIfNull(go);
        var (renderers, texts, sprites) = FadeColorData.Collect(go, _ColorID, log: true);
        foreach (var r in renderers) m_vColorData.Add(new FadeColorData(r, _ColorID));
        foreach (var t in texts) m_vColorData.Add(new FadeColorData(t));
        foreach (var s in sprites) m_vColorData.Add(new FadeColorData(s));
        SetBlend(CurrentTime);
    }

    /// <summary>Removes the targets under <paramref name="go"/>; they keep their last colour.</summary>
    public void RemoveGameObject(GameObject go)
    {
        ArgumentNullException.ThrowIfNull(go);
        var (renderers, texts, sprites) = FadeColorData.Collect(go, _ColorID, log: true);
        var targets = new HashSet<Component>(renderers);
        targets.UnionWith(texts);
        targets.UnionWith(sprites);
        FadeColorData.RemoveTargets(m_vColorData, targets);
    }
}
