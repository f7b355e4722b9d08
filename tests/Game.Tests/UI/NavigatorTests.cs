using Noctaris.Engine;
using Noctaris.Engine.Testing;
using Noctaris.UI;

namespace Noctaris.Game.Tests.UI;

public sealed class NavigatorTests : IDisposable
{
    private readonly TestWorld _t = new(0.02f);
    private readonly List<string> _heard = new();

    public NavigatorTests()
    {
        Navigator.EventAtBlack += (from, to) => _heard.Add($"{from?.GameObject.Name ?? "-"} > {to}");
    }

    public void Dispose() => _t.Dispose();

    /// <summary>A screen that brings itself in: it notes who it came from and leaves the fade to its caller.</summary>
    private sealed class Arriving : TDialog
    {
        public readonly List<string> From = new();

        protected internal override bool ArriveFrom(TDialog? from)
        {
            From.Add(from?.GameObject.Name ?? "-");
            ShowDialogNow();
            return true;
        }
    }

    private static T Dialog<T>(string name) where T : TDialog, new() => new GameObject(name).AddComponent<T>();

    [Fact]
    public void GoToHidesTheScreenLeftAtBlackAndClearsTheFade()
    {
        var fade = ScreenFlowTests.MakeFade();
        _t.Step();
        var from = Dialog<TDialog>("From");
        _t.Step();
        Navigator.GoTo(from, "Nowhere");
        Assert.True(from.GameObject.ActiveSelf);
        Assert.Empty(_heard);
        _t.StepUntil(() => _heard.Count > 0);
        Assert.False(from.GameObject.ActiveSelf);
        Assert.Equal(new[] { "From > Nowhere" }, _heard);
        _t.StepUntil(() => FadeScreen.IsScreenClear);
        Assert.True(FadeScreen.IsScreenClear);
        Assert.False(fade.IsVisible);
    }

    [Fact]
    public void AScreenWithItsOwnArrivalIsHandedTheScreenLeftAndBackReturnsWhereThePlayerCameFrom()
    {
        _t.Step();
        var hub = Dialog<Arriving>(Navigator.HubName);
        var shop = Dialog<Arriving>("Shop");
        var gifts = Dialog<TDialog>("Gifts");
        _t.Step();

        // The hub opens the shop and remembers itself; the shop opens the gifts and remembers itself too.
        Navigator.GoTo(hub, "Shop", remember: true);
        Navigator.GoTo(shop, "Gifts", remember: true);
        Assert.Equal(new[] { Navigator.HubName }, shop.From);
        Assert.Equal(new[] { Navigator.HubName, "Shop" }, Navigator.BackNames);

        // Back walks the stack: the gifts return to the shop, the shop to the hub, then the hub is the floor.
        Navigator.Back(gifts);
        Assert.Equal(new[] { Navigator.HubName, "Gifts" }, shop.From);
        Navigator.Back(shop);
        Navigator.Back(shop);
        Assert.Equal(new[] { "Shop", "Shop" }, hub.From);
        Assert.Empty(Navigator.BackNames);
        Assert.Equal(new[] { $"{Navigator.HubName} > Shop", "Shop > Gifts", "Gifts > Shop", $"Shop > {Navigator.HubName}", $"Shop > {Navigator.HubName}" }, _heard);
    }

    [Fact]
    public void TheSameScreenRememberedTwiceInARowIsOneWayBack()
    {
        Navigator.Remember("A");
        Navigator.Remember("A");
        Navigator.Remember("B");
        Assert.Equal(new[] { "B", "A", Navigator.HubName }, new[] { Navigator.PopBack(), Navigator.PopBack(), Navigator.PopBack() });
    }

    [Fact]
    public void WithoutMakingAScreenTheSceneLacksTheFadeStaysBlackForTheCallersSceneLoad()
    {
        var fade = ScreenFlowTests.MakeFade();
        _t.Step();
        ScreenFlow.RequestFade(true);
        _t.StepUntil(() => fade.IsActive);
        _t.Step();

        Assert.False(Navigator.ShowNow(null, "Missing", make: false));
        _t.Step(30);
        Assert.False(FadeScreen.IsScreenClear);

        // Made on demand where it can be, the move clears the fade even when nothing could show.
        Assert.False(Navigator.ShowNow(null, "Missing"));
        _t.StepUntil(() => FadeScreen.IsScreenClear);
        Assert.True(FadeScreen.IsScreenClear);
    }
}
