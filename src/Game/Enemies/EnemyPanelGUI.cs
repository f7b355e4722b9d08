using Noctaris.Engine.Rendering;

namespace Noctaris.Enemies;

using Noctaris.Effects;
using Noctaris.Stages;

/// <summary>
/// A pooled HUD health panel (<see cref="EnemyPanelManager"/>): it lives in the GUI camera's space at the
/// screen projection of its enemy's health-bar pivot, shows a bar, the health in whole percent rounded up
/// and a line towards the enemy. Hidden until the first health change; it then shows, hides again after
/// the active time while the enemy is above the always-show percent, stays on at or below it, shows "0%"
/// at the enemy's death and fades out, after which it gives itself back to the pool.
/// </summary>
public class EnemyPanelGUI : EnemyHealthPanel
{
    /// <summary>The panel gives itself up: its enemy (may be gone) and the panel.</summary>
    public event Action<Enemy?, EnemyPanelGUI>? EventPanelReleased;

    public Enemy? m_coEnemy;
    public Transform? m_coEnemyPanelTransform;

    /// <summary>The smoothed world point the panel follows.</summary>
    public Vector3 m_vEnemyPanelPosition;

    /// <summary>The enemy's health-bar offset, in GUI space.</summary>
    public Vector3 m_vLocalOffset;

    public float m_fPositionLerp = 0.9f;
    public float m_fMinHealthPercentToAlwaysShow = 50f;
    public float m_fMinHealthPercentToBlink = 25f;
    public float m_fActiveTime = 2f;
    public Color m_colorHealthWarning = SOEnemyPanelParam.DefaultWarningColor;
    public bool m_bDestroyAfterEnemyDestroyed = true;

    /// <summary>The panel's depth in GUI space.</summary>
    public float m_fPosZ;

    /// <summary>Read: the fade is showing. Write: a hidden panel first jumps to its enemy, then the fade starts.</summary>
    public override bool Visible
    {
        get => _FadeInOut is not null && Exists(_FadeInOut) && _FadeInOut.Visible;
        set
        {
            if (value && !Visible && Exists(m_coEnemyPanelTransform))
            {
                m_vEnemyPanelPosition = m_coEnemyPanelTransform.Position;
                PlaceAt(UpdatePosition(m_vEnemyPanelPosition) + m_vLocalOffset);
            }
            if (_FadeInOut is not null && Exists(_FadeInOut)) _FadeInOut.Visible = value;
        }
    }

    private protected override float AlwaysShowPercent => m_fMinHealthPercentToAlwaysShow;

    private protected override float WarningPercent => m_fMinHealthPercentToBlink;

    private protected override Color WarningColor => m_colorHealthWarning;

    private protected override float ActiveTime => m_fActiveTime;

    /// <summary>
    /// Attaches the panel to <paramref name="enemy"/> with <paramref name="settings"/>: hidden at once, placed
    /// at the projection of the enemy's pivot, following the enemy's health and destruction. Nothing for an
    /// enemy without a health bar or a pivot.
    /// </summary>
    public void AttachEnemy(Enemy? enemy, SOEnemyPanelParam? settings)
    {
        if (!Exists(enemy) || !enemy._ShowHealthBar || enemy.HealthBarPivot is not { } pivot) return;
        if (m_coEnemy is not null) DetachEnemy();
        if (_FadeInOut is not null && Exists(_FadeInOut)) _FadeInOut.SetVisible(false);

        m_coEnemy = enemy;
        m_coEnemyPanelTransform = pivot;
        m_vEnemyPanelPosition = pivot.Position;
        m_vLocalOffset = enemy._HealthBarOffset;
        PlaceAt(UpdatePosition(m_vEnemyPanelPosition) + m_vLocalOffset);

        var s = settings ?? new SOEnemyPanelParam();
        m_fPositionLerp = s._PositionLerp;
        m_fMinHealthPercentToAlwaysShow = s._MinHealthPercentToAlwaysShow;
        m_fMinHealthPercentToBlink = s._MinHealthPercentToBlink;
        m_fActiveTime = s._ActiveTime;
        m_colorHealthWarning = s._ColorHealthWarning;
        m_bDestroyAfterEnemyDestroyed = s._DestroyAfterEnemyDestroyed;
        m_fHealthPercent = 100f;

        enemy.OnEventEnemyHealthChanged(this, EvHealthChanged);
        enemy.OnEventEnemyDestroyed(this, EvEnemyDestroyed);
        if (_FadeInOut is not null && Exists(_FadeInOut)) _FadeInOut._EvEndHiding += EvEndHiding;
        Enabled = true;
    }

    /// <summary>Lets go of the enemy and of the fade's end of hiding.</summary>
    public void DetachEnemy()
    {
        Unsubscribe((Action<float, float>)EvHealthChanged);
        Unsubscribe((Action<Enemy>)EvEnemyDestroyed);
        m_coEnemy = null;
        m_coEnemyPanelTransform = null;
        if (_FadeInOut is not null) _FadeInOut._EvEndHiding -= EvEndHiding;
    }

    /// <summary>Gives the panel up (the pool takes it back), then lets go of the enemy.</summary>
    public void ReleasePanel()
    {
        EventPanelReleased?.Invoke(m_coEnemy, this);
        DetachEnemy();
    }

    /// <summary>
    /// The GUI-space point of world point <paramref name="p"/>: the stage camera's screen point of it, taken
    /// back to the world by the GUI camera (depth included), at the panel's own depth. Without the two
    /// cameras the point stays where it is.
    /// </summary>
    public Vector3 UpdatePosition(Vector3 p)
    {
        var stageCamera = GameCamera.CoRaycastCamera;
        var gui = GUICamera.IsSingletonCreated ? GUICamera.singleton._GUICamera : null;
        if (!Exists(stageCamera) || !Exists(gui)) return new Vector3(p.X, p.Y, m_fPosZ);
        var w = gui.ScreenToWorldPoint(stageCamera.WorldToScreenPoint(p));
        return new Vector3(w.X, w.Y, m_fPosZ);
    }

    /// <summary>The enemy died: a shown panel fades out at "0%"; a hidden one is given back at once.</summary>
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
            ReleasePanel();
            Enabled = false;
        }
    }

    /// <summary>A fade-out ended: with no health left (and the setting on) the panel is given back.</summary>
    public void EvEndHiding()
    {
        if (m_fHealthPercent <= 0f && m_bDestroyAfterEnemyDestroyed) ReleasePanel();
    }

    protected override void OnCreate()
    {
        m_COTransform = Transform;
        m_fPosZ = m_COTransform.Position.Z;
        SetUpParts();
        m_COTransform.SetParent(null, keepWorldPose: true);
        Stage.OnEventGameOver(this, EvGameOver);
    }

    protected override void OnDestroyed() => DetachEnemy();

    /// <summary>After all updates: the panel follows its enemy's pivot, smoothed, and the line points at it.</summary>
    protected override void OnLateUpdate()
    {
        var enemy = m_coEnemy;
        if (enemy is null) return;
        if (!Exists(enemy) || !Exists(m_coEnemyPanelTransform))
        {
            EvEnemyDestroyed(enemy);
            return;
        }
        m_vLocalOffset = enemy._HealthBarOffset;
        m_vEnemyPanelPosition = Vector3.Lerp(m_vEnemyPanelPosition, m_coEnemyPanelTransform.Position,
            Maths.Clamp01(m_fPositionLerp * EngineTime.DeltaTime));
        var projected = UpdatePosition(m_vEnemyPanelPosition);
        PlaceAt(projected + m_vLocalOffset);
        if (Exists(_LineToShip) && m_COTransformLineToShip is not null && m_LinePoints.Length >= 2)
        {
            m_LinePoints[1] = projected - m_COTransformLineToShip.Position;
            _LineToShip.SetPositions(m_LinePoints);
        }
    }

    /// <summary>
    /// The bar renderer's own material. Its texture is clamped at its edges: the bar slides the texture by
    /// up to half its width, and a repeating texture would wrap the spent part back into view.
    /// </summary>
    internal static Material BarMaterial(Renderer bar)
    {
        var material = bar.Material;
        if (material.MainTexture is { } texture) texture.Wrap = TextureWrapMode.Clamp;
        return material;
    }

    private void PlaceAt(Vector3 position)
    {
        var t = m_COTransform ??= Transform;
        t.Position = position;
    }
}
