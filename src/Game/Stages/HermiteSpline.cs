namespace Noctaris.Stages;

/// <summary>
/// The arithmetic the Hermite paths share: tangents from the neighbouring nodes, their smoothing, the segment
/// a distance along the chords falls in, and a segment's cubic. Each path keeps its own nodes and
/// distances; the first <c>count</c> nodes of the list are the path.
/// </summary>
internal static class HermiteSpline
{
    /// <summary>The cubic Hermite basis, rows (2, -2, 1, 1), (-3, 3, -2, -1), (0, 0, 1, 0), (1, 0, 0, 0).</summary>
    public static Matrix4 Basis()
    {
        var h = new Matrix4();
        h.SetRow(0, new Vector4(2f, -2f, 1f, 1f));
        h.SetRow(1, new Vector4(-3f, 3f, -2f, -1f));
        h.SetRow(2, new Vector4(0f, 0f, 1f, 0f));
        h.SetRow(3, new Vector4(1f, 0f, 0f, 0f));
        return h;
    }

    /// <summary>
    /// Tangents for <paramref name="count"/> (at least two) nodes with their distances set: each inner node
    /// along the bisector of its neighbours, the ends fitted to their segments, then <paramref name="smoothPasses"/>
    /// passes of <see cref="Smooth"/>.
    /// </summary>
    public static void BuildTangents(IReadOnlyList<HermiteNode> nodes, int count, int smoothPasses)
    {
        for (int i = 1; i < count - 1; i++)
        {
            var p = nodes[i].position;
            var toNext = Vectors.SafeNormalize(nodes[i + 1].position - p);
            var toPrev = Vectors.SafeNormalize(nodes[i - 1].position - p);
            nodes[i].velocity = Vectors.SafeNormalize(toNext - toPrev);
        }
        nodes[0].velocity = StartVelocity(nodes, 0);
        nodes[count - 1].velocity = EndVelocity(nodes, count - 1);
        for (int pass = 0; pass < smoothPasses; pass++) Smooth(nodes, count);
    }

    /// <summary>The tangent at node <paramref name="i"/> that fits a segment starting there: (3 (p(i+1) − p(i)) / d(i) − v(i+1)) / 2.</summary>
    public static Vector3 StartVelocity(IReadOnlyList<HermiteNode> nodes, int i)
    {
        float d = nodes[i].distance;
        var chord = d > 0f ? (nodes[i + 1].position - nodes[i].position) * (3f / d) : Vector3.Zero;
        return (chord - nodes[i + 1].velocity) * 0.5f;
    }

    /// <summary>The tangent at node <paramref name="i"/> that fits a segment ending there: (3 (p(i) − p(i−1)) / d(i−1) − v(i−1)) / 2.</summary>
    public static Vector3 EndVelocity(IReadOnlyList<HermiteNode> nodes, int i)
    {
        float d = nodes[i - 1].distance;
        var chord = d > 0f ? (nodes[i].position - nodes[i - 1].position) * (3f / d) : Vector3.Zero;
        return (chord - nodes[i - 1].velocity) * 0.5f;
    }

    /// <summary>
    /// One smoothing pass: node 0 takes its start tangent, the last node its end tangent, each inner node the
    /// blend of both weighted by the neighbouring segment lengths; every value is computed from the tangents
    /// before the pass. Fewer than two nodes are left alone.
    /// </summary>
    public static void Smooth(IReadOnlyList<HermiteNode> nodes, int count)
    {
        if (count < 2) return;
        var previous = Vector3.Zero;
        for (int i = 0; i < count; i++)
        {
            Vector3 next;
            if (i == 0) next = StartVelocity(nodes, 0);
            else if (i == count - 1) next = EndVelocity(nodes, i);
            else
            {
                float before = nodes[i - 1].distance, after = nodes[i].distance;
                float sum = before + after;
                next = sum > 0f
                    ? (EndVelocity(nodes, i) * after + StartVelocity(nodes, i) * before) / sum
                    : nodes[i].velocity;
            }
            // Written one node behind, so the pass reads only the values it started with.
            if (i > 0) nodes[i - 1].velocity = previous;
            previous = next;
        }
        nodes[count - 1].velocity = previous;
    }

    /// <summary>
    /// The node whose segment holds the point <paramref name="target"/> along the chords of <paramref name="count"/>
    /// (at least two) nodes, and in <paramref name="u"/> the local parameter there; beyond the end, the last segment.
    /// </summary>
    public static T Segment<T>(IReadOnlyList<T> nodes, int count, float target, out float u)
        where T : HermiteNode
    {
        float sum = 0f;
        int j = 0;
        for (; j < count - 2; j++)
        {
            float d = nodes[j].distance;
            if (sum + d < target) sum += d;
            else break;
        }
        var node = nodes[j];
        u = node.distance > 0f ? (target - sum) / node.distance : 0f;
        return node;
    }

    /// <summary>A segment's point at local parameter <paramref name="u"/>: <paramref name="m"/> times (u³, u², u, 1).</summary>
    public static Vector3 Evaluate(in Matrix4 m, float u)
    {
        float u2 = u * u, u3 = u2 * u;
        return new Vector3(
            m.m00 * u3 + m.m01 * u2 + m.m02 * u + m.m03,
            m.m10 * u3 + m.m11 * u2 + m.m12 * u + m.m13,
            m.m20 * u3 + m.m21 * u2 + m.m22 * u + m.m23);
    }
}
