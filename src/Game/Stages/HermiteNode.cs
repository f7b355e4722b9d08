namespace Noctaris.Stages;

/// <summary>What every node of a Hermite path holds: its point, its tangent and the length of the chord to the next node.</summary>
public abstract class HermiteNode
{
    /// <summary>The node's point.</summary>
    public Vector3 position;

    /// <summary>The tangent direction at the node.</summary>
    public Vector3 velocity;

    /// <summary>Straight distance to the next node; 0 for the last node.</summary>
    public float distance;
}
