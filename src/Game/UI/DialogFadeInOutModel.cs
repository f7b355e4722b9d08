using Noctaris.Engine;
using Noctaris.Engine.Animation;
using Noctaris.Engine.Rendering;
using EngineLog = Noctaris.Engine.Diagnostics.Log;
using EngineTime = Noctaris.Engine.Time;

namespace Noctaris.UI;

/// <summary>
/// The fade of opaque 3D models inside dialogs: it fades them to black by scaling their materials' main
/// colour, specular colour ("_SpecColor") and glossiness ("_Glossiness") by the fade value while every
/// alpha stays 1, so at 0 a model is black, matte and fully opaque. Text meshes under it fade by opacity.
/// States, unscaled timing and curve are those of <see cref="DialogFadeInOut"/>, but it never activates
/// or deactivates its object, and its immediate form raises no callbacks.
/// </summary>
public class DialogFadeInOutModel : DialogInOut
{
    public enum EState
    {
        HIDE_GLOW = 0,
        FADE_IN_GLOW = 1,
        ACTIVE_GLOW = 2,
        FADE_OUT_GLOW = 3,
    }

    private const string SpecColorName = "_SpecColor";
    private const string GlossinessName = "_Glossiness";

    /// <summary>One element: its designed colour (whose alpha is the current fade value), specular colour and glossiness.</summary>
    public sealed class ColorData
    {
        private float m_fMaxAlpha = 1f;
        private Color m_vColor;
        private readonly Color m_vSpecColor;
        private readonly float m_fGlossiness;

        internal ColorData(MeshRenderer renderer, string colorId)
        {
            CORenderer = renderer;
            m_vColor = DialogFadeInOut.ReadMaterialColor(renderer, colorId);
            m_fMaxAlpha = m_vColor.A;
            var m = renderer.GetMaterial(0);
            if (m.HasProperty(SpecColorName)) m_vSpecColor = m.GetColor(SpecColorName);
            if (m.HasProperty(GlossinessName)) m_fGlossiness = m.GetFloat(GlossinessName);
        }

        internal ColorData(TextMesh text)
        {
            COTextMesh = text;
            m_vColor = text.Color;
        }

        public Color Color => m_vColor;
        public MeshRenderer? CORenderer { get; }
        public TextMesh? COTextMesh { get; }

        public float MaxAlpha
        {
            get => m_fMaxAlpha;
            set
            {
                m_fMaxAlpha = value;
                if (value < m_vColor.A) m_vColor.A = value;
            }
        }

        /// <summary>Stores the smaller of the value and the maximum (not multiplied by the maximum).</summary>
        public float Alpha
        {
            set => m_vColor.A = MathF.Min(value, m_fMaxAlpha);
        }

        /// <summary>Writes the fade value (the smaller of the maximum and the colour's alpha) to the element.</summary>
        public void SetColor(string colorId, Color color)
        {
            float f = MathF.Min(m_fMaxAlpha, color.A);
            if (CORenderer is { } r)
            {
                if (!EngineObject.Exists(r)) return;
                WriteModel(r, colorId, f);
            }
            else if (COTextMesh is { } t)
            {
                if (!EngineObject.Exists(t)) return;
                var c = t.Color;
                c.A = f;
                t.Color = c;
                m_vColor = c;
            }
        }

        private void WriteModel(MeshRenderer r, string colorId, float f)
        {
            var c = m_vColor;
            var s = m_vSpecColor;
            int n = Math.Max(1, r.MaterialCount);
            for (int i = 0; i < n; i++)
            {
                var m = r.GetMaterial(i);
                var name = DialogFadeInOut.ColorPropertyOf(m, colorId);
                if (name is not null) m.SetColor(name, new Color(c.R * f, c.G * f, c.B * f, 1f));
                if (m.HasProperty(SpecColorName)) m.SetColor(SpecColorName, new Color(s.R * f, s.G * f, s.B * f, 1f));
                if (m.HasProperty(GlossinessName)) m.SetFloat(GlossinessName, m_fGlossiness * f);
            }
        }

        internal bool Holds(Component c) => ReferenceEquals(CORenderer, c) || ReferenceEquals(COTextMesh, c);
    }

    [Setting] public float _FadeInOutTime = 0.5f;
    [Setting] public string _ColorID = "_Color";

    /// <summary>The fade value over the progress 0..1; linear when the data gives none.</summary>
    [Setting] public AnimationCurve? _Animation;

    [Setting] public MeshRenderer?[] _Renderers = Array.Empty<MeshRenderer?>();
    [Setting] public TextMesh?[] _TextRenderers = Array.Empty<TextMesh?>();

    protected EState m_eState = EState.ACTIVE_GLOW;
    protected float m_fTimer;
    protected readonly List<ColorData> m_vColorData = new();
    protected float m_fActiveTimer;

    public EState State => m_eState;

    public IReadOnlyList<ColorData> Entries => m_vColorData;

    public override float FadeTime
    {
        get => _FadeInOutTime;
        set
        {
            if (_FadeInOutTime > 0f) m_fTimer = m_fTimer / _FadeInOutTime * value;
            _FadeInOutTime = value;
        }
    }

    public float CurrentTime => _FadeInOutTime > 0f ? m_fTimer / _FadeInOutTime : (m_eState == EState.ACTIVE_GLOW ? 1f : 0f);

    /// <summary>The curve's fade value at the current progress.</summary>
    public float Alpha => Curve(CurrentTime);

    public override bool Visible
    {
        get => m_eState != EState.HIDE_GLOW && GameObject.ActiveSelf;
        set
        {
            if (value)
            {
                m_fActiveTimer = 0f;
                if (m_eState is EState.HIDE_GLOW or EState.FADE_OUT_GLOW) m_eState = EState.FADE_IN_GLOW;
            }
            else if (m_eState is EState.FADE_IN_GLOW or EState.ACTIVE_GLOW)
            {
                m_eState = EState.FADE_OUT_GLOW;
            }
        }
    }

    public override bool IsActive => m_eState == EState.ACTIVE_GLOW;

    protected override void OnCreate()
    {
        for (int i = 0; i < _Renderers.Length; i++)
            if (_Renderers[i] is { } r) m_vColorData.Add(new ColorData(r, _ColorID));
        for (int i = 0; i < _TextRenderers.Length; i++)
            if (_TextRenderers[i] is { } t) m_vColorData.Add(new ColorData(t));
        m_fTimer = _FadeInOutTime;
        base.OnCreate();
    }

    /// <summary>Jumps to full colour or black without a callback; the object stays as it is.</summary>
    public override void SetVisible(bool bVisible)
    {
        if (bVisible)
        {
            SetBlend(Curve(1f));
            m_eState = EState.ACTIVE_GLOW;
            m_fTimer = _FadeInOutTime;
        }
        else
        {
            SetBlend(0f);
            m_eState = EState.HIDE_GLOW;
            m_fTimer = 0f;
        }
    }

    public override void ResetComponent() => SetVisible(false);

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

    protected virtual void UpdateActive()
    {
    }

    protected override void OnUpdate()
    {
        switch (m_eState)
        {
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
        m_fActiveTimer = 0f;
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
        RaiseEndHiding();
    }

    private float Curve(float t) => _Animation is null ? t : _Animation.Evaluate(t);

    /// <summary>Each entry's fade value becomes the smaller of the curve's value at <paramref name="b"/> and its maximum.</summary>
    protected void SetBlend(float b)
    {
        float a = Curve(b);
        for (int i = 0; i < m_vColorData.Count; i++)
        {
            var e = m_vColorData[i];
            e.Alpha = a;
            e.SetColor(_ColorID, e.Color);
        }
    }

    private ColorData? EntryOf(Component element)
    {
        for (int i = 0; i < m_vColorData.Count; i++)
            if (m_vColorData[i].Holds(element)) return m_vColorData[i];
        return null;
    }

    public void SetMaxAlpha(MeshRenderer renderer, float max)
    {
        if (EntryOf(renderer) is { } e) e.MaxAlpha = max;
    }

    public void SetMaxAlpha(TextMesh textMesh, float max)
    {
        if (EntryOf(textMesh) is { } e) e.MaxAlpha = max;
    }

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

    /// <summary>Fills the element arrays from the hierarchy (inactive children included), less the renderers the material filter of the fade drops.</summary>
    public void FindRenderers()
    {
        _TextRenderers = GetComponentsInChildren<TextMesh>(includeInactive: true);
        var kept = new List<MeshRenderer?>();
        foreach (var r in GetComponentsInChildren<MeshRenderer>(includeInactive: true))
        {
            var m = r.SharedMaterial;
            if (m is null) continue;
            if (!m.HasProperty(_ColorID) && m.HasProperty("_Color") && m.HasProperty("_TintColor")) continue;
            kept.Add(r);
        }
        _Renderers = kept.ToArray();
    }

    public void PrintRendererData()
    {
    }

    public void Log(string text) => EngineLog.Info(text);
}
