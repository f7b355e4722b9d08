using Noctaris.Core;
using Noctaris.Engine;
using Noctaris.Engine.Testing;
using Noctaris.Online;

namespace Noctaris.Game.Tests.Core.Save;

/// <summary>
/// The star balance between two installations (two worlds, each with its own store), through the cloud file's
/// star ledger row: stars earned on either arrive on the other, stars spent on one are gone on the other too,
/// and no merge, however often repeated, counts a star twice.
/// </summary>
public sealed class StarLedgerTests
{
    private sealed class Installation : IDisposable
    {
        public readonly TestWorld T = new();

        public void Use() => World.SetCurrent(T.World);

        /// <summary>The ledger row as this installation would upload it.</summary>
        public string Row()
        {
            Use();
            KVCloudGameSpecific.SendDataToCloud();
            return KVCloudWrapper.GetStringForCloud(KVCloudGameSpecific.StarLedgerKey, "");
        }

        /// <summary>Merges another installation's uploaded row; the balance after it.</summary>
        public int Take(string row)
        {
            Use();
            KVCloudGameSpecific.HandleDecryptedKey(KVCloudGameSpecific.StarLedgerKey, row);
            return SaveGame.CurrentNumCollectedStars;
        }

        public int Stars
        {
            get
            {
                Use();
                return SaveGame.CurrentNumCollectedStars;
            }
            set
            {
                Use();
                SaveGame.CurrentNumCollectedStars = value;
            }
        }

        public void Dispose() => T.Dispose();
    }

    [Fact]
    public void Stars_earned_and_spent_on_either_installation_arrive_on_the_other_and_none_is_counted_twice()
    {
        using var a = new Installation();
        using var b = new Installation();
        a.Stars = 100;
        Assert.Equal(100, b.Take(a.Row()));
        // The same row again, and B's own row coming back, change nothing.
        Assert.Equal(100, b.Take(a.Row()));
        Assert.Equal(100, a.Take(b.Row()));

        // Spent on B: gone on A once B's row arrives, however often.
        b.Stars -= 60;
        Assert.Equal(40, a.Take(b.Row()));
        Assert.Equal(40, a.Take(b.Row()));

        // Earned on both at once: each gets the other's.
        a.Stars += 10;
        b.Stars += 5;
        string fromA = a.Row(), fromB = b.Row();
        Assert.Equal((55, 55), (a.Take(fromB), b.Take(fromA)));

        // The same stars spent on both before either heard of the other stay spent on both: nothing is made.
        a.Stars -= 50;
        b.Stars -= 50;
        fromA = a.Row();
        fromB = b.Row();
        Assert.Equal((0, 0), (a.Take(fromB), b.Take(fromA)));

        // A's store keeps its ledger: a new start reads the same balance and row.
        a.Use();
        var row = SaveGame.OwnStarLedgerRow;
        SaveGame.Load();
        Assert.Equal((0, row), (SaveGame.CurrentNumCollectedStars, SaveGame.OwnStarLedgerRow));
        Assert.Equal((110L, 50L), row);
    }

    [Theory]
    [InlineData("")]
    [InlineData("not a ledger")]
    [InlineData("[1,2]")]
    [InlineData("{\"bad id!\":[500,0]}")]
    [InlineData("{\"other\":[-5,0]}")]
    [InlineData("{\"other\":[\"500\",0]}")]
    [InlineData("{\"other\":[500]}")]
    public void A_row_that_is_no_ledger_or_carries_bad_counts_changes_no_balance(string ledger)
    {
        using var a = new Installation();
        a.Stars = 30;
        a.Use();
        KVCloudGameSpecific.HandleDecryptedKey(KVCloudGameSpecific.StarLedgerKey, PlayerPrefsWrapper.Encrypt(ledger));
        SaveGame.MergeStarLedger(ledger);
        Assert.Equal(30, SaveGame.CurrentNumCollectedStars);
        SaveGame.MergeStarLedger("{\"other\":[500,20],\"bad id!\":[9,0]}");
        Assert.Equal(510, SaveGame.CurrentNumCollectedStars);
    }
}
