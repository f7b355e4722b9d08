using Noctaris.Engine.Rendering;

namespace Noctaris.UI;

/// <summary>
/// A full-screen cover whose hiding covers: shown, its renderers are fully transparent; hidden, they are
/// opaque. Hiding fades the cover in over what lies behind, showing fades it out, both in unscaled time
/// over <see cref="_FadeInOutTime"/>, and the object stays active either way (a hidden cover is still
/// drawn). The loading screen's background is one: the end of its hiding is the moment the old scene is
/// covered. A reversal half-way goes on from the current opacity; only a completed fade raises its callback,
/// and so does the immediate form.
/// </summary>
public class DialogCoverInOut : DialogInOut
{
    /// <summary>Seconds of a full fade.</summary>
    [Setting] public float _FadeInOutTime = 0.3f;

    /// <summary>The covering renderers (their own materials' colour property carries the opacity).</summary>
    [Setting] public MeshRenderer?[] _Renderers = Array.Empty<MeshRenderer?>();

    // 0 shown (clear) .. 1 hidden (covering).
    private float m_fCover = 1f;
    private int m_nDirection;

    /// <summary>How much the cover hides, 0 (clear, shown) to 1 (opaque, hidden).</summary>
    public float Cover => m_fCover;

    public override float FadeTime
    {
        get => _FadeInOutTime;
        set => _FadeInOutTime = value;
    }

    /// <summary>True from the start of a show until a hide has completed.</summary>
    public override bool Visible
    {
        get => m_nDirection < 0 || (m_nDirection == 0 && m_fCover < 1f);
        set
        {
            m_nDirection = value ? -1 : 1;
            if (!Enabled) Enabled = true;
        }
    }

    public override bool IsActive => m_nDirection == 0 && m_fCover <= 0f;

    protected override void OnCreate()
    {
        Apply();
        base.OnCreate();
    }

    public override void SetVisible(bool bVisible)
    {
        m_nDirection = 0;
        m_fCover = bVisible ? 0f : 1f;
        Apply();
        if (bVisible) RaiseEndShowing();
        else RaiseEndHiding();
    }

    public override void FastForward()
    {
        if (m_nDirection != 0) SetVisible(m_nDirection < 0);
    }

    protected override void OnUpdate()
    {
        if (m_nDirection == 0) return;
        float step = _FadeInOutTime > 0f ? EngineTime.UnscaledDeltaTime / _FadeInOutTime : 1f;
        m_fCover = Math.Clamp(m_fCover + m_nDirection * step, 0f, 1f);
        Apply();
        if (m_nDirection < 0 && m_fCover <= 0f) SetVisible(true);
        else if (m_nDirection > 0 && m_fCover >= 1f) SetVisible(false);
    }

    private void Apply()
    {
        foreach (var r in _Renderers)
        {
            if (r is null || !Exists(r)) continue;
            var c = DialogFadeInOut.ReadMaterialColor(r, DialogFadeInOut.ColorName);
            c.A = m_fCover;
            DialogFadeInOut.WriteMaterialColor(r, DialogFadeInOut.ColorName, c);
        }
    }
}
