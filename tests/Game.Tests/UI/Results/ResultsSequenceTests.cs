/*
 * Follows the stage summary as its rows count up over many frames. ShowAndCount shows the dialog,
 * steps it to the end and returns the number of frames, with a value of zero or less meaning that
 * it never finished; its callback lets a test look or act in between. The dialog's m_vSteps
 * records the order of the rows, which the tests compare with the numbers displayed. Missions and
 * the card key must be set before showing, since they decide which steps appear.
 */
using Noctaris.Core;
using Noctaris.Screens;
using Noctaris.UI;

namespace Noctaris.Game.Tests.UI.Results;

public sealed class ResultsSequenceTests : IDisposable
{
    private readonly ResultsWorld _w = new();

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// Just the stars and the shield earn a bonus here: half the humans and half the units are
    /// missing, and no damage is set. Each access builds a new object, so one run cannot alter the
    /// results of another.
    /// </summary>
    private static DialogMobileStageSummary.StageResults Perfect => new()
    {
        Points = 1000,
        StarsCollected = 10,
        StarsTotal = 10,
        HumansRescued = 2,
        HumansTotal = 4,
        UnitsDestroyed = 5,
        UnitsTotal = 10,
    };

    [Fact]
    public void TheRowsCountOneAfterAnotherAndTheMedalsRaiseTheMultiplier()
    {
        _w.Missions(3);
        long? shownAfterFirstMedal = null;
        int frames = _w.ShowAndCount(Perfect, eachFrame: _ =>
        {
            // Taken once, on the first frame where the medal's step is listed; later frames would
            // already show higher multiples.
            if (shownAfterFirstMedal is null && _w.Dialog.m_vSteps.Contains("medal 1")) shownAfterFirstMedal = _w.Total.CurrentValue;
        });
        Assert.True(frames > 0, "the count never finished");
        Assert.Equal(new[] { "base", "stars", "humans", "destruction", "shield", "multiplier", "medal 1", "medal 2", "medal 3", "finish" },
            _w.Dialog.m_vSteps);

        // Stars and units count as percentages, 10 of 10 giving 100 and 5 of 10 giving 50, while
        // the humans row shows its two numbers.
        Assert.Equal(100, _w.Stars.CurrentValue);
        Assert.Equal("2/4", _w.Humans._TextMesh!.Text);
        Assert.Equal(50, _w.Destruction.CurrentValue);
        // Base 1000, stars 1000, shield 4000: 6000 unmultiplied; each medal shows one step more.
        Assert.Equal(6000L * 2, shownAfterFirstMedal);
        // Default difficulty counts 1 and the three missions 3 more, so the total ends at 6000 x 4
        // = 24000.
        Assert.Equal(6000L * 4, _w.Total.CurrentValue);
        Assert.Equal("x4", _w.Multiplier.Text);
        Assert.True(_w.Dialog._ButtonsRoot!.ActiveSelf);
        Assert.True(_w.Dialog._ShieldBonusSlot!.ActiveSelf);
        Assert.Equal("+4000", _w.Dialog._ShieldBonusPoints!.Text);
    }

    [Theory]
    [InlineData(2, 4, "2/4")]
    [InlineData(0, 3, "0/3")]
    // A stage without people to rescue (the first) has nothing to count in that row.
    [InlineData(0, 0, "-")]
    public void ThePeopleRowCountsTheRescuedOfAllOrReadsADashWhereThereWereNone(int rescued, int total, string shown)
    {
        var results = ResultsWorld.Plain(500);
        results.HumansRescued = rescued;
        results.HumansTotal = total;
        Assert.True(_w.ShowAndCount(results) > 0, "the count never finished");
        Assert.Contains("humans", _w.Dialog.m_vSteps);
        Assert.Equal(shown, _w.Humans._TextMesh!.Text);
        Assert.True(_w.Humans.GameObject.ActiveInHierarchy);
    }

    [Fact]
    public void WithoutMedalsTheTotalStaysUnmultipliedUntilTheFinish()
    {
        GameSettings.m_eSelectedDifficulty = EGameDifficulty.Hard;
        long? beforeFinish = null;
        _w.ShowAndCount(ResultsWorld.Plain(500), eachFrame: _ =>
        {
            // Overwritten on every frame between the two steps, so it ends with the last total
            // seen before the finish: 500, although the multiplier row is already there.
            if (_w.Dialog.m_vSteps.Contains("multiplier") && !_w.Dialog.m_vSteps.Contains("finish")) beforeFinish = _w.Total.CurrentValue;
        });
        Assert.Equal(500L, beforeFinish);
        Assert.Equal("x6", _w.Multiplier.Text);
        // Hard without missions multiplies by 6, and the finish applies it in one go: 500 x 6.
        Assert.Equal(3000L, _w.Total.CurrentValue);
        Assert.DoesNotContain("medal 1", _w.Dialog.m_vSteps);
    }

    [Fact]
    public void ATouchSpeedsUpEverythingStillToCome()
    {
        _w.Missions(4);
        int slow = _w.ShowAndCount(Perfect);

        // A second world repeats the same results and missions, so the frame counts differ by the
        // touch alone.
        using var fast = new ResultsWorld();
        fast.Missions(4);
        int quick = fast.ShowAndCount(Perfect, eachFrame: frame =>
        {
            // One press early in the count, handed directly to the dialog's handler.
            if (frame == 10) fast.Dialog.EvMouseButtonDown(0, default, null);
        });
        Assert.Contains("skip", fast.Dialog.m_vSteps);
        Assert.Equal(fast.Dialog.m_nTotalPoints, fast.Total.CurrentValue);
        // The touch has to save more than half of the frames, yet the total shown above must match
        // the computed one.
        Assert.True(quick * 2 < slow, $"skipped in {quick} frames, unskipped in {slow}");
        // Every medal was still applied, in order.
        Assert.Equal(new[] { "medal 1", "medal 2", "medal 3", "medal 4" }, fast.Dialog.m_vSteps.Where(s => s.StartsWith("medal", StringComparison.Ordinal)));
    }

    [Fact]
    public void AllCardsAddTheirRowAfterTheMultiplier()
    {
        PlayerPrefsWrapper.SetIntSecure("CCard24", 1);
        _w.ShowAndCount(ResultsWorld.Plain(100));
        Assert.Equal(new[] { "base", "stars", "humans", "destruction", "shield", "multiplier", "allcards", "finish" }, _w.Dialog.m_vSteps);
        // 100 points plus the tenth for all cards; the row itself counts to 100 percent.
        Assert.Equal(110L, _w.Total.CurrentValue);
        Assert.Equal(100, _w.AllCards.CurrentValue);
    }

    [Fact]
    public void TheStartIsAnnouncedOncePerClearingOfTheFade()
    {
        int starts = 0;
        ScreenMoments.EventResultsStarted += () => starts++;
        _w.ShowAndCount(ResultsWorld.Plain(10));
        // The fade covers the screen and clears again after the results have started; this must
        // not announce a second start.
        ResultsWorld.FadeScreen().Visible = true;
        _w.T.Step(5);
        ResultsWorld.FadeScreen().Visible = false;
        _w.T.Step(5);
        Assert.Equal(1, starts);
    }
}
