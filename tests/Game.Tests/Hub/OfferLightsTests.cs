using Noctaris.Engine;
using Noctaris.Engine.Testing;
using Noctaris.Hub;

namespace Noctaris.Game.Tests.Hub;

/// <summary>The lamp chain of an offer's board: waves of lit lamps running round, on unscaled time.</summary>
public sealed class OfferLightsTests : IDisposable
{
    private readonly TestWorld _t = new(0.1f);

    public void Dispose() => _t.Dispose();

    [Fact]
    public void WavesRunRoundTheChainOneLampPerSwitchAndWrapPastTheLast()
    {
        var root = new GameObject("Board");
        root.SetActive(false);
        var lamps = Enumerable.Range(0, 8).Select(i => new GameObject("Lamp" + i)).ToArray();
        foreach (var l in lamps) l.Transform.SetParent(root.Transform, false);
        var chain = root.AddComponent<SpecialOfferBilboardLights>();
        chain._Lights = lamps;
        chain._Waves = new[] { new SpecialOfferBilboardLights.Wave { _StartIndex = 0 }, new SpecialOfferBilboardLights.Wave { _StartIndex = 5 } };
        chain._SwitchTime = 0.25f;
        root.SetActive(true);
        string Lit() => string.Concat(lamps.Select(l => l.ActiveSelf ? '#' : '.'));

        Assert.Equal("###..###", Lit()); // the second wave wraps from the last lamp to the first
        Noctaris.Engine.Time.TimeScale = 0f; // the chain keeps running while the game is paused
        _t.Step(2);
        Assert.Equal("###..###", Lit());
        _t.Step(1);
        Assert.Equal("####..##", Lit());
        chain.Step(0.25f);
        Assert.Equal("#####..#", Lit());
    }
}
