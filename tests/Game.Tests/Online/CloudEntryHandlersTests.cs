using Noctaris.Core;
using Noctaris.Engine.Testing;
using Noctaris.Online;

namespace Noctaris.Game.Tests.Online;

/// <summary>
/// The trophy and mission handlers take an entry as the cloud file holds it: a trophy's key and value
/// scrambled, a mission's plain, and turn them back themselves.
/// </summary>
public sealed class CloudEntryHandlersTests
{
    public static TheoryData<string, string, string, string, string> Trophies => new()
    {
        // kind, key, stored, from the cloud, kept
        { "more kills win", "BossKills_3", "4", "9", "9" },
        { "fewer kills lose", "BossKills_3", "9", "4", "9" },
        { "the earlier spawn wins", "BossSpawn_3", "12", "5", "5" },
        { "the earlier first kill wins", "FirstKillDate_3", "5-6-2026", "1-2-2026", "1-2-2026" },
    };

    [Theory]
    [MemberData(nameof(Trophies))]
    public void A_scrambled_trophy_entry_is_turned_back_and_merged_by_its_prefix(string kind, string key, string stored, string cloud, string kept)
    {
        using var t = new TestWorld(1f / 60f);
        if (key.StartsWith("FirstKillDate_", StringComparison.Ordinal)) PlayerPrefsWrapper.SetStringSecure(key, stored);
        else PlayerPrefsWrapper.SetIntSecure(key, int.Parse(stored, System.Globalization.CultureInfo.InvariantCulture));
        KVCloudGameSpecific.HandleTrophy(PlayerPrefsWrapper.Encrypt(key), PlayerPrefsWrapper.Encrypt(cloud));
        string now = key.StartsWith("FirstKillDate_", StringComparison.Ordinal)
            ? PlayerPrefsWrapper.GetStringSecure(key, "")
            : PlayerPrefsWrapper.GetIntSecure(key, 0).ToString(System.Globalization.CultureInfo.InvariantCulture);
        Assert.True(now == kept, $"{kind}: {now}");
    }

    [Fact]
    public void A_trophy_entry_that_does_not_turn_back_is_left_out()
    {
        using var t = new TestWorld(1f / 60f);
        PlayerPrefsWrapper.SetIntSecure("BossKills_3", 4);
        KVCloudGameSpecific.HandleTrophy("BossKills_3", "99"); // plain text where scrambled belongs
        KVCloudGameSpecific.HandleTrophy(PlayerPrefsWrapper.Encrypt("BossKills_3"), "not scrambled");
        Assert.Equal(4, PlayerPrefsWrapper.GetIntSecure("BossKills_3", 0));
    }

    [Theory]
    [InlineData("0", "1", 1)]   // done and shown wins
    [InlineData("0", "2", 1)]   // done in the last run wins over not done, and counts as shown
    [InlineData("2", "0", 2)]   // not done from the cloud keeps the local state
    [InlineData("0", "x", 0)]   // unreadable reads as not done
    public void A_plain_mission_entry_is_read_and_merged(string local, string cloud, int kept)
    {
        using var t = new TestWorld(1f / 60f);
        PlayerPrefsWrapper.SetInt("Stage1Mission0", int.Parse(local, System.Globalization.CultureInfo.InvariantCulture));
        KVCloudGameSpecific.HandleMission("Stage1Mission0", cloud);
        Assert.Equal(kept, PlayerPrefsWrapper.GetInt("Stage1Mission0", 0));
    }
}
