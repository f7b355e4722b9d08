namespace Noctaris.Enemies;

/// <summary>The tuning of an enemy health panel, set in the stage or enemy data.</summary>
[Serializable]
public sealed class SOEnemyPanelParam
{
    /// <summary>The default warning colour: an opaque red, so the percent stays readable at low health.</summary>
    public static readonly Color DefaultWarningColor = new(1f, 0.25f, 0.2f, 1f);

    /// <summary>Follow rate: each frame the panel moves this × the frame time of the way to its target.</summary>
    [Setting] public float _PositionLerp = 0.9f;

    /// <summary>At or below this health percent the panel no longer hides by itself.</summary>
    [Setting] public float _MinHealthPercentToAlwaysShow = 50f;

    /// <summary>At or below this health percent the percent text takes the warning colour.</summary>
    [Setting] public float _MinHealthPercentToBlink = 25f;

    /// <summary>Seconds (game time) the panel stays after a health change while the health is above the always-show percent.</summary>
    [Setting] public float _ActiveTime = 2f;

    /// <summary>Colour of the percent text at or below the warning percent.</summary>
    [Setting] public Color _ColorHealthWarning = DefaultWarningColor;

    /// <summary>When a fade-out ends with no health left, the panel is released (or, in the world, destroyed).</summary>
    [Setting] public bool _DestroyAfterEnemyDestroyed = true;
}
