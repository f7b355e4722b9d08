using Noctaris.Engine;

namespace Noctaris.Stages;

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

    // The class-wide events belong to the current world.
    private sealed class Statics
    {
        public Action<Human>? onCollectedEvent;
        public Action<Human>? EventShown;
        public Action<Human>? EventHidden;
        public Action<Human>? EventDestroyed;
    }

    private static Statics S => World.Current.Local<Statics>();

    /// <summary>A human was rescued (raised by the rescue, which is not built yet).</summary>
    public static event Action<Human>? onCollectedEvent { add => S.onCollectedEvent += value; remove => S.onCollectedEvent -= value; }

    /// <summary>The human became visible (its culling node was shown).</summary>
    public static event Action<Human>? EventShown { add => S.EventShown += value; remove => S.EventShown -= value; }

    /// <summary>The human was hidden by culling.</summary>
    public static event Action<Human>? EventHidden { add => S.EventHidden += value; remove => S.EventHidden -= value; }

    /// <summary>The human's object is being destroyed.</summary>
    public static event Action<Human>? EventDestroyed { add => S.EventDestroyed += value; remove => S.EventDestroyed -= value; }

    /// <summary>Whether the human is shown; a human counts as shown from the start.</summary>
    public bool IsVisible => m_bVisible;

    /// <summary>Shows or hides the human; nothing when that is already its state.</summary>
    public void ShowHuman(bool show)
    {
        if (m_bVisible == show) return;
        m_bVisible = show;
        if (show) S.EventShown?.Invoke(this);
        else S.EventHidden?.Invoke(this);
    }

    protected override void OnDestroyed() => S.EventDestroyed?.Invoke(this);
}
