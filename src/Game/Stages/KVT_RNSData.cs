namespace Noctaris.Stages;

/// <summary>
/// One node of a <see cref="KVT_RNS"/> path, owned by its path; its position is the world position its child
/// had when the path was initialised.
/// </summary>
public sealed class KVT_RNSData : HermiteNode
{
    /// <summary>
    /// Coefficients of the segment that starts at this node: its columns hold the coefficients of u³, u², u
    /// and 1, so the point at local parameter u is this matrix times (u³, u², u, 1). The last node starts none.
    /// </summary>
    public Matrix4 matrix;
}
