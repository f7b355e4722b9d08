/*
 * Checks a lightning line stretched between two anchors: its three vertices, its stepped texture
 * and its delayed switch-off. The component starts disabled, Init gives it the anchors and sets it
 * going, and Deactivate ends it a tenth of a second later.
 */
using System.Numerics;
using Noctaris.Engine;
using Noctaris.Engine.Rendering;
using Noctaris.Engine.Testing;

namespace Noctaris.Game.Tests.Effects.Lightning;

using Noctaris.Effects.Lightning;

public sealed class ShockLightningTests : IDisposable
{
    private readonly TestWorld _t = new();

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// Builds the bolt with its line and frame time set before it wakes; Init is left to the test.
    /// </summary>
    private (ShockLightning bolt, LineRenderer line) Bolt(float frameTime)
    {
        GameRandom.InitState(3);
        var go = new GameObject("Bolt");
        go.SetActive(false);
        var line = go.AddComponent<LineRenderer>();
        var bolt = go.AddComponent<ShockLightning>();
        bolt._Line = line;
        bolt._FrameTime = frameTime;
        go.SetActive(true);
        return (bolt, line);
    }

    [Fact]
    public void TheLineRunsThroughTheAnchorsMidpointAndStepsItsTextureAQuarterPerFrameTime()
    {
        var (bolt, line) = Bolt(0.03f);
        Assert.False(bolt.Enabled); // created switched off
        var a = new GameObject("A").Transform;
        var b = new GameObject("B").Transform;
        b.Position = new Vector3(4f, 0f, 2f);
        // The starting texture frame is read, not assumed, and the expected offsets count on from
        // it.
        int first = bolt.m_nMaterialFrame;
        bolt.Init(a, b);

        var offsets = new List<float>();
        for (int i = 0; i < 8; i++)
        {
            _t.Step();
            offsets.Add(line.Material.GetTextureOffset("_MainTex").Y);
        }
        Assert.Equal(3, line.PositionCount);
        Assert.Equal(new Vector3(2f, 0f, 1f), line.GetPosition(1)); // no drift configured
        Assert.Equal(b.Position, line.GetPosition(2));
        // A texture frame every 0.03 s at 0.02 s a frame: every second frame, each a quarter further, wrapping after the fourth.
        var expected = Enumerable.Range(0, 8).Select(i => ((first + (i + 1) / 2) % 4) * 0.25f);
        Assert.Equal(expected.Skip(1), offsets.Skip(1)); // the texture is untouched until the first step
    }

    [Fact]
    public void TwoDeactivationsTurnTheLineOffOnceATenthOfASecondAfterTheLater()
    {
        var (bolt, line) = Bolt(0.04f);
        bolt.Init(new GameObject("A").Transform, new GameObject("B").Transform);
        _t.Step();
        bolt.Deactivate();
        _t.StepSeconds(0.06f);
        bolt.Deactivate();
        _t.StepSeconds(0.08f);
        // 0.14 s after the first call but only 0.08 s after the second, so the line is still on:
        // the later call restarted the wait. Another 0.04 s makes it 0.12 s, past the limit.
        Assert.True(line.Enabled);
        _t.StepSeconds(0.04f);
        Assert.False(line.Enabled);
        Assert.False(bolt.Enabled);
    }
}
