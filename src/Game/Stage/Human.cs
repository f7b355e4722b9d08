using Noctaris.Engine;

namespace Noctaris.Stage;

/// <summary>
/// A human of the stage map that the ship rescues by hovering within reach. So far only what the stage's
/// list of visible humans follows: the human is shown or hidden by culling, and destroyed. The rescue
/// itself (ring, beam, points, speech) comes with the humans issue.
/// </summary>
public class Human : Behaviour
{
    /// <summary>Kept out of the humans total and the rescue statistics.</summary>
    [Setting] public bool ignoreStats;

    private bool m_bVisible = true;

    #pragma warning disable CS0067 // raised by the rescue, which comes with the humans issue
    /// <summary>A human was rescued.</summary>
    public static event Action<Human>? onCollectedEvent;
    #pragma warning restore CS0067

    /// <summary>The human became visible (its culling node was shown).</summary>
    public static event Action<Human>? EventShown;

    /// <summary>The human was hidden by culling.</summary>
    public static event Action<Human>? EventHidden;

    /// <summary>The human's object is being destroyed.</summary>
    public static event Action<Human>? EventDestroyed;

    /// <summary>Whether the human is shown; a human counts as shown from the start.</summary>
    public bool IsVisible => m_bVisible;

    /// <summary>Shows or hides the human; nothing when that is already its state.</summary>
    public void ShowHuman(bool show)
    {
        if (m_bVisible == show) return;
        m_bVisible = show;
        if (show) EventShown?.Invoke(this);
        else EventHidden?.Invoke(this);
    }

    protected override void OnDestroyed() => EventDestroyed?.Invoke(this);
}
