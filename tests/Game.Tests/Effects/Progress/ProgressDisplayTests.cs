/*
 * Checks the numbers three progress displays hand to rendering: a ring's mesh vertices, a bar's
 * texture offset and a gradient's scroll. Ring and bar are called directly and read at once, while
 * the gradient is watched as the test steps _t. Time scale is static state, so the gradient test
 * sets it back to 1 before it can see the rest end.
 */
using System.Numerics;
using Noctaris.Effects;
using Noctaris.Engine;
using Noctaris.Engine.Rendering;
using Noctaris.Engine.Testing;
using EngineTime = Noctaris.Engine.Time;

namespace Noctaris.Game.Tests.Effects.Progress;

public sealed class ProgressDisplayTests : IDisposable
{
    private readonly TestWorld _t = new(1f / 64f);

    public void Dispose() => _t.Dispose();

    private static ProgressRing Ring()
    {
        var go = new GameObject("Ring");
        go.AddComponent<MeshFilter>();
        go.AddComponent<MeshRenderer>();
        return go.AddComponent<ProgressRing>();
    }

    private static void AssertNear(Vector3 expected, Vector3 actual)
    {
        Assert.Equal(expected.X, actual.X, 4);
        Assert.Equal(expected.Y, actual.Y, 4);
        Assert.Equal(0f, actual.Z);
    }

    public static TheoryData<float, float, float> Fills => new()
    {
        // progress, then the moving vertex's x and y
        { 0.25f, -0.5f, 0.5f },      // the left side exactly
        { 0.125f, -0.5f, 0f },       // up to the left side's midpoint
        { 1f, -0.46f, -0.5f },       // 0.99: 96 % of the bottom side
        { 5f, -0.46f, -0.5f },
    };

    [Theory]
    [MemberData(nameof(Fills))]
    public void TheRingSweepsClockwiseFromTheBottomLeftCorner(float progress, float x, float y)
    {
        var ring = Ring();
        ring.SetProgress(progress);
        var v = ring.m_Mesh!.Vertices;
        AssertNear(Vector3.Zero, v[0]);
        AssertNear(new Vector3(-0.5f, -0.5f, 0f), v[1]);
        // q counts sides drawn and n is the side in progress. Progress 1 is capped to 0.99, so q =
        // 3.96, n = 3 and v[5] lies 0.96 along the bottom: x = 0.5 - 0.96 = -0.46. At 0.125, n =
        // 0, so v[2] moves and v[3] to v[5] stay zero.
        float q = 4f * MathF.Min(progress, 0.99f);
        int n = Math.Min((int)q, 3);
        AssertNear(new Vector3(x, y, 0f), v[n + 2]);
        for (int i = n + 3; i < 6; i++) AssertNear(Vector3.Zero, v[i]); // the rest stays empty
        var uv = ring.m_Mesh.Uv;
        Assert.Equal(x + 0.5f, uv[n + 2].X, 4);
        Assert.Equal(y + 0.5f, uv[n + 2].Y, 4);
    }

    [Fact]
    public void ANegativeOrRepeatedProgressDrawsNothingNew()
    {
        var ring = Ring();
        ring.SetProgress(-1f);
        Assert.All(ring.m_Mesh!.Vertices, v => Assert.Equal(Vector3.Zero, v));
        Assert.Equal(0f, ring.Progress);

        ring.SetProgress(0.5f);
        var mesh = ring.m_Mesh;
        var before = mesh.Vertices.ToArray();
        mesh.Vertices = new Vector3[6]; // a second call with the same value must not rewrite it
        ring.SetProgress(0.5f);
        Assert.All(mesh.Vertices, v => Assert.Equal(Vector3.Zero, v));
        // Shows that the first call did draw something, without which the zeros above would prove
        // nothing.
        Assert.NotEqual(before, mesh.Vertices);
    }

    [Fact]
    public void TheOffsetBarJumpsOverItsDeadZone()
    {
        var go = new GameObject("Bar");
        var r = go.AddComponent<MeshRenderer>();
        r.SharedMaterial = new Material(Shader.Require(Shader.UnlitColor));
        var bar = go.AddComponent<ProgressRingOffset>();
        bar._Renderers.Add(r);
        bar._OffsetY = 0.25f;
        bar.Fill(0f);
        Assert.Equal(new Vector2(-0.505f, 0.25f), r.Material.GetTextureOffset("_MainTex"));
        Assert.Equal(0.505f, bar.OffsetFor(1f), 5);

        // The zone is 0.1 wide, so progress is squeezed to 0.9 of itself: 0.2 gives 0.18, still
        // before the zone, and -0.505 + 1.01 * 0.18 = -0.3232. 0.25 gives 0.225, past 0.2, so 0.1
        // is added: 0.325 and -0.17675.
        bar._DeadZoneMin = 0.2f;
        bar._DeadZoneMax = 0.3f;
        Assert.Equal(-0.3232f, bar.OffsetFor(0.2f), 4);
        Assert.Equal(-0.17675f, bar.OffsetFor(0.25f), 4);
    }

    [Fact]
    public void TheGradientScrollsInRealTimeAndRestsInGameTime()
    {
        var go = new GameObject("Bar");
        go.SetActive(false);
        var r = go.AddComponent<MeshRenderer>();
        r.SharedMaterial = new Material(Shader.Require(Shader.UnlitColor)) { MainTextureOffset = new Vector2(0.5f, 0f) };
        var shifter = go.AddComponent<ProgressBarGradientShifter>();
        shifter._Renderer = r;
        shifter._WaitLoop = 0.5f;
        go.SetActive(true);

        // From 0.5 to 1 in 5 s is 0.1 a second, so 1.5 is reached after 10 s. Of the last 1.5 s,
        // 0.5 s ends the rest and 1 s scrolls on to about 0.6.
        _t.StepSeconds(5f);
        Assert.Equal(1f, shifter.Offset.X, 2);
        EngineTime.TimeScale = 0f; // real time: it goes on
        _t.StepSeconds(5.2f);
        Assert.Equal(0.5f, r.Material.MainTextureOffset.X, 3); // reached 1.5, jumped back, resting
        _t.StepSeconds(2f);
        Assert.Equal(0.5f, r.Material.MainTextureOffset.X, 3); // the rest waits for game time
        EngineTime.TimeScale = 1f;
        _t.StepSeconds(1.5f);
        Assert.InRange(r.Material.MainTextureOffset.X, 0.58f, 0.62f);
    }
}
