using Noctaris.Core;
using Noctaris.Engine.Rendering;
using Noctaris.Players;
using Noctaris.Stages;
using Noctaris.UI;

namespace Noctaris.Hud;

/// <summary>
/// The damage vignette: a full-screen frame whose colour blends from its normal colour towards blood red when
/// the ship is hit, pulses while the ship's health is low, recovers over time and turns fully red when the
/// stage ends. The results screen's start or quitting the stage removes it.
/// </summary>
public class DamageBlood : Behaviour
{
    /// <summary>Health fraction at or below which the vignette pulses.</summary>
    public const float LowHealth = 0.25f;

    [Setting] public MeshRenderer? _DamageVignette;
    [Setting] public float _RecoverySpeed;
    [Setting] public float _SingleHitStrength;
    [Setting] public float _NearDeathBlinkFrequency = 1f;
    [Setting] public Color _VignetteColor = new(0f, 0f, 0f, 1f);
    [Setting] public Color _BloodColor = new(1f, 0f, 0f, 1f);
    [Setting] public Vector3 _LandscapeModeScale = Vector3.One;

    public bool m_bGameOver;
    public float m_ColorBlend;
    public readonly List<Player?> m_Players = new(2);

    protected override void OnCreate()
    {
        if (QualityManager._Selected is { _RenderVignette: false }) Destroy(GameObject);
        if (GameSettings.LandscapeLayout) Transform.LocalScale = _LandscapeModeScale;
        Tint(_VignetteColor);
        Enabled = false;
        Player.OnEventShipTookDamage(this, EvShipTookDamage);
        Player.OnEventPlayerDestroyed(this, EvPlayerDestroyed);
        Stage.OnEventStartGame(this, EvStartGame);
        Stage.OnEventGameOver(this, EvGameOver);
        Stage.OnEventStageCompleted(this, EvGameOver);
        Stage.OnEventQuitGame(this, EvHideVignette);
        ScreenMoments.OnEventResultsStarted(this, EvHideVignette);
    }

    /// <summary>Switches the per-frame step on or off.</summary>
    public void Enable(bool enable) => Enabled = enable;

    /// <summary>One hit: the blend rises by a hit's strength.</summary>
    public void Damage()
    {
        Enabled = true;
        m_ColorBlend = Math.Clamp(m_ColorBlend + _SingleHitStrength, 0f, 1f);
    }

    public void EvShipTookDamage(Player player, bool savedByZodurizi) => Damage();

    public void EvPlayerDestroyed(Player player)
    {
        for (int i = 0; i < m_Players.Count; i++)
            if (ReferenceEquals(m_Players[i], player)) m_Players[i] = null;
    }

    public void EvStartGame()
    {
        if (Player.singleton is { } main) m_Players.Add(main);
        if (Player.secondPlayer is { } second) m_Players.Add(second);
    }

    public void EvGameOver() => m_bGameOver = true;

    public void EvHideVignette()
    {
        if (GetComponent<MeshRenderer>() is { } own) own.Enabled = false;
        Enabled = false;
        GameObject.SetActive(false);
    }

    /// <summary>The smallest health of the watched ships still there; 1 with none.</summary>
    public float LowestHealth()
    {
        float h = 1f;
        for (int i = 0; i < m_Players.Count; i++)
            if (m_Players[i] is { } p && Exists(p)) h = MathF.Min(h, p.Shield01());
        return h;
    }

    protected override void OnUpdate()
    {
        float h = LowestHealth();
        float t = EngineTime.SinceStart;
        float b;
        if (m_bGameOver)
        {
            if (m_ColorBlend < 1f) m_ColorBlend += t * _NearDeathBlinkFrequency * 0.45f;
            b = MathF.Min(m_ColorBlend, 1f);
        }
        else if (h <= LowHealth) b = MathF.Sin(t * _NearDeathBlinkFrequency) * 0.45f + 0.55f;
        else b = m_ColorBlend - _RecoverySpeed * EngineTime.DeltaTime;
        m_ColorBlend = b;
        if (b <= 0f)
        {
            m_ColorBlend = 0f;
            Enabled = false;
        }
        Tint(Color.Lerp(_VignetteColor, _BloodColor, m_ColorBlend));
    }

    // The frame covers the whole screen: while its colour is clear (no hit to show) it is not drawn at all.
    private void Tint(Color color)
    {
        if (_DamageVignette is null) return;
        _DamageVignette.Material.Color = color;
        _DamageVignette.Enabled = color.A > 0f;
    }
}
