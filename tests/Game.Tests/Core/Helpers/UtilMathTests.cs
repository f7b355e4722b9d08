/*
 * Checks the vector, range, random and field-copy helpers with small inputs whose results can be
 * worked out by hand. xUnit builds the class anew for each test case, so the TestWorld and its log
 * sink start fresh. The sink matters to the last test, where a missing argument shows up as a
 * logged error and not as an exception.
 */
using System.Numerics;
using Noctaris.Core.KVUtils;
using Noctaris.Engine.Diagnostics;
using Noctaris.Engine.Testing;

namespace Noctaris.Game.Tests.Core.Helpers;

public sealed class UtilMathTests : IDisposable
{
    private readonly TestWorld _t = new();

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// Turning from +X to +Z is -90 and from +Z to +X is +90. Lengths do not count (2 against 5
    /// still gives 0), and the last case wraps: a raw difference of -225 is reported as 135.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 0f, 0f, 0f, 1f, -90f)]
    [InlineData(0f, 0f, 1f, 1f, 0f, 0f, 90f)]
    [InlineData(0f, 0f, 2f, 0f, 0f, 5f, 0f)]
    [InlineData(1f, 0f, 0f, -1f, 0f, -1f, 135f)]
    public void AngleIsSignedAboutTheVerticalAxis(float fx, float fy, float fz, float tx, float ty, float tz, float expected)
    {
        Assert.Equal(expected, UtilMath.Angle(new Vector3(fx, fy, fz), new Vector3(tx, ty, tz)), 3);
    }

    [Fact]
    public void MapsDoNotClampAndSurviveEmptyRanges()
    {
        // The input's fraction of its range is carried over: 5 in 0..10 is 0.5, so 100 + 0.5 * 100
        // = 150. map10 is one minus that fraction, hence 0.8 for 2 and -0.5 for 15.
        Assert.Equal(150f, UtilMath.map(5f, 0f, 10f, 100f, 200f), 4);
        Assert.Equal(1.5f, UtilMath.map01(15f, 0f, 10f), 4);
        Assert.Equal(0.8f, UtilMath.map10(2f, 0f, 10f), 4);
        Assert.Equal(-0.5f, UtilMath.map10(15f, 0f, 10f), 4);

        // With equal bounds there is no width to divide by, so the fraction counts as 0 and map
        // gives its lower output bound.
        Assert.Equal(0f, UtilMath.map01(3f, 2f, 2f));
        Assert.Equal(1f, UtilMath.map10(3f, 2f, 2f));
        Assert.Equal(100f, UtilMath.map(3f, 2f, 2f, 100f, 200f));
    }

    [Fact]
    public void OnUnitSphereGivesUnitVectorsWhateverTheIndex()
    {
        for (int i = 0; i < 50; i++) Assert.Equal(1f, UtilRandom.OnUnitSphere(7).Length(), 4);
    }

    private sealed class Source
    {
        public int Stars = 7;
        public string Name = "src";
        public float Speed = 2.5f;
        public int OnlyHere = 1;
    }

    private sealed class Target
    {
        public int Stars = -1;
        public string Name = "dst";
        public int Speed = 9; // same name, other type: left alone
        public int OnlyThere = 3;
        private int _hidden = 4;
        public int Hidden => _hidden;
    }

    [Fact]
    public void CopyPublicFieldsTakesSameNamedFieldsOfTheSameType()
    {
        var target = new Target();
        UtilTools.CopyPublicFields(new Source(), target);

        Assert.Equal(7, target.Stars);
        Assert.Equal("src", target.Name);
        Assert.Equal(9, target.Speed);
        Assert.Equal(3, target.OnlyThere);
        Assert.Equal(4, target.Hidden);
    }

    [Fact]
    public void CopyPublicFieldsWithAMissingSideLogsAndCopiesNothing()
    {
        var target = new Target();
        UtilTools.CopyPublicFields(null, target);
        UtilTools.CopyPublicFields(new Source(), null);

        Assert.Equal("dst", target.Name);
        // Source and destination have separate messages, so the log tells which argument was
        // missing.
        Assert.True(_t.LogSink.Contains(LogLevel.Error, "UtilTools->CopyPublicFields-> val from == null!"));
        Assert.True(_t.LogSink.Contains(LogLevel.Error, "UtilTools->CopyPublicFields-> val to == null!"));
    }
}
