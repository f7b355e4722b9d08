namespace Noctaris.Effects.Destruction;

using Noctaris.Effects.SceneHelpers;

/// <summary>
/// Lets parts of a structure break off when something touches them: each touch of a part's trigger has a
/// one-in-five chance to destroy that part's pieces and switch on its broken look. Each part breaks off once.
/// </summary>
public class BigRedDestruction : Behaviour
{
    /// <summary>Chance that one touch breaks a part off.</summary>
    public const float BreakChance = 0.2f;

    /// <summary>One part that can break off.</summary>
    [Serializable]
    public sealed class DestructionElement
    {
        /// <summary>The trigger that reports touches.</summary>
        public ColliderEvent? _Collider;

        /// <summary>Destroyed when the part breaks off.</summary>
        public GameObject[] _ThingsToDestroy = Array.Empty<GameObject>();

        /// <summary>Switched on when the part breaks off.</summary>
        public GameObject[] _ThingsToEnable = Array.Empty<GameObject>();
    }

    /// <summary>The parts.</summary>
    [Setting] public DestructionElement[] _Elements = Array.Empty<DestructionElement>();

    /// <summary>The parts that have not broken off yet.</summary>
    public readonly List<DestructionElement> m_TempElements = new();

    protected override void OnStart()
    {
        foreach (var element in _Elements)
        {
            if (element is null) continue;
            var trigger = element._Collider;
            if (trigger is not null) trigger.OnOnColliderEnter(this, OnHit);
            m_TempElements.Add(element);
        }
    }

    /// <summary>A part's trigger was entered; <paramref name="reporter"/> is the trigger's own object.</summary>
    public void OnHit(GameObject reporter)
    {
        if (GameRandom.Value > BreakChance) return;
        int index = m_TempElements.FindIndex(e => e._Collider is not null && ReferenceEquals(e._Collider.GameObject, reporter));
        if (index < 0) return;
        var element = m_TempElements[index];
        foreach (var go in element._ThingsToEnable)
            if (go is not null && go.IsAlive) go.SetActive(true);
        foreach (var go in element._ThingsToDestroy)
            if (go is not null && go.IsAlive) Destroy(go);
        m_TempElements.RemoveAt(index);
    }
}
