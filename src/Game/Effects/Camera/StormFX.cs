using System.Collections;
using Noctaris.Core;
using Noctaris.Stages;
using Noctaris.TextAudio;

namespace Noctaris.Effects;

/// <summary>
/// The full-screen flash on the main stage camera: thunder strikes with their delayed thunder sound, and the
/// blasts and the alarm that <see cref="CameraFX"/> asks for. It is switched on only while a flash runs, so no
/// full-screen pass costs anything between flashes. The pass reduces the picture to a half- or quarter-size
/// copy (full size with point filtering in pixel mode, where the picture is coarse already) and lays the
/// flash colour, brightened by that copy, over the picture.
/// </summary>
public class StormFX : Behaviour, IImagePass
{
    /// <summary>Flashes shorter than this follow <see cref="_Animation2"/>.</summary>
    public const float ShortFlash = 0.9f;

    /// <summary>Screens denser than this work at a quarter of the width and height, others at half.</summary>
    public const float DenseScreenDpi = 250f;

    [Setting] public Shader? _StormShader;
    [Setting] public Color _FilterColor = new(0f, 0f, 0f, 0f);
    [Setting] public float _Brightness = 0.1f;
    [Setting] public AnimationCurve? _Animation;
    [Setting] public AnimationCurve? _Animation2;
    [Setting] public float _AnimationTime = 1f;
    [Setting] public GameObject[] _ThunderSfx = Array.Empty<GameObject>();
    [Setting] public Vector2 _ThunderSfxDelayMinMax = new(0.4f, 0.8f);
    [Setting] public Vector2 _ThunderSfxPitchMinMax = new(0.8f, 1.2f);
    [Setting] public Vector2 _ThunderSfxVolumeMinMax = new(0.8f, 1f);

    /// <summary>
    /// The highest a thunder's flash climbs (its curve's alpha is capped there), so the ground, the ships and the
    /// bullets still read through a strike.
    /// </summary>
    [Setting] public float _ThunderPeak = 0.4f;

    /// <summary>
    /// The most light any flash (a thunder, a blast, the alarm) lays over a mid-grey picture at its peak (see
    /// <see cref="Lift"/>): a flash's alpha is capped where it would lay more, so a bright blast, or the alarm's
    /// flashes one after another, still flash without washing the picture white.
    /// </summary>
    [Setting] public float _MaxLift = 0.25f;

    /// <summary>Keeps the effect on and strikes again whenever the flash is 2 s old (developer builds only).</summary>
    [Setting] public bool _DebugMode;

    [Setting] public Camera? _CubeFontsCamera;

    private Material? m_StormMaterial;
    private float m_fTimer;
    private Color m_Color;
    private float m_fBrightness;
    private float m_fAnimationTime;
    private float m_fPeak = 1f;
    private bool m_bPixelMode;
    private bool m_bAlwaysActive;
    private Routine? m_ThunderSound;

    /// <summary>Seconds since the running flash began.</summary>
    public float Timer => m_fTimer;

    /// <summary>The running flash's colour with its current alpha.</summary>
    public Color CurrentColor => m_Color;

    /// <summary>Raised with the chosen template, volume and pitch when a thunder sound plays.</summary>
    public event Action<GameObject, float, float>? ThunderSoundPlayed;

    private bool DebugMode =>
#if DEBUG
        _DebugMode;
#else
        false;
#endif

    private Material? StormMaterial
    {
        get
        {
            if (m_StormMaterial is null && _StormShader is not null) m_StormMaterial = new Material(_StormShader) { Name = "StormFX" };
            return m_StormMaterial;
        }
    }

    /// <summary>Starts a flash of <paramref name="color"/> at <paramref name="brightness"/> lasting <paramref name="fAnimationTime"/> seconds.</summary>
    public void Flash(Color color, float brightness, float fAnimationTime) => Flash(color, brightness, fAnimationTime, 1f);

    /// <summary>
    /// How much a flash of <paramref name="brightness"/> at <paramref name="alpha"/> brightens a picture of
    /// <paramref name="grey"/> (0..1): the pass mixes the picture towards the flash colour by 0.35 of the alpha, and
    /// adds the colour and the picture's own glow (the reduced copy, squared) each times the alpha and the brightness.
    /// Taken for a white flash, the brightest.
    /// </summary>
    public static float Lift(float brightness, float alpha, float grey = 0.5f) =>
        alpha * (0.35f * (1f - grey) + brightness + grey * grey * brightness);

    /// <summary>The highest alpha a flash of <paramref name="brightness"/> reaches under <see cref="_MaxLift"/>.</summary>
    public float PeakFor(float brightness)
    {
        float full = Lift(brightness, 1f);
        return full > 0f ? Math.Clamp(_MaxLift / full, 0f, 1f) : 1f;
    }

    private void Flash(Color color, float brightness, float fAnimationTime, float peak)
    {
        m_fPeak = Math.Clamp(Math.Min(peak, PeakFor(brightness)), 0f, 1f);
        m_fBrightness = brightness;
        m_fAnimationTime = fAnimationTime;
        m_fTimer = 0f;
        m_Color = color;
        StormMaterial?.SetFloat("_Brightness", brightness);
        // The frame that asked for the flash may draw before the next update: it draws the flash's first alpha
        // (its curve's start under the peak), never the colour's own alpha, which would lay the colour in full.
        ApplyAlpha();
        SwitchOn(true);
    }

    /// <summary>The running flash's alpha at its present time (its curve under its peak), into the colour and the pass.</summary>
    private void ApplyAlpha()
    {
        float t = m_fAnimationTime > 0f ? m_fTimer / m_fAnimationTime : 1f;
        var curve = m_fAnimationTime < ShortFlash ? _Animation2 : _Animation;
        // A flash without its curve fades out evenly.
        float alpha = Math.Min(curve is not null ? curve.Evaluate(t) : Math.Clamp(1f - t, 0f, 1f), m_fPeak);
        m_Color.A = alpha;
        var material = StormMaterial;
        if (material is not null)
        {
            material.SetColor(Material.ColorProperty, m_Color);
            material.SetColor("_Color2", new Color(alpha, alpha, alpha, alpha));
        }
    }

    /// <summary>A thunder strike: the flash now and one of the thunder sounds a little later; nothing while the stage is not in play.</summary>
    public void Thunder()
    {
        var stage = Stage.singleton;
        if (stage is not null && stage.IsAlive && !stage.isStarted()) return;
        if (m_ThunderSound is not null) StopRoutine(m_ThunderSound);
        m_ThunderSound = StartRoutine(DelayedThunderSound(GameRandom.Range(_ThunderSfxDelayMinMax.X, _ThunderSfxDelayMinMax.Y)));
        Flash(_FilterColor, _Brightness, _AnimationTime, _ThunderPeak);
    }

    private IEnumerator DelayedThunderSound(float delay)
    {
        yield return new WaitSeconds(delay);
        m_ThunderSound = null;
        PlayThunderSound();
    }

    private void PlayThunderSound()
    {
        if (_ThunderSfx.Length == 0) return;
        var template = _ThunderSfx[GameRandom.Range(0, _ThunderSfx.Length)];
        float pitch = GameRandom.Range(_ThunderSfxPitchMinMax.X, _ThunderSfxPitchMinMax.Y);
        float volume = GameRandom.Range(_ThunderSfxVolumeMinMax.X, _ThunderSfxVolumeMinMax.Y);
        if (template is null) return;
        ThunderSoundPlayed?.Invoke(template, volume, pitch);
        SfxManager.singleton?.Play(template, volume, pitch);
    }

    public void EvPixelizeEnabled(bool bEnabled) => m_bPixelMode = bEnabled;

    /// <summary>From game over and completion on, the cube-fonts camera is left as it is.</summary>
    public void EvGameOver() => m_bAlwaysActive = true;

    private void SwitchOn(bool on)
    {
        on |= DebugMode;
        if (_CubeFontsCamera is not null && _CubeFontsCamera.IsAlive && !m_bAlwaysActive)
        {
            _CubeFontsCamera.GameObject.SetActive(on);
            _CubeFontsCamera.Enabled = on;
        }
        Enabled = on;
    }

    protected override void OnCreate()
    {
        m_bPixelMode = PixelFX.PixelizeEnabled;
        PixelFX.OnEventPixelizeEnabled(this, EvPixelizeEnabled);
        Stage.OnEventGameOver(this, EvGameOver);
        Stage.OnEventStageCompleted(this, EvGameOver);
    }

    protected override void OnStart()
    {
        if (QualityManager._Selected is null) EngineTime.TargetFrameRate = QualityManager.TargetFramerate;
        var system = RenderSystem.Current;
        if (_StormShader is null || !system.SupportsImageEffects) SwitchOn(false);
    }

    protected override void OnUpdate()
    {
        m_fTimer += EngineTime.DeltaTime;
        if (m_fTimer >= 0f)
        {
            ApplyAlpha();
            if (m_fTimer > m_fAnimationTime) SwitchOn(false);
        }
        var stage = Stage.singleton;
        if (DebugMode && m_fTimer >= 2f && stage is not null && stage.IsAlive && stage.isStarted()) Thunder();
    }

    /// <summary>The working divisor of the pass: 1 in pixel mode, 4 above <see cref="DenseScreenDpi"/>, else 2.</summary>
    public int Divisor => m_bPixelMode ? 1 : Screen.Dpi > DenseScreenDpi ? 4 : 2;

    public void OnRenderImage(RenderTexture source, RenderTexture? destination)
    {
        var material = StormMaterial;
        if (material is null)
        {
            Graphics.Blit(source, destination);
            return;
        }
        int n = Divisor;
        var small = RenderTexture.GetTemporary(Math.Max(1, source.Width / n), Math.Max(1, source.Height / n));
        small.Filter = m_bPixelMode ? FilterMode.Point : FilterMode.Bilinear;
        material.SetTexture("_BlurTex", small);
        Graphics.Blit(source, small, material, 0);
        Graphics.Blit(source, destination, material, 1);
        RenderTexture.ReleaseTemporary(small);
    }

    protected override void OnDestroyed()
    {
        if (m_ThunderSound is not null) StopRoutine(m_ThunderSound);
        m_StormMaterial?.Destroy();
        m_StormMaterial = null;
    }
}
