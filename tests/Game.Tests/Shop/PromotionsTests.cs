/*
 * Checks the shop's timed offers through three things: the stored entries "Promocja0" to
 * "Promocja4", the scheduled notifications and the current offer in m_aktualna_promocja. Pausing
 * or quitting the world makes the Promocje component write the five entries; creating the
 * component or resuming the world reads them back. Tests therefore seed entries before calling
 * Make, or read them before the world resumes. The price and cargo tests skip the stored entries
 * and set the current offer directly. A second class loads a stage and looks for the VIP that a
 * running offer places in it.
 */
using Noctaris.Core;
using Noctaris.Engine;
using Noctaris.Game.Tests.Core.Root;
using Noctaris.Shop;
using Kind = Noctaris.Shop.Promocje.eTypPromocji;
using Track = Noctaris.Shop.UpgradeManager.EShipEquipmentType;

namespace Noctaris.Game.Tests.Shop;

public sealed class PromotionsTests : IDisposable
{
    /// <summary>
    /// Field initializers run before the constructor body, so the world already exists when the
    /// constructor writes the tutorial status.
    /// </summary>
    private readonly RootTestWorld _w = new();

    public PromotionsTests() => SaveGame.TutorialStatus = SaveGame.ETutorialStatus.COMPLETED;

    public void Dispose() => _w.Dispose();

    private static Promocje Make() => new GameObject("Promocje").AddComponent<Promocje>();

    [Fact]
    public void ANewPlayerCanOnlyBeOfferedAVipOnceOrCargoFiveTimes()
    {
        Assert.Equal(new[] { Kind.VIP, Kind.CARGO, Kind.CARGO, Kind.CARGO, Kind.CARGO, Kind.CARGO }, Promocje.Candidates());
        // With these levels two half-price offers come ahead of the VIP. Take(3) leaves the rest
        // of the list unchecked.
        SaveGame.SetLevelsForTests(1, 0, -1, -1, -1, laser: 0);
        Assert.Equal(new[] { Kind.HealthPolCeny, Kind.LaserPolCeny, Kind.VIP }, Promocje.Candidates().Take(3));
    }

    /// <summary>
    /// The second value is a zero-based index into the planned offers: 0 is the entry "Promocja0",
    /// 1 is "Promocja1", and -1 means that no offer runs at that hour.
    /// </summary>
    [Theory]
    [InlineData(27, 0)]    // 1 day 3 hours: offer 1 runs
    [InlineData(48, -1)]   // 2 days: offer 1 is over, offer 2 not begun
    [InlineData(75, 1)]    // 3 days 3 hours: offer 2
    public void OffersPlannedInTheBackgroundAreCurrentOnlyInTheirWindow(int hoursAway, int offer)
    {
        var p = Make();
        // Pausing is what makes the component store its five offers and schedule one notification
        // for each.
        _w.T.World.SetPaused(true);
        Assert.Equal(5, _w.Notifications.Scheduled.Count(n => n.ChannelId.EndsWith(Promocje.Channel, StringComparison.Ordinal)));
        // The texts are copied now because resuming deletes the entries, and the current offer is
        // compared with them afterwards.
        string[] planned = Enumerable.Range(0, 5).Select(i => PlayerPrefsWrapper.GetStringSecure("Promocja" + i, "")).ToArray();
        _w.T.Clock.Advance(TimeSpan.FromHours(hoursAway));
        _w.T.World.SetPaused(false);
        _w.T.Step(2);

        if (offer < 0) Assert.Null(p.m_aktualna_promocja);
        else Assert.Equal(planned[offer], p.m_aktualna_promocja!.ToJson());
        // Entries go even when their window has not begun: after 27 hours the second offer still
        // lies ahead, yet its key is removed too.
        Assert.All(Enumerable.Range(0, 5), i => Assert.False(PlayerPrefsWrapper.HasKeySecure("Promocja" + i)));
        Assert.Empty(_w.Notifications.Scheduled);
    }

    [Fact]
    public void ClosingTheWindowPlansTheOffersForTheNextStart()
    {
        Make();
        _w.T.World.Quit();
        // Parsing each entry, rather than only looking for its key, shows that the next start can
        // read it.
        Assert.All(Enumerable.Range(0, 5), i => Assert.NotNull(Promocje.cPromocja.FromJson(PlayerPrefsWrapper.GetStringSecure("Promocja" + i, ""))));
    }

    [Fact]
    public void NothingIsPlannedDuringTheFirstPlayAndEarlierOffersStay()
    {
        // The dates "x" and "y" are markers. The text is compared whole at the end, so rewriting
        // or deleting the entry would fail the test.
        PlayerPrefsWrapper.SetStringSecure("Promocja0", "{\"typ\":9,\"start_time\":\"x\",\"end_time\":\"y\",\"stage\":1}");
        SaveGame.TutorialStatus = SaveGame.ETutorialStatus.FIRST_PLAY;
        var p = new GameObject("Promocje");
        p.SetActive(false);
        p.AddComponent<Promocje>().PlanOffers();
        Assert.Equal("{\"typ\":9,\"start_time\":\"x\",\"end_time\":\"y\",\"stage\":1}", PlayerPrefsWrapper.GetStringSecure("Promocja0", ""));
        Assert.Empty(_w.Notifications.Scheduled);
    }

    [Fact]
    public void UnreadableOffersAreSkippedAndDeleted()
    {
        // One hour either side of the world's clock puts the present inside the window, so an
        // entry with these dates is current at once.
        string start = Promocje.FormatDate(_w.T.Clock.Now.AddHours(-1)), end = Promocje.FormatDate(_w.T.Clock.Now.AddHours(1));
        PlayerPrefsWrapper.SetStringSecure("Promocja0", "not json");
        // This entry is valid JSON whose start is not a date. It has to be passed over just like
        // the text above that is not JSON at all.
        PlayerPrefsWrapper.SetStringSecure("Promocja1", "{\"typ\":6,\"start_time\":\"yesterday\",\"end_time\":\"" + end + "\",\"stage\":0}");
        PlayerPrefsWrapper.SetStringSecure("Promocja2", "{\"typ\":8,\"start_time\":\"" + start + "\",\"end_time\":\"" + end + "\",\"stage\":3}");
        var p = Make();
        Assert.True(p.isVipAvailable);
        Assert.Equal(3, p.getVipStage);
        // The running offer is a VIP one, yet getCargoStage gives its stage as well, so a stage
        // number alone does not tell that cargo is on offer.
        Assert.Equal(3, p.getCargoStage);
        Assert.False(PlayerPrefsWrapper.HasKeySecure("Promocja0"));
    }

    /// <summary>
    /// Both rows use stage 3, so only the kind differs. Cargo answers yes in general and for stage
    /// 3 but no for stage 4; a VIP offer answers no to all three questions.
    /// </summary>
    [Theory]
    [InlineData(Kind.CARGO, 3, true, true, false)]
    [InlineData(Kind.VIP, 3, false, false, false)]
    public void TheCargoQuestionsAnswerForTheirOwnInstance(Kind kind, int stage, bool any, bool atStage, bool elsewhere)
    {
        var p = Make();
        p.m_aktualna_promocja = new Promocje.cPromocja { typ = (int)kind, stage = stage };
        Assert.Equal((any, atStage, elsewhere), (p.IsCargoAvailable(), p.IsCargoAvailable(stage), p.IsCargoAvailable(stage + 1)));
        // The call through the interface must agree with the class's own method.
        Assert.Equal(atStage, ((Noctaris.Play.IRunPromotion)p).IsCargoAvailable(stage)); // what a run asks
    }

    [Fact]
    public void ALaserOfferHalvesTheLaserOnlyAndItsPurchaseEndsIt()
    {
        var um = EconomyFixture.MakeManager();
        var p = Make();
        p.m_aktualna_promocja = new Promocje.cPromocja { typ = (int)Kind.LaserPolCeny };
        Assert.Equal(50, um.GetUpgradePrice(Track.Laser, -1));
        Assert.Equal(100, um.GetUpgradePrice(Track.EnergyShield, -1));
        // The balance equals the reduced price exactly, so nothing is left over to cover a higher
        // one.
        SaveGame.CurrentNumCollectedStars = 50;
        Assert.True(um.BuyUpgrade(Track.Laser));
        Assert.Null(p.m_aktualna_promocja);
    }

    [Fact]
    public void TheAllUpgradesDiscountEndsWithAnyPurchase()
    {
        var um = EconomyFixture.MakeManager();
        var p = Make();
        p.DiscountAll = true;
        SaveGame.SetLevelsForTests(1, 0, 0, -1, -1);
        Assert.True(p.IsDiscountAvailable(Track.Shield));
        Assert.True(p.IsDiscountAvailable(Track.DoubleShot));
        Assert.False(p.IsDiscountAvailable(Track.Laser)); // not activated: outside the range
        SaveGame.CurrentNumCollectedStars = 1000;
        um.BuyUpgrade(Track.Magnet);
        Assert.False(p.IsDiscountAllAvailable);
        // The default of -1 tells a stored 0 from a missing key: the end of the discount has to be
        // written down.
        Assert.Equal(0, PlayerPrefsWrapper.GetIntSecure("Promo_DiscountAll", -1));
    }

    [Fact]
    public void AnOffersStageIsAnUnlockedOne()
    {
        for (int n = 1; n <= 3; n++) PlayerPrefsWrapper.SetInt("Stage" + n + "Status", 1);
        var p = Make();
        SaveGame.SetLevelsForTests(0, 0, -1, -1, -1);
        var seen = new HashSet<int>();
        // Forty rounds of five offers give 200 stages to look at, so a stray one is unlikely to
        // slip through.
        for (int i = 0; i < 40; i++)
        {
            p.PlanOffers();
            for (int k = 0; k < 5; k++) seen.Add(Promocje.cPromocja.FromJson(PlayerPrefsWrapper.GetStringSecure("Promocja" + k, ""))!.stage);
        }
        // The first argument is the allowed superset. A stage outside 1 to 3 fails the test, while
        // a stage that never came up does not.
        Assert.Subset(new HashSet<int> { 1, 2, 3 }, seen);
    }
}

/// <summary>The VIP of a running VIP promotion in the shipped "Stage_1".</summary>
public sealed class VipPlacementTests : IDisposable
{
    private readonly Noctaris.Game.Tests.Stages.End.ContentStageWorld _w = new();

    public void Dispose() => _w.Dispose();

    [Theory]
    [InlineData(1, true)]
    [InlineData(2, false)]
    public void AVipPromotionForTheStagePlacesOneVipAtOneOfItsSpots(int offerStage, bool placed)
    {
        var promo = new GameObject("Promocje").AddComponent<Promocje>();
        // The offer is set before the scene loads, so that it is already running when the stage
        // places its humans.
        promo.m_aktualna_promocja = new Promocje.cPromocja { typ = (int)Kind.VIP, stage = offerStage };
        GameSettings.SelectedStage = 1;
        _w.T.World.LoadScene("Stage_1");
        _w.T.Step(2);
        var vips = GameObject.FindAllOfType<Noctaris.Stages.Human>().Where(h => h.VIP).ToList();
        Assert.Equal(placed ? 1 : 0, vips.Count);
        if (!placed) return;
        var spots = GameObject.Find("VipServer")!.Transform;
        // The children of "VipServer" mark the possible spots. The test accepts any of them, since
        // it does not know which one was taken.
        Assert.Contains(Enumerable.Range(0, spots.ChildCount), i => Vector3Near(spots.GetChild(i).Position, vips[0].Transform.Position));

        // It comes into view with its figure, as the stage's own humans do.
        var camera = Noctaris.Engine.Rendering.Camera.Main!;
        // Viewport Y runs from 0 at the bottom to 1 at the top, so this waits until the VIP is
        // well inside the picture, for at most 7200 steps.
        _w.T.StepUntil(() => Noctaris.Players.Player.singleton is not null
            && camera.WorldToViewportPoint(vips[0].Transform.Position).Y is > 0.2f and < 0.8f, 60 * 120);
        Assert.True(vips[0]._Human!.GameObject.ActiveInHierarchy);
    }

    /// <summary>
    /// Positions are floats, so a distance under 0.01 counts as the same spot.
    /// </summary>
    private static bool Vector3Near(System.Numerics.Vector3 a, System.Numerics.Vector3 b) => System.Numerics.Vector3.Distance(a, b) < 0.01f;
}
