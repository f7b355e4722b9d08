using System.Numerics;
using Noctaris.Engine;

namespace Noctaris.Stages;

/// <summary>One node of a <see cref="KVT_RNS"/> path, owned by its path.</summary>
public sealed class KVT_RNSData
{
    /// <summary>World position of the node, taken from its child when the path was initialised.</summary>
    public Vector3 position;

    /// <summary>The tangent direction at the node.</summary>
    public Vector3 velocity;

    /// <summary>Straight distance to the next node; 0 for the last node.</summary>
    public float distance;

    /// <summary>
    /// Coefficients of the segment that starts at this node: its columns hold the coefficients of u³, u², u
    /// and 1, so the point at local parameter u is this matrix times (u³, u², u, 1). The last node starts none.
    /// </summary>
    public Matrix4 matrix;
}
