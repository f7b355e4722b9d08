/*
 * Checks Trajektoria, a flight path built either from a JSON text of x, y, z numbers or from a
 * list of points, and read by a time from 0 to 1. Text paths are resampled into thirty nodes,
 * while point lists keep their own. The tests compare positions, lengths and angles with values
 * worked out by hand, then cover moving the root, malformed texts and swapping the text of a live
 * path.
 */
using System.Numerics;
using Noctaris.Engine;
using Noctaris.Engine.Testing;

namespace Noctaris.Game.Tests.Stages.Waves;

using Noctaris.Stages;

public sealed class TrajektoriaTests : IDisposable
{
    /// <summary>
    /// Two points, the origin and Z 10, so on this path the expected Z is simply ten times the time
    /// at 0, 0.5 and 1.
    /// </summary>
    private const string Line = "[0, 0, 0, 0, 0, 10]";
    private readonly TestWorld _t = new();

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// The tolerance applies to the distance between the two points, not to each coordinate on its
    /// own.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void ATwoPointTextIsResampledIntoThirtyUnevenNodesOnItsLine()
    {
        var path = new Trajektoria(Line, Vector3.Zero, null, Vector3.One);

        Assert.Equal(30, path.m_Nodes.Count);
        foreach (var node in path.m_Nodes)
        {
            Assert.Equal(0f, node.position.X, 4);
            Assert.Equal(0f, node.position.Y, 4);
        }
        // Thirty even nodes would put this one at 10 / 29 = 0.3448, which rounds to 0.34. The
        // expected 0.348 rounds to 0.35, so two decimals are enough to tell uneven spacing from
        // even.
        Assert.Equal(0.348f, path.m_Nodes[1].position.Z, 2);
        Near(new Vector3(0f, 0f, 5f), path.GetPosition(0.5f));
        Near(new Vector3(0f, 0f, 10f), path.GetPosition(1f));
        Assert.Equal(0f, path.GetStartAngle(), 3);
        Assert.Equal(10f, path.GetMaxDistance(), 1);
    }

    [Fact]
    public void ScaleOnADataTextPathIsAppliedTwice()
    {
        // The end point's Z of 10 is doubled twice: 10 * 2 * 2 = 40.
        var path = new Trajektoria(Line, Vector3.Zero, null, new Vector3(1f, 1f, 2f));
        Near(new Vector3(0f, 0f, 40f), path.GetPosition(1f));
    }

    [Fact]
    public void TimesOutsideZeroToOneGiveTheEndPointsPlusTheRoot()
    {
        // Time -1 is held to the start and 2 to the end, so the results are the root itself and
        // the root plus 10 along Z.
        var root = new Vector3(3f, 1f, -2f);
        var path = new Trajektoria(Line, root, null, Vector3.One);
        Near(root, path.GetPosition(-1f));
        Near(root + new Vector3(0f, 0f, 10f), path.GetPosition(2f));
    }

    [Fact]
    public void ARootTurnedAQuarterAboutTheVerticalRunsTheTextAlongX()
    {
        var turn = new GameObject("Turn");
        // A quarter turn about Y carries +Z onto +X, so the end moves from (0, 0, 10) to (10, 0,
        // 0) and the start angle from 0 to 90.
        turn.Transform.Rotation = Rotations.Euler(0f, 90f, 0f);
        var path = new Trajektoria(Line, Vector3.Zero, turn.Transform, Vector3.One);

        Near(new Vector3(10f, 0f, 0f), path.GetPosition(1f));
        Assert.Equal(90f, path.GetStartAngle(), 2);
    }

    [Fact]
    public void MovingTheRootMovesEveryPointAndNothingElse()
    {
        var path = new Trajektoria("[0,0,0, 4,0,3, 0,0,8, -3,0,12]", Vector3.Zero, null, Vector3.One);
        var before = new Vector3[11];
        // Eleven samples from 0 to 1 are stored before the move, because the path is changed in
        // place.
        for (int i = 0; i <= 10; i++) before[i] = path.GetPosition(i / 10f);
        float length = path.GetMaxDistance();

        var shift = new Vector3(5f, -1f, 20f);
        path.setRootPosition(shift);

        for (int i = 0; i <= 10; i++) Near(before[i] + shift, path.GetPosition(i / 10f), 1e-4f);
        // Compared without a tolerance: a shift of the root must leave the length exactly as it
        // was.
        Assert.Equal(length, path.GetMaxDistance());
    }

    [Fact]
    public void APathFromPointsGoesThroughThemUnresampledAndSmoothly()
    {
        var points = new List<Vector3> { new(0, 0, 0), new(2, 0, 4), new(0, 0, 8) };
        var path = new Trajektoria(points, new Vector3(0f, 0f, 100f), null);

        Assert.Equal(3, path.m_Nodes.Count);
        Near(new Vector3(0, 0, 100), path.GetPosition(0f));
        // With three nodes the middle one sits at time 0.5, here raised by the root's 100 along Z.
        Near(new Vector3(2, 0, 104), path.GetPosition(0.5f));
        Near(new Vector3(0, 0, 108), path.GetPosition(1f));
        // Hermite segments meet with the same tangent: the curve does not kink at the middle node.
        var before = path.GetPosition(0.499f) - path.GetPosition(0.498f);
        // The two short steps lie on either side of the node at 0.5. A dot product above 0.999
        // allows a change of direction of about 2.6 degrees.
        var after = path.GetPosition(0.502f) - path.GetPosition(0.501f);
        Assert.True(Vector3.Dot(Vector3.Normalize(before), Vector3.Normalize(after)) > 0.999f);
        Assert.True(path.GetMaxDistance() > path.maxDistance);
    }

    /// <summary>
    /// Elements are counted from zero, so the quoted "1", the fifth value, is element 4. The number
    /// 1e60 is valid JSON but exceeds what a float can hold, and is refused as well.
    /// </summary>
    [Theory]
    [InlineData("", "empty")]
    [InlineData("{\"x\": 1}", "expected a JSON array")]
    [InlineData("[0, 0, 0, 0, 0]", "not a multiple of three")]
    [InlineData("[0, 0, 0]", "at least two")]
    [InlineData("[0, 0, 0, 0, \"1\", 10]", "element 4")]
    [InlineData("[0, 0, 0, 0, 0, 1e60]", "element 5")]
    [InlineData("[0, 0, 0, 0, 0,", "not JSON")]
    public void TextsThatBreakTheFormatSayWhatIsWrong(string text, string expected)
    {
        var ex = Assert.Throws<FormatException>(() => new Trajektoria(text, Vector3.Zero, null, Vector3.One));
        Assert.Contains(expected, ex.Message);
    }

    [Fact]
    public void AFailedSwapKeepsThePath()
    {
        var path = new Trajektoria(Line, Vector3.Zero, null, Vector3.One);
        // Two numbers do not make a point, so the swap throws, and the old end point must still be
        // returned afterwards.
        Assert.Throws<FormatException>(() => path.SwapTrajectoryData("[1, 2]"));
        Near(new Vector3(0f, 0f, 10f), path.GetPosition(1f));

        path.SwapTrajectoryData("[0, 0, 0, 6, 0, 0]");
        Near(new Vector3(6f, 0f, 0f), path.GetPosition(1f));
        Assert.Equal(30, path.m_Nodes.Count);
    }
}
