/*
 * Checks how BonusBoxChoice.Choose picks the last box, the golden chest and the box with the
 * friend ship from a list of boxes. The calls go through one helper that turns a seed into the
 * random source, so each case can be repeated. Where chance plays a part, the boxes are laid out
 * so that only one answer is possible whatever the seed. A result of -1 means that no box was
 * chosen.
 */
using Noctaris.Engine;

namespace Noctaris.Game.Tests.Stages.End;

using Noctaris.Stages;
using Box = Noctaris.Stages.BonusBoxChoice.Box;

public sealed class BonusBoxChoiceTests
{
    /// <summary>
    /// A Box takes the number reported in the result, whether it offers the friend ship, whether it
    /// has the chest effect, whether it has cards, and the value by which the lowest box is found.
    /// </summary>
    private static BonusBoxChoice.Result Choose(int stage, bool copilot, bool friends, float probability, int seed, params Box[] boxes) =>
        BonusBoxChoice.Choose(boxes, stage, copilot, friends, probability, new RandomSource(seed));

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void OutsideStageFiveTheChestIsTheOnlyCandidateOrNeverTheLastOfSeveral(int seed)
    {
        var one = Choose(2, true, false, 0f, seed, new Box(4, false, true, false, 0f));
        Assert.Equal(4, one.GoldenChest);

        // Box 6 is the last one and drops out, which leaves box 1 for every seed. The single box
        // above is chosen although it is also the last.
        var two = Choose(2, true, false, 0f, seed, new Box(1, false, true, false, 0f), new Box(6, false, true, false, 0f));
        Assert.Equal(1, two.GoldenChest);

        var noCopilot = Choose(2, false, false, 0f, seed, new Box(1, false, true, false, 0f));
        Assert.Equal(-1, noCopilot.GoldenChest);
    }

    [Fact]
    public void TheLastBoxAndTheChestNeverCarryTheFriendShip()
    {
        // Box 5 is the last and only box 0 has the chest effect, so box 3 is the one left for the
        // friend ship. A probability of 1 makes the roll succeed for each seed.
        for (int seed = 0; seed < 50; seed++)
        {
            var r = Choose(2, true, true, 1f, seed,
                new Box(0, true, true, false, 0f), new Box(3, true, false, false, 0f), new Box(5, true, false, false, 0f));
            Assert.Equal(5, r.LastBox);
            Assert.Equal(0, r.GoldenChest);
            Assert.Equal(3, r.FriendBox);
            Assert.False(r.FriendBoxMissed);
        }
    }

    [Theory]
    [InlineData(0f, true)]  // the roll fails
    [InlineData(1f, true)]  // only the last box offers the friend ship
    public void NoFriendBoxIsReportedAsMissed(float probability, bool missed)
    {
        var r = Choose(2, false, true, probability, 7, new Box(0, false, false, false, 0f), new Box(2, true, false, false, 0f));
        Assert.Equal(-1, r.FriendBox);
        Assert.Equal(missed, r.FriendBoxMissed);
        // Without friends there is nothing to miss, so the flag stays false even at probability 1.
        Assert.False(Choose(2, false, false, 1f, 7, new Box(0, true, false, false, 0f)).FriendBoxMissed);
    }

    [Fact]
    public void OnStageFiveTheChestIsTheLowestBoxWithCardsAndTheChestEffectOrNone()
    {
        // Boxes 0 and 1 lie lowest but each lacks one of the two conditions. Of the rest, 3 and 4
        // tie at 4, below box 2 at 12, and the earlier of the tied boxes wins.
        var r = Choose(5, true, false, 0f, 1,
            new Box(0, false, true, false, -5f),  // chest effect, no cards
            new Box(1, false, false, true, -9f),  // cards, no chest effect
            new Box(2, false, true, true, 12f),
            new Box(3, false, true, true, 4f),
            new Box(4, false, true, true, 4f));
        Assert.Equal(3, r.GoldenChest);

        var none = Choose(5, true, false, 0f, 1, new Box(0, false, true, false, 0f), new Box(1, false, false, true, 0f));
        Assert.Equal(-1, none.GoldenChest);
    }
}
