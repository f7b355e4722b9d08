using System.Collections;

namespace Noctaris.Stages;

/// <summary>
/// Makes an object template poolable and marks every copy made from it. <see cref="_NodeUUID"/> names the
/// template's pool; every copy carries the same text. A copy goes back to its pool simply by becoming
/// inactive, which the pool follows through <see cref="EventNodeEnabled"/> and <see cref="EventNodeDisabled"/>.
/// </summary>
public class PoolNode : Behaviour
{
    /// <summary>Copies made when the pool is created, and the number added each time it runs out.</summary>
    [Setting] public int _PoolSize = 10;

    /// <summary>Identifier of the template's pool (any text unique per poolable template).</summary>
    [Setting] public string _NodeUUID = string.Empty;

    private bool m_bIsActive;

    /// <summary>The object became active.</summary>
    public event Action? EventNodeEnabled;

    /// <summary>The object became inactive.</summary>
    public event Action? EventNodeDisabled;

    /// <summary>The next copy of the pool's ring.</summary>
    public PoolNode? NextNode { get; set; }

    /// <summary>True for copies a pool made.</summary>
    public bool IsPooled { get; set; }

    /// <summary>The copy is out of its pool (its object is active).</summary>
    public bool IsUsed => m_bIsActive;

    public Transform? CoTransform { get; set; }

    /// <summary>The copy's main component (the bullet for bullets), cached on first use.</summary>
    public Component? CoObject { get; set; }

    /// <summary>
    /// Hands the object back: at once when <paramref name="delay"/> is below 0.001 s, else after that many
    /// seconds of game time.
    /// </summary>
    public void Deactivate(float delay)
    {
        if (delay < 0.001f || !GameObject.ActiveInHierarchy)
        {
            GameObject.SetActive(false);
            return;
        }
        StartRoutine(DelayedDeactivate(delay));
    }

    private IEnumerator DelayedDeactivate(float delay)
    {
        yield return new WaitSeconds(delay);
        GameObject.SetActive(false);
    }

    protected override void OnCreate() => CoTransform = Transform;

    protected override void OnEnabled()
    {
        m_bIsActive = true;
        EventNodeEnabled?.Invoke();
    }

    protected override void OnDisabled()
    {
        m_bIsActive = false;
        EventNodeDisabled?.Invoke();
    }
}
