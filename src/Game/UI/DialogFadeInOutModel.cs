using Noctaris.Engine.Rendering;

namespace Noctaris.UI;

/// <summary>
/// The fade of opaque 3D models inside dialogs: it fades them to black by scaling their materials' main
/// colour, specular colour ("_SpecColor") and glossiness ("_Glossiness") by the fade value while every
/// alpha stays 1, so at 0 a model is black, matte and fully opaque. Text meshes under it fade by opacity.
/// States, unscaled timing and curve are those of <see cref="DialogFadeInOut"/>, but it never activates
/// or deactivates its object, and its immediate form raises no callbacks.
/// </summary>
public class DialogFadeInOutModel : DialogTimedFade, IFadeControls
{
    private const string SpecColorName = "_SpecColor";
    private const string GlossinessName = "_Glossiness";

    /// <summary>One element: its designed colour (whose alpha is the current fade value), specular colour and glossiness.</summary>
    public sealed class ColorData : FadeEntry
    {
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

        public MeshRenderer? CORenderer { get; }
        public TextMesh? COTextMesh { get; }

        /// <summary>Stores the smaller of the value and the maximum (not multiplied by the maximum).</summary>
        public override float Alpha
        {
            set => m_vColor.A = MathF.Min(value, m_fMaxAlpha);
        }

        /// <summary>Writes the fade value (the smaller of the maximum and the colour's alpha) to the element.</summary>
        public override void SetColor(string colorId, Color color)
        {
            float f = MathF.Min(m_fMaxAlpha, color.A);
            if (CORenderer is { } r)
            {
                if (EngineObject.Exists(r)) WriteModel(r, colorId, f);
            }
            else if (COTextMesh is { } t)
            {
                WriteText(t, f);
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

        /// <inheritdoc/>
        public override bool Holds(Component c) => ReferenceEquals(CORenderer, c) || ReferenceEquals(COTextMesh, c);
    }

    private readonly FadeTargets<ColorData> m_Targets = new();

    IFadeTargetList IFadeControls.FadeTargets => m_Targets;

    string IFadeControls.FadeColorId => _ColorID;

    private protected override bool SwitchesObject => false;

    public IReadOnlyList<ColorData> Entries => m_Targets.Items;

    /// <summary>The curve's fade value at the current progress.</summary>
    public float Alpha => Evaluate(CurrentTime);

    protected override void OnCreate()
    {
        for (int i = 0; i < _Renderers.Length; i++)
            if (_Renderers[i] is { } r) m_Targets.Items.Add(new ColorData(r, _ColorID));
        for (int i = 0; i < _TextRenderers.Length; i++)
            if (_TextRenderers[i] is { } t) m_Targets.Items.Add(new ColorData(t));
        base.OnCreate();
    }

    /// <summary>Each entry's fade value becomes the smaller of the curve's value at <paramref name="b"/> and its maximum.</summary>
    protected override void SetBlend(float b) => m_Targets.Blend(Evaluate(b), _ColorID);

    /// <summary>Fills the element arrays from the hierarchy (inactive children included), less the renderers the material filter of the fade drops.</summary>
    public void FindRenderers()
    {
        _TextRenderers = GetComponentsInChildren<TextMesh>(includeInactive: true);
        _Renderers = DialogFadeInOut.Filtered(GetComponentsInChildren<MeshRenderer>(includeInactive: true), _ColorID);
    }

    public void Log(string text) => EngineLog.Info(text);
}
