/*
 * Tests the shared game data component: difficulty records, screen-dependent scaling, default
 * settings, the high score total and stage counts. Most tests build a component through Create,
 * which gives the four difficulty records distinct numbers, then ask it for values. Several
 * results depend on static state as well, namely the selected stage type, the recorded screen and
 * the preference store, so a test sets that state before it reads the result. A TestWorld
 * surrounds each test and supplies the log and the stepping.
 */
using Noctaris.Core;
using Noctaris.Engine;
using Noctaris.Engine.Diagnostics;
using Noctaris.Engine.Testing;
using EngineScreen = Noctaris.Engine.Rendering.Screen;

namespace Noctaris.Game.Tests.Core.Save;

public class GlobalGameDataTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, every InlineData row included,
    /// so no two cases share a TestWorld.
    /// </summary>
    private readonly TestWorld _t = new();

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// Normal is neutral at 1 throughout and each harder record raises all four numbers, so a
    /// lookup that returns the wrong record also returns a wrong multiplier.
    /// </summary>
    private static GlobalGameData Create()
    {
        var data = new GameObject("GlobalGameData").AddComponent<GlobalGameData>();
        data.difficultyNormal = new DifficultyLevel { damageMultiplier = 1f, scoreMultiplier = 1f, starsMultiplier = 1f, scrollMultiplier = 1f };
        data.difficultyHard = new DifficultyLevel { damageMultiplier = 1.5f, scoreMultiplier = 2f, starsMultiplier = 1.2f, scrollMultiplier = 1.1f };
        data.difficultyInsane = new DifficultyLevel { damageMultiplier = 2f, scoreMultiplier = 3f, starsMultiplier = 1.4f, scrollMultiplier = 1.2f };
        data.difficultyNightmare = new DifficultyLevel { damageMultiplier = 3f, scoreMultiplier = 4f, starsMultiplier = 1.6f, scrollMultiplier = 1.3f };
        return data;
    }

    [Fact]
    public void EachModeGivesItsRecordAndUnknownModesTheNormalOne()
    {
        var data = Create();
        Assert.Same(data.difficultyNormal, data.GetDifficultyLevel(EGameDifficulty.Default));
        Assert.Same(data.difficultyHard, data.GetDifficultyLevel(EGameDifficulty.Hard));
        Assert.Same(data.difficultyInsane, data.GetDifficultyLevel(EGameDifficulty.Insane));
        Assert.Same(data.difficultyNightmare, data.GetDifficultyLevel(EGameDifficulty.Nightmare));
        // The value 7 has no record of its own and must fall back to normal without throwing.
        Assert.Same(data.difficultyNormal, data.GetDifficultyLevel((EGameDifficulty)7));
        // Each number belongs to one record within its field: Insane has score 3 but damage 2 and
        // stars 1.4. A getter that reads the wrong record or the wrong field therefore fails.
        Assert.Equal(3f, data.GetScoreMultiplier(EGameDifficulty.Insane));
        Assert.Equal(1.6f, data.GetStarsMultiplier(EGameDifficulty.Nightmare));
        Assert.Equal(1.5f, data.GetDamageMultiplier(EGameDifficulty.Hard));
    }

    [Fact]
    public void OnATournamentStageEveryModeGivesTheTournamentRecord()
    {
        var data = Create();
        // The stage type is static and takes precedence over the mode passed in, so it has to be
        // set before the lookups.
        GameSettings.SelectedStageType = GameSettings.EStageType.TOURNAMENT;
        foreach (EGameDifficulty mode in Enum.GetValues<EGameDifficulty>())
            Assert.Same(data.TournamentDifficulty, data.GetDifficultyLevel(mode));
        // Nightmare's own score multiplier is 4. Getting 1 shows that the multiplier getters go
        // through the tournament record too.
        Assert.Equal(1f, data.GetScoreMultiplier(EGameDifficulty.Nightmare));
    }

    [Fact]
    public void TheTournamentRecordStartsAsASeparateCopyOfTheNormalOne()
    {
        var data = Create();
        // This change comes after the component was added and before the tournament record is
        // first read. Finding 1.25 in the copy shows that it was not filled while the component
        // was being added.
        data.difficultyNormal.scrollMultiplier = 1.25f;
        var t = data.TournamentDifficulty;
        Assert.NotSame(data.difficultyNormal, t);
        Assert.Equal(1.25f, t.scrollMultiplier);

        t.scrollMultiplier = 2f;
        t.damageMultiplier = 5f;
        Assert.Equal(1.25f, data.difficultyNormal.scrollMultiplier);
        // Later reads return the same object, so edits made to it last until a reset.
        Assert.Same(t, data.TournamentDifficulty);

        // The reset refills the existing object from normal (5 back to 1, 2 back to 1.25), so
        // references already held stay valid.
        data.ResetTournament();
        Assert.Same(t, data.TournamentDifficulty);
        Assert.Equal((1f, 1f, 1f, 1.25f), (t.damageMultiplier, t.scoreMultiplier, t.starsMultiplier, t.scrollMultiplier));
    }

    /// <summary>
    /// An aspect multiplier of 1.2 gives 1.05, a quarter of its excess over 1. The same factor
    /// applies to the depth, the plane speed and the plane distance, while X and Y stay at 1.
    /// </summary>
    [Theory]
    [InlineData(1.2f, 1.05f)]
    [InlineData(1f, 1f)]
    public void TallScreensStretchTheTrajectoryDepth(float aspectMultiplier, float factor)
    {
        ScreenManager.m_fAspectMultiplier = aspectMultiplier;
        var data = Create();
        Assert.Equal(factor, data.TrajectoryScale.Z, 5);
        Assert.Equal(1f, data.TrajectoryScale.X);
        Assert.Equal(1f, data.TrajectoryScale.Y);
        Assert.Equal(factor, data.PlanesSpeedMultiplier, 5);
        Assert.Equal(factor, data.PlanesDistanceMultiplier, 5);
    }

    /// <summary>
    /// 540x960 has the same shape as 1080x1920, so size alone changes nothing, and the square
    /// screen is wider and stays at 1. For 1080x2340 the result is smaller than the plain height
    /// ratio 2340 / 1920 = 1.21875.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, 1f)]
    [InlineData(540, 960, 1f)]
    [InlineData(1080, 2340, 1.115156f)]
    [InlineData(1080, 1080, 1f)]
    public void TheAspectMultiplierGrowsOnlyForScreensNarrowerThanTheReference(int width, int height, float expected)
    {
        EngineScreen.SetResolution(width, height);
        ScreenManager.RecordScreen();
        Assert.Equal(expected, ScreenManager.AspectMultiplier, 4);
        // Swapping the sides without another RecordScreen must leave the multiplier, width and
        // height as first recorded.
        EngineScreen.SetResolution(height, width); // kept for the run
        Assert.Equal(expected, ScreenManager.AspectMultiplier, 4);
        Assert.Equal(width, ScreenManager.Width);
        Assert.Equal(height, ScreenManager.Height);
    }

    [Fact]
    public void TheDataSurvivesSceneLoadsAndADuplicateRemovesItself()
    {
        var data = Create();
        Assert.True(data.GameObject.Scene!.IsKeptScene);
        var second = new GameObject("Second").AddComponent<GlobalGameData>();
        // The duplicate's object is checked after one step of the world, and the singleton must
        // still be the first component.
        _t.Step();
        Assert.False(EngineObject.Exists(second.GameObject));
        Assert.Same(data, GlobalGameData.singleton);
    }

    [Fact]
    public void DefaultsAreTheConstructionValues()
    {
        // Built without Create, so that no value set by the tests hides a default.
        var data = new GameObject("G").AddComponent<GlobalGameData>();
        Assert.Equal(new System.Numerics.Vector2(0.5f, 1f), data._MinMaxSpeedMultipier);
        Assert.Equal(10, data._MaxUpgradeVal);
        Assert.Equal((50, 2000, 500, 4000, 100, 6000, 5000),
            (data._PointsForStar, data._BonusPointsForAllStars, data._PointsForSavedPeople, data._BonusPointsForSavedPeople,
             data._PointsForDestroyedObjects, data._BonusPointsForDestroyedObjects, data._BonusPointsForUntouched));
        Assert.Equal((3, 5, 5, 500, 1000), (data._MaxNumCollectedMegaBomb, data._MaxNumCollectedLaser,
            data._MaxNumCollectedEnergyShield, data._StarsForOwnedShipPart, data._PointsForPowerStation));
        Assert.Equal(0.3f, data._NightmareExtraEnemiesPerWave);
        // A record starts neutral; the manager itself takes the content's records (see DifficultyRecordsTests).
        Assert.Equal(1f, new DifficultyLevel().scrollMultiplier);
        // The setting is found by its field name as text, so renaming the field alone compiles but
        // fails here.
        Assert.NotNull(SettingsTable.Of(typeof(GlobalGameData)).Find("difficultyNightmare"));
    }

    [Fact]
    public void TheGlobalHighScoreSumsTheNormalStagesAndTheBonusStage()
    {
        Assert.Equal(0, GlobalGameData.GlobalHiScore);
        PlayerPrefsWrapper.SetIntSecure("Stage_1_HiS", 100);
        PlayerPrefsWrapper.SetIntSecure("Stage_16_HiS", 50);
        PlayerPrefsWrapper.SetIntSecure("Stage_Bonus1_HiS", 7);
        // The entries that must not count hold 1000 each, so a single one slipping in would be
        // obvious. The expected sum is 100 + 50 + 7 = 157.
        PlayerPrefsWrapper.SetIntSecure("Stage_17_HiS", 1000); // beyond the stage count
        PlayerPrefsWrapper.SetInt("Stage_2_HiS", 1000); // plain entries are not high scores
        PlayerPrefsWrapper.SetIntSecure("Stage_Tournament1_HiS", 1000);
        Assert.Equal(157, GlobalGameData.GlobalHiScore);
    }

    [Theory]
    [InlineData(GameSettings.EStageType.NORMAL, 16)]
    [InlineData(GameSettings.EStageType.BONUS, 1)]
    [InlineData(GameSettings.EStageType.TOURNAMENT, 1)]
    [InlineData((GameSettings.EStageType)4, 16)]
    public void StageCountsPerType(GameSettings.EStageType type, int count)
    {
        Assert.Equal(count, GlobalGameData.GetMaxNumStages(type));
        // Only the row with type 4 is above 2 and expects the error. For the known types the same
        // line checks that no such error was logged.
        Assert.Equal((int)type > 2, _t.LogSink.Contains(LogLevel.Error, "Game Settings GetMaxNumStages -> an unknown stage type."));
    }
}
