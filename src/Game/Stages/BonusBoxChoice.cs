namespace Noctaris.Stages;

/// <summary>
/// Which bonus boxes of a stage become the golden chest and the friendly-ship box for one run, chosen when
/// play begins from the boxes in the order the stage lists its units.
/// </summary>
internal static class BonusBoxChoice
{
    /// <summary>One bonus box: its index in the stage's unit list, its flags and its place on the map.</summary>
    public readonly record struct Box(int Index, bool UseFriends, bool GoldenChestFx, bool UseCards, float Z);

    /// <summary>What the run's boxes become; -1 where no box was chosen.</summary>
    public readonly record struct Result(int LastBox, int GoldenChest, int FriendBox, bool FriendBoxMissed);

    /// <summary>The stage whose golden chest is the lowest card box rather than a random candidate.</summary>
    public const int LowestChestStage = 5;

    /// <param name="boxes">The boxes, in unit-list order.</param>
    /// <param name="stage">The selected stage number.</param>
    /// <param name="goldenChestCopilot">A copilot is selected and it brings the golden chest.</param>
    /// <param name="friendShips">Wingmen are enabled and this is not the Christmas stage.</param>
    /// <param name="wingmanProbability">The chance of a friendly-ship box on this stage.</param>
    public static Result Choose(IReadOnlyList<Box> boxes, int stage, bool goldenChestCopilot, bool friendShips,
        float wingmanProbability, RandomSource random)
    {
        int last = -1;
        var friends = new List<int>();
        var golden = new List<int>();
        for (int i = 0; i < boxes.Count; i++)
        {
            var b = boxes[i];
            last = b.Index;
            if (b.UseFriends) friends.Add(b.Index);
            if (b.GoldenChestFx) golden.Add(b.Index);
        }

        int chest = -1;
        if (golden.Count > 0 && goldenChestCopilot)
        {
            int pick = stage == LowestChestStage ? LowestCardChest(boxes) : golden[PickNotLast(golden.Count, random)];
            if (pick >= 0)
            {
                chest = pick;
                friends.Remove(chest); // a golden chest never carries the friend ship
            }
        }

        int friend = -1;
        bool missed = false;
        if (friendShips)
        {
            friends.Remove(last); // the last box never carries the friend ship
            if (friends.Count > 0 && random.Value < wingmanProbability) friend = friends[PickNotLast(friends.Count, random)];
            else missed = true;
        }
        return new Result(last, chest, friend, missed);
    }

    /// <summary>
    /// The lowest box on the map (smallest z, the earlier on a tie) that both uses cards and has the golden
    /// chest effect; -1 when no box is both. Taking a position in the card-box list and reading the golden
    /// list at that position could run past the golden list; only a box that is in both is a sound choice.
    /// </summary>
    private static int LowestCardChest(IReadOnlyList<Box> boxes)
    {
        int best = -1;
        float bestZ = float.PositiveInfinity;
        for (int i = 0; i < boxes.Count; i++)
        {
            var b = boxes[i];
            if (!b.UseCards || !b.GoldenChestFx || !(b.Z < bestZ)) continue;
            best = b.Index;
            bestZ = b.Z;
        }
        return best;
    }

    /// <summary>A random position 0..count-2, so the last candidate is chosen only when it is the only one.</summary>
    private static int PickNotLast(int count, RandomSource random) => count <= 1 ? 0 : random.Range(0, count - 1);
}
