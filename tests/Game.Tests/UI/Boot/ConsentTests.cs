/*
 * Tests the consent screen and the decision to load the title, using scenes built in code instead
 * of shipped ones. The loader scene holds the three boot components, while the title scene does
 * nothing but count how often it is built. Fake analytics, browser and alert services record what
 * RodoUI reports, opens or shows. The first two tests run the boot itself; the last two call the
 * policy button's handler on a lone component.
 */
using Noctaris.Core;
using Noctaris.Engine;
using Noctaris.Engine.Platform;
using Noctaris.Engine.Platform.Testing;
using Noctaris.Engine.Scenes;
using Noctaris.Engine.Testing;
using Noctaris.Engine.Web;
using Noctaris.UI;

namespace Noctaris.Game.Tests.UI.Boot;

/// <summary>The first scene's consent screen and boot decision, with code-made scenes.</summary>
public sealed class ConsentTests : IDisposable
{
    private readonly TestWorld _t = new(1f / 60f);
    private readonly FakeAnalytics _analytics = new();
    private readonly RecordingUrlOpener _browser = new();
    /// <summary>
    /// Counts how often the title scene was built, which shows both a boot that waits (0) and one
    /// that loads twice (2).
    /// </summary>
    private int _titles;

    public ConsentTests()
    {
        ComponentRegistry.RegisterAssembly(GameAssembly.Assembly);
        // The fakes are installed before a test creates any component that could report to them.
        PlatformServices.Analytics = _analytics;
        Network.UrlOpener = _browser;
        _t.World.RegisterScene(ns.Scenes.TITLE_SCREEN, _ => _titles++);
        _t.World.RegisterScene(ns.Scenes.LOADER, _ =>
        {
            var go = new GameObject("Loader");
            go.AddComponent<Loader>();
            go.AddComponent<DownloadObb>();
            go.AddComponent<RodoUI>();
        });
    }

    public void Dispose() => _t.Dispose();

    [Theory]
    [InlineData(1)]
    [InlineData(0)] // any value counts: only the key's presence is consent
    public void WithConsentStoredTheTitleLoadsOnceAndTheScreenNeverAsks(int stored)
    {
        // Written before the scene loads, as the boot looks for the key when it starts.
        _t.Prefs.SetInt(RodoUI.AgreementSignedKey, stored);
        _t.World.LoadSceneNow(ns.Scenes.LOADER);
        var rodo = GameObject.FindFirstOfType<RodoUI>()!;
        _t.Step(10);
        Assert.Equal(1, _titles);
        Assert.False(rodo.IsAsking);
        // The accept routine still reports the consent.
        Assert.Contains(_analytics.Events, e => e.Name == "PrivacyPolicy" && e.Fields["Accepted"] == "true");
    }

    [Fact]
    public void WithoutConsentTheBootWaitsAndAcceptingStoresTheKeyBeforeTheOneTitleLoad()
    {
        _t.World.LoadSceneNow(ns.Scenes.LOADER);
        var rodo = GameObject.FindFirstOfType<RodoUI>()!;
        bool signedWhenAccepted = false;
        // Samples the consent inside the event, which proves that the key was stored before
        // listeners are told.
        RodoUI.EventRodoAccepted += () => signedWhenAccepted = RodoUI.AgreementSigned;
        // One second passes with no answer, and the title must not have loaded.
        _t.Step(60);
        Assert.Equal(0, _titles);

        rodo.EvBtnContinue();
        rodo.EvBtnContinue(); // a second press changes nothing
        _t.Step(5);
        Assert.True(signedWhenAccepted);
        Assert.Equal(1, _titles);
        // Two presses must give a single report as well as a single title load.
        Assert.Single(_analytics.Events, e => e.Name == "PrivacyPolicy");
    }

    /// <summary>
    /// An https address is opened as given. Plain http, a script address and an empty text are
    /// replaced by the default link.
    /// </summary>
    [Theory]
    [InlineData("https://example.org/privacy", "https://example.org/privacy")]
    [InlineData("http://example.org/privacy", RodoUI.DefaultAgreementLink)]
    [InlineData("javascript:alert(1)", RodoUI.DefaultAgreementLink)]
    [InlineData("", RodoUI.DefaultAgreementLink)]
    public void ThePolicyButtonOpensOnlyAnHttpsAddress(string link, string opened)
    {
        var rodo = new GameObject("Rodo").AddComponent<RodoUI>();
        rodo._AgreementLink = link;
        rodo.EvBtnReadTOS();
        // Both sides are compared in the normalised form that Uri produces, so differences in
        // spelling alone do not matter.
        Assert.Equal(new Uri(opened).AbsoluteUri, Assert.Single(_browser.Opened));
    }

    [Fact]
    public void WithoutABrowserThePolicyButtonShowsTheAddressInAnAlert()
    {
        var alerts = new FakeAlertService();
        PlatformServices.Alerts = alerts;
        // Makes the opener report failure, which is what sends the address to an alert instead.
        _browser.Result = false;
        var rodo = new GameObject("Rodo").AddComponent<RodoUI>();
        rodo._AgreementLink = "https://example.org/privacy";
        rodo.EvBtnReadTOS();
        Assert.Equal("https://example.org/privacy", alerts.Last.Message);

        _browser.Result = true;
        rodo.EvBtnReadTOS();
        // The second press reached the browser, so the alert from the first is still the only one.
        Assert.Single(alerts.Requests);
    }
}
