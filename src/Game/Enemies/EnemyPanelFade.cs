using Noctaris.Engine.Rendering;
using Noctaris.UI;

namespace Noctaris.Enemies;

/// <summary>
/// The show and hide fade of a health panel: a blend from 0 (hidden) to 1 (shown) over
/// <see cref="_FadeTime"/> seconds of unscaled time that scales the alpha of the texts, lines, sprites and
/// meshes below it (each keeps the colour its owner gives it; only its alpha follows the fade). A hide that
/// ends switches the object off and then calls <see cref="_EvEndHiding"/>; a show that ends calls
/// <see cref="_EvEndShowing"/>. Writing <see cref="Visible"/> starts a fade; <see cref="SetVisible"/> jumps to
/// its end at once.
/// </summary>
public class EnemyPanelFade : Behaviour
{
    /// <summary>Seconds of a full fade.</summary>
    [Setting] public float _FadeTime = 0.25f;

    /// <summary>Called when a show ends.</summary>
    public Action? _EvEndShowing;

    /// <summary>Called when a hide ends, at the end of a fade-out or on an immediate hide.</summary>
    public Action? _EvEndHiding;

    private readonly FadeProgress m_Progress = new();
    private float m_fBlend = 1f;
    private TextMesh[] m_vTexts = Array.Empty<TextMesh>();
    private LineRenderer[] m_vLines = Array.Empty<LineRenderer>();
    private SpriteRenderer[] m_vSprites = Array.Empty<SpriteRenderer>();
    private MeshRenderer[] m_vMeshes = Array.Empty<MeshRenderer>();
    private float[] m_vTextAlpha = Array.Empty<float>();
    private float[] m_vLineAlpha = Array.Empty<float>();
    private float[] m_vSpriteAlpha = Array.Empty<float>();
    private float[] m_vMeshAlpha = Array.Empty<float>();

    /// <summary>The current blend, 0 hidden to 1 shown.</summary>
    public float Alpha => m_fBlend;

    /// <summary>
    /// Read: not hidden and the object active. Write true: switches the object on and fades in unless shown
    /// or fading in; write false: fades out when fading in or shown.
    /// </summary>
    public bool Visible
    {
        get => m_Progress.Phase != FadePhase.Hidden && GameObject.ActiveInHierarchy;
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
        }
    }

    /// <summary>Jumps to the shown or the hidden end at once and calls the matching callback.</summary>
    public void SetVisible(bool visible)
    {
        if (visible)
        {
            m_fBlend = 1f;
            m_Progress.Jump(true, _FadeTime);
            if (!GameObject.ActiveSelf) GameObject.SetActive(true);
            ApplyAlpha();
            _EvEndShowing?.Invoke();
        }
        else
        {
            EndHiding();
        }
    }

    protected override void OnCreate()
    {
        m_vTexts = GetComponentsInChildren<TextMesh>(includeInactive: true);
        m_vLines = GetComponentsInChildren<LineRenderer>(includeInactive: true);
        m_vSprites = GetComponentsInChildren<SpriteRenderer>(includeInactive: true);
        m_vMeshes = GetComponentsInChildren<MeshRenderer>(includeInactive: true);
        m_vTextAlpha = m_vTexts.Select(t => t.Color.A).ToArray();
        m_vLineAlpha = m_vLines.Select(l => l.StartColor.A).ToArray();
        m_vSpriteAlpha = m_vSprites.Select(s => s.Color.A).ToArray();
        m_vMeshAlpha = m_vMeshes.Select(m => m.SharedMaterial is { } mat ? mat.Color.A : 1f).ToArray();
        m_Progress.Timer = _FadeTime;
    }

    protected override void OnUpdate()
    {
        var step = m_Progress.Step(EngineTime.UnscaledDeltaTime, _FadeTime, out float blend);
        if (step == FadeStep.Idle) return;
        if (step == FadeStep.ReachedHidden)
        {
            EndHiding();
            return;
        }
        m_fBlend = blend;
        ApplyAlpha();
        if (step == FadeStep.ReachedShown) _EvEndShowing?.Invoke();
    }

    private void EndHiding()
    {
        m_fBlend = 0f;
        m_Progress.Jump(false, _FadeTime);
        ApplyAlpha();
        if (GameObject.ActiveSelf) GameObject.SetActive(false);
        _EvEndHiding?.Invoke();
    }

    private void ApplyAlpha()
    {
        float b = m_fBlend;
        for (int i = 0; i < m_vTexts.Length; i++)
            if (Exists(m_vTexts[i])) m_vTexts[i].Color = m_vTexts[i].Color.WithAlpha(m_vTextAlpha[i] * b);
        for (int i = 0; i < m_vLines.Length; i++)
        {
            var line = m_vLines[i];
            if (!Exists(line)) continue;
            line.StartColor = line.StartColor.WithAlpha(m_vLineAlpha[i] * b);
            line.EndColor = line.EndColor.WithAlpha(m_vLineAlpha[i] * b);
        }
        for (int i = 0; i < m_vSprites.Length; i++)
            if (Exists(m_vSprites[i])) m_vSprites[i].Color = m_vSprites[i].Color.WithAlpha(m_vSpriteAlpha[i] * b);
        for (int i = 0; i < m_vMeshes.Length; i++)
        {
            var mesh = m_vMeshes[i];
            if (!Exists(mesh) || mesh.SharedMaterial is null) continue;
            var material = mesh.Material;
            material.Color = material.Color.WithAlpha(m_vMeshAlpha[i] * b);
        }
    }
}
