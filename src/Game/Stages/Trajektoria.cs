using System.Globalization;
using System.Text.Json;
using Noctaris.Engine.Assets;

namespace Noctaris.Stages;

/// <summary>
/// A flight path: a smooth curve through a list of points, evaluated by a normalised time from 0 (the first
/// point) to 1 (the last) that runs along the straight distances between the nodes. Between two nodes the
/// curve is a cubic Hermite segment whose end tangents come from the neighbouring points and are then
/// smoothed five times. A path read from a data text is resampled into 30 nodes spaced evenly in time along
/// the first curve. The path is a plain object owned by whoever built it: waves give theirs to every unit they
/// release, bosses swap their data for another when a lap ends.
/// <para>The data text is one JSON array of numbers, taken three at a time as the x, y and z of a point in the
/// path's own frame (the root rotation turns them), at least two points. A text that breaks the format makes
/// the read throw a <see cref="FormatException"/> that says what is wrong, and the path keeps its nodes.</para>
/// </summary>
public sealed class Trajektoria
{
    /// <summary>What a unit does when its time along the path reaches 1.</summary>
    public enum eTrajectoryWrapMode
    {
        /// <summary>The unit escapes and is removed.</summary>
        DestroyUnit = 0,

        /// <summary>The unit stops following the path and stays at its end.</summary>
        StopAnim = 1,

        /// <summary>The time wraps around and the path repeats.</summary>
        LoopAnim = 2,

        /// <summary>The time keeps growing; the unit stays at the end point.</summary>
        MoveForward = 3,

        /// <summary>The time restarts at 0 and the unit's path-complete hook runs (a boss takes another path).</summary>
        RandomBossTrajectory = 4,
    }

    /// <summary>Nodes a path read from a data text is resampled into.</summary>
    public const int ResampledNodes = 30;

    /// <summary>Smoothing passes over the tangents when the spline is built.</summary>
    public const int SmoothPasses = 5;

    /// <summary>World point added to every evaluated position.</summary>
    public Vector3 root_position;

    /// <summary>Its world rotation turns the points of a data text when they are read; none means no turn.</summary>
    public Transform? root_rotation;

    /// <summary>The nodes in path order.</summary>
    public List<RNSData> m_Nodes = new();

    /// <summary>The cubic Hermite basis (rows 2 -2 1 1, -3 3 -2 -1, 0 0 1 0, 1 0 0 0).</summary>
    public Matrix4 hermite;

    /// <summary>Sum of the nodes' distances: the length unit of the normalised time.</summary>
    public float maxDistance;

    /// <summary>The curve's measured length (100 chords); followers divide their speed by it.</summary>
    public float realMaxDistance;

    /// <summary>Per-axis scale applied to node positions when a position is evaluated.</summary>
    public Vector3 trajectoryScale = Vector3.One;

    /// <summary>Preview points for an editor; the game makes none.</summary>
    public List<Vector3> podglad = new();

    /// <summary>No nodes, scale (1, 1, 1).</summary>
    public Trajektoria() => hermite = HermiteSpline.Basis();

    /// <summary>A path through <paramref name="points"/> in order, relative to a root at the origin.</summary>
    public Trajektoria(List<Vector3> points)
        : this(points, Vector3.Zero, null)
    {
    }

    /// <summary>
    /// A path through <paramref name="points"/> in order, moved by <paramref name="rootPosition"/>. The
    /// rotation transform is kept for later reads of data texts; these points are used unturned.
    /// </summary>
    public Trajektoria(List<Vector3> points, Vector3 rootPosition, Transform? rootRotation)
    {
        ArgumentNullException.ThrowIfNull(points);
        hermite = HermiteSpline.Basis();
        root_position = rootPosition;
        root_rotation = rootRotation;
        for (int i = 0; i < points.Count; i++) m_Nodes.Add(new RNSData(points[i]));
        if (m_Nodes.Count >= 2)
        {
            BuildSpline();
            CalcRealMaxDistance();
        }
        CalcPodglad();
    }

    /// <summary>A path read from a data text (see <see cref="ReadDataFile(string)"/>).</summary>
    /// <exception cref="FormatException">The text is not a trajectory.</exception>
    public Trajektoria(string dataText, Vector3 rootPosition, Transform? rootRotation, Vector3 scale)
    {
        hermite = HermiteSpline.Basis();
        trajectoryScale = scale;
        root_position = rootPosition;
        root_rotation = rootRotation;
        ReadDataFile(dataText);
    }

    /// <inheritdoc cref="Trajektoria(string, Vector3, Transform?, Vector3)"/>
    public Trajektoria(TextAsset dataText, Vector3 rootPosition, Transform? rootRotation, Vector3 scale)
        : this((dataText ?? throw new ArgumentNullException(nameof(dataText))).Text, rootPosition, rootRotation, scale)
    {
    }

    /// <summary>The path's measured length in world units.</summary>
    public float GetMaxDistance() => realMaxDistance;

    /// <summary>Moves the whole path.</summary>
    public void setRootPosition(Vector3 position) => root_position = position;

    /// <summary>Reads another data text with the path's current root, rotation and scale.</summary>
    /// <exception cref="FormatException">The text is not a trajectory; the path is unchanged.</exception>
    public void SwapTrajectoryData(string dataText) => ReadDataFile(dataText);

    /// <inheritdoc cref="SwapTrajectoryData(string)"/>
    public void SwapTrajectoryData(TextAsset dataText) =>
        ReadDataFile((dataText ?? throw new ArgumentNullException(nameof(dataText))).Text);

    /// <summary>
    /// Replaces the nodes with the path of a data text: the points turned by the root rotation are splined,
    /// the curve is sampled at 30 even times (root and scale included), and those samples less the root
    /// become the nodes of the final spline.
    /// </summary>
    /// <exception cref="FormatException">The text is not a trajectory; the path is unchanged.</exception>
    public void ReadDataFile(string dataText)
    {
        var points = ParseData(dataText);
        var turn = root_rotation is not null && root_rotation.IsAlive ? root_rotation.Rotation : Quaternion.Identity;

        m_Nodes.Clear();
        for (int i = 0; i < points.Count; i++) m_Nodes.Add(new RNSData(Vector3.Transform(points[i], turn)));
        BuildSpline();

        var samples = new Vector3[ResampledNodes];
        for (int i = 0; i < ResampledNodes; i++) samples[i] = GetPosition(i / (float)(ResampledNodes - 1));
        m_Nodes.Clear();
        for (int i = 0; i < ResampledNodes; i++) m_Nodes.Add(new RNSData(samples[i] - root_position));
        BuildSpline();
        CalcRealMaxDistance();
        CalcPodglad();
    }

    /// <summary>
    /// The points of a data text: a JSON array whose numbers, three at a time, are x, y and z (read as
    /// single-precision numbers in the invariant culture), at least two points.
    /// </summary>
    /// <exception cref="FormatException">What breaks the format, and where.</exception>
    public static List<Vector3> ParseData(string? dataText)
    {
        if (string.IsNullOrWhiteSpace(dataText)) throw new FormatException("the text is empty; expected a JSON array of numbers");
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(dataText);
        }
        catch (JsonException ex)
        {
            throw new FormatException($"the text is not JSON ({ex.Message})", ex);
        }
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Array)
                throw new FormatException($"expected a JSON array of numbers, found {Describe(root.ValueKind)}");
            int count = root.GetArrayLength();
            if (count % 3 != 0) throw new FormatException($"the array holds {count} numbers, which is not a multiple of three (x, y, z per point)");
            if (count < 6) throw new FormatException($"the array holds {count / 3} point(s); a path needs at least two");

            var values = new float[count];
            int i = 0;
            foreach (var e in root.EnumerateArray())
            {
                if (e.ValueKind != JsonValueKind.Number
                    || !float.TryParse(e.GetRawText(), NumberStyles.Float, CultureInfo.InvariantCulture, out float f)
                    || !float.IsFinite(f))
                    throw new FormatException($"element {i} is {Describe(e.ValueKind)} \"{Shorten(e.GetRawText())}\", not a finite number");
                values[i++] = f;
            }
            var points = new List<Vector3>(count / 3);
            for (int p = 0; p < count; p += 3) points.Add(new Vector3(values[p], values[p + 1], values[p + 2]));
            return points;
        }
    }

    // ---- Building ----

    /// <summary>Segment lengths, tangents (derived, then smoothed) and every segment's cubic.</summary>
    public void BuildSpline()
    {
        int n = m_Nodes.Count;
        maxDistance = 0f;
        if (n < 2) return;
        for (int j = 0; j < n - 1; j++)
        {
            float d = Vector3.Distance(m_Nodes[j + 1].position, m_Nodes[j].position);
            m_Nodes[j].distance = d;
            maxDistance += d;
        }
        m_Nodes[n - 1].distance = 0f;

        HermiteSpline.BuildTangents(m_Nodes, n, SmoothPasses);

        for (int j = 0; j < n - 1; j++)
        {
            var node = m_Nodes[j];
            var p0 = node.position;
            var p1 = m_Nodes[j + 1].position;
            var t0 = node.velocity * node.distance;
            var t1 = m_Nodes[j + 1].velocity * node.distance;
            // The basis times the rows p0, p1, t0, t1: the coefficients of u³, u², u and 1.
            var a = 2f * p0 - 2f * p1 + t0 + t1;
            var b = -3f * p0 + 3f * p1 - 2f * t0 - t1;
            node.m = new Matrix4(new Vector4(a, 0f), new Vector4(b, 0f), new Vector4(t0, 0f), new Vector4(p0, 0f));
        }
        m_Nodes[n - 1].m = default;
    }

    /// <summary>
    /// One smoothing pass: node 0 takes its start tangent, the last node its end tangent, each inner node the
    /// blend of both weighted by the neighbouring segment lengths; every value is computed from the tangents
    /// before the pass.
    /// </summary>
    public void Smooth() => HermiteSpline.Smooth(m_Nodes, m_Nodes.Count);

    /// <summary>The tangent at node <paramref name="i"/> that fits a segment starting there: (3 (p(i+1) − p(i)) / d(i) − v(i+1)) / 2.</summary>
    public Vector3 GetStartVelocity(int i) => HermiteSpline.StartVelocity(m_Nodes, i);

    /// <summary>The tangent at node <paramref name="i"/> that fits a segment ending there: (3 (p(i) − p(i−1)) / d(i−1) − v(i−1)) / 2.</summary>
    public Vector3 GetEndVelocity(int i) => HermiteSpline.EndVelocity(m_Nodes, i);

    /// <summary>The curve's length as the sum of 100 chords between samples at t = 0, 0.01, ... below 1.</summary>
    public void CalcRealMaxDistance()
    {
        realMaxDistance = 0f;
        if (m_Nodes.Count < 2) return;
        var previous = GetPosition(0f);
        // Accumulated in single precision as the length has always been measured: 101 samples, the last just below 1.
        for (float t = 0.01f; t < 1f; t += 0.01f)
        {
            var p = GetPosition(t);
            realMaxDistance += Vector3.Distance(p, previous);
            previous = p;
        }
    }

    /// <summary>The editor preview; outside an editor nothing is made.</summary>
    public void CalcPodglad() => podglad.Clear();

    // ---- Evaluation ----

    /// <summary>
    /// The world point at normalised time <paramref name="t"/>: the first node at 0 or less, the last at 1 or
    /// more, in between the segment reached by t × <see cref="maxDistance"/> along the chords; scaled per axis
    /// by <see cref="trajectoryScale"/> and moved by <see cref="root_position"/>.
    /// </summary>
    public Vector3 GetPosition(float t)
    {
        int n = m_Nodes.Count;
        if (n == 0) return root_position;
        Vector3 point;
        if (t <= 0f || n == 1) point = m_Nodes[0].position;
        else if (t >= 1f) point = m_Nodes[n - 1].position;
        else
        {
            var node = HermiteSpline.Segment(m_Nodes, n, maxDistance * t, out float u);
            point = HermiteSpline.Evaluate(node.m, u);
        }
        return root_position + point * trajectoryScale;
    }

    /// <summary>Heading in degrees (0 to 360, 0 along +z, 90 along +x) of the path's first stretch, 0 to 0.01.</summary>
    public float GetStartAngle()
    {
        var dir = Vectors.SafeNormalize(GetPosition(0.01f) - GetPosition(0f));
        float angle = MathF.Atan2(dir.X, dir.Z) * Maths.Rad2Deg;
        if (angle < 0f) angle += 360f;
        return angle >= 360f ? 0f : angle;
    }

    private static string Describe(JsonValueKind kind) => kind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "an array",
        JsonValueKind.String => "a text",
        JsonValueKind.Number => "a number",
        JsonValueKind.True or JsonValueKind.False => "a true/false value",
        JsonValueKind.Null => "null",
        _ => "nothing",
    };

    private static string Shorten(string s) => s.Length <= 24 ? s : s[..24] + "…";
}
