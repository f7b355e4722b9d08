using Noctaris.Engine.Rendering;
using Noctaris.UI;

namespace Noctaris.Effects;

/// <summary>
/// The frosted-glass look of the pause screen, an image pass on the main camera: the picture blended with a
/// half-size blurred copy and a tint whose strength follows the game's time scale (none at 1, full at 0.3 and
/// below). It switches on when the pause asks for it (<see cref="RaisePauseBlur"/>, or the pause dialog
/// "DialogMobileQuitGame" opening) and off again once the game runs at full speed after the pause ended.
/// </summary>
public partial class PauseBlurFx : Behaviour, IImagePass
{
    /// <summary>The pause dialog whose opening starts the blur.</summary>
    public const string PauseDialogName = "DialogMobileQuitGame";

    /// <summary>Time scale from which a fading blur is gone.</summary>
    public const float FullSpeed = 0.99f;

    [Setting] public Shader? _Shader;
    [Setting] public Shader? _BlurShader;
    [Setting] public Color _GlassTintColor = new(0f, 0f, 0f, 0f);
    [Setting] public float _BumpStrength = 10f;

    private RenderTexture? m_RenderTexture;
    private RenderTexture? m_rtBlured;
    private Material? m_Material;
    private Material? m_BlurMaterial;
    private bool m_bFadeOut;
    private bool m_bSlowedDown;

    /// <summary>Raised by <see cref="RaisePauseBlur"/>: true when a pause starts, false when it ends.</summary>
    [WorldLocal] public static partial event Action<bool>? EventPauseBlur;

    /// <summary>What the pause (menu or game panel) calls when its fade shows (true) or goes (false).</summary>
    public static void RaisePauseBlur(bool pause) => S.EventPauseBlur?.Invoke(pause);

    /// <summary>The main material (made on first use).</summary>
    public Material? MainMaterial => m_Material ??= _Shader is not null ? new Material(_Shader) { Name = "PauseGlass" } : null;

    /// <summary>The blur material (made on first use).</summary>
    public Material? BlurMaterial => m_BlurMaterial ??= _BlurShader is not null ? new Material(_BlurShader) { Name = "PauseBlur" } : null;

    /// <summary>The half-size blurred copy, once made.</summary>
    public RenderTexture? Blurred => m_rtBlured;

    /// <summary>The tint's alpha at time scale <paramref name="timeScale"/>: 0 at 1, 1 at 0.3 and below.</summary>
    public static float TintAlpha(float timeScale) => 1f - Math.Clamp((timeScale - 0.3f) / 0.7f, 0f, 1f);

    /// <summary>True switches the blur on and cancels a fade-out; false starts the fade-out.</summary>
    public void EvPauseFadeVisible(bool pause)
    {
        if (pause)
        {
            m_bFadeOut = false;
            m_bSlowedDown = false;
            Enabled = true;
        }
        else
        {
            m_bFadeOut = true;
        }
    }

    /// <summary>The pause dialog opening starts the blur; it fades once the game is back at full speed.</summary>
    public void EvDialogOpened(TDialog dialog)
    {
        if (dialog is null || dialog.GameObject.Name != PauseDialogName) return;
        EvPauseFadeVisible(true);
        m_bFadeOut = true;
    }

    protected override void OnCreate()
    {
        PauseBlurFx.OnEventPauseBlur(this, EvPauseFadeVisible);
        DialogManager.OnEventDialogOpened(this, EvDialogOpened);
    }

    protected override void OnUpdate()
    {
        float scale = EngineTime.TimeScale;
        if (scale < FullSpeed) m_bSlowedDown = true;
        // A fade asked for in the frame the pause began waits until the game has actually slowed down.
        if (m_bFadeOut && m_bSlowedDown && scale >= FullSpeed)
        {
            m_bFadeOut = false;
            Enabled = false;
        }
    }

    public void OnRenderImage(RenderTexture source, RenderTexture? destination)
    {
        var material = MainMaterial;
        var blur = BlurMaterial;
        if (material is null || blur is null)
        {
            Graphics.Blit(source, destination);
            return;
        }
        if (m_RenderTexture is null || m_RenderTexture.Width != source.Width || m_RenderTexture.Height != source.Height)
        {
            m_RenderTexture?.Destroy();
            m_RenderTexture = new RenderTexture(source.Width, source.Height, 0) { Name = "PauseGlass" };
            Graphics.Blit(source, m_RenderTexture);
        }
        int w = Math.Max(1, source.Width / 2), h = Math.Max(1, source.Height / 2);
        if (m_rtBlured is null)
        {
            m_rtBlured = new RenderTexture(w, h, 0) { Name = "PauseBlurred" };
            Graphics.Blit(source, m_rtBlured);
        }
        BlurTaps.SetOffsets(blur, w, h);
        material.MainTexture = m_RenderTexture;
        material.SetTexture("_BluredTex", m_rtBlured);
        var tint = _GlassTintColor;
        tint.A = TintAlpha(EngineTime.TimeScale);
        material.SetColor(Material.ColorProperty, tint);
        var temporary = RenderTexture.GetTemporary(w, h);
        Graphics.Blit(source, temporary, blur, 0);
        Graphics.Blit(temporary, m_rtBlured, blur, 1);
        Graphics.Blit(source, m_RenderTexture, material, 0);
        Graphics.Blit(m_RenderTexture, destination);
        RenderTexture.ReleaseTemporary(temporary);
    }

    protected override void OnDisabled()
    {
        m_RenderTexture?.Destroy();
        m_RenderTexture = null;
        m_Material?.Destroy();
        m_Material = null;
    }

    protected override void OnDestroyed()
    {
        m_rtBlured?.Destroy();
        m_BlurMaterial?.Destroy();
    }
}
