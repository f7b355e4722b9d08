using System.Globalization;
using Noctaris.Engine.Animation;
using Noctaris.Engine.Audio;
using Noctaris.Engine.Rendering;

namespace Noctaris.Players;

using Noctaris.Hud;
using Noctaris.Stages;
using Noctaris.TextAudio;
using Noctaris.UI;

/// <summary>
/// A small panel floating next to its ship: the ship's health in per cent, shown on every change and hidden
/// a moment later unless the health is low, a warning (blinking, a sound and a loop) at very low health, and
/// a line to the ship. It hides under the pause overlay, for good when its ship is destroyed or the game is
/// over, and goes with the stage.
/// </summary>
public class ShipPanel : Behaviour
{
    /// <summary>How fast the panel follows the ship (lerp factor per second).</summary>
    [Setting] public float _PositionLerp = 0.9f;

    [Setting] public DialogInOut? _FadeInOut;
    [Setting] public TextMesh? _TextHealthPercent;

    /// <summary>The line from the panel to the ship.</summary>
    [Setting] public LineRenderer? _LineToShip;

    /// <summary>At or below this health (per cent) the panel stays shown.</summary>
    [Setting] public float _MinHealthPercentToAlwaysShow = 50f;

    /// <summary>At or below this health (per cent) the warning runs.</summary>
    [Setting] public float _MinHealthPercentToBlink = 25f;

    /// <summary>Seconds the panel stays after a change before it hides.</summary>
    [Setting] public float _ActiveTime = 2f;

    [Setting] public Color _ColorHealthWarning = Color.Red;
    [Setting] public ClipPlayer? _AnimHealthWarning;
    [Setting] public Renderer? _RendererTextHealth;
    [Setting] public Renderer? _RendererIconHealth;
    [Setting] public GameObject? _SfxHealthLow;
    [Setting] public AudioSource? _SfxHealthLowLoop;

    /// <summary>The ship this panel belongs to.</summary>
    [Setting] public Player? _Player;

    public bool m_bPauseEnabled;
    public bool m_bHealthWarning;
    public float m_fHealthPercent = 100f;
    public Color m_vColorInitHealthText = Color.White;
    public Vector3 m_vInitLocalPos;
    private bool m_bVisible;

    /// <summary>The health text of a health in per cent: rounded up to 99, down above, so a scratched ship never shows 100 and a living one never 0.</summary>
    public static string HealthText(float h)
    {
        Span<char> chars = stackalloc char[HealthTextLength];
        return new string(chars[..WriteHealthText(h, chars)]);
    }

    // The longest text: any whole number and the "%".
    private const int HealthTextLength = 12;
    private readonly char[] m_vHealthChars = new char[HealthTextLength];

    // A hide waiting for its time (negative: none). A timer rather than a routine, so that the frequent health
    // changes of play make no garbage.
    private float m_fHideTimer = -1f;

    private static int WriteHealthText(float h, Span<char> into)
    {
        float shown = h <= 99f ? MathF.Ceiling(h) : MathF.Floor(h);
        ((int)shown).TryFormat(into, out int n, default, CultureInfo.InvariantCulture);
        into[n] = '%';
        return n + 1;
    }

    protected override void OnCreate()
    {
        m_vInitLocalPos = Transform.LocalPosition;
        Transform.SetParent(null, keepWorldPose: true);
        if (_TextHealthPercent is not null) m_vColorInitHealthText = _TextHealthPercent.Color;
        Player.OnEventHealthChanged(this, EvHealthChanged);
        Player.OnEventPlayerDestroyed(this, EvPlayerDestroyed);
        Stage.OnEventGameOver(this, EvGameOver);
        Stage.OnEventStageCompleted(this, EvGameCompleted);
        Stage.OnEventQuitGame(this, EvQuitGame);
        Stage.OnEventCleanupStage(this, EvCleanupStage);
        HudSlowMotion.OnEventPauseFadeVisible(this, EvPauseFadeVisible);
    }

    /// <summary>Shown or hidden through the panel's transition; a panel that comes back jumps to its ship first.</summary>
    public bool Visible
    {
        get => _FadeInOut is not null ? _FadeInOut.Visible : m_bVisible;
        set
        {
            if (value && !Visible && Exists(_Player)) Transform.Position = _Player.Position + m_vInitLocalPos;
            m_bVisible = value;
            if (_FadeInOut is not null) _FadeInOut.Visible = value;
        }
    }

    /// <summary>The panel may hide: the health is above the always-shown limit.</summary>
    public bool CanHide() => m_fHealthPercent > _MinHealthPercentToAlwaysShow;

    protected override void OnUpdate()
    {
        if (m_fHideTimer >= 0f)
        {
            m_fHideTimer -= EngineTime.DeltaTime;
            if (m_fHideTimer <= 0f)
            {
                m_fHideTimer = -1f;
                HideIfHealthy();
            }
        }
        if (!Exists(_Player)) return;
        var target = _Player.Position + m_vInitLocalPos;
        Transform.Position = Vector3.Lerp(Transform.Position, target, Maths.Clamp01(_PositionLerp * EngineTime.DeltaTime));
        if (_LineToShip is not null && _LineToShip.PositionCount >= 2)
        {
            var d = _Player.Position - _LineToShip.Transform.Position;
            d.Y = 0f;
            _LineToShip.SetPosition(1, d);
        }
        var stage = Stage.singleton;
        if (Exists(stage) && stage._BonusStage && GameCamera.IsSingletonCreated) Transform.Rotation = GameCamera.singleton.Rotation;
    }

    public void EvHealthChanged(float fPercent, Player player)
    {
        if (!ReferenceEquals(player, _Player)) return;
        if (!m_bPauseEnabled) Visible = true;
        float h = fPercent * 100f;
        m_fHealthPercent = h;
        if (_TextHealthPercent is not null) _TextHealthPercent.SetText(m_vHealthChars.AsSpan(0, WriteHealthText(h, m_vHealthChars)));
        if (h > _MinHealthPercentToBlink)
        {
            StopWarning();
            SetTextColor(m_vColorInitHealthText);
        }
        else if (h <= 0f)
        {
            StopWarning();
            SetTextColor(_ColorHealthWarning);
        }
        else if (!m_bHealthWarning)
        {
            m_bHealthWarning = true;
            if (_AnimHealthWarning is not null && !_AnimHealthWarning.IsPlaying()) _AnimHealthWarning.Play();
            SetTextColor(_ColorHealthWarning);
            if (!ReferenceEquals(player, Player.friendPlayer))
            {
                if (SfxManager.IsSingletonCreated) SfxManager.singleton.Play(_SfxHealthLow);
                if (_SfxHealthLowLoop is not null)
                {
                    _SfxHealthLowLoop.Loop = true;
                    if (!_SfxHealthLowLoop.IsPlaying) _SfxHealthLowLoop.Play();
                }
            }
        }
        CancelHide();
        if (!m_bPauseEnabled && CanHide()) DelayHide(_ActiveTime);
    }

    private void SetTextColor(Color c)
    {
        if (_TextHealthPercent is not null) _TextHealthPercent.Color = c;
    }

    private void StopWarning()
    {
        if (!m_bHealthWarning) return;
        m_bHealthWarning = false;
        if (_SfxHealthLowLoop is not null)
        {
            _SfxHealthLowLoop.Stop();
            _SfxHealthLowLoop.Loop = false;
        }
        if (_AnimHealthWarning is not null && _AnimHealthWarning.IsPlaying()) _AnimHealthWarning.Stop();
        if (_RendererTextHealth is not null) _RendererTextHealth.Enabled = true;
        if (_RendererIconHealth is not null) _RendererIconHealth.Enabled = true;
    }

    /// <summary>Hides the panel after <paramref name="fTime"/> seconds if the health is still above the always-shown limit.</summary>
    public void DelayHide(float fTime)
    {
        m_fHideTimer = -1f;
        if (fTime > 0f) m_fHideTimer = fTime;
        else HideIfHealthy();
    }

    private void CancelHide() => m_fHideTimer = -1f;

    private void HideIfHealthy()
    {
        if (m_fHealthPercent > _MinHealthPercentToAlwaysShow) Visible = false;
    }

    protected override void OnEnabled()
    {
        if (_RendererTextHealth is not null) _RendererTextHealth.Enabled = true;
        if (_RendererIconHealth is not null) _RendererIconHealth.Enabled = true;
        if (m_bHealthWarning && _AnimHealthWarning is not null && !_AnimHealthWarning.IsPlaying()) _AnimHealthWarning.Play();
    }

    /// <summary>The pause overlay hides the panel; when it closes at low health the panel comes back.</summary>
    public void EvPauseFadeVisible(bool bVisible)
    {
        m_bPauseEnabled = bVisible;
        if (m_fHealthPercent <= 0f) return;
        if (!bVisible && CanHide()) return;
        CancelHide();
        Visible = !bVisible;
    }

    public void EvPlayerDestroyed(Player player)
    {
        if (!ReferenceEquals(player, _Player)) return;
        CancelHide();
        Visible = false;
        m_fHealthPercent = 0f;
    }

    public void EvGameOver()
    {
        Visible = false;
        m_fHealthPercent = 0f;
        StopLoop();
    }

    public void EvGameCompleted() => StopLoop();

    public void EvQuitGame() => StopLoop();

    private void StopLoop()
    {
        if (m_bHealthWarning) _SfxHealthLowLoop?.Stop();
    }

    public void EvCleanupStage()
    {
        Unsubscribe((Action)EvCleanupStage);
        Destroy(GameObject);
    }
}
