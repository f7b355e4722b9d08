/*
 * Checks how GameStatistics and its listener turn game events into stored counters and analytics
 * reports. The tests raise the game's static events by hand, then read the secure preferences and
 * the events caught by the fake analytics. Stored values are read when the component is created,
 * and star totals stay in memory until a save. For that reason each test decides for itself when
 * to call CreateStatistics.
 */
using Noctaris.Application;
using Noctaris.Core;
using Noctaris.Engine;
using Noctaris.Engine.Platform;
using Noctaris.Engine.Platform.Testing;
using Noctaris.Game.Tests.Stages;
using Noctaris.Hub;
using Noctaris.Shop;
using Noctaris.Stages;

namespace Noctaris.Game.Tests.Core.Statistics;

public sealed class GameStatisticsTests : IDisposable
{
    private readonly StageTestScene _s = new();
    private readonly FakeAnalytics _analytics = new();

    public GameStatisticsTests()
    {
        // The stage scene is built by a field initialiser and so exists before the fake takes over
        // the analytics service.
        PlatformServices.Analytics = _analytics;
        // The difficulty becomes part of the stage keys, as in Stats_Stage_1_Hard_Completed, so it
        // has to be fixed.
        GameSettings.m_eSelectedDifficulty = EGameDifficulty.Hard;
    }

    public void Dispose() => _s.Dispose();

    /// <summary>
    /// Call this after storing any values the test wants loaded, and before raising events it wants
    /// counted.
    /// </summary>
    private static void CreateStatistics()
    {
        var root = new GameObject("GameStatistics");
        root.AddComponent<GameStatistics>();
        root.AddComponent<GameStatisticsListener>();
    }

    /// <summary>
    /// The default of -1 tells a key that was never written from a stored zero.
    /// </summary>
    private int Secure(string key) => PlayerPrefsWrapper.GetIntSecure(key, -1);

    /// <summary>
    /// Events without the category field are left out. The rest become category/name in the order
    /// they were sent, so comparing the array checks order as well as content.
    /// </summary>
    private string[] Reports() => _analytics.Events
        .Where(e => e.Fields.ContainsKey(GameStatistics.AnalyticsCategoryField))
        .Select(e => e.Fields[GameStatistics.AnalyticsCategoryField] + "/" + e.Name).ToArray();

    [Fact]
    public void ACompletedThenALostStageAdvanceTheirCountersAndAreReported()
    {
        Assert.True(_s.Load());
        CreateStatistics();
        Hangar.RaiseBtnStartStagePressed(3);
        DialogMobileEquipShip.FireStartStagePressed();

        _s.Stage.GameCompleted(0f);
        // The completed counter is read after two frames, while the game-over counter further down
        // is checked with no step at all.
        _s.T.Step(2);
        Assert.Equal(1, Secure("Stats_Stage_1_Hard_Completed"));
        Assert.Equal(-1, Secure("Stats_Stage_1_Hard_Failed"));

        Hangar.RaiseBtnStartStagePressed(0);
        _s.Stage.EvGameOver();
        Assert.Equal(1, Secure("Stats_Stage_1_Hard_Completed"));
        Assert.Equal(1, Secure("Stats_Stage_1_Hard_Failed"));

        // Three start events were raised for two stage starts, and the session count is 2.
        Assert.Equal(2, Secure("Stats_Sessions"));
        Assert.Equal(1, Secure("Stats_AllShipsLostLogged"));
        Assert.Equal(new[] { "Gameplay/Stage_1_Hard_Completed", "Gameplay/Stage_1_Hard_Failed" }, Reports());
    }

    [Fact]
    public void MilestonesAreWrittenAndReportedOnlyTheFirstTime()
    {
        CreateStatistics();
        // The second pass repeats each milestone; the keys must stay at 1 and the reports must not
        // double.
        for (int i = 0; i < 2; i++)
        {
            Intro.RaiseIntroStarted();
            StageIntro.RaiseIntroCompleted();
            ButtonMobileUpgradeShop.RaiseBtnPressed();
            GameStatistics.ShopTutorialLaunched();
        }
        ButtonMobileSUPlaneProduction.RaiseBtnPressed();
        ButtonMobileShipsForAds.RaiseBtnPressed();

        foreach (var key in new[] { "Stats_IntroStarted", "Stats_IntroFinished", "Stats_ShopVisited", "Stats_ShopTutorialLaunched" })
            Assert.Equal(1, Secure(key));
        // Nothing here raises a cloud event, so this key stays unwritten.
        Assert.Equal(-1, Secure("Stats_CloudEnabled"));
        // The shop visit and the shop tutorial are stored but send no report, so they are missing
        // from this list.
        Assert.Equal(new[]
        {
            "Gameplay/Intro_Started", "Gameplay/Intro_Completed",
            "GUI/Btn_SpeedUpShipProduction_Pressed", "GUI/Btn_BtnShipsForAds_Pressed",
        }, Reports());
    }

    [Fact]
    public void StarsCountOnlyAfterTheIntroAndSaveWritesThemWithThePlayTime()
    {
        CreateStatistics();
        // The += reads the property and assigns the sum. Before the intro is completed that
        // assignment is ignored, so the total stays 0.
        GameStatistics.StarsTotalCollected += 5;
        Assert.Equal(0, GameStatistics.StarsTotalCollected);

        StageIntro.RaiseIntroCompleted();
        GameStatistics.StarsTotalCollected += 5;
        Assert.Equal(-1, Secure("Stats_TotalXP")); // not written before a save

        _s.T.Step(50); // one second of real time on the test clock
        GameStatistics.Save();
        Assert.Equal(5, Secure("Stats_TotalXP"));
        Assert.InRange(PlayerPrefsWrapper.GetFloatSecure("Stats_TotalGameTime", -1f), 0.9f, 1.1f);

        GameStatistics.Reset();
        Assert.Equal(0, GameStatistics.StarsTotalCollected);
        Assert.Equal(0f, GameStatistics.TotalGameTime, 3);
        Assert.Equal(5, Secure("Stats_TotalXP")); // reset writes nothing
    }

    [Fact]
    public void TheStarsTheShipCollectsJoinTheLifetimeTotal()
    {
        Assert.True(_s.Load());
        CreateStatistics();
        // Stars collected before this event would not count.
        StageIntro.RaiseIntroCompleted();
        var ship = Noctaris.Players.Player.singleton!;
        var star = new GameObject("Star").AddComponent<Noctaris.Players.BonusStar>();
        var star2 = new GameObject("Star2x").AddComponent<Noctaris.Players.BonusStar>();
        star2.Type = Noctaris.Players.eBonusType.Star2x;

        ship.EvCollectedStar(star);
        ship.EvCollectedStar(star2);

        // The test never assigns the total; the 12 arrives through the ship's own handling of the
        // two pickups.
        Assert.Equal(2 + 10, GameStatistics.StarsTotalCollected);
    }

    [Fact]
    public void StoredValuesAreReadWhenTheComponentIsCreated()
    {
        // These must be stored before CreateStatistics, because creation is when they are read.
        PlayerPrefsWrapper.SetIntSecure("Stats_TotalXP", 12);
        PlayerPrefsWrapper.SetIntSecure("Stats_Sessions", 4);
        PlayerPrefsWrapper.SetIntSecure("Stats_IntroFinished", 1);
        CreateStatistics();

        Assert.Equal(12, GameStatistics.StarsTotalCollected);
        Assert.Equal(4, GameStatistics.GameSessions);
        StageIntro.RaiseIntroCompleted();
        Assert.Empty(Reports()); // the intro had already finished
    }
}
