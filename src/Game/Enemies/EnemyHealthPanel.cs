using System.Collections;
using System.Globalization;
using Noctaris.Engine.Rendering;
using Noctaris.Engine.Routines;

namespace Noctaris.Enemies;

/// <summary>
/// What the hand-placed panel (<see cref="EnemyPanel"/>) and the HUD panel (<see cref="EnemyPanelGUI"/>)
/// share: a bar whose material shows the health through its horizontal texture offset (0.5 full, -0.5
/// empty), the health in whole percent rounded up with the warning colour at or below its percent, a
/// line towards the enemy, and the show and hide rules: shown by a health change, hidden again after the
/// active time while above the always-show percent, "0%" at the enemy's death. Each panel says where it
/// stands and where its settings come from.
/// </summary>
public abstract class EnemyHealthPanel : Behaviour
{
    /// <summary>The show and hide transition.</summary>
    [Setting] public EnemyPanelFade? _FadeInOut;

    /// <summary>Shows the percent.</summary>
    [Setting] public TextMesh? _TextHealthPercent;

    /// <summary>The line towards the enemy; its points are in its own space.</summary>
    [Setting] public LineRenderer? _LineToShip;

    /// <summary>The bar; its material shows the health through its horizontal texture offset.</summary>
    [Setting] public Renderer? _RendererHealthBar;

    public Material? m_COMaterialEnergyLeft;

    /// <summary>The health percent last shown.</summary>
    public float m_fHealthPercent = 100f;

    public Color m_vColorInitHealthText = Color.White;
    public Transform? m_COTransform;
    public Transform? m_COTransformLineToShip;

    /// <summary>The two points of the line.</summary>
    public readonly Vector3[] m_LinePoints = new Vector3[2];

    /// <summary>Read: the fade is showing. Write: the panel is placed as it wants, then the fade starts.</summary>
    public abstract bool Visible { get; set; }

    private protected abstract float AlwaysShowPercent { get; }

    private protected abstract float WarningPercent { get; }

    private protected abstract Color WarningColor { get; }

    private protected abstract float ActiveTime { get; }

    /// <summary>Whether the panel may hide by itself: the percent is above the always-show percent.</summary>
    public bool CanHide() => m_fHealthPercent > AlwaysShowPercent;

    /// <summary>Shows <paramref name="fraction"/> of the bar: the bar material's texture offset becomes (fraction − 0.5, 0).</summary>
    public void SetHealthBar(float fraction)
    {
        if (m_COMaterialEnergyLeft is not null) m_COMaterialEnergyLeft.MainTextureOffset = new Vector2(fraction - 0.5f, 0f);
    }

    /// <summary>Waits <paramref name="seconds"/> of game time (none when not positive), then hides unless the health fell to the always-show percent.</summary>
    public IEnumerator DelayHide(float seconds)
    {
        if (seconds > 0f) yield return new WaitSeconds(seconds);
        if (CanHide()) Visible = false;
    }

    /// <summary>
    /// The enemy's health was written: the bar, the percent rounded up with "%", the warning colour at or
    /// below its percent, shown, and hidden again after the active time while above the always-show percent.
    /// No health left, or no maximum, changes nothing: the death has its own handler.
    /// </summary>
    public void EvHealthChanged(float current, float max)
    {
        if (!(current > 0f) || !(max > 0f)) return;
        float fraction = current / max;
        SetHealthBar(fraction);
        Visible = true;
        m_fHealthPercent = fraction * 100f;
        if (_TextHealthPercent is not null && Exists(_TextHealthPercent))
        {
            _TextHealthPercent.Text = MathF.Ceiling(m_fHealthPercent).ToString(CultureInfo.InvariantCulture) + "%";
            _TextHealthPercent.Color = m_fHealthPercent <= WarningPercent ? WarningColor : m_vColorInitHealthText;
        }
        StopAllRoutines();
        if (CanHide()) StartRoutine(DelayHide(ActiveTime));
    }

    /// <summary>Game over: the panel fades out with no health left.</summary>
    public void EvGameOver()
    {
        Visible = false;
        m_fHealthPercent = 0f;
    }

    /// <summary>Takes the text's colour, sets the line up in its own space and takes the bar's own material.</summary>
    private protected void SetUpParts()
    {
        if (Exists(_TextHealthPercent)) m_vColorInitHealthText = _TextHealthPercent.Color;
        if (Exists(_LineToShip))
        {
            m_COTransformLineToShip = _LineToShip.Transform;
            _LineToShip.UseWorldSpace = false;
            _LineToShip.PositionCount = 2;
            _LineToShip.SetPositions(m_LinePoints);
        }
        if (Exists(_RendererHealthBar)) m_COMaterialEnergyLeft = EnemyPanelGUI.BarMaterial(_RendererHealthBar);
    }

    /// <summary>The bar empty and the text at "0%".</summary>
    private protected void ShowEmpty()
    {
        m_fHealthPercent = 0f;
        SetHealthBar(0f);
        if (_TextHealthPercent is not null && Exists(_TextHealthPercent)) _TextHealthPercent.Text = "0%";
    }
}
