namespace Noctaris.Effects.Blinking;

/// <summary>
/// Switches a set of other objects off and on together every <see cref="TObjectBlinker._TimeBtwBlink"/>
/// seconds of game time, starting shown, and stops with them shown after
/// <see cref="TObjectBlinker._NumBlinks"/> off-and-on cycles.
/// </summary>
public class BlinkGameObjects : TObjectBlinker
{
    [Setting] public List<GameObject?> _GameObjects = new();

    protected bool m_bIsActive = true;

    /// <summary>Sets every listed object's active flag.</summary>
    public void SetItemsVisible(bool visible)
    {
        foreach (var go in _GameObjects)
            if (go is not null && Exists(go)) go.SetActive(visible);
    }

    protected override void OnStartBlinking()
    {
        m_bIsActive = true;
        SetItemsVisible(true);
    }

    protected override void ShowObjects(bool visible)
    {
        SetItemsVisible(visible);
        if (visible) m_bIsActive = true;
    }

    protected override bool SwitchPhase()
    {
        m_bIsActive = !m_bIsActive;
        SetItemsVisible(m_bIsActive);
        return m_bIsActive;
    }
}
