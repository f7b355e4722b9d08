namespace Noctaris.Stages;

/// <summary>
/// One node of a <see cref="Trajektoria"/>: its point (relative to the path's root), its tangent and the
/// segment that starts at it.
/// </summary>
public sealed class RNSData : HermiteNode
{
    /// <summary>
    /// The segment's cubic in matrix form: its columns are the coefficients of u³, u², u and 1, so the point
    /// at local parameter u is this matrix times (u³, u², u, 1).
    /// </summary>
    public Matrix4 m;

    public RNSData()
    {
    }

    public RNSData(Vector3 position) => this.position = position;
}
