namespace Noctaris.Enemies;

using Noctaris.Stages;

/// <summary>
/// A health panel placed by hand next to one enemy: it follows the enemy in world space and shows the same
/// bar, percent and line as the HUD panel (<see cref="EnemyPanelGUI"/>), and is destroyed when it is no
/// longer needed (the enemy escaped, or died and the fade-out ended).
/// </summary>
public class EnemyPanel : EnemyHealthPanel
{
    /// <summary>The enemy it shows.</summary>
    [Setting] public Enemy? _Enemy;

    /// <summary>Follow rate: each frame the panel moves this × the frame time of the way to its target.</summary>
    [Setting] public float _PositionLerp = 0.9f;

    [Setting] public float _MinHealthPercentToAlwaysShow = 50f;

    [Setting] public float _MinHealthPercentToBlink = 25f;

    [Setting] public float _ActiveTime = 2f;

    [Setting] public Color _ColorHealthWarning = SOEnemyPanelParam.DefaultWarningColor;

    [Setting] public bool _DestroyAfterEnemyDestroyed = true;

    /// <summary>The panel's offset from the followed point.</summary>
    [Setting] public Vector3 _LocalOffset;

    /// <summary>The point the panel follows; the enemy's health-bar pivot when not set.</summary>
    [Setting] public Transform? _EnemyTransform;

    /// <summary>The health percent last shown.</summary>
    public float HealthPercent => m_fHealthPercent;

    /// <summary>Read: the fade is showing. Write: a hidden panel first jumps to the followed point, then the fade starts.</summary>
    public override bool Visible
    {
        get => _FadeInOut is not null && Exists(_FadeInOut) && _FadeInOut.Visible;
        set
        {
            if (value && !Visible && Exists(_EnemyTransform)) Transform.Position = _EnemyTransform.Position + _LocalOffset;
            if (_FadeInOut is not null && Exists(_FadeInOut)) _FadeInOut.Visible = value;
        }
    }

    private protected override float AlwaysShowPercent => _MinHealthPercentToAlwaysShow;

    private protected override float WarningPercent => _MinHealthPercentToBlink;

    private protected override Color WarningColor => _ColorHealthWarning;

    private protected override float ActiveTime => _ActiveTime;

    /// <summary>The enemy died: a shown panel fades out at "0%", a hidden one goes at once; either way it stops following.</summary>
    public void EvEnemyDestroyed(Enemy enemy)
    {
        StopAllRoutines();
        if (Visible)
        {
            Visible = false;
            ShowEmpty();
        }
        else
        {
            Destroy(GameObject);
        }
        Enabled = false;
    }

    /// <summary>The enemy was disabled: the panel fades out, or acts as at the end of a fade-out when hidden.</summary>
    public void EvEnemyDisabled(Enemy enemy)
    {
        StopAllRoutines();
        if (Visible) Visible = false;
        else EvEndHiding();
    }

    /// <summary>The enemy escaped: the panel goes at once.</summary>
    public void EvEnemyEscaped(Enemy enemy) => Destroy(GameObject);

    /// <summary>A fade-out ended: with no health left (and the setting on) the panel goes.</summary>
    public void EvEndHiding()
    {
        if (m_fHealthPercent <= 0f && _DestroyAfterEnemyDestroyed) Destroy(GameObject);
    }

    protected override void OnCreate()
    {
        m_COTransform = Transform;
        m_COTransform.SetParent(null, keepWorldPose: true);
        m_COTransform.LocalRotation = Quaternion.Identity;
        SetUpParts();

        var enemy = _Enemy;
        if (Exists(enemy))
        {
            _EnemyTransform ??= enemy.HealthBarPivot ?? enemy.Transform;
            enemy.OnEventEnemyHealthChanged(this, EvHealthChanged);
            enemy.OnEventEnemyDestroyed(this, EvEnemyDestroyed);
            enemy.OnEventEnemyDisabled(this, EvEnemyDisabled);
            enemy.OnEventEnemyEscaped(this, EvEnemyEscaped);
        }
        Stage.OnEventGameOver(this, EvGameOver);
        if (_FadeInOut is not null && Exists(_FadeInOut)) _FadeInOut._EvEndHiding += EvEndHiding;
    }

    protected override void OnDestroyed()
    {
        if (_FadeInOut is not null) _FadeInOut._EvEndHiding -= EvEndHiding;
    }

    protected override void OnLateUpdate()
    {
        var enemy = _Enemy;
        if (!Exists(enemy) || !Exists(_EnemyTransform))
        {
            if (enemy is not null) EvEnemyDestroyed(enemy);
            else Destroy(GameObject);
            return;
        }
        var t = m_COTransform ??= Transform;
        t.Position = Vector3.Lerp(t.Position, _EnemyTransform.Position + _LocalOffset, Maths.Clamp01(_PositionLerp * EngineTime.DeltaTime));
        if (Exists(_LineToShip) && m_COTransformLineToShip is not null)
        {
            m_LinePoints[1] = _EnemyTransform.Position - m_COTransformLineToShip.Position;
            _LineToShip.SetPositions(m_LinePoints);
        }
    }
}
