/*
 * Checks the arithmetic and the record keeping of the stage summary, without waiting for its rows
 * to count. Each test prepares difficulty, missions or stored records first, then shows the dialog
 * with given stage results and reads the totals, the secure store and the reports caught by the
 * fake game center. The order matters because the dialog reads these values when it is shown. The
 * last two theories test static helpers that need no dialog.
 */
using Noctaris.Core;
using Noctaris.Screens;

namespace Noctaris.Game.Tests.UI.Results;

public sealed class ResultsScoreTests : IDisposable
{
    private readonly ResultsWorld _w = new();

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// The difficulty's share is what remains without the missions: Default 5 - 4 = 1, Hard 8 - 2 =
    /// 6, Insane 11 and Nightmare 20 - 4 = 16.
    /// </summary>
    [Theory]
    [InlineData(EGameDifficulty.Default, 4, 5)]
    [InlineData(EGameDifficulty.Hard, 2, 8)]
    [InlineData(EGameDifficulty.Insane, 0, 11)]
    [InlineData(EGameDifficulty.Nightmare, 4, 20)]
    public void TheMultiplierIsTheDifficultysPlusTheCompletedMissions(EGameDifficulty difficulty, int missions, int multiplier)
    {
        GameSettings.m_eSelectedDifficulty = difficulty;
        _w.Missions(missions);
        _w.Show(ResultsWorld.Plain(100));
        Assert.Equal(multiplier, _w.Dialog.m_nMultiplierPoints);
        // Holds only because the plain results earn no bonus; a bonus would be multiplied as well.
        Assert.Equal(100L * multiplier, _w.Dialog.m_nTotalPoints);
    }

    /// <summary>
    /// A tenth of the points is added: 25 + 2 = 27 and 35 + 4 = 39. Rounding halves up would give
    /// 28 in the first case, so that row tells the two rules apart.
    /// </summary>
    [Theory]
    [InlineData(25, 27)] // 2.5 goes to the even 2
    [InlineData(35, 39)] // 3.5 goes to the even 4
    public void AllCardsAddATenthRoundedHalfToEven(int points, long total)
    {
        PlayerPrefsWrapper.SetIntSecure("CCard24", 1);
        _w.Show(ResultsWorld.Plain(points));
        Assert.True(_w.Dialog.m_bCollectedAllCards);
        Assert.Equal(total, _w.Dialog.m_nTotalPoints);
    }

    [Fact]
    public void TheBonusesFollowTheStageStatistics()
    {
        // No stars in the stage earns the star bonus; no humans and no countable units earn neither.
        _w.Show(new DialogMobileStageSummary.StageResults { Points = 10, ShipTookDamage = true });
        // An empty count is treated differently per row: 0 of 0 stars is perfect and earns 1000,
        // while 0 of 0 humans or units earns nothing. The damage taken rules out the shield bonus.
        Assert.Equal((1000, 0, 0, 0), (_w.Dialog.m_nPerfectStarPoints, _w.Dialog.m_nPerfectSavedHumansPoints,
            _w.Dialog.m_nPerfectDestructionPoints, _w.Dialog.m_nPerfectShieldPoints));

        _w.Show(new DialogMobileStageSummary.StageResults
        {
            Points = 10,
            ExtraBossPoints = 5,
            StarsCollected = 12,
            StarsTotal = 10,
            HumansRescued = 3,
            HumansTotal = 3,
            UnitsDestroyed = 7,
            UnitsTotal = 7,
        });
        // Boss points belong to the base: 10 + 5 = 15. Below, 12 stars of 10 still count as
        // perfect, and damage left unset earns the 4000 for the shield.
        Assert.Equal(15L, _w.Dialog.m_nBasePoints);
        Assert.Equal(15L + 1000 + 2000 + 3000 + 4000, _w.Dialog.m_nTotalPointsNotMultiplied);
    }

    [Fact]
    public void ANewHiScoreIsStoredSecurelyAndReportedToEveryLeaderboard()
    {
        PlayerPrefsWrapper.SetIntSecure("Stage_1_HiS", 500);
        long? heard = null;
        DialogMobileStageSummary.EventNewHiScore += v => heard = v;
        _w.Show(ResultsWorld.Plain(700));

        Assert.True(_w.Dialog.m_bNewHiScore);
        Assert.Equal(700L, PlayerPrefsWrapper.GetLongSecure("Stage_3_HiS", 0));
        Assert.False(PlayerPrefsWrapper.HasKey("Stage_3_HiS")); // never in plain form
        // The global score is the sum over stages: 500 stored for stage 1 plus the new 700 for
        // stage 3.
        Assert.Equal(1200L, heard);
        Assert.Equal(new[] { "NCT_GlobalHS 1200 social", "NCT_HS_03 700 service" }, _w.GameCenter.Reports);
        Assert.Null(ResultsWorld.OwnServerScore("GlobalHS")); // signed out: the log-in reports it later
    }

    [Fact]
    public void AnEqualTotalIsNoHiScoreAndTheStageBoardGetsTheStoredValueAgain()
    {
        PlayerPrefsWrapper.SetIntSecure("Stage_3_HiS", 700);
        bool raised = false;
        DialogMobileStageSummary.EventNewHiScore += _ => raised = true;
        _w.Show(ResultsWorld.Plain(700));
        // A record has to be beaten, not just matched.
        Assert.False(_w.Dialog.m_bNewHiScore);
        Assert.False(raised);
        Assert.Equal(new[] { "NCT_GlobalHS 700 social", "NCT_HS_03 700 service" }, _w.GameCenter.Reports);

        // Emptied so that the second showing is compared on its own.
        _w.GameCenter.Reports.Clear();
        _w.Show(ResultsWorld.Plain(400)); // lower: the stored 700 is kept and reported
        Assert.Equal(700L, PlayerPrefsWrapper.GetLongSecure("Stage_3_HiS", 0));
        Assert.Equal(new[] { "NCT_GlobalHS 700 social", "NCT_HS_03 700 service" }, _w.GameCenter.Reports);
    }

    [Fact]
    public void BonusStagesRecordTheirKeyButReportOnlyTheGlobalSum()
    {
        GameSettings.m_eStageType = GameSettings.EStageType.BONUS;
        GameSettings.m_nSelectedStage = 1;
        _w.Show(ResultsWorld.Plain(300));
        Assert.Equal(300L, PlayerPrefsWrapper.GetLongSecure("Stage_Bonus1_HiS", 0));
        // The bonus stage's 300 still counts in the global sum, but there is no line for a board
        // of its own.
        Assert.Equal(new[] { "NCT_GlobalHS 300 social" }, _w.GameCenter.Reports);
    }

    [Fact]
    public void TotalsBeyond32BitsStayPositiveAndBeatTheRecord()
    {
        GameSettings.m_eSelectedDifficulty = EGameDifficulty.Nightmare;
        _w.Missions(4);
        PlayerPrefsWrapper.SetIntSecure("Stage_3_HiS", 1_000_000);
        // The points and the boss points together still fit in 32 bits, but 20 times their sum is
        // 40,002,000,000, far above 2,147,483,647. One uncollected star and the damage keep the
        // star and shield bonuses out of the expected value.
        _w.Show(new DialogMobileStageSummary.StageResults { Points = 2_000_000_000, ExtraBossPoints = 100_000, StarsTotal = 1, ShipTookDamage = true });
        long expected = 20L * 2_000_100_000;
        Assert.Equal(expected, _w.Dialog.m_nTotalPoints);
        Assert.True(_w.Dialog.m_bNewHiScore);
        Assert.Equal(expected, PlayerPrefsWrapper.GetLongSecure("Stage_3_HiS", 0));
        Assert.Contains($"NCT_HS_03 {expected} service", _w.GameCenter.Reports);
    }

    /// <summary>
    /// When formatting fails, the raw text is followed by a space and the number, so a broken
    /// translation never hides the value.
    /// </summary>
    [Theory]
    [InlineData("x{0}", 6, "x6")]
    [InlineData("x{1}", 6, "x{1} 6")]   // a translation with a bad placeholder
    [InlineData("x{0", 6, "x{0 6")]
    public void AMultiplierTextThatDoesNotFormatStillShowsTheNumber(string format, int value, string shown) =>
        Assert.Equal(shown, DialogMobileStageSummary.FormatOr(format, value));

    /// <summary>
    /// Accepted is the fixed prefix, fourteen digits and ".png", with nothing before it. A folder
    /// in front or a letter among the digits is refused.
    /// </summary>
    [Theory]
    [InlineData("NCT_score_20261228213000.png", true)]
    [InlineData("../NCT_score_20261228213000.png", false)]
    [InlineData("NCT_score_2026122821300x.png", false)]
    [InlineData("save.json", false)]
    public void OnlyASharePictureNameIsEverDeleted(string name, bool accepted) =>
        Assert.Equal(accepted, DialogMobileStageSummary.IsSharePictureName(name));
}
