using Noctaris.Engine;

namespace Noctaris.Player;

using Noctaris.Stage;

/// <summary>
/// Base of every pick-up. So far it carries its kind and announces itself: <see cref="EventCreated"/> each
/// time it is enabled (also when a pool hands it out) and again when the stage starts, and
/// <see cref="EventDestroyed"/> when it goes back to its pool. The stage keeps its list of live pick-ups
/// from these two. Movement, collection and the kinds' own rules come with the pick-up issue.
/// </summary>
public class Bonus : Behaviour
{
    /// <summary>The pick-up's kind (set by its template).</summary>
    [Setting] public eBonusType Type = eBonusType.none;

    private bool m_bStartSubscribed;

    /// <summary>A pick-up became active, or the stage started while it was live.</summary>
    public static event Action<Bonus>? EventCreated;

    /// <summary>A pick-up is being returned to its pool.</summary>
    public static event Action<Bonus>? EventDestroyed;

    /// <summary>Raises <see cref="EventDestroyed"/> and hands the object back (destroyed when it has no pool).</summary>
    public virtual void DestroyBonus()
    {
        EventDestroyed?.Invoke(this);
        PoolManager.Remove(GameObject, 0f);
    }

    protected override void OnEnabled() => EventCreated?.Invoke(this);

    protected override void OnStart()
    {
        Stage.EventStartGame += EvStartGame;
        m_bStartSubscribed = true;
    }

    protected override void OnDestroyed()
    {
        if (m_bStartSubscribed) Stage.EventStartGame -= EvStartGame;
        m_bStartSubscribed = false;
    }

    private void EvStartGame() => EventCreated?.Invoke(this);
}
